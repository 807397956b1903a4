using System.Numerics;
using System.Reflection;
using DustCommando.Engine;

namespace DustCommando.Game.Content;

/// <summary>
/// One fighting map: where its copy is placed in the gameplay scene, its sky and fog, the shape and
/// colour of its ground, its buildings and cover (a layout table), its sun and its patrol routes.
/// </summary>
public sealed class MapDefinition
{
    public required string Name { get; init; }
    /// <summary>Where the level manager creates the copy (world position of the map's local origin).</summary>
    public required Vector3 Origin { get; init; }
    /// <summary>Half the side of the square map (local x and z run from −HalfSize to HalfSize).</summary>
    public float HalfSize { get; init; } = 130f;
    public required SkyStyle Sky { get; init; }
    /// <summary>Fog the mode uses: on with <see cref="FogColor"/>, or off.</summary>
    public bool Fog { get; init; }
    public string FogColor { get; init; } = "#C5AB78";
    public float FogStart { get; init; } = 30f;
    public float FogEnd { get; init; } = 200f;
    public Color Ambient { get; init; } = new(0.42f, 0.40f, 0.38f);
    public required Color GroundLow { get; init; }
    public required Color GroundHigh { get; init; }
    /// <summary>Local ground height at local (x, z).</summary>
    public required Func<float, float, float> Height { get; init; }
    /// <summary>Name of the embedded layout table.</summary>
    public required string Layout { get; init; }
    public Vector3 SunAngles { get; init; } = new(50f, -35f, 0f);
    public Color SunColor { get; init; } = new(1f, 0.95f, 0.85f);
    public float SunIntensity { get; init; } = 1.1f;
    /// <summary>Patrol routes by name: local (x, z) points walked in a loop.</summary>
    public IReadOnlyDictionary<string, Vector2[]> Routes { get; init; } = new Dictionary<string, Vector2[]>();

    /// <summary>Local ground height, clamped to the map.</summary>
    public float HeightAt(float x, float z) => Height(Math.Clamp(x, -HalfSize, HalfSize), Math.Clamp(z, -HalfSize, HalfSize));

    /// <summary>Ground cells along each side of the height field.</summary>
    public const int GroundCells = 48;

    /// <summary>
    /// The ground's heights on its grid (<see cref="GroundCells"/> cells a side, running on past the
    /// map's edge): the drawn ground and the physics terrain both sample these, so they agree.
    /// </summary>
    public (float[,] heights, float cell, float start) GroundHeights()
    {
        int n = GroundCells;
        float size = HalfSize * 2 + 40;
        float step = size / n, start = -size / 2;
        var h = new float[n + 1, n + 1];
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++) h[i, j] = HeightAt(start + i * step, start + j * step);
        return (h, step, start);
    }

    public bool Contains(float x, float z) => MathF.Abs(x) <= HalfSize && MathF.Abs(z) <= HalfSize;

    public string LayoutText => Maps.Resource("Maps." + Layout + ".layout");

    public override string ToString() => Name;
}

/// <summary>The three mission maps, by mode, and the training range.</summary>
public static class Maps
{
    private static float Dunes(float x, float z) =>
        1.7f * MathF.Sin(0.05f * x + 0.7f) * MathF.Cos(0.043f * z) + 0.8f * MathF.Sin(0.13f * x + 0.09f * z) + 0.4f * MathF.Sin(0.31f * z - 0.2f * x);

    // Beyond the playable square the ground rises into a ridge, so the map has a natural edge.
    private static float Ridge(float x, float z, float from, float slope) => MathF.Max(0, MathF.Max(MathF.Abs(x), MathF.Abs(z)) - from) * slope;

    /// <summary>Mode 1: the desert base, sandy fog.</summary>
    public static readonly MapDefinition DesertBase = new()
    {
        Name = "DesertBase",
        Origin = new Vector3(-298f, -89.11f, 132.8f),
        Sky = new SkyStyle { Name = "desert", Top = Color.FromHex("#5E93CC"), Horizon = Color.FromHex("#E6D2A6"), Ground = Color.FromHex("#B49A6C"), SunSize = 0.035f },
        Fog = true,
        FogStart = 35f, FogEnd = 230f,
        GroundLow = new Color(0.74f, 0.62f, 0.42f),
        GroundHigh = new Color(0.86f, 0.74f, 0.52f),
        Height = (x, z) =>
        {
            bool inside = MathF.Abs(x) < 101 && MathF.Abs(z) < 119;
            return Dunes(x, z) * (inside ? 0.18f : 1f) + Ridge(x, z, 108f, 0.45f);
        },
        Layout = "DesertBase",
        SunAngles = new Vector3(48f, -40f, 0f),
        SunColor = new Color(1f, 0.93f, 0.80f),
        Routes = new Dictionary<string, Vector2[]>
        {
            ["south-yard"] = [new(-50, -60), new(-10, -60), new(-10, -20), new(-50, -20)],
            ["south-gate"] = [new(-20, -10), new(20, -10), new(20, -35), new(-20, -35)],
            ["hangar"] = [new(30, -95), new(65, -95), new(65, -60), new(30, -60)],
            ["north-yard"] = [new(-45, 25), new(0, 25), new(0, 55), new(-45, 55)],
            ["north-depot"] = [new(20, 60), new(80, 60), new(80, 100), new(20, 100)],
        },
    };

