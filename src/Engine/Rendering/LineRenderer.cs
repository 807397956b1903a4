using System.Numerics;

namespace DustCommando.Engine;

/// <summary>
/// A line through world-space points, drawn as a flat ribbon that faces the camera (tracers, laser
/// sights, trails). With a <see cref="FadeTime"/> it fades out over that many game seconds and then
/// removes its object, unless <see cref="DestroyWhenFaded"/> is off.
/// </summary>
public sealed class LineRenderer : Component
{
    /// <summary>The points, in world space, joined in order.</summary>
    public List<Vector3> Points = new();
    /// <summary>Ribbon width in world units.</summary>
    public float Width = 0.05f;
    public Color Color = Color.White;
    /// <summary>Colour at the last point; null keeps <see cref="Color"/> along the whole line.</summary>
    public Color? EndColor;
    /// <summary>Seconds to fade from full colour to nothing; 0 never fades.</summary>
    public float FadeTime;
    /// <summary>Destroys the object once the line has faded.</summary>
    public bool DestroyWhenFaded = true;
    /// <summary>Adds light instead of covering (glowing tracers).</summary>
    public bool Additive;

    /// <summary>Game seconds since the line was (re)shown.</summary>
    public float Age { get; private set; }

    /// <summary>1 while fully visible, down to 0 when faded.</summary>
    public float Alpha => FadeTime <= 0 ? 1 : MathX.Clamp01(1 - Age / FadeTime);

    /// <summary>Shows the line afresh at full colour.</summary>
    public void Restart() => Age = 0;

    /// <summary>Replaces the points with a single segment.</summary>
    public void SetSegment(Vector3 from, Vector3 to)
    {
        Points.Clear();
        Points.Add(from);
        Points.Add(to);
    }

    protected internal override void OnEnabled() => Host.Drawn.Lines.Add(this);
    protected internal override void OnDisabled() => Host.Drawn.Lines.Remove(this);

    protected internal override void Update()
    {
        if (FadeTime <= 0) return;
        Age += Time.DeltaTime;
        if (Age >= FadeTime && DestroyWhenFaded) Destroy(Owner);
    }
}

/// <summary>
/// A bullet tracer: a short bright streak that flies from <see cref="From"/> to <see cref="To"/> at
/// <see cref="Speed"/>, drawn through a <see cref="LineRenderer"/> on the same object, and removes its
/// object when the streak has reached the end.
/// </summary>
public sealed class Tracer : Component
{
    public Vector3 From;
    public Vector3 To;
    /// <summary>Units per second the streak travels.</summary>
    public float Speed = 180f;
    /// <summary>Length of the streak in world units.</summary>
    public float Length = 6f;
    public float Width = 0.05f;
    public Color Color = new(1f, 0.86f, 0.45f);

    private LineRenderer? line;
    private float travelled;

    /// <summary>Units the head of the streak has flown.</summary>
    public float Travelled => travelled;

    /// <summary>True once the tail of the streak has reached <see cref="To"/>.</summary>
    public bool Done => travelled - Length >= Vector3.Distance(From, To);

    /// <summary>Creates a tracer object in <paramref name="scene"/> flying from one point to another.</summary>
    public static Tracer Fire(Scene scene, Vector3 from, Vector3 to, Action<Tracer>? configure = null)
    {
        var o = scene.CreateObject("Tracer");
        o.Position = from;
        return o.AddComponent<Tracer>(t =>
        {
            t.From = from;
            t.To = to;
            configure?.Invoke(t);
        });
    }

    protected internal override void OnCreated()
    {
        line = GetComponent<LineRenderer>() ?? Owner.AddComponent<LineRenderer>();
        line.Width = Width;
        line.Color = Color;
        line.EndColor = Color.WithAlpha(0.15f);
        line.Additive = true;
        line.FadeTime = 0;
        Place();
    }

    protected internal override void Update()
    {
        travelled += Speed * Time.DeltaTime;
        Place();
        if (Done) Destroy(Owner);
    }

    private void Place()
    {
        if (line == null) return;
        float dist = Vector3.Distance(From, To);
        var dir = dist > 1e-6f ? (To - From) / dist : Vector3.UnitZ;
        float head = MathF.Min(travelled, dist);
        float tail = Math.Clamp(travelled - Length, 0, dist);
        // the end colour sits at the last point, so the line runs head (bright) to tail (dim)
        line.SetSegment(From + dir * head, From + dir * tail);
    }
}
