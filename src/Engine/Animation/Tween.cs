using System.Numerics;
using System.Runtime.CompilerServices;

namespace DustCommando.Engine;

/// <summary>Easing curves: how a tween's progress (0..1) maps to how far the value has gone.</summary>
public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a looping tween starts its next pass.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value and plays again.</summary>
    Restart,
    /// <summary>Plays back to the start value, then forward again: there and back.</summary>
    PingPong,
}

/// <summary>The easing curves. Every curve is 0 at 0 and 1 at 1; back and elastic overshoot in between.</summary>
public static class Easing
{
    private const float BackC1 = 1.70158f, BackC2 = BackC1 * 1.525f, BackC3 = BackC1 + 1f;
    private const float ElasticC4 = 2f * MathF.PI / 3f, ElasticC5 = 2f * MathF.PI / 4.5f;
    private const float BounceN = 7.5625f, BounceD = 2.75f;

    /// <summary>The eased value of progress <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = float.IsNaN(t) ? 0 : Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - MathF.Pow(1f - t, 3f);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InBack: return BackC3 * t * t * t - BackC1 * t * t;
            case Ease.OutBack: return 1f + BackC3 * MathF.Pow(t - 1f, 3f) + BackC1 * MathF.Pow(t - 1f, 2f);
            case Ease.InOutBack:
                return t < 0.5f
                    ? MathF.Pow(2f * t, 2f) * ((BackC2 + 1f) * 2f * t - BackC2) / 2f
                    : (MathF.Pow(2f * t - 2f, 2f) * ((BackC2 + 1f) * (t * 2f - 2f) + BackC2) + 2f) / 2f;
            case Ease.InElastic:
                return t == 0f ? 0f : t == 1f ? 1f : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticC4);
            case Ease.OutElastic:
                return t == 0f ? 0f : t == 1f ? 1f : MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticC4) + 1f;
            case Ease.InOutElastic:
                return t == 0f ? 0f : t == 1f ? 1f : t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5)) / 2f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticC5) / 2f + 1f;
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f;
            default: return t;
        }
    }

    private static float OutBounce(float t)
    {
        if (t < 1f / BounceD) return BounceN * t * t;
        if (t < 2f / BounceD) { t -= 1.5f / BounceD; return BounceN * t * t + 0.75f; }
        if (t < 2.5f / BounceD) { t -= 2.25f / BounceD; return BounceN * t * t + 0.9375f; }
        t -= 2.625f / BounceD;
        return BounceN * t * t + 0.984375f;
    }
}

/// <summary>
/// A value moving from where it is to a target over a duration, eased, with an optional delay and
/// loops (a number of passes, or -1 for ever; restarting or ping-pong). Settings chain:
/// <c>obj.TweenScale(to, 2f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.PingPong)</c>.
/// The start value is read when the tween starts (after its delay). Runs on the game clock, so a
/// time scale of 0 holds it, unless <see cref="SetUnscaled"/>. A tween bound to an object ends
/// silently (no completion call) when the object is destroyed.
/// </summary>
public abstract class Tween
{
    private readonly GameHost host;
    private Action? onComplete;
    private double elapsed;
    private float delayLeft;
    private bool started;

    internal Tween(GameHost host, SceneObject? target, float duration)
    {
        this.host = host;
        Target = target;
        Duration = float.IsNaN(duration) ? 0 : Math.Max(0, duration);
    }

