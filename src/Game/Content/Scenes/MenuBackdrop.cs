/*
 * Fills a scene with the picture behind a menu and hands back what the caller needs to drive it.
 * Three public builders each set sky and fog on the scene's render settings, add the geometry and
 * create the camera last. DesertBase instantiates a ready map template, while DesertOutpost and
 * Armoury assemble primitives under one "Backdrop" root through the private helpers, which nearly
 * all end in Shape. Nothing is kept between calls except the constant colours and view point, and
 * nothing old is removed, so a second call on the same scene adds a second set of objects.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Menus;

namespace DustCommando.Game.Content;

/// <summary>
/// The 3D pictures behind the menus: a desert outpost under a warm evening sky that the camera slowly
/// circles (main menu), and a lit armoury bench with a turning weapon (shop).
/// </summary>
public static class MenuBackdrop
{
    private static readonly Color SandGround = Color.FromHex("#C9A46A");
    private static readonly Color SandDune = Color.FromHex("#D8B57A");
    private static readonly Color Mud = Color.FromHex("#A88A5E");
    private static readonly Color MudDark = Color.FromHex("#7E6645");
    private static readonly Color Wood = Color.FromHex("#6E4A2A");
    private static readonly Color Canvas = Color.FromHex("#6F7446");
    private static readonly Color Rust = Color.FromHex("#8A3B22");
    private static readonly Color Metal = Color.FromHex("#4C5257");
    private static readonly Color Crate = Color.FromHex("#8C6B3E");

    /// <summary>Where the menu camera circles in the mode-1 map (local units): the south compound.</summary>
    private static readonly Vector3 BaseView = new(-5, 0, -70);

    /// <summary>
    /// The main menu's picture: the desert base of mode 1, as the missions use it, circled slowly by the
    /// camera. Returns the camera.
    /// </summary>
    public static Camera DesertBase(Scene scene)
    {
        var map = Maps.DesertBase;
        // The template list is indexed by the map's place in EnvironmentOrder, so both must keep
        // the same order. A map absent from that array gives index -1, which cannot be used to
        // pick a template.
        var template = PlaygroundScene.Environments(scene.Host)[Array.IndexOf(Maps.EnvironmentOrder, map)];
        scene.Host.Instantiate(template, map.Origin, Quaternion.Identity);
        // Comes before the fog distances below, so that the menu's own values are the ones that
        // stand.
        EnvironmentBuilder.ApplySkyAndFog(scene.Render, map);
        // seen from above the haze would swallow the base; the menu keeps it thinner
        scene.Render.FogStart = 90;
        scene.Render.FogEnd = 420;
        // HeightAt is asked in the map's local coordinates, here x = -5 and z = -70, and the
        // origin is added separately. BaseView has Y = 0, so the ground height alone lifts the
        // orbit centre.
        var center = map.Origin + BaseView + new Vector3(0, map.HeightAt(BaseView.X, BaseView.Z), 0);
        var cam = scene.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>(c => { c.FieldOfView = 55; c.Far = 600; });
        cam.AddComponent<BackdropOrbit>(o => { o.Center = center; o.Radius = 58; o.Height = 17; o.Speed = 2f; o.Angle = 190; o.LookHeight = 0; });
        return camera;
    }

    /// <summary>A small desert outpost of primitives with an orbiting camera (the placeholder screens); returns the camera.</summary>
    public static Camera DesertOutpost(Scene scene)
    {
        scene.Render.Sky = new SkyStyle
        {
            Name = "dusk-desert",
            Top = Color.FromHex("#3C5E8C"),
            Horizon = Color.FromHex("#F0C58A"),
            Ground = Color.FromHex("#9C7C52"),
            SunColor = new Color(1f, 0.88f, 0.62f),
            SunSize = 0.05f,
        };
        scene.Render.Fog = true;
        scene.Render.FogColor = Color.FromHex("#E2C08E");
        scene.Render.FogStart = 30;
        scene.Render.FogEnd = 190;
        scene.Render.Ambient = new Color(0.46f, 0.40f, 0.34f);

        var root = scene.CreateObject("Backdrop");
        Sun(root, new Vector3(28, -35, 0), new Color(1f, 0.9f, 0.74f), 1.15f);

        Shape(root, "Ground", MeshShape.Plane, new Vector3(0, 0, 0), new Vector3(420, 1, 420), SandGround);
        // The fixed seed gives the same dunes on each run. Every dune takes four draws in the
        // order angle, distance, width, height, so an added or reordered draw reshapes the dunes
        // after it.
        var rng = new Random(7);
        for (int i = 0; i < 14; i++)
        {
            // Dunes are spaced about 0.45 radians apart and shifted by less than 0.3, so they stay
            // in order round the ring and no large sector is left empty.
            float a = i / 14f * MathF.Tau + (float)rng.NextDouble() * 0.3f;
            float d = 55 + (float)rng.NextDouble() * 60;
            float w = 30 + (float)rng.NextDouble() * 40;
            // The centre lies 2 below the ground and the height runs from 8 to 16, so only a low
            // crown of about 2 to 6 units shows.
            Shape(root, "Dune", MeshShape.Sphere, new Vector3(MathF.Cos(a) * d, -2, MathF.Sin(a) * d), new Vector3(w, 8 + (float)rng.NextDouble() * 8, w * 0.7f), SandDune);
        }

        // the compound: mud walls around a yard, a gate, two houses and a watchtower
        Wall(root, new Vector3(0, 0, 14), 30, 0);
        // The front side is two 12-long pieces centred at x = -9 and x = 9. They cover -15 to -3
        // and 3 to 15, which leaves a 6-unit gate in the middle.
        Wall(root, new Vector3(-9, 0, -14), 12, 0);
        Wall(root, new Vector3(9, 0, -14), 12, 0);
        // A yaw of 90 lays the length along Z: 28 units reach from -14 to 14 and meet the front
        // and back walls.
        Wall(root, new Vector3(-15, 0, 0), 28, 90);
        Wall(root, new Vector3(15, 0, 0), 28, 90);
        House(root, new Vector3(-7, 0, 6), new Vector3(9, 5, 7));
        House(root, new Vector3(8, 0, 7), new Vector3(7, 7, 6));
        Tower(root, new Vector3(12, 0, -11));
        Tent(root, new Vector3(-5, 0, -6));

        for (int i = 0; i < 5; i++)
            Shape(root, "Barrel", MeshShape.Cylinder, new Vector3(2 + i * 1.1f, 0.6f, -8 + (i % 2) * 1.1f), new Vector3(0.9f, 1.2f, 0.9f), i % 2 == 0 ? Rust : Metal);
        Shape(root, "Crate", MeshShape.Cube, new Vector3(-1, 0.75f, -3), new Vector3(1.5f, 1.5f, 1.5f), Crate);
        Shape(root, "Crate", MeshShape.Cube, new Vector3(0.6f, 0.6f, -2.6f), new Vector3(1.2f, 1.2f, 1.2f), Crate);
        // Rests on the first crate, whose top is at 1.5: this one is 1.2 high, so its centre is at
        // 1.5 + 0.6 = 2.1. Move or resize the two together.
        Shape(root, "Crate", MeshShape.Cube, new Vector3(-0.3f, 2.1f, -3f), new Vector3(1.2f, 1.2f, 1.2f), Crate);
        Jeep(root, new Vector3(4, 0, -20), 25);
        Sandbags(root, new Vector3(-4, 0, -17), 8);

        var cam = scene.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>(c => { c.FieldOfView = 55; c.Far = 600; });
        cam.AddComponent<BackdropOrbit>(o => { o.Center = new Vector3(0, 0, 0); o.Radius = 44; o.Height = 14; o.Speed = 2.5f; o.Angle = 150; o.LookHeight = 0; });
        return camera;
    }

    /// <summary>The armoury: a dark room, a bench and a spot-lit turntable; returns the turntable to hang weapon models on.</summary>
    public static SceneObject Armoury(Scene scene, out Camera camera)
    {
        scene.Render.Sky = new SkyStyle
        {
            Name = "armoury",
            Top = Color.FromHex("#0E1116"),
            Horizon = Color.FromHex("#262B33"),
            Ground = Color.FromHex("#15181D"),
            SunSize = 0,
        };
        scene.Render.Fog = true;
        scene.Render.FogColor = Color.FromHex("#14171C");
        scene.Render.FogStart = 8;
        scene.Render.FogEnd = 40;
        scene.Render.Ambient = new Color(0.30f, 0.30f, 0.33f);

        var root = scene.CreateObject("Backdrop");
        Sun(root, new Vector3(40, -20, 0), new Color(1f, 0.93f, 0.82f), 1.0f);
        Shape(root, "Floor", MeshShape.Plane, Vector3.Zero, new Vector3(40, 1, 40), Color.FromHex("#2A2D31"));
        Shape(root, "BackWall", MeshShape.Cube, new Vector3(0, 5, 6), new Vector3(30, 10, 0.4f), Color.FromHex("#30353C"));
        for (int i = -3; i <= 3; i++)
            Shape(root, "Rack", MeshShape.Cube, new Vector3(i * 3.2f, 3.2f, 5.6f), new Vector3(2.6f, 0.12f, 0.5f), Wood);
        Shape(root, "Bench", MeshShape.Cube, new Vector3(0, 0.8f, 1.5f), new Vector3(5.5f, 0.2f, 2.2f), Color.FromHex("#3B3F45"));
        // The bench top is at 0.8 + 0.1 = 0.9, and the plinth, 0.16 high, is centred at 0.98 to
        // stand exactly on it.
        Shape(root, "Plinth", MeshShape.Cylinder, new Vector3(0, 0.98f, 1.5f), new Vector3(1.05f, 0.16f, 1.05f), Color.FromHex("#2E2B29"));
        Shape(root, "PlinthRim", MeshShape.Cylinder, new Vector3(0, 1.0f, 1.5f), new Vector3(1.1f, 0.025f, 1.1f), Color.FromHex("#B8741C"));
        var lamp = scene.CreateObject("Spot", root);
        lamp.Position = new Vector3(-0.4f, 2.6f, 0.6f);
        // The object is named "Spot" but the light is a point light. Its range of 7 takes in the
        // turntable and the middle of the back wall.
        lamp.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.86f, 0.62f); l.Intensity = 1.3f; l.Range = 7; });

        var turntable = scene.CreateObject("Turntable", root);
        // Floats 0.24 above the plinth's top at 1.06, leaving room for the lower half of a model
        // centred on this point.
        turntable.Position = new Vector3(0, 1.3f, 1.5f);
        turntable.AddComponent<Turntable>();

        // the weapon sits right of centre, clear of the stat panel on the left
        var cam = scene.CreateObject("Main Camera");
        // Set before LookAt, because the aim is worked out from where the camera stands.
        cam.Position = new Vector3(0, 1.9f, -1.1f);
        // Aims 0.72 to the side of the turntable at the same depth, about 15 degrees off, which
        // moves the weapon away from the middle of the picture.
        cam.LookAt(new Vector3(-0.72f, 1.3f, 1.5f));
        camera = cam.AddComponent<Camera>(c => { c.FieldOfView = 42; c.Far = 80; });
        return turntable;
    }

    /// <summary>
    /// Only the angles matter for a directional light, so no position is set.
    /// </summary>
    private static void Sun(SceneObject root, Vector3 euler, Color color, float intensity)
    {
        var sun = root.Scene.CreateObject("Sun", root);
        sun.LocalEulerAngles = euler;
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Color = color; l.Intensity = intensity; l.Shadows = true; });
    }

    /// <summary>
    /// Position is the shape's centre relative to the parent. Size goes to the renderer and not to
    /// the object's scale, so anything attached to the returned object is not stretched. Callers
    /// use that object to add a second mesh or another turn.
    /// </summary>
    private static SceneObject Shape(SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 size, Color color, float yaw = 0)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.LocalPosition = position;
        if (yaw != 0) o.LocalEulerAngles = new Vector3(0, yaw, 0);
        o.AddComponent<MeshRenderer>(m => { m.Shape = shape; m.Size = size; m.Color = color; });
        return o;
    }

    /// <summary>
    /// Takes the ground point under the wall's middle; the length runs along X until yaw turns it.
    /// </summary>
    private static void Wall(SceneObject root, Vector3 at, float length, float yaw)
    {
        var w = Shape(root, "Wall", MeshShape.Cube, at + new Vector3(0, 1.5f, 0), new Vector3(length, 3, 0.7f), Mud, yaw);
        // The coping is a second renderer on the same object, so it follows the wall's yaw. Its
        // offset counts from the wall's centre at 1.5, which puts it at 3.05, slightly sunk into
        // the top at 3 and overhanging by 0.1 on each side.
        w.AddComponent<MeshRenderer>(m => { m.Shape = MeshShape.Cube; m.Size = new Vector3(length + 0.2f, 0.25f, 0.9f); m.Offset = new Vector3(0, 1.55f, 0); m.Color = MudDark; });
    }

    /// <summary>
    /// Takes the centre of the footprint at ground level. Door and window are on the -Z side, which
    /// in the outpost faces the gate.
    /// </summary>
    private static void House(SceneObject root, Vector3 at, Vector3 size)
    {
        Shape(root, "House", MeshShape.Cube, at + new Vector3(0, size.Y / 2, 0), size, Mud);
        Shape(root, "Roof", MeshShape.Cube, at + new Vector3(0, size.Y + 0.15f, 0), new Vector3(size.X + 0.4f, 0.3f, size.Z + 0.4f), MudDark);
        // Pushed 0.02 beyond the wall so that its front stands 0.07 proud; a face level with the
        // wall would flicker against it.
        Shape(root, "Door", MeshShape.Cube, at + new Vector3(0, 1.1f, -size.Z / 2 - 0.02f), new Vector3(1.2f, 2.2f, 0.1f), Wood);
        Shape(root, "Window", MeshShape.Cube, at + new Vector3(size.X * 0.3f, size.Y * 0.65f, -size.Z / 2 - 0.02f), new Vector3(1f, 0.8f, 0.1f), Color.FromHex("#1E1A16"));
    }

    private static void Tower(SceneObject root, Vector3 at)
    {
        // Legs 7 high are centred at 3.5, so they reach from the ground into the deck at 7.1. The
        // heights of deck, rail and roof are fixed numbers that follow from this and must move
        // with it.
        foreach (var (x, z) in new[] { (-1.2f, -1.2f), (1.2f, -1.2f), (-1.2f, 1.2f), (1.2f, 1.2f) })
            Shape(root, "TowerLeg", MeshShape.Cylinder, at + new Vector3(x, 3.5f, z), new Vector3(0.25f, 7, 0.25f), Wood);
        Shape(root, "TowerDeck", MeshShape.Cube, at + new Vector3(0, 7.1f, 0), new Vector3(3.4f, 0.25f, 3.4f), Wood);
        Shape(root, "TowerRail", MeshShape.Cube, at + new Vector3(0, 7.8f, 0), new Vector3(3.4f, 1.1f, 3.4f), Canvas);
        Shape(root, "TowerRoof", MeshShape.Cone, at + new Vector3(0, 9.3f, 0), new Vector3(4.2f, 1.6f, 4.2f), MudDark);
    }

    private static void Tent(SceneObject root, Vector3 at)
    {
        Shape(root, "Tent", MeshShape.Cone, at + new Vector3(0, 1.4f, 0), new Vector3(4.5f, 2.8f, 4.5f), Canvas);
    }

    private static void Jeep(SceneObject root, Vector3 at, float yaw)
    {
        // The parts are placed in the jeep's own space, so position and yaw are set once here and
        // carry the whole vehicle. The hood lies towards +Z, which makes that the front.
        var jeep = root.Scene.CreateObject("Jeep", root);
        jeep.LocalPosition = at;
        jeep.LocalEulerAngles = new Vector3(0, yaw, 0);
        var olive = Color.FromHex("#4E5A32");
        Shape(jeep, "Body", MeshShape.Cube, new Vector3(0, 1.0f, 0), new Vector3(2.0f, 0.9f, 4.2f), olive);
        Shape(jeep, "Hood", MeshShape.Cube, new Vector3(0, 1.55f, 1.1f), new Vector3(1.9f, 0.25f, 1.6f), olive);
        Shape(jeep, "Screen", MeshShape.Cube, new Vector3(0, 1.95f, 0.25f), new Vector3(1.9f, 0.7f, 0.08f), Color.FromHex("#2B3440"));
        foreach (var (x, z) in new[] { (-1.05f, 1.4f), (1.05f, 1.4f), (-1.05f, -1.4f), (1.05f, -1.4f) })
        {
            var wheel = Shape(jeep, "Wheel", MeshShape.Cylinder, new Vector3(x, 0.45f, z), new Vector3(0.9f, 0.35f, 0.9f), Color.FromHex("#1C1C1C"));
            // The cylinder stands upright by default, and this roll lays its axle across the jeep
            // along X. Shape can only set yaw, so it is done afterwards. With a diameter of 0.9
            // and a centre at 0.45 the wheel touches the ground.
            wheel.LocalEulerAngles = new Vector3(0, 0, 90);
        }
    }

    private static void Sandbags(SceneObject root, Vector3 at, int count)
    {
        // The upper row has one bag fewer and starts half a step (0.45) along, so each bag sits
        // over a joint: a count of 8 gives 8 + 7 = 15 bags. The first bag is at the given point
        // and the rest run towards +X. A count of zero places none.
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < count - row; i++)
                Shape(root, "Sandbag", MeshShape.Capsule, at + new Vector3(i * 0.9f + row * 0.45f, 0.3f + row * 0.45f, 0), new Vector3(0.85f, 0.4f, 0.5f), Color.FromHex("#B39A6B"), 90);
    }
}