    /// <summary>Mode 2: the hill village, fog off.</summary>
    public static readonly MapDefinition Village = new()
    {
        Name = "Village",
        Origin = new Vector3(600f, 0f, 0f),
        Sky = new SkyStyle { Name = "clear", Top = Color.FromHex("#2F6FCB"), Horizon = Color.FromHex("#BFE2F7"), Ground = Color.FromHex("#6F7A4A"), SunSize = 0.03f },
        Fog = false,
        GroundLow = new Color(0.42f, 0.50f, 0.28f),
        GroundHigh = new Color(0.62f, 0.58f, 0.40f),
        Ambient = new Color(0.56f, 0.57f, 0.6f),
        Height = (x, z) => 2.2f * MathF.Sin(0.035f * x) * MathF.Sin(0.03f * z + 1.1f) + 0.6f * MathF.Sin(0.11f * x - 0.07f * z) + 0.012f * z + Ridge(x, z, 105f, 0.6f),
        Layout = "Village",
        SunAngles = new Vector3(50f, 150f, 0f),
        SunColor = new Color(1f, 0.98f, 0.92f),
        SunIntensity = 1.2f,
        Routes = new Dictionary<string, Vector2[]>
        {
            ["lower-street"] = [new(-50, -45), new(30, -45), new(30, -85), new(-50, -85)],
            ["square"] = [new(-15, -25), new(15, -25), new(15, 25), new(-15, 25)],
            ["upper-street"] = [new(-40, 60), new(40, 60), new(40, 95), new(-40, 95)],
        },
    };

    /// <summary>Mode 3: the ruined town, sandy fog.</summary>
    public static readonly MapDefinition RuinedTown = new()
    {
        Name = "RuinedTown",
        Origin = new Vector3(-247f, 0f, 51f),
        Sky = new SkyStyle { Name = "dust", Top = Color.FromHex("#8C8A7C"), Horizon = Color.FromHex("#D9C398"), Ground = Color.FromHex("#9C8560"), SunSize = 0.05f, SunColor = new Color(1f, 0.88f, 0.65f) },
        Fog = true,
        FogStart = 18f, FogEnd = 150f,
        GroundLow = new Color(0.55f, 0.49f, 0.38f),
        GroundHigh = new Color(0.70f, 0.61f, 0.45f),
        Ambient = new Color(0.46f, 0.42f, 0.36f),
        Height = (x, z) => 0.35f * Dunes(x * 1.3f, z * 1.3f) + Ridge(x, z, 100f, 0.5f),
        Layout = "RuinedTown",
        SunAngles = new Vector3(38f, 120f, 0f),
        SunColor = new Color(1f, 0.86f, 0.66f),
        SunIntensity = 0.95f,
        Routes = new Dictionary<string, Vector2[]>
        {
            ["main-road"] = [new(-5, -60), new(5, -60), new(5, 60), new(-5, 60)],
            ["west-block"] = [new(-45, -50), new(-30, -50), new(-30, 50), new(-45, 50)],
            ["east-block"] = [new(30, -45), new(45, -45), new(45, 50), new(30, 50)],
        },
    };

    /// <summary>The training range.</summary>
    public static readonly MapDefinition Training = new()
    {
        Name = "Training",
        Origin = new Vector3(-247f, 0f, 51f),
        HalfSize = 70f,
        Sky = new SkyStyle { Name = "range", Top = Color.FromHex("#3F7DCE"), Horizon = Color.FromHex("#CFE4F2") },
        Fog = false,
        GroundLow = new Color(0.58f, 0.55f, 0.40f),
        GroundHigh = new Color(0.66f, 0.62f, 0.45f),
        Height = (x, z) => Ridge(x, z, 55f, 0.5f) + 0.15f * MathF.Sin(0.2f * x) * MathF.Sin(0.17f * z),
        Layout = "Training",
    };

    /// <summary>The maps in the level manager's environment order: [0] mode 1, [1] mode 3, [2] mode 2.</summary>
    public static readonly MapDefinition[] EnvironmentOrder = [DesertBase, RuinedTown, Village];

    /// <summary>The map of a game mode (1, 2 or 3).</summary>
    public static MapDefinition ForMode(int mode) => mode switch
    {
        1 => DesertBase,
        2 => Village,
        3 => RuinedTown,
        _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, "game modes are 1, 2 and 3"),
    };

    internal static string Resource(string logicalName)
    {
        var asm = Assembly.GetExecutingAssembly();
        using var s = asm.GetManifestResourceStream(logicalName)
            ?? throw new ContentException($"content '{logicalName}' is missing from the game");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
