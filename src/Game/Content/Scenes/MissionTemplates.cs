/*
 * Builds the object templates that missions place and the marked areas for secure and rescue
 * objectives. For makes one set per game host and keeps it: the cash template comes first because
 * both soldier templates take it as their drop, and each soldier then gets the kill report
 * component. ForTemplate looks names up in that set and passes the rest to the kit's own
 * templates. Area works apart from the set and builds straight into a scene, adding a hostage only
 * for rescue objectives.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Audio;
using DustCommando.Game.Mission;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Content;

/// <summary>
/// The templates a mission places: the kit's soldiers with the mission's kill report, and the cash
/// they drop as a pickup the player collects; plus the objective areas and hostages.
/// </summary>
public sealed class MissionTemplates
{
    public required SceneObject Soldier, Heavy, Cash;
    public required KitTemplates.Set Kit;

    /// <summary>
    /// The match is exact and case-sensitive, and these two names are caught before the kit is
    /// asked, so a mission gets the reporting soldiers rather than whatever the kit holds under the
    /// same names.
    /// </summary>
    public SceneObject ForTemplate(string name) => name switch
    {
        "soldier" => Soldier,
        "heavy" => Heavy,
        _ => Kit.ForTemplate(name),
    };

    /// <summary>
    /// Keyed weakly by host, so the table does not keep a host alive, and the set can go when its
    /// host does.
    /// </summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, MissionTemplates> sets = new();

    public static MissionTemplates For(GameHost host) => sets.GetValue(host, h =>
    {
        // One cash template is shared by both soldiers and the Cash field, so a change to it
        // reaches all three.
        var cash = CashPickup(h);
        return new MissionTemplates
        {
            Kit = KitTemplates.For(h),
            Soldier = Reporting(KitTemplates.Soldier(h, heavy: false, cash)),
            Heavy = Reporting(KitTemplates.Soldier(h, heavy: true, cash)),
            Cash = cash,
        };
    });

    /// <summary>
    /// Changes the given template in place and returns the same object, which lets it wrap the call
    /// that creates the soldier.
    /// </summary>
    private static SceneObject Reporting(SceneObject soldier)
    {
        soldier.AddComponent<EnemyKillReport>();
        return soldier;
    }

    /// <summary>
    /// The cash a soldier drops: a bundle of notes that falls in from above and lands, with the pick-up
    /// volume around it; child 2 is the flash played when it is collected.
    /// </summary>
    public static SceneObject CashPickup(GameHost host)
    {
        var root = host.CreateTemplate("CashPick");
        root.Layer = KitPhysics.IgnoreLayer;
        // The pale band is slightly thicker than the green bundle (0.125 against 0.12, and 0.185
        // against 0.18), so its faces stand out instead of lying in the same plane.
        var mesh = new MeshBuilder()
            .Box(new Vector3(0, 0.06f, 0), new Vector3(0.36f, 0.12f, 0.18f), new Color(0.35f, 0.6f, 0.3f))
            .Box(new Vector3(0, 0.06f, 0), new Vector3(0.08f, 0.125f, 0.185f), new Color(0.9f, 0.85f, 0.6f))
            .ToMesh();
        var scene = root.Scene;
        var notes = scene.CreateObject("Notes", root);
        notes.LocalScale = new Vector3(1.6f);
        notes.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Custom; r.Mesh = mesh; });
        notes.AddComponent<Spin>();
        var glow = scene.CreateObject("Glow", root);
        glow.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(0.55f, 1f, 0.45f); l.Intensity = 0.8f; l.Range = 3f; });
        // Children are found by position here: Notes is 0, Glow is 1 and this is 2. A child
        // created before it would shift the index.
        var flash = scene.CreateObject("Flash", root);
        flash.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Unlit = true; r.Color = new Color(1f, 0.9f, 0.4f, 0.7f); r.Size = new Vector3(0.9f); });
        flash.SetActive(false);
        root.AddComponent<AudioSource>(a => { a.SpatialBlend = 0; a.Volume = 0.8f; });
        // Rotation is frozen so the bundle lands upright and the raised trigger sphere stays above
        // it; the drag slows the fall.
        root.AddComponent<Body>(b => { b.Mass = 0.3f; b.FreezeRotation = true; b.Drag = 1.5f; });
        // The solid box runs from 0 to 0.2 in height, so the root rests at ground level. The
        // sphere after it is only a trigger and reaches 1.3 around, so the player need not touch
        // the notes.
        root.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.5f, 0.2f, 0.4f); c.Center = new Vector3(0, 0.1f, 0); });
        root.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 1.3f; c.Center = new Vector3(0, 0.5f, 0); });
        root.AddComponent<CashPick>(p => p.coin = GameSounds.Cash());
        return root;
    }

    /// <summary>A secure or rescue area: a ring of flags on the ground (and for a rescue the kneeling hostage).</summary>
    public static SceneObject Area(Scene scene, MapDefinition map, MissionObjective o, SceneObject parent)
    {
        // Any type other than Rescue is named and treated as a secure area, here and in the text
        // shown on reaching it.
        var area = scene.CreateObject((o.Type == ObjectiveTypes.Rescue ? "Rescue " : "Secure ") + o.Name, parent);
        area.Position = map.Origin + new Vector3(o.X, map.HeightAt(o.X, o.Z), o.Z);
        var gold = new Color(1f, 0.78f, 0.2f);
        var mb = new MeshBuilder();
        const int flags = 8;
        for (int i = 0; i < flags; i++)
        {
            // Eight flags stand 45 degrees apart. With i = 2 the angle is a quarter turn, which
            // puts the flag at (0, Radius).
            float a = i * MathF.Tau / flags;
            var at = new Vector3(MathF.Cos(a) * o.Radius, 0, MathF.Sin(a) * o.Radius);
            // Heights are kept relative to the centre because the mesh hangs under the area:
            // ground of 4.5 at the flag and 3 at the centre gives 1.5. This lets the ring follow
            // sloping ground.
            at.Y = map.HeightAt(o.X + at.X, o.Z + at.Z) - map.HeightAt(o.X, o.Z);
            // A pole 1.8 high centred at 0.9 has its foot on the ground at that point.
            mb.Box(at + new Vector3(0, 0.9f, 0), new Vector3(0.08f, 1.8f, 0.08f), new Color(0.25f, 0.22f, 0.18f));
            mb.Box(at + new Vector3(0.22f, 1.6f, 0), new Vector3(0.4f, 0.26f, 0.03f), gold);
        }
        var ring = scene.CreateObject("Flags", area);
        ring.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Custom; r.Mesh = mb.ToMesh(); });
        var beacon = scene.CreateObject("Beacon", area);
        beacon.LocalPosition = new Vector3(0, 0.1f, 0);
        beacon.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cylinder; r.Unlit = true; r.Color = gold.WithAlpha(0.35f); r.Size = new Vector3(o.Radius * 0.5f, 0.04f, o.Radius * 0.5f); });
        beacon.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = gold; l.Intensity = 1.2f; l.Range = o.Radius * 2; });
        var goal = area.AddComponent<ObjectiveArea>(a =>
        {
            a.kind = o.Type;
            a.radius = o.Radius;
            a.reachedText = o.Type == ObjectiveTypes.Rescue ? "HOSTAGE RESCUED" : "AREA SECURED";
        });
        // For other types the hostage field is left as it was, so code reading it has to reckon
        // with there being none.
        if (o.Type == ObjectiveTypes.Rescue) goal.hostage = Hostage(scene, area);
        return area;
    }

    /// <summary>A captive in orange, kneeling with his hands behind him until he is freed.</summary>
    private static SceneObject Hostage(Scene scene, SceneObject parent)
    {
        var h = scene.CreateObject("Hostage", parent);
        var orange = new Color(0.92f, 0.48f, 0.15f);
        var skin = new Color(0.70f, 0.52f, 0.40f);
        var mesh = new MeshBuilder()
            .Box(new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.9f, 0.3f), orange)
            .Box(new Vector3(0, 1.08f, 0), new Vector3(0.26f, 0.3f, 0.26f), skin)
            .Box(new Vector3(0, 1.2f, 0), new Vector3(0.28f, 0.08f, 0.28f), new Color(0.1f, 0.1f, 0.1f))
            .Box(new Vector3(-0.14f, -0.2f, 0.12f), new Vector3(0.18f, 0.45f, 0.5f), orange)
            .Box(new Vector3(0.14f, -0.2f, 0.12f), new Vector3(0.18f, 0.45f, 0.5f), orange)
            .ToMesh();
        var body = scene.CreateObject("Body", h);
        // The legs reach 0.425 below the mesh's zero point, so lifting the body by 0.4 brings the
        // knees almost exactly to the ground.
        body.LocalPosition = new Vector3(0, 0.4f, 0);
        body.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Custom; r.Mesh = mesh; });
        // Squashing the height to 0.72 makes the figure kneel: its top goes from 1.64 to about
        // 1.18. The scale sits on the parent, so it also shrinks the lift of the body.
        h.LocalScale = new Vector3(1f, 0.72f, 1f);
        h.AddComponent<Hostage>();
        return h;
    }
}
