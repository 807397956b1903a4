using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Mission;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Content;

/// <summary>
/// Builds a map's environment template: the height-field ground, every building and piece of cover
/// merged into a few meshes per quarter of the map (one draw each), the sun, and the map's ground
/// component. The template is copied into a scene by the level manager or the playground.
/// </summary>
public static class EnvironmentBuilder
{
    private static readonly Color Concrete = new(0.74f, 0.69f, 0.58f);
    private static readonly Color ConcreteDark = new(0.56f, 0.52f, 0.45f);
    private static readonly Color Plaster = new(0.80f, 0.71f, 0.55f);
    private static readonly Color Whitewash = new(0.90f, 0.88f, 0.82f);
    private static readonly Color Window = new(0.12f, 0.12f, 0.14f);
    private static readonly Color DoorWood = new(0.38f, 0.24f, 0.13f);
    private static readonly Color CrateWood = new(0.58f, 0.41f, 0.22f);
    private static readonly Color Sandbag = new(0.62f, 0.56f, 0.40f);
    private static readonly Color Canvas = new(0.42f, 0.44f, 0.30f);
    private static readonly Color Metal = new(0.44f, 0.47f, 0.45f);
    private static readonly Color Stone = new(0.52f, 0.47f, 0.40f);
    private static readonly Color Trunk = new(0.45f, 0.33f, 0.20f);
    private static readonly Color Leaves = new(0.25f, 0.45f, 0.18f);
    private static readonly Color Water = new(0.22f, 0.38f, 0.40f, 0.72f);
    private static readonly Color[] ContainerColors = [new(0.62f, 0.22f, 0.16f), new(0.18f, 0.34f, 0.55f), new(0.28f, 0.45f, 0.25f), new(0.70f, 0.52f, 0.18f)];

