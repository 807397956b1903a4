using System.Numerics;
using System.Runtime.CompilerServices;

namespace DustCommando.Engine;

/// <summary>Something the host advances once per frame after the components' updates.</summary>
internal interface IAnimated
{
    void Advance(float scaledDt, float unscaledDt);
}

/// <summary>The animators and clip animations of one host, in the order they were enabled.</summary>
internal sealed class AnimationList
{
    private static readonly ConditionalWeakTable<GameHost, AnimationList> byHost = new();
    private readonly List<IAnimated?> items = new();
    private int holes;

    public static AnimationList For(GameHost host) => byHost.GetValue(host, static _ => new AnimationList());
    public static bool TryGet(GameHost host, out AnimationList list) => byHost.TryGetValue(host, out list!);

    public void Add(IAnimated a) { if (!items.Contains(a)) items.Add(a); }

    public void Remove(IAnimated a)
    {
        int i = items.IndexOf(a);
        if (i < 0) return;
        items[i] = null;
        holes++;
    }

    public void Run(float dt, float unscaled, GameHost host)
    {
        int n = items.Count; // ones added during the walk start next frame
        for (int i = 0; i < n; i++)
        {
            var a = items[i];
            if (a == null) continue;
            try { a.Advance(dt, unscaled); }
            catch (Exception e) when (a is Component c) { host.ReportError(c, "animation", e); }
        }
        if (holes > 0)
        {
            items.RemoveAll(static x => x == null);
            holes = 0;
        }
    }
}

