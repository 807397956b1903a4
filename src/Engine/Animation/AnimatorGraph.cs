namespace DustCommando.Engine;

/// <summary>Kinds of animator parameter.</summary>
public enum ParameterKind { Trigger, Bool, Float, Int }

/// <summary>How a transition condition tests its parameter.</summary>
public enum Compare
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    /// <summary>A bool is false (or a trigger is not set).</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>Moves the animator's parts for one state at <paramref name="normalizedTime"/> (0..1 through the state).</summary>
public delegate void AnimatorPoseFunction(AnimatorPose pose, float normalizedTime);

/// <summary>One test of a parameter that a transition needs.</summary>
public sealed record AnimatorCondition(string Parameter, Compare Compare, float Threshold);

/// <summary>
/// A state of an animator graph: a length in seconds, looping or not, a speed, an optional pose
/// function that moves parts of the object, the transitions out of it and events at normalized times.
/// </summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new();
    internal readonly List<AnimatorEvent> events = new();

    internal AnimatorState(string name, float length, bool loop, AnimatorPoseFunction? pose)
    {
        Name = name;
        Length = length;
        Loop = loop;
        Pose = pose;
    }

    public string Name { get; }
    /// <summary>Seconds one pass through the state takes at speed 1.</summary>
    public float Length { get; }
    /// <summary>Starts over at the end; otherwise the state holds its last pose and its progress passes 1.</summary>
    public bool Loop { get; }
    /// <summary>Multiplies the animator's speed in this state.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>A float parameter that multiplies the speed too (a walk cycle that follows the walking speed), or null.</summary>
    public string? SpeedParameter { get; set; }
    public AnimatorPoseFunction? Pose { get; set; }
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    /// <summary>Calls <paramref name="action"/> (and raises the animator's event) each time the state passes <paramref name="normalizedTime"/>.</summary>
    public AnimatorState AddEvent(float normalizedTime, string name, Action? action = null)
    {
        if (float.IsNaN(normalizedTime) || normalizedTime < 0 || normalizedTime > 1)
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), $"state '{Name}': event '{name}' must be at 0..1, not {normalizedTime}");
        events.Add(new AnimatorEvent(normalizedTime, name, action));
        return this;
    }

    public override string ToString() => Name;
}

internal sealed record AnimatorEvent(float At, string Name, Action? Action);

/// <summary>
/// A way from one state (or from any state) to another: on named triggers, bool/float/int conditions,
/// after an exit time, with a blend. All conditions must hold. A transition with no condition and no
/// exit time leaves when the state ends (exit time 1).
/// </summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorState? from, AnimatorState to) { From = from; To = to; }

    /// <summary>The state it leaves, or null for "from any state".</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    /// <summary>Seconds over which the two states' poses blend.</summary>
    public float Duration { get; private set; }
    public bool HasExitTime { get; private set; }
    /// <summary>Normalized time the state must reach before it may leave (with <see cref="HasExitTime"/>).</summary>
    public float ExitTime { get; private set; } = 1f;
    /// <summary>For any-state transitions: may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; private set; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public AnimatorTransition OnTrigger(string trigger) { conditions.Add(new(trigger, Compare.If, 0)); return this; }
    public AnimatorTransition WhenBool(string parameter, bool value) { conditions.Add(new(parameter, value ? Compare.If : Compare.IfNot, 0)); return this; }
    public AnimatorTransition WhenFloat(string parameter, Compare compare, float threshold) { conditions.Add(new(parameter, compare, threshold)); return this; }
    public AnimatorTransition WhenInt(string parameter, Compare compare, int threshold) { conditions.Add(new(parameter, compare, threshold)); return this; }
    /// <summary>Leaves only once the state's progress reaches <paramref name="exitTime"/> (looping states: each pass through it).</summary>
    public AnimatorTransition AfterExit(float exitTime = 1f)
    {
        if (float.IsNaN(exitTime) || exitTime < 0) throw new ArgumentOutOfRangeException(nameof(exitTime));
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }
    public AnimatorTransition Blend(float seconds) { Duration = float.IsNaN(seconds) ? 0 : Math.Max(0, seconds); return this; }
    public AnimatorTransition AllowSelf(bool allow = true) { CanTransitionToSelf = allow; return this; }

    public override string ToString() => $"{From?.Name ?? "any"} -> {To.Name}";
}

/// <summary>
/// The shape of an animator: its states, transitions and declared parameters. One graph can drive any
/// number of animators (every soldier shares the soldier graph); the parameters and the current state
/// live in each animator. Parts are named by path from the animated object in pose functions, so a
/// graph never holds scene objects of its own.
/// </summary>
public sealed class AnimatorGraph
{
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, AnimatorState> byName = new();
    internal readonly List<AnimatorTransition> anyTransitions = new();
    internal readonly Dictionary<string, (ParameterKind kind, float value)> parameters = new();

    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyTransitions;
    /// <summary>The state an animator starts in: the first one added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    /// <exception cref="ArgumentException">A duplicate name, or a length that is negative or not a number.</exception>
    public AnimatorState AddState(string name, float length, bool loop = false, AnimatorPoseFunction? pose = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (byName.ContainsKey(name)) throw new ArgumentException($"animator graph already has a state '{name}'", nameof(name));
        if (!(length >= 0) || float.IsInfinity(length)) throw new ArgumentException($"state '{name}': length must be 0 or more seconds, not {length}", nameof(length));
        var s = new AnimatorState(name, length, loop, pose);
        states.Add(s);
        byName[name] = s;
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? Find(string name) => byName.GetValueOrDefault(name);

    /// <exception cref="ArgumentException">No state of that name.</exception>
    public AnimatorState this[string name] => byName.TryGetValue(name, out var s) ? s : throw new ArgumentException($"animator graph has no state '{name}'", nameof(name));

    public AnimatorTransition AddTransition(string from, string to)
    {
        var f = this[from];
        var t = new AnimatorTransition(f, this[to]);
        f.transitions.Add(t);
        return t;
    }

    /// <summary>A transition taken from whatever state is playing; these are tested before the state's own.</summary>
    public AnimatorTransition AddAnyTransition(string to)
    {
        var t = new AnimatorTransition(null, this[to]);
        anyTransitions.Add(t);
        return t;
    }

    public AnimatorGraph AddTrigger(string name) => Declare(name, ParameterKind.Trigger, 0);
    public AnimatorGraph AddBool(string name, bool initial = false) => Declare(name, ParameterKind.Bool, initial ? 1 : 0);
    public AnimatorGraph AddFloat(string name, float initial = 0) => Declare(name, ParameterKind.Float, initial);
    public AnimatorGraph AddInt(string name, int initial = 0) => Declare(name, ParameterKind.Int, initial);

    private AnimatorGraph Declare(string name, ParameterKind kind, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        parameters[name] = (kind, value);
        return this;
    }
}
