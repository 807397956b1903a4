/*
 * Builds a complete demo scene in code from one height function. Build samples that function into
 * a single height field, and the terrain mesh, its collider and the props' ground heights come
 * from that same field, so they agree with each other. Each prop method stands a parent object on
 * the ground, usually through Root, then hangs simple shapes on it in local coordinates through
 * Part. Soldier must run before the gun is set up, because it returns the muzzle object that
 * carries the gun and its flash. Scatter's random generator has a fixed seed, so the layout
 * repeats.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Sandbox;

namespace DustCommando.Game.Content;

/// <summary>
/// A small desert camp that shows the engine's features in one view: dune terrain from a height field,
/// crates, barrels, a bunker, a boxy soldier firing tracers, a campfire with smoke and a flickering
/// light, blowing dust, sandy fog and sky, a slowly orbiting camera and a control panel.
/// </summary>
public static class SandboxScene
{
    // ground
    public const float TerrainSize = 320f;
    /// <summary>
    /// Cells along one side of the terrain: 320 / 160 makes each cell 2 units wide. Raising it
    /// refines mesh and collider together, and the work grows with its square.
    /// </summary>
    public const int TerrainCells = 160;
    /// <summary>Radius of the flat camp in the middle of the dunes.</summary>
    public const float CampRadius = 11f;
    /// <summary>Where the soldier faces and fires, in degrees of yaw.</summary>
    public const float SoldierYaw = 75f;

    /// <summary>
    /// Shared palette. The four sand tones feed GroundColour, and SandDark also tints the sandbags,
    /// so a change there shows in both.
    /// </summary>
    private static readonly Color Sand = Color.FromHex("#D4B27C");
    private static readonly Color SandDark = Color.FromHex("#A9834F");
    private static readonly Color SandLight = Color.FromHex("#E8CF9C");
    private static readonly Color Packed = Color.FromHex("#B99B6C");
    private static readonly Color Wood = Color.FromHex("#9A7443");
    private static readonly Color WoodDark = Color.FromHex("#5E4426");
    private static readonly Color Olive = Color.FromHex("#5B6236");
    private static readonly Color OliveDark = Color.FromHex("#3E4426");
    private static readonly Color Khaki = Color.FromHex("#9C8B62");
    private static readonly Color Skin = Color.FromHex("#C99A74");
    private static readonly Color Boot = Color.FromHex("#2E261E");
    private static readonly Color Metal = Color.FromHex("#2C2E30");
    private static readonly Color Concrete = Color.FromHex("#A8A193");
    private static readonly Color Rust = Color.FromHex("#8A3B22");

    /// <summary>
    /// Samples GroundHeight into a new field on each call. Build calls it once and passes the
    /// result on, so that every prop reads the same heights.
    /// </summary>
    public static HeightField Ground() => new(TerrainSize, TerrainCells, GroundHeight);

    /// <summary>Dunes all round, flat in the camp, rising to a rim of high dunes far out.</summary>
    public static float GroundHeight(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        // Four sine waves of different direction and length are summed so that the pattern does
        // not visibly repeat. Their amplitudes add up to 4, which keeps this sum between -4 and 4.
        float dunes = 1.9f * MathF.Sin(x * 0.061f + z * 0.027f)
            + 1.3f * MathF.Sin(z * 0.093f - x * 0.041f + 1.3f)
            + 0.55f * MathF.Sin(x * 0.21f + z * 0.17f + 0.5f)
            + 0.25f * MathF.Sin(x * 0.47f - z * 0.39f);
        // Zero inside the camp and one from radius 29 outwards. It multiplies both dunes and rim,
        // so the ground within radius 11 is exactly flat at -0.05, and props placed there stand
        // level.
        float away = Smooth(CampRadius, CampRadius + 18f, r);
        // The rim starts at radius 70 and climbs 0.16 per unit: at radius 160 it adds 90 * 0.16 =
        // 14.4.
        float rim = MathF.Max(0, r - 70f) * 0.16f;
        return (dunes + 1.2f) * away + rim * away - 0.05f;
    }

    /// <summary>
    /// Eases from 0 at a to 1 at b, with zero slope at both ends so that blends show no crease. The
    /// two bounds must differ, since their difference is the divisor. With a = 11 and b = 29, x =
    /// 15.5 gives t = 0.25 and a result of about 0.156.
    /// </summary>
    private static float Smooth(float a, float b, float x)
    {
        float t = MathX.Clamp01((x - a) / (b - a));
        return t * t * (3 - 2 * t);
    }

    /// <summary>Sand colour: darker in troughs and on steep faces, lighter on crests, packed in the camp, with grain.</summary>
    public static Color GroundColour(float x, float h, float z, float slope)
    {
        // Grain lies between -0.04 and 0.04. It depends on position alone, so the same point gets
        // the same colour on each build.
        float grain = Hash(x * 1.7f, z * 1.3f) * 0.08f - 0.04f;
        // The blends run in order, each over the last. Height first moves the colour from dark to
        // plain sand, reaching plain at h = 2.5. Light sand then comes in from h = 2.2 and is
        // complete at 4.7. Slope follows, so a steep crest turns dark again; from a slope of 0.25
        // it is fully dark.
        var c = Color.Lerp(SandDark, Sand, MathX.Clamp01(0.55f + h * 0.18f));
        c = Color.Lerp(c, SandLight, MathX.Clamp01((h - 2.2f) * 0.4f));
        c = Color.Lerp(c, SandDark, MathX.Clamp01(slope * 4f));
        float r = MathF.Sqrt(x * x + z * z);
        // Comes after the height and slope blends so that the camp overrides them: up to radius 8
        // the ground is purely the packed colour, and from radius 17 it is purely the dune colour.
        c = Color.Lerp(Packed, c, Smooth(CampRadius - 3, CampRadius + 6, r));
        return new Color(c.R + grain, c.G + grain, c.B + grain * 0.8f);
    }

    private static float Hash(float x, float z)
    {
        // Scales a sine up so far that its fractional part looks random. Subtracting the floor
        // keeps the result from 0 to 1 for negative values as well: -2.3 gives 0.7.
        float v = MathF.Sin(x * 12.9898f + z * 78.233f) * 43758.547f;
        return v - MathF.Floor(v);
    }

    public static void Build(Scene scene)
    {
        var ground = Ground();
        var render = scene.Render;
        render.Sky = new SkyStyle
        {
            Name = "desert dusk",
            Top = Color.FromHex("#2E63B0"),
            Horizon = Color.FromHex("#EBD5AA"),
            Ground = Color.FromHex("#C2A77A"),
            SunColor = new Color(1f, 0.93f, 0.78f),
            SunSize = 0.04f,
        };
        render.Fog = true;
        render.FogColor = Color.FromHex("#D9C39B");
        // Fog is complete at 150, while the terrain's edge is 160 from the centre, so from the
        // middle of the camp the edge is hidden in a colour close to the sky's horizon.
        render.FogStart = 22f;
        render.FogEnd = 150f;
        render.Ambient = new Color(0.46f, 0.43f, 0.42f);

        var terrain = scene.CreateObject("Terrain");
        terrain.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Custom; r.Mesh = ground.ToMesh(GroundColour); });
        // the collider's grid starts at its object's origin, the mesh is centred on the terrain
        var groundCollider = scene.CreateObject("Terrain collider", terrain);
        groundCollider.LocalPosition = new Vector3(-ground.Size / 2, 0, -ground.Size / 2);
        groundCollider.AddComponent<HeightFieldCollider>(c =>
        {
            // A row of 160 cells has 161 corners, hence the + 1 and the inclusive loops. The
            // heights are copied by grid index, x first, and CellSize gives them their spacing in
            // the world.
            var h = new float[ground.Cells + 1, ground.Cells + 1];
            for (int x = 0; x <= ground.Cells; x++)
                for (int z = 0; z <= ground.Cells; z++) h[x, z] = ground.Sample(x, z);
            c.Heights = h;
            c.CellSize = ground.CellSize;
        });

        var sun = scene.CreateObject("Sun");
        sun.Rotation = MathX.FromEuler(30, -38, 0);
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Color = new Color(1f, 0.9f, 0.76f); l.Intensity = 1.05f; });

        Crates(scene, ground);
        Barrels(scene, ground);
        Bunker(scene, ground, new Vector3(-6.2f, 0, 6.6f), 20f);
        // The wall stands in the line of fire. From the soldier it is offset by (2.3, -2.0 + 2.6 =
        // 0.6), a direction of about 75 degrees, which matches SoldierYaw. Changing the yaw or
        // either position means moving the other too.
        Sandbags(scene, ground, new Vector3(3.3f, 0, -2.0f), SoldierYaw);
        var muzzle = Soldier(scene, ground, new Vector3(1.0f, 0, -2.6f), SoldierYaw);
        Campfire(scene, ground, new Vector3(0.4f, 0, 2.8f));
        Scatter(scene, ground);
        Lamp(scene, ground, new Vector3(-2.6f, 0, 4.6f));
        Dust(scene, ground);

        var aim = MathX.FromEuler(0, SoldierYaw, 0);
        // Repeats the soldier's position from the call above, so the two must change together. The
        // target lies 70 units along the yaw, at about (68.6, 15.5) in x and z. Its height can
        // only be looked up afterwards, because it depends on those two values.
        var target = new Vector3(1.0f, 0, -2.6f) + Vector3.Transform(Vector3.UnitZ, aim) * 70f;
        target.Y = ground.HeightAt(target.X, target.Z) + 1.2f;
        var gun = muzzle.AddComponent<TracerGun>(g => g.Target = target);
        // The flash is a child of the muzzle and so moves with it. It starts inactive, and the gun
        // receives the object itself as its handle on both the glowing sphere and the light.
        var flash = scene.CreateObject("MuzzleFlash", muzzle);
        flash.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Sphere; r.Size = new Vector3(0.22f); r.Color = new Color(1f, 0.85f, 0.45f); r.Unlit = true; });
        flash.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.75f, 0.4f); l.Intensity = 2.5f; l.Range = 6f; });
        flash.SetActive(false);
        gun.MuzzleFlash = flash;

        var cam = scene.CreateObject("Main Camera");
        // The far plane exceeds the terrain's diagonal of about 453, so no part of the ground is
        // cut off.
        cam.AddComponent<Camera>(c => { c.FieldOfView = 58f; c.Far = 600f; });
        cam.AddComponent<OrbitCamera>(o => { o.Centre = new Vector3(0.5f, 1.0f, 1.0f); o.Radius = 13.5f; o.Height = 3.2f; o.StartAngle = 30f; o.Speed = 4f; });

        SandboxPanel.Build(scene);
    }

    // ---- props ----

    private static SceneObject Part(Scene scene, SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 size, Color colour,
        Vector3? euler = null)
    {
        // Position and rotation are relative to the parent. Size goes to the renderer and not to
        // the object's scale, so children of a part, if it gets some, are not stretched by it.
        // Without euler the rotation is left as created. Returning the object lets callers add a
        // light or make it unlit.
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = position;
        if (euler is { } e) o.LocalEulerAngles = e;
        o.AddComponent<MeshRenderer>(r => { r.Shape = shape; r.Size = size; r.Color = colour; });
        return o;
    }

    private static SceneObject Root(Scene scene, string name, HeightField ground, Vector3 at, float yaw)
    {
        var o = scene.CreateObject(name);
        // Only X and Z of the given position count; Y is replaced by the ground height there. That
        // is a single sample at the centre, so a wide prop moved out onto the dunes would float on
        // one side and sink on the other.
        o.Position = new Vector3(at.X, ground.HeightAt(at.X, at.Z), at.Z);
        o.EulerAngles = new Vector3(0, yaw, 0);
        return o;
    }

    /// <summary>A wooden crate of edge <paramref name="s"/>: planked faces inside a darker frame.</summary>
    private static void Crate(Scene scene, SceneObject parent, Vector3 at, float s, float yaw)
    {
        var c = scene.CreateObject("Crate", parent);
        // The given point is the middle of the crate's underside, so the centre is lifted by half
        // an edge.
        c.LocalPosition = at + new Vector3(0, s / 2, 0);
        c.LocalEulerAngles = new Vector3(0, yaw, 0);
        Part(scene, c, "Body", MeshShape.Cube, Vector3.Zero, new Vector3(s * 0.96f), Wood);
        // Frame bars are a tenth of the edge thick, and h puts their outer faces flush with the
        // crate's. For s = 1.2, t is 0.12 and h is 0.54, and 0.54 + 0.06 = 0.6, half the edge. The
        // body, at 96 percent, sits slightly behind the frame.
        float t = s * 0.1f, h = s / 2 - t / 2;
        for (int i = 0; i < 4; i++)
        {
            // The parity of i picks the x side and its half picks the z side, which covers the
            // four corners once each.
            float x = (i % 2 == 0 ? -1 : 1) * h, z = (i < 2 ? -1 : 1) * h;
            Part(scene, c, "Post", MeshShape.Cube, new Vector3(x, 0, z), new Vector3(t, s, t), WoodDark);
        }
        foreach (float y in new[] { -h, h })
        {
            Part(scene, c, "Rail", MeshShape.Cube, new Vector3(0, y, -h), new Vector3(s, t, t), WoodDark);
            Part(scene, c, "Rail", MeshShape.Cube, new Vector3(0, y, h), new Vector3(s, t, t), WoodDark);
            Part(scene, c, "Rail", MeshShape.Cube, new Vector3(-h, y, 0), new Vector3(t, t, s), WoodDark);
            Part(scene, c, "Rail", MeshShape.Cube, new Vector3(h, y, 0), new Vector3(t, t, s), WoodDark);
        }
        // a diagonal brace on two faces
        float d = s * 1.3f;
        Part(scene, c, "Brace", MeshShape.Cube, new Vector3(0, 0, -s / 2), new Vector3(d * 0.98f, t * 0.8f, t * 0.5f), WoodDark, new Vector3(0, 0, 45));
        Part(scene, c, "Brace", MeshShape.Cube, new Vector3(-s / 2, 0, 0), new Vector3(t * 0.5f, t * 0.8f, d * 0.98f), WoodDark, new Vector3(45, 0, 0));
    }

    private static void Crates(Scene scene, HeightField ground)
    {
        var stack = Root(scene, "Crates", ground, new Vector3(-3.8f, 0, 1.8f), 12f);
        Crate(scene, stack, new Vector3(0, 0, 0), 1.2f, 0);
        Crate(scene, stack, new Vector3(1.35f, 0, 0.15f), 1.2f, 8);
        // Rests on the first two crates: its Y is their edge length and its X lies about midway
        // between them. Resizing those crates means changing this height too.
        Crate(scene, stack, new Vector3(0.7f, 1.2f, 0.05f), 1.1f, -14);
        Crate(scene, stack, new Vector3(-0.2f, 0, 1.45f), 0.9f, 30);
    }

    private static void Barrel(Scene scene, SceneObject parent, Vector3 at, Color colour, float tilt = 0)
    {
        var b = scene.CreateObject("Barrel", parent);
        // Lifts the centre by half the drum's height of 1.2. Tilt turns the barrel about that
        // centre and not its foot, so a large tilt also needs another height.
        b.LocalPosition = at + new Vector3(0, 0.6f, 0);
        b.LocalEulerAngles = new Vector3(tilt, 0, 0);
        Part(scene, b, "Drum", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.8f, 1.2f, 0.8f), colour);
        foreach (float y in new[] { -0.3f, 0.3f })
            Part(scene, b, "Rim", MeshShape.Cylinder, new Vector3(0, y, 0), new Vector3(0.84f, 0.06f, 0.84f), colour * 0.7f);
        Part(scene, b, "Lid", MeshShape.Cylinder, new Vector3(0, 0.6f, 0), new Vector3(0.72f, 0.02f, 0.72f), colour * 0.6f);
        Part(scene, b, "Cap", MeshShape.Cylinder, new Vector3(0.2f, 0.62f, 0.1f), new Vector3(0.12f, 0.04f, 0.12f), Metal);
    }

    private static void Barrels(Scene scene, HeightField ground)
    {
        var group = Root(scene, "Barrels", ground, new Vector3(4.8f, 0, 4.4f), 0);
        Barrel(scene, group, Vector3.Zero, Rust);
        Barrel(scene, group, new Vector3(0.9f, 0, 0.35f), Olive);
        Barrel(scene, group, new Vector3(0.35f, 0, -0.85f), Rust * 0.9f);
    }

    private static void Bunker(Scene scene, HeightField ground, Vector3 at, float yaw)
    {
        var b = Root(scene, "Bunker", ground, at, yaw);
        Part(scene, b, "Walls", MeshShape.Cube, new Vector3(0, 1.3f, 0), new Vector3(6f, 2.6f, 4.2f), Concrete);
        Part(scene, b, "Roof", MeshShape.Cube, new Vector3(0, 2.72f, 0), new Vector3(6.5f, 0.25f, 4.7f), Concrete * 0.85f);
        // The wall's front face is at z = -2.1. Door and slit are centred just outside it and
        // stand out by 0.035, which keeps their faces from coinciding with the wall and
        // flickering.
        Part(scene, b, "Door", MeshShape.Cube, new Vector3(1.2f, 1.0f, -2.11f), new Vector3(1.1f, 2.0f, 0.05f), new Color(0.16f, 0.14f, 0.12f));
        Part(scene, b, "Slit", MeshShape.Cube, new Vector3(-1.4f, 1.8f, -2.11f), new Vector3(1.8f, 0.3f, 0.05f), new Color(0.1f, 0.09f, 0.08f));
        Part(scene, b, "Step", MeshShape.Cube, new Vector3(1.2f, 0.08f, -2.5f), new Vector3(1.5f, 0.16f, 0.8f), Concrete * 0.9f);
        Part(scene, b, "Mast", MeshShape.Cylinder, new Vector3(-2.6f, 4.1f, 1.6f), new Vector3(0.08f, 2.6f, 0.08f), Metal);
        Part(scene, b, "Flag", MeshShape.Cube, new Vector3(-2.1f, 5f, 1.6f), new Vector3(0.9f, 0.55f, 0.03f), Olive);
    }

    private static void Sandbags(Scene scene, HeightField ground, Vector3 at, float yaw)
    {
        var wall = Root(scene, "Sandbags", ground, at, yaw);
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 5 - row; i++)
            {
                // Centres each row on the wall. Row 0 has five bags from x = -1.56 to 1.56, and
                // row 1 has four from -1.17 to 1.17, so the upper bags sit over the joints of the
                // lower ones.
                float x = (i - (4 - row) / 2f) * 0.78f;
                Part(scene, wall, "Bag", MeshShape.Capsule, new Vector3(x, 0.18f + row * 0.3f, 0), new Vector3(0.7f, 0.8f, 1.0f),
                    Color.Lerp(Khaki, SandDark, (i + row) % 3 * 0.2f), new Vector3(0, 0, 90));
            }
    }

    /// <summary>A boxy soldier aiming a rifle; returns the muzzle object.</summary>
    private static SceneObject Soldier(Scene scene, HeightField ground, Vector3 at, float yaw)
    {
        var s = Root(scene, "Soldier", ground, at, yaw);
        // legs and boots
        foreach (float side in new[] { -1f, 1f })
        {
            // Side also shifts the legs along z, which sets the right foot 0.06 forward and the
            // left 0.06 back. The figure faces its local +Z, the same axis Build rotates to find
            // the target.
            Part(scene, s, side < 0 ? "LeftLeg" : "RightLeg", MeshShape.Cube, new Vector3(side * 0.14f, 0.5f, side * 0.06f), new Vector3(0.22f, 0.82f, 0.26f), Olive);
            Part(scene, s, "Boot", MeshShape.Cube, new Vector3(side * 0.14f, 0.07f, side * 0.06f + 0.05f), new Vector3(0.24f, 0.14f, 0.36f), Boot);
        }
        Part(scene, s, "Belt", MeshShape.Cube, new Vector3(0, 0.94f, 0), new Vector3(0.5f, 0.1f, 0.3f), OliveDark);
        Part(scene, s, "Torso", MeshShape.Cube, new Vector3(0, 1.3f, 0), new Vector3(0.52f, 0.64f, 0.3f), Olive);
        Part(scene, s, "Vest", MeshShape.Cube, new Vector3(0, 1.32f, 0.02f), new Vector3(0.56f, 0.46f, 0.34f), Khaki);
        Part(scene, s, "Pack", MeshShape.Cube, new Vector3(0, 1.34f, -0.24f), new Vector3(0.42f, 0.5f, 0.2f), OliveDark);
        Part(scene, s, "Neck", MeshShape.Cube, new Vector3(0, 1.66f, 0), new Vector3(0.14f, 0.1f, 0.14f), Skin);
        Part(scene, s, "Head", MeshShape.Cube, new Vector3(0, 1.82f, 0.01f), new Vector3(0.26f, 0.28f, 0.26f), Skin);
        Part(scene, s, "Helmet", MeshShape.Cube, new Vector3(0, 1.98f, 0), new Vector3(0.32f, 0.14f, 0.34f), OliveDark);
        Part(scene, s, "Visor", MeshShape.Cube, new Vector3(0, 1.93f, 0.17f), new Vector3(0.3f, 0.05f, 0.1f), OliveDark);
        // arms raised to the rifle
        Part(scene, s, "RightArm", MeshShape.Cube, new Vector3(0.3f, 1.38f, 0.18f), new Vector3(0.15f, 0.15f, 0.5f), Olive, new Vector3(10, -12, 0));
        Part(scene, s, "LeftArm", MeshShape.Cube, new Vector3(-0.22f, 1.42f, 0.3f), new Vector3(0.15f, 0.15f, 0.62f), Olive, new Vector3(8, 28, 0));
        Part(scene, s, "Hand", MeshShape.Cube, new Vector3(0.04f, 1.4f, 0.6f), new Vector3(0.12f, 0.12f, 0.12f), Skin);
        var rifle = scene.CreateObject("Rifle", s);
        rifle.LocalPosition = new Vector3(0.12f, 1.5f, 0.45f);
        Part(scene, rifle, "Receiver", MeshShape.Cube, Vector3.Zero, new Vector3(0.08f, 0.12f, 0.55f), Metal);
        Part(scene, rifle, "Barrel", MeshShape.Cylinder, new Vector3(0, 0.02f, 0.5f), new Vector3(0.035f, 0.45f, 0.035f), Metal, new Vector3(90, 0, 0));
        Part(scene, rifle, "Stock", MeshShape.Cube, new Vector3(0, -0.03f, -0.36f), new Vector3(0.07f, 0.14f, 0.24f), WoodDark);
        Part(scene, rifle, "Magazine", MeshShape.Cube, new Vector3(0, -0.13f, 0.08f), new Vector3(0.06f, 0.18f, 0.09f), Metal, new Vector3(-12, 0, 0));
        var muzzle = scene.CreateObject("Muzzle", rifle);
        // Just beyond the barrel's tip, which ends at 0.5 + 0.225 = 0.725. Moving or lengthening
        // the barrel means moving this point, since the gun and its flash are attached here.
        muzzle.LocalPosition = new Vector3(0, 0.02f, 0.74f);
        return muzzle;
    }

    private static void Campfire(Scene scene, HeightField ground, Vector3 at)
    {
        var fire = Root(scene, "Campfire", ground, at, 0);
        for (int i = 0; i < 5; i++)
        {
            // This angle stays in degrees because it is also the log's yaw; only the sine and
            // cosine convert it. The stone loop below converts at once, so its angle is in
            // radians.
            float a = i * 72;
            var dir = new Vector3(MathF.Sin(a * MathX.Deg2Rad), 0, MathF.Cos(a * MathX.Deg2Rad));
            Part(scene, fire, "Log", MeshShape.Cylinder, dir * 0.28f + new Vector3(0, 0.12f, 0), new Vector3(0.12f, 0.75f, 0.12f), WoodDark,
                new Vector3(62, a, 0));
        }
        for (int i = 0; i < 8; i++)
        {
            float a = i * 45 * MathX.Deg2Rad;
            Part(scene, fire, "Stone", MeshShape.Sphere, new Vector3(MathF.Sin(a) * 0.62f, 0.06f, MathF.Cos(a) * 0.62f), new Vector3(0.26f, 0.18f, 0.22f),
                new Color(0.45f, 0.42f, 0.38f));
        }
        Part(scene, fire, "Embers", MeshShape.Sphere, new Vector3(0, 0.05f, 0), new Vector3(0.5f, 0.12f, 0.5f), new Color(1f, 0.45f, 0.12f)).GetComponent<MeshRenderer>()!.Unlit = true;

        var glow = scene.CreateObject("FireLight", fire);
        glow.LocalPosition = new Vector3(0, 0.8f, 0);
        glow.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.6f, 0.28f); l.Intensity = 2.2f; l.Range = 7.5f; });
        // The base intensity repeats the light's own 2.2; keep the two equal when changing the
        // fire's brightness.
        glow.AddComponent<Flicker>(f => { f.BaseIntensity = 2.2f; f.Amount = 0.3f; });

        var flames = scene.CreateObject("Flames", fire);
        flames.LocalPosition = new Vector3(0, 0.2f, 0);
        flames.AddComponent<ParticleEmitter>(e =>
        {
            e.Rate = 45; e.Lifetime = 0.55f; e.Speed = 1.3f; e.Spread = 14; e.ShapeRadius = 0.18f;
            e.StartColor = new Color(1f, 0.62f, 0.2f, 0.9f); e.EndColor = new Color(0.9f, 0.18f, 0.05f, 0f);
            e.StartSize = 0.45f; e.EndSize = 0.12f; e.Additive = true; e.Seed = 3;
        });
        var smoke = scene.CreateObject("Smoke", fire);
        smoke.LocalPosition = new Vector3(0, 0.7f, 0);
        smoke.AddComponent<ParticleEmitter>(e =>
        {
            // Rate times Lifetime gives about 66 live puffs, well under the cap of 120. Raising
            // either value far enough would reach the cap and thin the smoke.
            e.Rate = 12; e.Lifetime = 5.5f; e.Speed = 1.0f; e.Spread = 10; e.ShapeRadius = 0.15f;
            e.Gravity = new Vector3(0.35f, 0.18f, 0.12f); e.Drag = 0.12f;
            e.StartColor = new Color(0.3f, 0.28f, 0.26f, 0.55f); e.EndColor = new Color(0.62f, 0.6f, 0.56f, 0f);
            e.StartSize = 0.5f; e.EndSize = 3.2f; e.Seed = 5; e.MaxParticles = 120;
        });
    }

    private static void Lamp(Scene scene, HeightField ground, Vector3 at)
    {
        var lamp = Root(scene, "Lamp", ground, at, 0);
        Part(scene, lamp, "Pole", MeshShape.Cylinder, new Vector3(0, 1.5f, 0), new Vector3(0.1f, 3f, 0.1f), Metal);
        Part(scene, lamp, "Arm", MeshShape.Cube, new Vector3(0.3f, 2.95f, 0), new Vector3(0.6f, 0.06f, 0.06f), Metal);
        Part(scene, lamp, "Shade", MeshShape.Cone, new Vector3(0.55f, 2.88f, 0), new Vector3(0.34f, 0.2f, 0.34f), OliveDark);
        // The bulb's centre is just below the shade's lower edge at 2.78, so part of it shows. The
        // light sits on the bulb object and moves with it.
        var bulb = Part(scene, lamp, "Bulb", MeshShape.Sphere, new Vector3(0.55f, 2.76f, 0), new Vector3(0.14f), new Color(1f, 0.95f, 0.8f));
        bulb.GetComponent<MeshRenderer>()!.Unlit = true;
        bulb.AddComponent<Light>(l => { l.Kind = LightKind.Point; l.Color = new Color(1f, 0.88f, 0.65f); l.Intensity = 0.9f; l.Range = 7f; });
    }

    /// <summary>Rocks and dry shrubs strewn round the camp, placed the same way every time.</summary>
    private static void Scatter(Scene scene, HeightField ground)
    {
        // The fixed seed repeats the layout only while the draws keep their order: angle,
        // distance, yaw, size, then tone for rocks alone. An added or removed draw shifts
        // everything placed after it.
        var rng = new Random(21);
        var rocks = scene.CreateObject("Scatter");
        for (int i = 0; i < 70; i++)
        {
            float a = (float)rng.NextDouble() * MathF.Tau;
            // Distance runs from 5 to 45 and is drawn evenly, not by area, so the pieces lie
            // denser near the camp.
            float r = 5f + (float)rng.NextDouble() * 40f;
            float x = MathF.Cos(a) * r, z = MathF.Sin(a) * r;
            var at = new Vector3(x, ground.HeightAt(x, z), z);
            bool shrub = i % 3 == 0;
            var o = scene.CreateObject(shrub ? "Shrub" : "Rock", rocks);
            o.Position = at;
            o.EulerAngles = new Vector3(0, (float)rng.NextDouble() * 360f, 0);
            float s = 0.25f + (float)rng.NextDouble() * (shrub ? 0.5f : 0.7f);
            if (shrub)
            {
                // a dry bush: a few squashed balls of dead grass
                for (int k = 0; k < 4; k++)
                {
                    // Steps of 1.7 radians, about 97 degrees, spread the four tufts round the
                    // centre without a regular square.
                    float ka = k * 1.7f;
                    Part(scene, o, "Tuft", MeshShape.Sphere, new Vector3(MathF.Cos(ka) * s * 0.3f, s * 0.25f, MathF.Sin(ka) * s * 0.3f),
                        new Vector3(s * 0.7f, s * 0.5f, s * 0.7f), Color.Lerp(Color.FromHex("#7D7440"), Color.FromHex("#A89460"), k / 3f));
                }
            }
            else
            {
                // stones: the sand's own tones, a little darker and redder
                float tone = 0.62f + (float)rng.NextDouble() * 0.18f;
                // The centre is 0.15 * s up and the half height is 0.3 * s, so a quarter of the
                // stone's height is below ground and it looks embedded.
                Part(scene, o, "Stone", MeshShape.Sphere, new Vector3(0, s * 0.15f, 0), new Vector3(s * 1.3f, s * 0.6f, s),
                    new Color(tone, tone * 0.84f, tone * 0.66f));
            }
        }
    }

    private static void Dust(Scene scene, HeightField ground)
    {
        var dust = scene.CreateObject("Dust");
        // The height is read at the same x and z as the position, on the dunes outside the camp;
        // change both pairs together or the dust starts at the wrong height.
        dust.Position = new Vector3(6f, ground.HeightAt(6f, 30f) + 0.8f, 30f);
        dust.AddComponent<ParticleEmitter>(e =>
        {
            e.Rate = 7; e.Lifetime = 7f; e.Speed = 2.2f; e.SpeedJitter = 0.4f; e.Spread = 20; e.ShapeRadius = 5f;
            e.Direction = new Vector3(1f, 0.08f, 0.35f); e.Drag = 0.05f;
            e.StartColor = new Color(0.86f, 0.76f, 0.58f, 0.32f); e.EndColor = new Color(0.9f, 0.82f, 0.66f, 0f);
            e.StartSize = 1.4f; e.EndSize = 4.5f; e.Seed = 9; e.MaxParticles = 80;
        });
    }
}