    /// <summary>The object the tween belongs to; its destruction ends the tween.</summary>
    public SceneObject? Target { get; }
    /// <summary>Seconds one pass takes.</summary>
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.Linear;
    /// <summary>Passes to play; -1 plays for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public float Delay { get; private set; }
    public bool Unscaled { get; private set; }
    /// <summary>Running or waiting for its delay (not yet completed or killed).</summary>
    public bool IsActive { get; private set; } = true;
    /// <summary>Ran all its passes to the end.</summary>
    public bool IsComplete { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>Passes finished so far.</summary>
    public int CompletedLoops { get; private set; }

    internal GameHost Host => host;
    internal TweenProperty Property { get; init; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Plays <paramref name="loops"/> passes (-1 for ever; 0 counts as 1), each restarting or going back the way it came.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> before starting (on the tween's clock).</summary>
    public Tween SetDelay(float seconds)
    {
        Delay = float.IsNaN(seconds) ? 0 : Math.Max(0, seconds);
        if (!started) delayLeft = Delay;
        return this;
    }

    /// <summary>Runs on unscaled time: it plays on while the game is paused.</summary>
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }

    /// <summary>Called once when the tween has played all its passes (never when killed or when its object is destroyed).</summary>
    public Tween OnComplete(Action action) { onComplete += action; return this; }

    public void Pause() => IsPaused = true;
    public void Resume() => IsPaused = false;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            if (!started) { started = true; Begin(); }
            Apply(Easing.Evaluate(Ease, EndsForward ? 1f : 0f));
            Complete();
        }
        IsActive = false;
    }

    private bool EndsForward => LoopType != LoopType.PingPong || Loops < 0 || Loops % 2 == 1;

    /// <summary>Reads the start value.</summary>
    private protected abstract void Begin();
    /// <summary>Writes the value at eased progress <paramref name="k"/> (may leave 0..1 for back and elastic).</summary>
    private protected abstract void Apply(float k);

    internal void Advance(float scaledDt, float unscaledDt)
    {
        if (!IsActive || IsPaused) return;
        if (Target != null && Target.IsDestroyed) { IsActive = false; return; }
        float dt = Unscaled ? unscaledDt : scaledDt;
        if (delayLeft > 0)
        {
            delayLeft -= dt;
            if (delayLeft > 0) return;
            dt = -delayLeft; // the part of the frame after the delay counts
            delayLeft = 0;
        }
        if (!started) { started = true; Begin(); }
        elapsed += dt;

        if (Duration <= 0)
        {
            Apply(Easing.Evaluate(Ease, EndsForward ? 1f : 0f));
            CompletedLoops = Loops < 0 ? 1 : Loops;
            Complete();
            return;
        }
        long pass = (long)Math.Floor(elapsed / Duration);
        if (Loops > 0 && pass >= Loops)
        {
            CompletedLoops = Loops;
            Apply(Easing.Evaluate(Ease, EndsForward ? 1f : 0f));
            Complete();
            return;
        }
        CompletedLoops = (int)Math.Min(int.MaxValue, pass);
        float t = (float)((elapsed - pass * (double)Duration) / Duration);
        bool back = LoopType == LoopType.PingPong && (pass & 1) == 1;
        Apply(Easing.Evaluate(Ease, back ? 1f - t : t));
    }

    private void Complete()
    {
        IsActive = false;
        IsComplete = true;
        onComplete?.Invoke();
    }
}

/// <summary>Which property of an object a tween drives; a newer tween of the same property on the same object takes over.</summary>
internal enum TweenProperty { None, Scale, LocalPosition, Position, LocalRotation }

internal sealed class FloatTween(GameHost host, SceneObject? target, float duration, Func<float> get, Action<float> set, float to)
    : Tween(host, target, duration)
{
    private float from;
    private protected override void Begin() => from = get();
    private protected override void Apply(float k) => set(from + (to - from) * k);
}

internal sealed class VectorTween(GameHost host, SceneObject? target, float duration, Func<Vector3> get, Action<Vector3> set, Vector3 to)
    : Tween(host, target, duration)
{
    private Vector3 from;
    private protected override void Begin() => from = get();
    private protected override void Apply(float k) => set(from + (to - from) * k);
}

internal sealed class RotationTween(GameHost host, SceneObject target, float duration, Quaternion to)
    : Tween(host, target, duration)
{
    private Quaternion from;
    private protected override void Begin() => from = Target!.LocalRotation;
    private protected override void Apply(float k) => Target!.LocalRotation = Quaternion.Slerp(from, to, k);
}

