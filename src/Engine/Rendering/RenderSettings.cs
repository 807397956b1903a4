using System.Numerics;

namespace DustCommando.Engine;

/// <summary>A sky: a vertical gradient with a sun disc, drawn behind everything.</summary>
public sealed class SkyStyle
{
    public string Name { get; init; } = "sky";
    public Color Top { get; init; } = Color.FromHex("#4A7FC1");
    public Color Horizon { get; init; } = Color.FromHex("#CFE3F2");
    public Color Ground { get; init; } = Color.FromHex("#8C7A5B");
    public Color SunColor { get; init; } = new(1f, 0.96f, 0.85f);
    /// <summary>Size of the sun disc, 0 for none.</summary>
    public float SunSize { get; init; } = 0.03f;
}

/// <summary>Per-scene rendering settings: sky, fog and ambient light.</summary>
public sealed class RenderSettings
{
    public SkyStyle? Sky { get; set; } = new();
    public bool Fog { get; set; }
    public Color FogColor { get; set; } = Color.Gray;
    /// <summary>Distance where fog starts and where it is complete (linear fog).</summary>
    public float FogStart { get; set; } = 20f;
    public float FogEnd { get; set; } = 220f;
    public Color Ambient { get; set; } = new(0.35f, 0.35f, 0.38f);
}

/// <summary>How a light shines.</summary>
public enum LightKind { Directional, Point }

/// <summary>A light: the sun (directional, along the object's forward) or a point light with a range.</summary>
public sealed class Light : Component
{
    public LightKind Kind = LightKind.Directional;
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Range = 10f;
    public bool Shadows;
    public Vector3 Direction => Owner.Forward;

    protected internal override void OnEnabled() => Host.Drawn.Lights.Add(this);
    protected internal override void OnDisabled() => Host.Drawn.Lights.Remove(this);
}

/// <summary>A camera; the highest-depth enabled camera marked main draws the world.</summary>
public sealed class Camera : Component
{
    public float FieldOfView = 60f;
    public float Near = 0.05f;
    public float Far = 1000f;
    public int Depth;
    /// <summary>Draw the sky behind the world (false: clear with <see cref="Background"/>).</summary>
    public bool DrawSky = true;
    public Color Background = Color.Black;
    /// <summary>Only objects on these layers are drawn.</summary>
    public int CullingMask = ~0;

    /// <summary>The camera that draws the world this frame: enabled, highest depth (of equals, the one enabled first).</summary>
    public static Camera? Main(GameHost host)
    {
        Camera? best = null;
        foreach (var c in host.Drawn.Cameras)
            if (best == null || c.Depth > best.Depth) best = c;
        return best;
    }

    protected internal override void OnEnabled() => Host.Drawn.Cameras.Add(this);
    protected internal override void OnDisabled() => Host.Drawn.Cameras.Remove(this);

    /// <summary>The point on the screen (pixels) where a world point appears, and whether it is in front.</summary>
    public (Vector2 screen, bool inFront) WorldToScreen(Vector3 world, Vector2 screenSize)
    {
        // camera space: x right, y up, z forward (the world is left-handed: +X right, +Y up, +Z forward)
        var local = Vector3.Transform(world - Owner.Position, Quaternion.Inverse(Owner.Rotation));
        float aspect = screenSize.X / MathF.Max(1, screenSize.Y);
        float t = MathF.Tan(FieldOfView * MathX.Deg2Rad / 2);
        bool front = local.Z > 0;
        float z = MathF.Max(MathF.Abs(local.Z), 1e-5f);
        float nx = local.X / (z * t * aspect), ny = local.Y / (z * t);
        return (new Vector2((nx * 0.5f + 0.5f) * screenSize.X, (0.5f - ny * 0.5f) * screenSize.Y), front);
    }

    /// <summary>A ray from the camera through a screen point (pixels).</summary>
    public (Vector3 origin, Vector3 direction) ScreenRay(Vector2 screen, Vector2 screenSize)
    {
        float aspect = screenSize.X / MathF.Max(1, screenSize.Y);
        float ndcX = screen.X / screenSize.X * 2 - 1;
        float ndcY = 1 - screen.Y / screenSize.Y * 2;
        float t = MathF.Tan(FieldOfView * MathX.Deg2Rad / 2);
        var dir = Owner.Forward + Owner.Right * (ndcX * t * aspect) + Owner.Up * (ndcY * t);
        return (Owner.Position, Vector3.Normalize(dir));
    }
}
