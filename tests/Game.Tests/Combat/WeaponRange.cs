using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Game.Look;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

/// <summary>
/// A flat firing range with the player rig at the origin looking down +Z, every weapon owned, and
/// whatever the test puts downrange. Steps the manual clock at a chosen frame rate.
/// </summary>
public sealed class WeaponRange
{
    public GameHost Host { get; }
    public SceneObject Player { get; private set; } = null!;
    public PlayerMovement Movement => Player.GetComponent<PlayerMovement>()!;
    public PlayerVitals Vitals => Player.GetComponent<PlayerVitals>()!;
    public SceneObject Camera => Player.FindChild("MainCamera")!;
    public SmoothMouseLookOld Look => Camera.GetComponent<SmoothMouseLookOld>()!;
    public WeaponInventory Inventory => Player.FindChild("MainCamera/Weapons")!.GetComponent<WeaponInventory>()!;
    public FollowingAudioClock AudioClock { get; }
    public float Frame { get; }

    /// <param name="build">Adds targets to the range while the scene is built.</param>
    public WeaponRange(Action<Scene>? build = null, float frame = 1f / 60f, bool mission = false, Action<StoredSettings>? settings = null)
    {
        Frame = frame;
        var store = new StoredSettings();
        settings?.Invoke(store);
        var real = new ManualClock();
        AudioClock = new FollowingAudioClock(real);
        Host = new GameHost(new HostOptions { Settings = store, RealClock = real, AudioClock = AudioClock });
        Host.Scenes.Register("Range", scene =>
        {
            var floor = scene.CreateObject("Floor");
            floor.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(400, 1, 400));
            PlayerRig.Create(scene, Vector3.Zero, 0, mission, ground: null);
            build?.Invoke(scene);
        });
        Host.Scenes.LoadImmediately("Range");
        Player = Host.FindWithTag("Player")!;
        // reloads and draws wait for the scene to settle
        Step(WeaponBehavior.SceneSettleTime + 0.2f);
    }

    public void Step(float seconds)
    {
        int n = Math.Max(1, (int)MathF.Round(seconds / Frame));
        Frames(n);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Host.Step(Frame, Frame);
            FrameDone?.Invoke(Host);
        }
    }
    public void Hold(InputAction a, bool down = true) => Host.Input.Next.Set(a, down);

    /// <summary>Presses an action for one frame and lets go the next.</summary>
    public void Press(InputAction a)
    {
        Hold(a);
        Frames(1);
        Hold(a, false);
        Frames(1);
    }

    /// <summary>How many sounds <paramref name="source"/> starts while <paramref name="during"/> runs (sampled every frame).</summary>
    public int SoundsStarted(AudioSource source, Action during)
    {
        int started = 0, last = source.OneShotsPlaying;
        void Watch(GameHost _) { int now = source.OneShotsPlaying; if (now > last) started += now - last; last = now; }
        FrameDone += Watch;
        try { during(); }
        finally { FrameDone -= Watch; }
        return started;
    }

    private event Action<GameHost>? FrameDone;

    /// <summary>Draws the weapon of <paramref name="slot"/> and waits until it is raised and ready.</summary>
    public WeaponBehavior Draw(int slot)
    {
        var inv = Inventory;
        if (inv.currentWeapon != slot) Assert.True(inv.SelectWeapon(slot), $"slot {slot} could not be drawn");
        var w = (WeaponBehavior)inv.CurrentWeapon!;
        w.SeedRandom(12345);
        Step(WeaponInventory.SwitchTime + w.readyTime + 0.1f);
        Assert.Equal("raised", w.States.CurrentName);
        return w;
    }

    /// <summary>Turns the view straight at a world point and lets it settle.</summary>
    public void AimAt(Vector3 point)
    {
        var d = point - Camera.Position;
        Look.rotationX = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
        Look.rotationY = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathX.Rad2Deg;
        Look.recoilX = Look.recoilY = 0;
        Look.playerMovedTime = Host.Clock.Time;
        Frames(1);
    }

    /// <summary>A soldier standing watch at <paramref name="at"/>, facing the player.</summary>
    public static NpcDamageReceiver PlaceSoldier(Scene scene, Vector3 at, string name = "Target")
    {
        var kit = KitTemplates.For(scene.Host);
        var o = scene.Host.Instantiate(kit.Soldier, at, MathX.FromEuler(0, 180, 0));
        o.Name = name;
        var brain = o.GetComponent<NpcBrain>()!;
        brain.standWatch = true;
        brain.sightRange = 0;
        return o.GetComponent<NpcDamageReceiver>()!;
    }

    public NpcDamageReceiver Soldier(string name = "Target") => Host.Find(name)!.GetComponent<NpcDamageReceiver>()!;
}
