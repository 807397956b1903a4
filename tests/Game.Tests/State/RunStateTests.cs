using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using DustCommando.Game.Tests.Platform.Kit;
using DustCommando.Platform.DailyRewards;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.State;

public class RunStateTests
{
    [Fact]
    public void Two_hosts_side_by_side_share_no_services_no_soldiers_no_ground_and_no_hit_reports()
    {
        var a = new Playground(1, 0);
        var b = new Playground(1, 0);
        GameServices.Of(a.Host).PrivacyPolicyUrl = "https://example.org/a-policy";
        GameServices.Of(a.Host).DailyRewards = new DailyRewardsService(a.Host.Settings!, Keys.LevelScore);
        Assert.Equal(MenuLinks.DefaultPrivacyPolicyUrl, MenuLinks.PrivacyPolicyUrl(b.Host));
        Assert.Null(GameServices.Of(b.Host).DailyRewards);

        foreach (var p in new[] { a, b })
        {
            var world = KitWorld.Of(p.Host);
            Assert.NotEmpty(world.HitLocations);
            Assert.All(world.HitLocations, l => Assert.Same(p.Host, l.Host));
            Assert.Single(world.Grounds);
        }
        Assert.NotSame(KitWorld.Of(a.Host).Grounds[0], KitWorld.Of(b.Host).Grounds[0]);

        var reportsA = new List<NpcDamageReceiver>();
        var reportsB = new List<NpcDamageReceiver>();
        KitWorld.Of(a.Host).AnyHit += (r, _) => reportsA.Add(r);
        KitWorld.Of(b.Host).AnyHit += (r, _) => reportsB.Add(r);
        var soldierB = b.Soldiers().First();
        soldierB.Owner.FindChild("Torso")!.GetComponent<HitLocation>()!
            .ApplyDamage(10, Vector3.UnitZ, b.Player.Position, b.Player, true, false);
        Assert.Equal([soldierB], reportsB);
        Assert.Empty(reportsA);

        // the same soldier stands at the same place in both; with a's soldiers gone a's shot finds none of b's
        foreach (var s in a.Soldiers()) s.Owner.SetActive(false);
        var torso = soldierB.Owner.FindChild("Torso")!.Position;
        bool struck = KitPhysics.Raycast(a.Host, torso - Vector3.UnitZ * 3, Vector3.UnitZ, 6, out var hit);
        Assert.False(struck && hit.Object.Scene.Host == b.Host);
        Assert.False(struck && hit.Object.GetComponent<HitLocation>() != null);
        Assert.True(KitPhysics.Raycast(b.Host, torso - Vector3.UnitZ * 3, Vector3.UnitZ, 6, out hit));
        Assert.Same(b.Host, hit.Object.Scene.Host);
    }

    [Fact]
    public void A_new_host_is_a_fresh_run_whatever_the_last_one_changed()
    {
        var p = new Playground(1, 0); // a rig and a pool of its own
        var run = GlobalScripts.Of(p.Host);
        run.CurrLevelIndex = 7;
        run.training = true;
        run.firstcount = 1;
        Constantss.Of(p.Host).isAdPlaying = true;
        Gameplay_MB.Of(p.Host).dsty_MRban = 2;
        ZEP_AdIDs.Of(p.Host).IfUseMRec = false;
        Assert.NotNull(CameraRig.Of(p.Host));
        Assert.NotNull(ObjectPool.Of(p.Host));

        // the run's own values belong to its host: the next host starts at their start values
        using var next = new GameHost();
        var fresh = GlobalScripts.Of(next);

        Assert.Equal((2, false, false), (fresh.CurrLevelIndex, fresh.training, Constantss.Of(next).isAdPlaying));
        Assert.Equal((0, 0), (fresh.firstcount, Gameplay_MB.Of(next).dsty_MRban));
        Assert.True(ZEP_AdIDs.Of(next).IfUseMRec);
        Assert.Null(CameraRig.Of(next));
        Assert.Null(ObjectPool.Of(next));
        p.Host.Dispose();
    }

    // Tables and models built once on first use and never changed: a cache, not state of the run.
    private static readonly string[] ParsedOnce = ["MenuLayouts", "ShopCarousel", "WeaponModels", "LevelTables", "MissionTables", "AdNetworkConfig", "WeaponTable", "HandWeaponModels", "PlayerWeapons"];

    // a field that can change: writable, or a live list behind a read-only field
    private static bool IsState(FieldInfo f) =>
        !f.IsLiteral && !f.IsDefined(typeof(ThreadStaticAttribute))
        && (!f.IsInitOnly || (f.FieldType.IsGenericType && LiveLists.Contains(f.FieldType.GetGenericTypeDefinition())));

    /// <summary>
    /// Open generic types, compared with a field's generic definition, so List&lt;int&gt; matches
    /// typeof(List&lt;&gt;). A read-only field of another type does not count as state.
    /// </summary>
    private static readonly Type[] LiveLists = [typeof(List<>), typeof(HashSet<>), typeof(Dictionary<,>), typeof(Queue<>)];

    /// <summary>
    /// The run lives in the host: no class of the game or of its packages keeps a value of the run in a
    /// class-wide field (what is left class-wide are the parse-once caches, which docs/ARCHITECTURE.md lists).
    /// </summary>
    [Fact]
    public void No_class_of_the_game_or_its_packages_keeps_run_state_class_wide()
    {
        var held = new List<string>();
        foreach (var asm in new[] { typeof(GlobalScripts).Assembly, typeof(KitWorld).Assembly })
            foreach (var type in asm.GetTypes())
            {
                if (type.IsGenericTypeDefinition || ParsedOnce.Contains(type.Name) || type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (IsState(f) && !f.IsDefined(typeof(CompilerGeneratedAttribute))) held.Add($"{type.FullName}.{f.Name}");
            }
        Assert.True(held.Count == 0, "Class-wide run state: " + string.Join(", ", held));
    }
}