/// <summary>
/// A state machine that animates an object: named states with lengths, transitions on triggers and
/// bool/float/int parameters, a speed, events at normalized times, and per-state pose functions that
/// move the object's parts, blended across transitions. The host advances every animator once per
/// frame after the components' updates, on the game clock (or unscaled time), so triggers set in an
/// update take effect in the same frame.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    /// <summary>Most times one event fires in a frame when a looping state runs many passes in it.</summary>
    public const int MaxEventRepeatsPerFrame = 4;

    private AnimatorGraph? graph;
    private Dictionary<string, ParamSlot> parameters = new();
    private AnimatorState? current, previous;
    private float stateTime, previousTime, blendElapsed, blendDuration;
    private double lastTotal;
    private AnimatorPose? pose;
    private HashSet<string>? reportedMissing;

    private sealed class ParamSlot(ParameterKind kind, float value)
    {
        public ParameterKind Kind = kind;
        public float Value = value;
    }

    /// <summary>The graph this animator runs. Setting it starts over in the graph's default state with its declared parameters.</summary>
    public AnimatorGraph? Graph
    {
        get => graph;
        set
        {
            graph = value;
            ResetRuntime(null);
        }
    }

    /// <summary>Multiplies every state's playback speed (0 holds the animation).</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Runs on unscaled time, so the animation plays on while the game is paused.</summary>
    public bool UnscaledTime { get; set; }

    /// <summary>Raised with the event's name each time the playing state passes one of its events.</summary>
    public event Action<string>? EventFired;
    /// <summary>Raised with the state's name when a state is entered.</summary>
    public event Action<string>? StateEntered;

    // ---- building, forwarded to the graph ----

    private AnimatorGraph OwnGraph => graph ??= new AnimatorGraph();

    /// <summary>Adds a state to this animator's graph (making a graph of its own if it has none).</summary>
    public AnimatorState AddState(string name, float length, bool loop = false, AnimatorPoseFunction? poseFunction = null) =>
        OwnGraph.AddState(name, length, loop, poseFunction);
    public AnimatorTransition AddTransition(string from, string to) => OwnGraph.AddTransition(from, to);
    public AnimatorTransition AddAnyTransition(string to) => OwnGraph.AddAnyTransition(to);

    // ---- state ----

    /// <summary>Name of the playing state ("" without a graph).</summary>
    public string CurrentState => Current?.Name ?? "";

    /// <summary>
    /// Progress through the playing state: 0..1 for a looping state (the current pass), time over length
    /// for a one-shot state, which passes 1 once it is done.
    /// </summary>
    public float NormalizedTime
    {
        get
        {
            var s = Current;
            if (s == null) return 0;
            double total = Total(s, stateTime);
            return Loops(s) ? (float)(total - Math.Floor(total)) : (float)total;
        }
    }

    /// <summary>Seconds spent in the playing state (scaled by speed).</summary>
    public float StateTime => stateTime;
    /// <summary>True while the pose blends from the previous state.</summary>
    public bool IsInTransition => previous != null;
    public bool IsName(string state) => CurrentState == state;

    private AnimatorState? Current
    {
        get
        {
            if (current == null && graph?.DefaultState != null) Enter(graph.DefaultState, 0, raise: false);
            return current;
        }
    }

    /// <summary>Jumps to a state now, at <paramref name="normalizedTime"/>, with no blend. An unknown name is logged once and ignored.</summary>
    public void Play(string state, float normalizedTime = 0f) => Go(state, 0f, normalizedTime);

    /// <summary>Moves to a state, blending the poses over <paramref name="seconds"/>.</summary>
    public void CrossFade(string state, float seconds) => Go(state, seconds, 0f);

    private void Go(string name, float blend, float normalizedTime)
    {
        var s = graph?.Find(name);
        if (s == null) { ReportMissing("state", name); return; }
        var from = Current;
        if (blend > 0 && from != null) StartBlend(from, blend);
        else previous = null;
        Enter(s, float.IsNaN(normalizedTime) ? 0 : Math.Max(0, normalizedTime) * s.Length, raise: true);
    }

    // ---- parameters ----

    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => Slot(name, ParameterKind.Trigger).Value = 1;
    public void ResetTrigger(string name) { if (parameters.TryGetValue(name, out var p)) p.Value = 0; }
    public bool IsTriggerSet(string name) => parameters.TryGetValue(name, out var p) && p.Kind == ParameterKind.Trigger && p.Value != 0;
    public void SetBool(string name, bool value) => Slot(name, ParameterKind.Bool).Value = value ? 1 : 0;
    public bool GetBool(string name) => parameters.TryGetValue(name, out var p) && p.Value != 0;
    public void SetFloat(string name, float value) => Slot(name, ParameterKind.Float).Value = float.IsNaN(value) ? 0 : value;
    public float GetFloat(string name) => parameters.TryGetValue(name, out var p) ? p.Value : 0;
    public void SetInt(string name, int value) => Slot(name, ParameterKind.Int).Value = value;
    public int GetInt(string name) => parameters.TryGetValue(name, out var p) ? (int)p.Value : 0;

    // parameters the graph does not declare are made on first use: scene code fires triggers at every
    // animator of a rig, and one without a use for a trigger should simply ignore it
    private ParamSlot Slot(string name, ParameterKind kind)
    {
        if (!parameters.TryGetValue(name, out var p))
        {
            p = new ParamSlot(kind, 0);
            parameters[name] = p;
        }
        return p;
    }

    // ---- life ----

    protected internal override void OnEnabled() => AnimationList.For(Host).Add(this);
    protected internal override void OnDisabled() => AnimationList.For(Host).Remove(this);

    protected internal override void OnCloned(Component original)
    {
        var o = (Animator)original;
        ResetRuntime(o.parameters);
        EventFired = null;
        StateEntered = null;
    }

    private void ResetRuntime(Dictionary<string, ParamSlot>? copyFrom)
    {
        parameters = new Dictionary<string, ParamSlot>();
        if (graph != null)
            foreach (var (name, (kind, value)) in graph.parameters) parameters[name] = new ParamSlot(kind, value);
        if (copyFrom != null)
            foreach (var (name, p) in copyFrom) parameters[name] = new ParamSlot(p.Kind, p.Value);
        current = previous = null;
        stateTime = previousTime = blendElapsed = blendDuration = 0;
        pose = null;
        reportedMissing = null;
    }

    /// <summary>Advances every enabled animator and clip animation of the host by one frame.</summary>
    internal static void UpdateAll(GameHost host, float dt)
    {
        if (AnimationList.TryGet(host, out var list)) list.Run(dt, host.Clock.UnscaledDeltaTime, host);
    }

    void IAnimated.Advance(float scaledDt, float unscaledDt) => Step(UnscaledTime ? unscaledDt : scaledDt);

    /// <summary>One frame: time moves on, events fire, at most one transition is taken, the pose is written.</summary>
    internal void Step(float dt)
    {
        var s = Current;
        if (s == null) return;
        float speed = float.IsNaN(Speed) ? 0 : Math.Max(0, Speed);
        float adv = dt * speed * StateSpeed(s);
        stateTime += adv;
        double total = Total(s, stateTime);
        FireEvents(s, lastTotal, total);
        if (current != s) { WritePose(); return; } // an event callback moved the animator
        double before = lastTotal;
        lastTotal = total;

        if (previous != null)
        {
            previousTime += dt * speed * StateSpeed(previous);
            blendElapsed += dt * speed;
            if (blendElapsed >= blendDuration) previous = null;
        }

        var t = Choose(s, before, total);
        if (t != null)
        {
            Consume(t);
            if (t.Duration > 0) StartBlend(s, t.Duration);
            else previous = null;
            Enter(t.To, 0, raise: true);
        }
        WritePose();
    }

    private AnimatorTransition? Choose(AnimatorState s, double before, double total)
    {
        foreach (var t in graph!.anyTransitions)
            if ((t.To != s || t.CanTransitionToSelf) && Passes(t, s, before, total)) return t;
        foreach (var t in s.transitions)
            if (Passes(t, s, before, total)) return t;
        return null;
    }

    private bool Passes(AnimatorTransition t, AnimatorState s, double before, double total)
    {
        bool exit = t.HasExitTime || t.conditions.Count == 0;
        if (exit)
        {
            float e = t.HasExitTime ? t.ExitTime : 1f;
            // a looping state leaves at the exit time of a pass, not as soon as the conditions hold
            bool reached = Loops(s) && e < 1f ? Crossings(before, total, e) > 0 : total >= e;
            if (!reached) return false;
        }
        foreach (var c in t.conditions)
        {
            parameters.TryGetValue(c.Parameter, out var p);
            float v = p?.Value ?? 0;
            bool ok = c.Compare switch
            {
                Compare.If => v != 0,
                Compare.IfNot => v == 0,
                Compare.Greater => v > c.Threshold,
                Compare.Less => v < c.Threshold,
                Compare.Equals => v == c.Threshold,
                Compare.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Consume(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
            if (parameters.TryGetValue(c.Parameter, out var p) && p.Kind == ParameterKind.Trigger) p.Value = 0;
    }

    private void StartBlend(AnimatorState from, float seconds)
    {
        previous = from;
        previousTime = stateTime;
        blendElapsed = 0;
        blendDuration = seconds;
    }

    private void Enter(AnimatorState s, float time, bool raise)
    {
        current = s;
        stateTime = time;
        // just below the start, so events at 0 fire on the first frame in the state
        lastTotal = Total(s, time) - 1e-9;
        if (raise) StateEntered?.Invoke(s.Name);
    }

    private void FireEvents(AnimatorState s, double from, double to)
    {
        if (s.events.Count == 0 || to <= from) return;
        foreach (var e in s.events)
        {
            int times = Loops(s) ? Math.Min(MaxEventRepeatsPerFrame, Crossings(from, to, e.At)) : (from < e.At && to >= e.At ? 1 : 0);
            for (int i = 0; i < times; i++)
            {
                e.Action?.Invoke();
                EventFired?.Invoke(e.Name);
                if (current != s) return;
            }
        }
    }

    private static int Crossings(double from, double to, float at) =>
        (int)Math.Min(int.MaxValue, Math.Floor(to - at) - Math.Floor(from - at));

    private static bool Loops(AnimatorState s) => s.Loop && s.Length > 0;

    private static double Total(AnimatorState s, float time) => s.Length > 0 ? time / (double)s.Length : 1.0;

    private float StateSpeed(AnimatorState s)
    {
        float k = float.IsNaN(s.Speed) ? 0 : Math.Max(0, s.Speed);
        if (s.SpeedParameter != null) k *= Math.Max(0, GetFloat(s.SpeedParameter));
        return k;
    }

    private void ReportMissing(string what, string name)
    {
        reportedMissing ??= new HashSet<string>();
        if (reportedMissing.Add(name)) Host.Log.Write($"Animator on '{Owner.Name}' has no {what} '{name}'");
    }

    // ---- poses ----

    private static float PosePoint(AnimatorState s, float time)
    {
        if (s.Length <= 0) return 1f;
        double total = time / (double)s.Length;
        return s.Loop ? (float)(total - Math.Floor(total)) : (float)Math.Min(1.0, total);
    }

    private void WritePose()
    {
        var cur = current!;
        if (pose == null)
        {
            // a pure state machine (no state moves anything) never touches a transform
            if (cur.Pose == null && previous?.Pose == null) return;
            pose = new AnimatorPose(this);
        }
        pose.BeginFrame();
        if (previous != null)
        {
            pose.Evaluate(previous, previousTime, 0, PosePoint(previous, previousTime));
            pose.Evaluate(cur, stateTime, 1, PosePoint(cur, stateTime));
            pose.Apply(blendDuration > 0 ? Math.Clamp(blendElapsed / blendDuration, 0, 1) : 1);
        }
        else
        {
            pose.Evaluate(cur, stateTime, 1, PosePoint(cur, stateTime));
            pose.Apply(1);
        }
    }

    internal void ReportPoseError(AnimatorState s, Exception e) => Host.ReportError(this, $"pose of state '{s.Name}'", e);
}

/// <summary>
/// What a pose function writes: local positions, rotations and scales of the animated object's parts.
/// A part a state does not set goes back to its rest pose (how it stood when the animator first moved
/// it), so each state describes its whole pose. During a transition the two states' poses blend.
/// </summary>
public sealed class AnimatorPose
{
    private readonly Animator animator;
    private readonly Dictionary<string, SceneObject?> paths = new();
    private readonly Dictionary<SceneObject, int> index = new(ReferenceEqualityComparer.Instance);
    private readonly List<PartPose> parts = new();
    private int buffer;

    private sealed class PartPose(SceneObject obj)
    {
        public readonly SceneObject Obj = obj;
        public readonly Vector3 RestPosition = obj.LocalPosition, RestScale = obj.LocalScale;
        public readonly Quaternion RestRotation = obj.LocalRotation;
        public readonly Vector3[] Position = new Vector3[2], Scale = new Vector3[2];
        public readonly Quaternion[] Rotation = new Quaternion[2];
    }

    internal AnimatorPose(Animator animator) => this.animator = animator;

    /// <summary>The animated object.</summary>
    public SceneObject Owner => animator.Owner;
    /// <summary>Seconds into the state being posed.</summary>
    public float Seconds { get; private set; }
    /// <summary>The animator, to read its parameters (a walk cycle's stride from the speed).</summary>
    public Animator Animator => animator;

    /// <summary>A part by path from the animated object ("Gun/Slide"; "" is the object itself), or null when there is none.</summary>
    public SceneObject? Part(string path)
    {
        if (!paths.TryGetValue(path, out var o) || (o != null && o.IsDestroyed))
        {
            o = path.Length == 0 ? Owner : Owner.FindChild(path);
            paths[path] = o;
        }
        return o;
    }

    /// <summary>Sets a part's local position, rotation and/or scale; what is left null stays at rest.</summary>
    public void Set(SceneObject? part, Vector3? position = null, Quaternion? rotation = null, Vector3? scale = null)
    {
        if (part == null || part.IsDestroyed) return;
        var p = Track(part);
        if (position is { } pos) p.Position[buffer] = pos;
        if (rotation is { } rot) p.Rotation[buffer] = rot;
        if (scale is { } sc) p.Scale[buffer] = sc;
    }

    /// <summary>Moves and turns a part away from its rest pose: <paramref name="position"/> added, <paramref name="euler"/> degrees turned on top.</summary>
    public void Offset(SceneObject? part, Vector3 position, Vector3 euler = default)
    {
        if (part == null || part.IsDestroyed) return;
        var p = Track(part);
        p.Position[buffer] = p.RestPosition + position;
        p.Rotation[buffer] = euler == default ? p.RestRotation : Quaternion.Normalize(Quaternion.Concatenate(MathX.FromEuler(euler), p.RestRotation));
    }

    public void Set(string path, Vector3? position = null, Quaternion? rotation = null, Vector3? scale = null) => Set(Part(path), position, rotation, scale);
    public void Offset(string path, Vector3 position, Vector3 euler = default) => Offset(Part(path), position, euler);

    private PartPose Track(SceneObject o)
    {
        if (index.TryGetValue(o, out int i)) return parts[i];
        var p = new PartPose(o);
        for (int b = 0; b < 2; b++) { p.Position[b] = p.RestPosition; p.Rotation[b] = p.RestRotation; p.Scale[b] = p.RestScale; }
        index[o] = parts.Count;
        parts.Add(p);
        return p;
    }

    internal void BeginFrame()
    {
        foreach (var p in parts)
            for (int b = 0; b < 2; b++) { p.Position[b] = p.RestPosition; p.Rotation[b] = p.RestRotation; p.Scale[b] = p.RestScale; }
    }

    internal void Evaluate(AnimatorState s, float seconds, int into, float normalized)
    {
        if (s.Pose == null) return;
        buffer = into;
        Seconds = seconds;
        try { s.Pose(this, normalized); }
        catch (Exception e) { animator.ReportPoseError(s, e); }
    }

    /// <summary>Writes the blend of buffer 0 (the state being left) and buffer 1 (the state entered) at <paramref name="weight"/>.</summary>
    internal void Apply(float weight)
    {
        foreach (var p in parts)
        {
            var o = p.Obj;
            if (o.IsDestroyed) continue;
            if (weight >= 1f)
            {
                o.LocalPosition = p.Position[1];
                o.LocalRotation = p.Rotation[1];
                o.LocalScale = p.Scale[1];
            }
            else
            {
                o.LocalPosition = Vector3.Lerp(p.Position[0], p.Position[1], weight);
                o.LocalRotation = Quaternion.Slerp(p.Rotation[0], p.Rotation[1], weight);
                o.LocalScale = Vector3.Lerp(p.Scale[0], p.Scale[1], weight);
            }
        }
    }
}