    /// <summary>Makes the environment template of <paramref name="map"/>.</summary>
    public static SceneObject CreateTemplate(GameHost host, MapDefinition map)
    {
        var root = host.CreateTemplate("Enviroment " + map.Name);
        var scene = root.Scene;
        var groundComp = root.AddComponent<MapGround>();
        groundComp.map = map;
        // the soldiers' walk grid over the map, made from the solids standing in the scene
        root.AddComponent<NavMap>(n => n.halfSize = map.HalfSize);

        var ground = scene.CreateObject("Ground", root);
        ground.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Custom; r.Mesh = GroundMesh(map); });
        var (_, _, start) = map.GroundHeights();
        var terrain = scene.CreateObject("Terrain", root);
        terrain.Layer = KitPhysics.TerrainLayer;
        terrain.LocalPosition = new Vector3(start, 0, start);

        var quarters = new MeshBuilder[4];
        for (int i = 0; i < 4; i++) quarters[i] = new MeshBuilder();
        foreach (var p in LayoutTables.Read(map))
        {
            int q = (p.X < 0 ? 0 : 1) + (p.Z < 0 ? 0 : 2);
            Piece(quarters[q], map, p, groundComp.solids, groundComp.waters);
        }
        var solidsRoot = scene.CreateObject("Solids", root);
        foreach (var sb in groundComp.solids)
        {
            var o = scene.CreateObject("Solid", solidsRoot);
            o.LocalPosition = sb.Center;
            o.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, sb.Yaw * MathX.Deg2Rad);
            o.AddComponent<BoxCollider>(c => c.Size = sb.Size);
        }
        // water stands in nobody's way (the player wades, bodies sink to the bed) but stops a shot's
        // first cast, which then goes on beneath it
        if (groundComp.waters.Count > 0)
            for (int l = 0; l < 32; l++) host.Physics.SetLayerCollision(KitLayers.Water, l, false);
        foreach (var wb in groundComp.waters)
        {
            var o = scene.CreateObject("Water", root);
            o.Layer = KitLayers.Water;
            o.Tag = "Water";
            o.LocalPosition = wb.Center;
            o.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, wb.Yaw * MathX.Deg2Rad);
            o.AddComponent<BoxCollider>(c => c.Size = wb.Size);
            o.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Size = wb.Size; r.Color = Water; });
        }
        for (int i = 0; i < 4; i++)
        {
            if (quarters[i].VertexCount == 0) continue;
            var part = scene.CreateObject("Structures " + i, root);
            var mesh = quarters[i].ToMesh();
            part.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Custom; r.Mesh = mesh; });
        }

        var sun = scene.CreateObject("Sun", root);
        sun.LocalEulerAngles = map.SunAngles;
        sun.AddComponent<Light>(l => { l.Kind = LightKind.Directional; l.Color = map.SunColor; l.Intensity = map.SunIntensity; l.Shadows = true; });
        return root;
    }

    /// <summary>Applies the map's sky, fog and ambient light to a scene's render settings.</summary>
    public static void ApplySkyAndFog(RenderSettings render, MapDefinition map)
    {
        render.Sky = map.Sky;
        render.Ambient = map.Ambient;
        render.Fog = map.Fog;
        if (map.Fog)
        {
            render.FogColor = Color.FromHex(map.FogColor);
            render.FogStart = map.FogStart;
            render.FogEnd = map.FogEnd;
        }
    }

    private static MeshData GroundMesh(MapDefinition map)
    {
        int n = MapDefinition.GroundCells;
        float size = map.HalfSize * 2 + 40; // the ground runs on under the edge ridge to the horizon
        float step = size / n, start = -size / 2;
        var pos = new Vector3[(n + 1) * (n + 1)];
        var col = new Color[pos.Length];
        for (int j = 0; j <= n; j++)
            for (int i = 0; i <= n; i++)
            {
                float x = start + i * step, z = start + j * step;
                float h = map.HeightAt(x, z);
                pos[j * (n + 1) + i] = new Vector3(x, h, z);
                // mottled ground: height and a cheap hash decide between the two ground colours
                float hash = MathF.Abs(MathF.Sin(x * 12.9898f + z * 78.233f) * 43758.547f) % 1f;
                float patch = MathF.Sin(x * 0.07f + 1.3f) * MathF.Sin(z * 0.06f) * 0.35f;
                float t = MathX.Clamp01(0.5f + h * 0.08f + patch + (hash - 0.5f) * 0.3f);
                col[j * (n + 1) + i] = Color.Lerp(map.GroundLow, map.GroundHigh, t);
            }
        var idx = new int[n * n * 6];
        int k = 0;
        for (int j = 0; j < n; j++)
            for (int i = 0; i < n; i++)
            {
                int a = j * (n + 1) + i, b = a + 1, c = a + n + 1, d = c + 1;
                // a(x,z) b(x+1,z) c(x,z+1) d(x+1,z+1): cross(c - a, b - a) points up in this world
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        var mesh = new MeshData { Positions = pos, Colors = col, Indices = idx };
        mesh.ComputeNormals();
        return mesh;
    }

    // ---- pieces ----

    /// <summary>
    /// The builder of each piece kind a layout may use (<see cref="LayoutTables.Kinds"/>): it draws the
    /// piece and lays its solids. Every kind has one (checked by the tests), so a kind a layout can
    /// name can be built.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action<PieceSite>> Pieces = new Dictionary<string, Action<PieceSite>>
    {
        ["wall"] = Wall,
        ["tower"] = Tower,
        ["building"] = Building,
        ["house"] = Building,
        ["hangar"] = Hangar,
        ["container"] = Container,
        ["crates"] = Crates,
        ["sandbags"] = Sandbags,
        ["tent"] = Tent,
        ["rock"] = Rock,
        ["palm"] = Palm,
        ["ruin"] = Ruin,
        ["wreck"] = Wreck,
        ["lane"] = Lane,
        ["target"] = Target,
        ["pond"] = Pond,
    };

    private static void Piece(MeshBuilder b, MapDefinition map, LayoutPiece p, List<SolidBox> solids, List<SolidBox> waters)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw * MathX.Deg2Rad);
        var site = new PieceSite(p, q, new Vector3(p.X, LayoutTables.BaseOf(map, p), p.Z), b, solids, waters);
        Pieces[p.Kind](site);
        site.Finish();
    }

    private static void Wall(PieceSite piece)
    {
        float W = piece.W, D = piece.D, H = piece.H;
        piece.Box(0, H / 2, 0, W, H, D, Concrete);
        piece.Box(0, H + 0.1f, 0, W + 0.2f, 0.2f, D + 0.3f, ConcreteDark);
        // pillars every 10 units along the long side
        bool alongX = W >= D;
        float len = alongX ? W : D;
        for (float s = -len / 2; s <= len / 2 + 0.01f; s += 10f)
            if (alongX) piece.Box(s, H / 2, 0, 0.8f, H + 0.3f, D + 0.5f, ConcreteDark);
            else piece.Box(0, H / 2, s, W + 0.5f, H + 0.3f, 0.8f, ConcreteDark);
        piece.Solid(0, H / 2, 0, W, H, D);
    }

    private static void Tower(PieceSite piece)
    {
        float W = piece.W, D = piece.D, H = piece.H;
        var q = piece.Turn;
        var b = piece.Mesh;
        float leg = 0.35f, plat = H - LayoutTables.TowerRoom;
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            piece.Box(sx * (W / 2 - leg), plat / 2, sz * (D / 2 - leg), leg, plat, leg, DoorWood);
        piece.Box(0, plat, 0, W + 0.4f, 0.25f, D + 0.4f, CrateWood);
        piece.Box(0, plat + 0.6f, D / 2 + 0.1f, W + 0.4f, 1f, 0.12f, CrateWood);
        piece.Box(0, plat + 0.6f, -D / 2 - 0.1f, W + 0.4f, 1f, 0.12f, CrateWood);
        piece.Box(W / 2 + 0.1f, plat + 0.6f, 0, 0.12f, 1f, D + 0.4f, CrateWood);
        piece.Box(-W / 2 - 0.1f, plat + 0.6f, 0, 0.12f, 1f, D + 0.4f, CrateWood);
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            piece.Box(sx * (W / 2), plat + 1.3f, sz * (D / 2), 0.15f, 2.6f, 0.15f, DoorWood);
        b.Wedge(piece.L(0, H + 0.35f, -D / 4), new Vector3(W + 1f, 0.7f, D / 2 + 0.5f), Canvas, q);
        b.Wedge(piece.L(0, H + 0.35f, D / 4), new Vector3(W + 1f, 0.7f, D / 2 + 0.5f), Canvas, q * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        piece.Solid(0, plat / 2, 0, W, plat, D);
    }

    private static void Building(PieceSite piece)
    {
        float W = piece.W, D = piece.D, H = piece.H;
        var p = piece.Piece;
        var wallColor = p.Kind == "house" ? Whitewash : Plaster;
        piece.Box(0, H / 2, 0, W, H, D, wallColor);
        piece.Box(0, H + 0.05f, 0, W + 0.3f, 0.2f, D + 0.3f, ConcreteDark);
        piece.Box(0, H + 0.45f, D / 2, W + 0.3f, 0.6f, 0.25f, wallColor * 0.92f);
        piece.Box(0, H + 0.45f, -D / 2, W + 0.3f, 0.6f, 0.25f, wallColor * 0.92f);
        piece.Box(W / 2, H + 0.45f, 0, 0.25f, 0.6f, D + 0.3f, wallColor * 0.92f);
        piece.Box(-W / 2, H + 0.45f, 0, 0.25f, 0.6f, D + 0.3f, wallColor * 0.92f);
        piece.Box(0, 1.1f, -D / 2 - 0.03f, 1.3f, 2.2f, 0.1f, p.Kind == "house" ? new Color(0.2f, 0.35f, 0.6f) : DoorWood);
        int floors = Math.Max(1, (int)(H / 3f));
        for (int f = 0; f < floors; f++)
        {
            float wy = 1.6f + f * 3f;
            if (wy > H - 0.8f) break;
            for (float wx = -W / 2 + 2f; wx <= W / 2 - 1.5f; wx += 3f)
            {
                if (f == 0 && MathF.Abs(wx) < 1.5f) continue;
                piece.Box(wx, wy, -D / 2 - 0.03f, 1f, 1.1f, 0.08f, Window);
                piece.Box(wx, wy, D / 2 + 0.03f, 1f, 1.1f, 0.08f, Window);
            }
            for (float wz = -D / 2 + 2f; wz <= D / 2 - 1.5f; wz += 3.5f)
            {
                piece.Box(W / 2 + 0.03f, wy, wz, 0.08f, 1.1f, 1f, Window);
                piece.Box(-W / 2 - 0.03f, wy, wz, 0.08f, 1.1f, 1f, Window);
            }
        }
        piece.Solid(0, H / 2, 0, W, H, D);
    }

    private static void Hangar(PieceSite piece)
    {
        float W = piece.W, D = piece.D, H = piece.H;
        var q = piece.Turn;
        var b = piece.Mesh;
        float wallH = H * 0.6f;
        piece.Box(0, wallH / 2, 0, W, wallH, D, Metal);
        b.Wedge(piece.L(0, wallH + (H - wallH) / 2, -D / 4), new Vector3(W + 0.6f, H - wallH, D / 2 + 0.4f), Metal * 0.8f, q);
        b.Wedge(piece.L(0, wallH + (H - wallH) / 2, D / 4), new Vector3(W + 0.6f, H - wallH, D / 2 + 0.4f), Metal * 0.8f, q * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        piece.Box(0, wallH * 0.45f, -D / 2 - 0.04f, W * 0.55f, wallH * 0.9f, 0.1f, Metal * 0.55f);
        for (float s = -W / 2 + 2; s < W / 2; s += 2.5f) piece.Box(s, wallH / 2, D / 2 + 0.04f, 0.15f, wallH, 0.08f, Metal * 0.7f);
        piece.Solid(0, H / 2, 0, W, H, D);
    }

    private static void Container(PieceSite piece)
    {
        float W = piece.W, D = piece.D, H = piece.H;
        var p = piece.Piece;
        var c = ContainerColors[(int)MathF.Abs(p.X * 7 + p.Z * 3) % ContainerColors.Length];
        piece.Box(0, H / 2, 0, W, H, D, c);
        for (float s = -W / 2 + 0.4f; s < W / 2; s += 0.6f) piece.Box(s, H / 2, D / 2 + 0.03f, 0.12f, H - 0.2f, 0.06f, c * 0.8f);
        for (float s = -W / 2 + 0.4f; s < W / 2; s += 0.6f) piece.Box(s, H / 2, -D / 2 - 0.03f, 0.12f, H - 0.2f, 0.06f, c * 0.8f);
        piece.Box(W / 2 + 0.03f, H / 2, 0, 0.06f, H - 0.1f, D - 0.1f, c * 0.7f);
        piece.Solid(0, H / 2, 0, W, H, D);
    }

    private static void Crates(PieceSite piece)
    {
        float W = piece.W, D = piece.D, H = piece.H;
        int layers = Math.Max(1, (int)MathF.Round(H / 1f));
        float s = MathF.Min(W, D) / 2;
        for (int l = 0; l < layers; l++)
            for (int i = 0; i < 2; i++)
                for (int j = 0; j < 2; j++)
                {
                    if (l > 0 && (i + j + l) % 3 == 0) continue;
                    float cx = (i - 0.5f) * s, cz = (j - 0.5f) * s;
                    var c = CrateWood * (0.85f + 0.15f * ((i + j + l) % 2));
                    piece.Box(cx, l * s + s / 2, cz, s * 0.96f, s * 0.96f, s * 0.96f, c);
                    piece.Box(cx, l * s + s / 2, cz - s * 0.49f, s * 0.98f, s * 0.15f, 0.03f, CrateWood * 0.6f);
                }
        piece.Solid(0, layers * s / 2, 0, W * 0.95f, layers * s, D * 0.95f);
    }

    private static void Sandbags(PieceSite piece)
    {
        float W = piece.W, D = piece.D;
        float len = MathF.Max(W, D);
        bool alongX = W >= D;
        for (int row = 0; row < 3; row++)
            for (float s = -len / 2 + 0.4f + (row % 2) * 0.4f; s < len / 2 - 0.3f; s += 0.8f)
            {
                var c = Sandbag * (0.9f + 0.1f * (row % 2));
                if (alongX) piece.Box(s, 0.2f + row * 0.36f, 0, 0.78f, 0.36f, 0.55f, c);
                else piece.Box(0, 0.2f + row * 0.36f, s, 0.55f, 0.36f, 0.78f, c);
            }
        piece.Solid(0, 0.55f, 0, alongX ? len : 0.6f, 1.1f, alongX ? 0.6f : len);
    }

    private static void Tent(PieceSite piece)
    {
        float W = piece.W, D = piece.D, H = piece.H;
        var q = piece.Turn;
        var b = piece.Mesh;
        b.Wedge(piece.L(0, H / 2, -D / 4), new Vector3(W, H, D / 2), Canvas, q);
        b.Wedge(piece.L(0, H / 2, D / 4), new Vector3(W, H, D / 2), Canvas, q * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        piece.Solid(0, H / 3, 0, W, H * 0.66f, D * 0.6f);
    }

    private static void Rock(PieceSite piece)
    {
        float W = piece.W, D = piece.D, H = piece.H;
        var q = piece.Turn;
        var b = piece.Mesh;
        piece.Box(0, H * 0.4f, 0, W, H * 0.8f, D, Stone);
        b.Box(piece.L(W * 0.2f, H * 0.75f, -D * 0.1f), new Vector3(W * 0.6f, H * 0.5f, D * 0.55f), Stone * 0.9f, q * Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0.15f));
        b.Box(piece.L(-W * 0.3f, H * 0.2f, D * 0.3f), new Vector3(W * 0.5f, H * 0.4f, D * 0.5f), Stone * 1.08f, q * Quaternion.CreateFromYawPitchRoll(-0.4f, 0.1f, -0.2f));
        piece.Solid(0, H * 0.4f, 0, W, H * 0.8f, D);
    }

    private static void Palm(PieceSite piece)
    {
        float H = piece.H;
        var q = piece.Turn;
        var b = piece.Mesh;
        for (int i = 0; i < 4; i++)
        {
            float y0 = H * i / 4f;
            b.Cylinder(piece.L(0.08f * i, y0 + H / 8, 0), 0.22f - 0.03f * i, H / 4 + 0.05f, Trunk * (1 - 0.05f * i), q * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), 7);
        }
        for (int k = 0; k < 6; k++)
        {
            var leafQ = q * Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * MathF.Tau / 6) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f);
            b.Box(piece.L(0.3f, H, 0) + Vector3.Transform(new Vector3(0, -0.3f, 1.6f), leafQ), new Vector3(0.9f, 0.06f, 3.2f), Leaves * (0.9f + 0.1f * (k % 2)), leafQ);
        }
        piece.Solid(0, H / 2, 0, 0.45f, H, 0.45f);
    }

    private static void Ruin(PieceSite piece)
    {
        float W = piece.W, D = piece.D, H = piece.H;
        var p = piece.Piece;
        // four outer walls broken into columns of uneven height, window holes left dark
        float t = 0.45f;
        int segX = Math.Max(2, (int)(W / 2.5f)), segZ = Math.Max(2, (int)(D / 2.5f));
        for (int i = 0; i < segX; i++)
        {
            float sx = -W / 2 + (i + 0.5f) * W / segX;
            float h1 = H * (0.45f + 0.55f * Hash(p.X + i, p.Z)), h2 = H * (0.45f + 0.55f * Hash(p.X - i, p.Z + 3));
            piece.Box(sx, h1 / 2, -D / 2, W / segX, h1, t, i % 3 == 1 ? ConcreteDark : Concrete);
            piece.Box(sx, h2 / 2, D / 2, W / segX, h2, t, i % 3 == 2 ? ConcreteDark : Concrete);
            for (float y = 1.8f; y < MathF.Min(h1, h2) - 1f; y += 3.2f)
            {
                piece.Box(sx, y, -D / 2 - 0.03f, W / segX * 0.45f, 1.2f, 0.08f, Window);
                piece.Box(sx, y, D / 2 + 0.03f, W / segX * 0.45f, 1.2f, 0.08f, Window);
            }
        }
        for (int i = 0; i < segZ; i++)
        {
            float sz = -D / 2 + (i + 0.5f) * D / segZ;
            float h1 = H * (0.4f + 0.6f * Hash(p.X, p.Z + i)), h2 = H * (0.4f + 0.6f * Hash(p.X + 5, p.Z - i));
            piece.Box(-W / 2, h1 / 2, sz, t, h1, D / segZ, Concrete);
            piece.Box(W / 2, h2 / 2, sz, t, h2, D / segZ, ConcreteDark);
        }
        for (float y = 3.2f; y < H * 0.5f; y += 3.2f) piece.Box(0, y, 0, W - 0.5f, 0.25f, D - 0.5f, ConcreteDark);
        piece.Box(W / 2 + 1.2f, 0.4f, -D / 4, 2.2f, 0.8f, 1.6f, ConcreteDark);
        piece.Box(-W / 2 - 1f, 0.3f, D / 3, 1.6f, 0.6f, 2f, Concrete);
        piece.Solid(0, H / 2, 0, W, H, D);
    }

    private static void Wreck(PieceSite piece)
    {
        float W = piece.W, D = piece.D;
        var q = piece.Turn;
        var b = piece.Mesh;
        var burnt = new Color(0.22f, 0.2f, 0.19f);
        piece.Box(0, 0.55f, 0, W, 0.7f, D, burnt);
        piece.Box(-W * 0.1f, 1.2f, 0, W * 0.5f, 0.6f, D * 0.9f, burnt * 1.2f);
        foreach (var (sx, sz) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            b.Cylinder(piece.L(sx * W * 0.32f, 0.3f, sz * D / 2), 0.3f, 0.2f, Window, q, 8);
        piece.Solid(0, 0.75f, 0, W, 1.5f, D);
    }

    private static void Lane(PieceSite piece)
    {
        float W = piece.W, D = piece.D, H = piece.H;
        piece.Box(0, H / 2, 0, W, H, D, Whitewash * 0.9f);
        piece.Solid(0, H / 2, 0, W, H, D);
    }

    private static void Target(PieceSite piece)
    {
        float W = piece.W, D = piece.D, H = piece.H;
        piece.Box(0, H / 2, 0, 0.12f, H, 0.12f, DoorWood);
        piece.Box(0, H, 0, W, W, D, Whitewash);
        piece.Box(0, H, -D / 2 - 0.02f, W * 0.55f, W * 0.55f, 0.03f, new Color(0.8f, 0.15f, 0.1f));
        piece.Box(0, H, -D / 2 - 0.04f, W * 0.2f, W * 0.2f, 0.03f, Whitewash);
        piece.Solid(0, H, 0, W, W, D);
    }

    // A shallow pond in a low stone kerb: the water stands h over the piece's base, knee-deep at most, so
    // the player and the soldiers wade through it; a shot into it strikes what lies beneath or beyond.
    private static void Pond(PieceSite piece)
    {
        float W = piece.W, D = piece.D, H = piece.H;
        const float kerb = 0.35f, above = 0.06f;
        float k = H + above;
        piece.Box(0, k / 2, -D / 2, W + kerb, k, kerb, Stone);
        piece.Box(0, k / 2, D / 2, W + kerb, k, kerb, Stone);
        piece.Box(-W / 2, k / 2, 0, kerb, k, D - kerb, Stone);
        piece.Box(W / 2, k / 2, 0, kerb, k, D - kerb, Stone);
        piece.Water(0, H - 0.04f, 0, W - kerb, 0.08f, D - kerb);
    }

    private static float Hash(float a, float b) => MathF.Abs(MathF.Sin(a * 12.9898f + b * 78.233f) * 43758.547f) % 1f;
}

