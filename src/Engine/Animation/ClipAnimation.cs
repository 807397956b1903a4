using System.Numerics;

namespace DustCommando.Engine;

/// <summary>
/// Keyframes of an object's local position, rotation (Euler degrees) and scale over time. Each channel
/// has its own keys and is left alone when it has none. Between keys values are interpolated linearly
/// (or with an ease in and out when <see cref="Smooth"/>); before the first and after the last key a
/// channel holds. A clip is data: one clip can play on many objects.
/// </summary>
public sealed class TransformClip
{
    private readonly List<(float t, Vector3 v)> position = new(), scale = new();
    private readonly List<(float t, Quaternion q)> rotation = new();

    public TransformClip(string name) => Name = name;

    public string Name { get; }
    /// <summary>Ease in and out between keys instead of moving at a constant rate.</summary>
    public bool Smooth { get; set; }
    /// <summary>Time of the last key of any channel.</summary>
    public float Length { get; private set; }
    public bool HasPosition => position.Count > 0;
    public bool HasRotation => rotation.Count > 0;
    public bool HasScale => scale.Count > 0;

    public TransformClip Position(float time, Vector3 value) { Insert(position, time, value); return this; }
    public TransformClip Rotation(float time, Vector3 eulerDegrees) { Insert(rotation, time, MathX.FromEuler(eulerDegrees)); return this; }
    public TransformClip Scale(float time, Vector3 value) { Insert(scale, time, value); return this; }

    private void Insert<T>(List<(float, T)> keys, float time, T value)
    {
        if (!(time >= 0) || float.IsInfinity(time)) throw new ArgumentException($"clip '{Name}': key time must be 0 or more seconds, not {time}", nameof(time));
        int i = keys.FindIndex(k => k.Item1 >= time);
        if (i >= 0 && keys[i].Item1 == time) keys[i] = (time, value);
        else if (i >= 0) keys.Insert(i, (time, value));
        else keys.Add((time, value));
        Length = Math.Max(Length, time);
    }

    public Vector3 PositionAt(float time) => Sample(position, time, Vector3.Lerp);
    public Quaternion RotationAt(float time) => Sample(rotation, time, Quaternion.Slerp);
    public Vector3 ScaleAt(float time) => Sample(scale, time, Vector3.Lerp);

    private T Sample<T>(List<(float t, T v)> keys, float time, Func<T, T, float, T> lerp)
    {
        if (keys.Count == 0) return default!;
        if (time <= keys[0].t) return keys[0].v;
        if (time >= keys[^1].t) return keys[^1].v;
        int hi = 1;
        while (keys[hi].t < time) hi++;
        var (t0, v0) = keys[hi - 1];
        var (t1, v1) = keys[hi];
        float k = (time - t0) / (t1 - t0);
        if (Smooth) k = k * k * (3f - 2f * k);
        return lerp(v0, v1, k);
    }
}

/// <summary>
/// Plays a <see cref="TransformClip"/> on its object: play, stop, loop, speed. With <see cref="Relative"/>
/// the keys are offsets from the pose the object had when play began (a pulse, a bob), otherwise they
/// are the local values themselves. Advanced by the host with the animators, on the game clock unless
/// <see cref="UnscaledTime"/>.
/// </summary>
public sealed class ClipAnimation : Component, IAnimated
{
    private float time;
    private Vector3 basePosition, baseScale = Vector3.One;
    private Quaternion baseRotation = Quaternion.Identity;

    public TransformClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Plays from the start whenever the component becomes enabled.</summary>
    public bool PlayOnEnable { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>Keys are offsets from the pose at play: added position, turned rotation, multiplied scale.</summary>
    public bool Relative { get; set; }
    public bool UnscaledTime { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime => time;
    /// <summary>Raised when a clip that does not loop reaches its end.</summary>
    public event Action? Finished;

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        if (Clip == null) return;
        var o = Owner;
        basePosition = o.LocalPosition;
        baseRotation = o.LocalRotation;
        baseScale = o.LocalScale;
        time = 0;
        IsPlaying = true;
        Sample();
    }

    /// <summary>Stops where it is; the object keeps its pose.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Stops and puts the object back where play began.</summary>
    public void Rewind()
    {
        IsPlaying = false;
        time = 0;
        if (Relative) { Owner.LocalPosition = basePosition; Owner.LocalRotation = baseRotation; Owner.LocalScale = baseScale; }
        else if (Clip != null) Sample();
    }

    protected internal override void OnEnabled()
    {
        AnimationList.For(Host).Add(this);
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled() => AnimationList.For(Host).Remove(this);

    protected internal override void OnCloned(Component original)
    {
        IsPlaying = false;
        time = 0;
        Finished = null;
    }

    void IAnimated.Advance(float scaledDt, float unscaledDt)
    {
        if (!IsPlaying || Clip == null) return;
        float dt = (UnscaledTime ? unscaledDt : scaledDt) * (float.IsNaN(Speed) ? 0 : Math.Max(0, Speed));
        time += dt;
        float len = Clip.Length;
        bool done = false;
        if (time >= len)
        {
            if (Loop && len > 0) time %= len;
            else { time = len; done = true; }
        }
        Sample();
        if (done)
        {
            IsPlaying = false;
            Finished?.Invoke();
        }
    }

    private void Sample()
    {
        var c = Clip!;
        var o = Owner;
        if (c.HasPosition) o.LocalPosition = Relative ? basePosition + c.PositionAt(time) : c.PositionAt(time);
        if (c.HasRotation) o.LocalRotation = Relative ? Quaternion.Concatenate(c.RotationAt(time), baseRotation) : c.RotationAt(time);
        if (c.HasScale) o.LocalScale = Relative ? baseScale * c.ScaleAt(time) : c.ScaleAt(time);
    }
}