/// <summary>
/// Starts and runs tweens. Property tweens of scene objects (<see cref="TweenScale"/>, positions,
/// rotation) belong to their object; value tweens (<see cref="To(Func{float}, Action{float}, float, float, SceneObject?)"/>)
/// belong to the current host. The host advances every tween once per frame.
/// </summary>
public static class Tweens
{
    private static readonly ConditionalWeakTable<GameClock, TweenList> byClock = new();

    private sealed class TweenList
    {
        public readonly List<Tween> Items = new();
    }

    /// <summary>Scales the object's local scale to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween TweenScale(this SceneObject obj, Vector3 to, float duration) =>
        Start(new VectorTween(obj.Host, obj, duration, () => obj.LocalScale, v => obj.LocalScale = v, to) { Property = TweenProperty.Scale });

    /// <summary>Moves the object's local position to <paramref name="to"/>.</summary>
    public static Tween TweenLocalPosition(this SceneObject obj, Vector3 to, float duration) =>
        Start(new VectorTween(obj.Host, obj, duration, () => obj.LocalPosition, v => obj.LocalPosition = v, to) { Property = TweenProperty.LocalPosition });

    /// <summary>Moves the object's world position to <paramref name="to"/>.</summary>
    public static Tween TweenPosition(this SceneObject obj, Vector3 to, float duration) =>
        Start(new VectorTween(obj.Host, obj, duration, () => obj.Position, v => obj.Position = v, to) { Property = TweenProperty.Position });

    /// <summary>Turns the object's local rotation to <paramref name="eulerDegrees"/> along the shortest way.</summary>
    public static Tween TweenLocalRotation(this SceneObject obj, Vector3 eulerDegrees, float duration) =>
        Start(new RotationTween(obj.Host, obj, duration, MathX.FromEuler(eulerDegrees)) { Property = TweenProperty.LocalRotation });

    /// <summary>Tweens any float from its value now (read by <paramref name="getter"/> when it starts) to <paramref name="to"/>, bound to <paramref name="target"/> (and run on its host's clock).</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float to, float duration, SceneObject target) =>
        Start(new FloatTween(target.Host, target, duration, getter, setter, to));

    /// <summary>Tweens any vector from its value now to <paramref name="to"/>.</summary>
    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration, SceneObject target) =>
        Start(new VectorTween(target.Host, target, duration, getter, setter, to));

    /// <summary>Kills every tween of an object; returns how many.</summary>
    public static int Kill(SceneObject target, bool complete = false)
    {
        if (!byClock.TryGetValue(target.Host.Clock, out var list)) return 0;
        int n = 0;
        foreach (var t in list.Items.ToArray())
            if (t.Target == target && t.IsActive) { t.Kill(complete); n++; }
        return n;
    }

    /// <summary>Tweens of a host that are still running or waiting.</summary>
    public static int ActiveCount(GameHost host)
    {
        if (!byClock.TryGetValue(host.Clock, out var list)) return 0;
        int n = 0;
        foreach (var t in list.Items) if (t.IsActive) n++;
        return n;
    }

    private static Tween Start(Tween t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var list = byClock.GetValue(t.Host.Clock, static _ => new TweenList());
        if (t.Property != TweenProperty.None)
            foreach (var other in list.Items)
                if (other.IsActive && other.Target == t.Target && other.Property == t.Property) other.Kill();
        list.Items.Add(t);
        return t;
    }

    /// <summary>Advances every tween of the host one frame; finished ones are dropped.</summary>
    internal static void Update(GameClock clock)
    {
        if (!byClock.TryGetValue(clock, out var list) || list.Items.Count == 0) return;
        var items = list.Items;
        int n = items.Count; // tweens started during the walk begin next frame
        for (int i = 0; i < n; i++)
        {
            var t = items[i];
            try { t.Advance(clock.DeltaTime, clock.UnscaledDeltaTime); }
            catch (Exception e)
            {
                t.Kill();
                t.Host.Log.Write($"Tween on '{t.Target?.Name ?? "(value)"}' stopped: {e.GetType().Name}: {e.Message}");
            }
        }
        items.RemoveAll(static t => !t.IsActive);
    }
}