/// <summary>
/// One layout piece being built: the row, its turn about the vertical, the point on the ground it
/// stands on, and the mesh and solid boxes it adds to. Points are given in the piece's own axes.
/// </summary>
public sealed class PieceSite(LayoutPiece piece, Quaternion turn, Vector3 ground, MeshBuilder mesh, List<SolidBox> solids, List<SolidBox>? waters = null)
{
    public LayoutPiece Piece => piece;
    public Quaternion Turn => turn;
    public MeshBuilder Mesh => mesh;
    public float W => piece.W;
    public float D => piece.D;
    public float H => piece.H;

    /// <summary>A point of the piece in map coordinates.</summary>
    public Vector3 L(float x, float y, float z) => ground + Vector3.Transform(new Vector3(x, y, z), turn);

    /// <summary>A solid box the player and the soldiers cannot walk through.</summary>
    public void Solid(float x, float y, float z, float w, float h, float d) => solids.Add(new SolidBox(L(x, y, z), new Vector3(w, h, d), piece.Yaw));

    /// <summary>A water surface (a thin slab) that shots strike and pass beneath and nobody stands on.</summary>
    public void Water(float x, float y, float z, float w, float h, float d) => waters?.Add(new SolidBox(L(x, y, z), new Vector3(w, h, d), piece.Yaw));

