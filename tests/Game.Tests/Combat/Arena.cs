using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

/// <summary>
/// A bare flat field for fights: the player (a capsule on the player's layer with his vitals), soldiers
/// with a brain and a gun, walls as solid boxes, a walk grid over it all, and the indicator system.
/// Everything is placed before the first frame; tests then step the manual clock.
/// </summary>
public sealed class Arena
{
    public readonly GameHost Host = new();
    public SceneObject Player = null!;
    public PlayerVitals Vitals = null!;
    public SceneObject View = null!;
    public DISystem Indicators = null!;
    public readonly List<NPCAttack> Guns = new();
    public readonly List<float> Hurts = new();
    private readonly List<Action<Scene>> builders = new();
    private bool built;

    public Arena(Vector3 player, float playerYaw = 180f)
    {
        builders.Add(s =>
        {
            Player = s.CreateObject("Player");
            Player.Tag = "Player";
            Player.Layer = KitLayers.Player;
            Player.Position = player;
            Player.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; c.Center = new Vector3(0, 0.9f, 0); });
            Vitals = Player.AddComponent<PlayerVitals>(v => { v.hitPoints = v.maximumHitPoints = 10000f; });
            View = s.CreateObject("MainCamera", Player);
            View.LocalPosition = new Vector3(0, 1.6f, 0);
            View.LocalEulerAngles = new Vector3(0, playerYaw, 0);
            var hud = s.CreateObject("HUD");
            hud.AddComponent<UiRect>();
            hud.AddComponent<Canvas>();
            var holder = UiBuilder.Rect(hud, "Indicators", Place.Center(300, 300));
            Indicators = hud.AddComponent<DISystem>(d => { d.player = View; d.holder = holder; d.indicatorTemplate = IndicatorTemplate(Host); });
        });
    }

    /// <summary>A soldier at <paramref name="at"/> facing <paramref name="yaw"/> with a gun; <paramref name="gun"/> tunes it.</summary>
    public Arena Soldier(Vector3 at, float yaw = 0f, Action<NPCAttack>? gun = null, Action<NpcBrain>? brain = null, string? name = null)
    {
        builders.Add(s =>
        {
            var o = s.CreateObject(name ?? "Soldier " + Guns.Count);
            o.Tag = "Flesh";
            o.Layer = KitLayers.Npc;
            o.Position = at;
            o.Rotation = MathX.FromEuler(0, yaw, 0);
            // children as the templates have them: [2] holds the object that is tagged for the indicator
            s.CreateObject("Torso", o);
            s.CreateObject("Head", o);
            var bar = s.CreateObject("HealthBar", o);
            s.CreateObject("Fill", bar);
            var part = s.CreateObject("Body", o);
            part.Layer = KitLayers.Npc;
            part.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Size = new Vector3(0.5f, 1.8f, 0.4f); r.Offset = new Vector3(0, 0.9f, 0); });
            part.AddComponent<HitLocation>();
            var b = o.AddComponent<NpcBrain>(b => { b.playerObj = Player; b.coverChance = 0; brain?.Invoke(b); });
            o.AddComponent<NpcDamageReceiver>(r => r.hitPoints = 10000f);
            var flash = s.CreateObject("Flash", o);
            flash.LocalPosition = new Vector3(0.1f, 1.4f, 0.6f);
            flash.SetActive(false);
            var a = o.AddComponent<NPCAttack>(a =>
            {
                a.brain = b;
                a.muzzleFlash = flash;
                a.random = new Random(Guns.Count + 1);
                gun?.Invoke(a);
            });
            Guns.Add(a);
        });
        return this;
    }

    /// <summary>A solid box standing on the field: <paramref name="center"/> is its footprint's centre.</summary>
    public Arena Wall(Vector3 center, Vector3 size, float yaw = 0f)
    {
        builders.Add(s =>
        {
            var w = s.CreateObject("Wall");
            w.Position = center + new Vector3(0, size.Y / 2, 0);
            w.Rotation = MathX.FromEuler(0, yaw, 0);
            w.AddComponent<BoxCollider>(c => c.Size = size);
        });
        return this;
    }

    /// <summary>A walk grid over the field around the origin.</summary>
    public Arena Grid(float halfSize = 60f)
    {
        builders.Add(s => s.CreateObject("Map").AddComponent<NavMap>(n => n.halfSize = halfSize));
        return this;
    }

    public Arena With(Action<Scene> build)
    {
        builders.Add(build);
        return this;
    }

    public Arena Build()
    {
        if (built) return this;
        built = true;
        Host.Scenes.Register("Arena", s => { foreach (var b in builders) b(s); });
        Host.Scenes.LoadImmediately("Arena");
        Vitals.HitPointsChanged += hp => Hurts.Add(hp);
        return this;
    }

    public NpcBrain Brain(int i) => Guns[i].brain!;
    public void Step(float seconds, float frame = 1 / 60f) { Build(); Host.Step(seconds, frame); }
    public float Lost => 10000f - Vitals.hitPoints;

    public static SceneObject IndicatorTemplate(GameHost host)
    {
        var t = host.CreateTemplate("DamageIndicator");
        t.Tag = "Indicator";
        t.AddComponent<UiRect>(r => r.Stretch());
        var arrow = UiBuilder.Icon(t, "Arrow", Place.Center(40, 40), UiIcons.Arrow, Color.White);
        var label = UiBuilder.Label(t, "Distance", Place.Center(80, 24), "", 16);
        t.AddComponent<DamageIndicator>(d => { d.DistanceText = label; d.rect = arrow.Owner.GetComponent<UiRect>(); });
        return t;
    }
}
