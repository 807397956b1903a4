using System.Collections;

namespace DustCommando.Engine;

/// <summary>
/// One state of a <see cref="StateMachine"/>: a name, and what it does on entry, every frame it is
/// current, and on exit, plus an optional waiting routine that runs for as long as the state is current.
/// (Not plain "State": the game keeps its run state in a namespace of that name.)
/// </summary>
public sealed class MachineState
{
    internal MachineState(StateMachine machine, string name, Action? enter, Action? update, Action? exit, Func<IEnumerator>? routine)
    {
        Machine = machine;
        Name = name;
        Label = machine.Name + ": " + name;
        this.enter = enter;
        this.update = update;
        this.exit = exit;
        this.routine = routine;
    }

    internal readonly Action? enter, update, exit;
    internal readonly Func<IEnumerator>? routine;

    public StateMachine Machine { get; }
    /// <summary>The state's own name ("crouched", "hunt").</summary>
    public string Name { get; }
    /// <summary>"machine: state", made once, for an on-screen debug line.</summary>
    public string Label { get; }

    public override string ToString() => Label;
}

/// <summary>
/// A state machine held by a component: states with enter, update and exit steps and an optional
/// waiting routine each, one of them current at a time.
/// <para>
/// Transitions are requested with <see cref="Request"/> and taken inside <see cref="Tick"/>, which the
/// owner calls from its update step: once before the current state's update and once right after it.
/// So a state's update that asks to leave is out of it before the owner's update goes on; a request made
/// in an enter or exit step is taken in the same tick, once the transition under way has finished (enter
/// and exit steps never nest); a request made anywhere else (a routine, a hit, a timed call) is taken at
/// the owner's next update. Of several requests before one is taken, the last wins; requesting the
/// current state cancels a pending one. An event that cannot wait for the owner's update takes its
/// transition at once with <see cref="SwitchTo"/>.
/// </para>
/// <para>
/// A state's routine starts right after its enter step and is stopped before its exit step; like every
/// routine of a component it is also stopped when the owner is disabled (the state stays current; call
/// <see cref="Restart"/> from the owner's enable step to run it again). The per-frame path allocates nothing.
/// </para>
/// </summary>
public sealed class StateMachine
{
    /// <summary>Most transitions taken in one tick; a longer chain goes on at the next tick instead of looping.</summary>
    public const int MaxTransitionsPerTick = 8;

    private readonly Component owner;
    private readonly List<MachineState> states = new();
    private MachineState? pending;
    private RoutineHandle? routine;
    private double enteredAt;
    private bool changing, forceReenter;

    /// <param name="owner">The component whose update calls <see cref="Tick"/> and whose routines the states' routines are.</param>
    /// <param name="name">What the machine is of ("pose", "brain"); starts each state's debug label.</param>
    public StateMachine(Component owner, string name)
    {
        this.owner = owner;
        Name = name;
        owner.AddMachine(this);
    }

    public string Name { get; }
    /// <summary>The current state, or null before the first one is entered.</summary>
    public MachineState? Current { get; private set; }
    /// <summary>The state before the current one.</summary>
    public MachineState? Previous { get; private set; }
    /// <summary>The current state's name ("" before the first), for tests and a debug line; never allocates.</summary>
    public string CurrentName => Current?.Name ?? "";
    /// <summary>"machine: state" of the current state, made once per state; never allocates.</summary>
    public string DebugLabel => Current?.Label ?? Name;
    /// <summary>A requested state not taken yet.</summary>
    public MachineState? Pending => pending;
    /// <summary>Game seconds since the current state was entered (held while the time scale is 0).</summary>
    public float TimeInState => Current == null ? 0 : (float)(owner.Time.TimeAsDouble - enteredAt);
    /// <summary>Transitions taken so far (a test can see that one happened even when it came back).</summary>
    public int Transitions { get; private set; }
    public IReadOnlyList<MachineState> States => states;

    /// <summary>Adds a state. Every step is optional; a routine is made afresh each time the state is entered.</summary>
    public MachineState Add(string name, Action? enter = null, Action? update = null, Action? exit = null, Func<IEnumerator>? routine = null)
    {
        foreach (var s in states)
            if (s.Name == name) throw new ArgumentException($"state machine '{Name}' already has a state '{name}'");
        var state = new MachineState(this, name, enter, update, exit, routine);
        states.Add(state);
        return state;
    }

    public bool Is(MachineState state) => Current == state;

    /// <summary>Enters <paramref name="initial"/> now (leaving the current state, if any). Call it once the owner is enabled, so the state's routine can run.</summary>
    public void Start(MachineState initial)
    {
        Check(initial);
        pending = initial;
        Settle(force: true);
    }

    /// <summary>Asks for a transition; it is taken at the owner's next <see cref="Tick"/> (see the class notes).</summary>
    public void Request(MachineState next)
    {
        Check(next);
        forceReenter = false;
        pending = next == Current && !changing ? null : next;
    }

    /// <summary>
    /// Takes a transition at once, outside the owner's update: for an event whose effects cannot wait for
    /// the next tick (a shot that stops the world, a hit that lets it run again). Inside an enter or exit
    /// step it is a request, taken once the transition under way has finished; switching to the current
    /// state does nothing.
    /// </summary>
    public void SwitchTo(MachineState next)
    {
        Request(next);
        if (!changing) Settle(force: false);
    }

    /// <summary>Leaves the current state and enters it again at the next tick (its routine starts afresh).</summary>
    public void Restart()
    {
        if (Current == null) return;
        pending = Current;
        forceReenter = true;
    }

    /// <summary>Leaves the current state (its exit runs) and enters none; a later <see cref="Start"/> begins again.</summary>
    public void Stop()
    {
        pending = null;
        forceReenter = false;
        if (Current == null) return;
        Leave();
        Previous = Current;
        Current = null;
    }

    /// <summary>The owner's per-frame call: takes a requested transition, runs the current state's update, then takes any transition it asked for.</summary>
    public void Tick()
    {
        Settle(force: false);
        Current?.update?.Invoke();
        Settle(force: false);
    }

    private void Settle(bool force)
    {
        for (int hops = 0; hops < MaxTransitionsPerTick && pending != null; hops++)
        {
            var next = pending;
            pending = null;
            if (next == Current && !force && !forceReenter) continue;
            force = false;
            forceReenter = false;
            changing = true;
            try
            {
                if (Current != null) Leave();
                Previous = Current;
                Current = next;
                enteredAt = owner.Time.TimeAsDouble;
                Transitions++;
                next.enter?.Invoke();
                // an enter that already asked to move on does not start a routine it would stop at once
                if (next.routine != null && (pending == null || pending == next))
                    routine = owner.StartRoutine(next.routine());
            }
            finally { changing = false; }
        }
    }

    private void Leave()
    {
        var leaving = Current!;
        if (routine != null)
        {
            owner.StopRoutine(routine);
            routine = null;
        }
        // a transition under way stays under way through its exit step
        bool was = changing;
        changing = true;
        try { leaving.exit?.Invoke(); }
        finally { changing = was; }
    }

    private void Check(MachineState s)
    {
        if (s.Machine != this) throw new ArgumentException($"state '{s.Label}' belongs to another machine than '{Name}'");
    }
}