    /// <summary>
    /// A drawn box turned with the piece. The piece's boxes go into the mesh at <see cref="Finish"/>,
    /// once all of them are known, without the faces none of them leaves to be seen.
    /// </summary>
    public void Box(float x, float y, float z, float w, float h, float d, Color c) => boxes.Add((new Vector3(x, y, z), new Vector3(w, h, d), c));

    private readonly List<(Vector3 Centre, Vector3 Size, Color Color)> boxes = new();

    /// <summary>Puts the piece's boxes into its mesh, each without its hidden faces (<see cref="HiddenFaces"/>).</summary>
    public void Finish()
    {
        for (int i = 0; i < boxes.Count; i++)
        {
            var (c, size, colour) = boxes[i];
            mesh.Box(L(c.X, c.Y, c.Z), size, colour, turn, HiddenFaces(boxes, i));
        }
        boxes.Clear();
    }

    /// <summary>Slack for faces that meet: the layouts place boxes to a few decimals.</summary>
    private const float Touch = 1e-3f;

    /// <summary>
    /// The faces of box <paramref name="which"/> (all in the piece's own axes, where they are
    /// axis-aligned; y = 0 is the piece's base, under the ground at each of its corners) that cannot
    /// be seen: a bottom at or under the base, and a face lying wholly inside another box, or on its
    /// surface facing into it. A face on another box's surface facing out, as that box's own face
    /// does, is kept, so two boxes that share a face never both lose it.
    /// </summary>
    public static BoxFaces HiddenFaces(IReadOnlyList<(Vector3 Centre, Vector3 Size, Color Color)> boxes, int which)
    {
        var (c, size, _) = boxes[which];
        var lo = c - size / 2;
        var hi = c + size / 2;
        var hidden = BoxFaces.None;
        if (lo.Y <= Touch) hidden |= BoxFaces.MinusY;
        for (int axis = 0; axis < 3; axis++)
            for (int side = 0; side < 2; side++)
            {
                var face = (BoxFaces)(1 << (axis * 2 + side));
                if ((hidden & face) != 0) continue;
                // the face: its plane along the axis, the box's extent along the other two
                float plane = side == 0 ? hi[axis] : lo[axis];
                for (int j = 0; j < boxes.Count; j++)
                {
                    if (j == which) continue;
                    var (oc, os, _) = boxes[j];
                    var olo = oc - os / 2;
                    var ohi = oc + os / 2;
                    bool across = true;
                    for (int other = 0; other < 3 && across; other++)
                        if (other != axis) across = lo[other] >= olo[other] - Touch && hi[other] <= ohi[other] + Touch;
                    if (!across) continue;
                    // wholly inside along the axis, or on the surface with the normal (+ for side 0) pointing in
                    bool inside = plane > olo[axis] + Touch && plane < ohi[axis] - Touch;
                    bool facingIn = side == 0 ? MathF.Abs(plane - olo[axis]) <= Touch : MathF.Abs(plane - ohi[axis]) <= Touch;
                    if (inside || facingIn) { hidden |= face; break; }
                }
            }
        return hidden;
    }
}
