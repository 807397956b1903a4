using System.Collections;
using DustCommando.Engine;

namespace DustCommando.Game.Mission;

/// <summary>Where a mission stands, from the briefing to its end.</summary>
public enum MissionPhase
{
    /// <summary>The scene is being set up.</summary>
    Setup,
    /// <summary>The mission panel shows the briefing; enemies are off, the timer already counts.</summary>
    Briefing,
    /// <summary>The countdown bar fills with the world clock stopped.</summary>
    Countdown,
    Playing,
    Paused,
    /// <summary>The kit's test menu was opened from the pause dialog.</summary>
    TestMenu,
    /// <summary>Every objective is done; the success statement and dialog follow.</summary>
    Won,
    /// <summary>Killed, fallen or out of time while playing: the fail dialog is on its way and nothing can call it off.</summary>
    Lost,
    Succeeded,
    Failed,
    /// <summary>A dialog's button is taking the player out of the mission: the world clock runs for the scene that comes.</summary>
    Leaving,
}

/// <summary>What a phase does when it is entered, every frame it is current, and when it is left; and the routine it runs.</summary>
public readonly record struct PhaseSteps(Action? Enter = null, Action? Update = null, Action? Exit = null, Func<IEnumerator>? Routine = null);

/// <summary>
/// The mission's phases on the engine's state machine, one state per <see cref="MissionPhase"/>. Each
/// phase owns its effects in its own steps (given by the owner); this class holds what is true of all of
/// them: which phase may follow which, and whether the world clock runs — the one place the mission
/// sets the time scale. A request is taken at once when it comes from outside the machine (a button is
/// a player's press and acts before the next frame) and at the end of the step under way when a phase's
/// own step makes it.
/// </summary>
public sealed class MissionPhases
{
    private readonly StateMachine machine;
    private readonly MachineState[] states;
    private int inStep;

    public MissionPhases(Component owner, Func<MissionPhase, PhaseSteps> steps)
    {
        machine = new StateMachine(owner, "mission");
        var names = Enum.GetValues<MissionPhase>();
        states = new MachineState[names.Length];
        foreach (var p in names)
        {
            var phase = p;
            var own = steps(phase);
            states[(int)p] = machine.Add(p.ToString().ToLowerInvariant(),
                enter: () => InStep(() =>
                {
                    owner.Time.TimeScale = WorldClockRuns(phase) ? 1 : 0;
                    own.Enter?.Invoke();
                    Entered?.Invoke(phase);
                }),
                update: own.Update == null ? null : () => InStep(own.Update),
                exit: own.Exit == null ? null : () => InStep(own.Exit),
                routine: own.Routine);
        }
    }

    /// <summary>The machine itself (its current state's label is the inspector's line).</summary>
    public StateMachine Machine => machine;

    /// <summary>The current phase; <see cref="MissionPhase.Setup"/> before the first.</summary>
    public MissionPhase Current => Of(machine.Current);

    /// <summary>The phase before the current one (what an enter step reads to tell a start from a resume).</summary>
    public MissionPhase Previous => Of(machine.Previous);

    /// <summary>Game seconds in the current phase (held while the world clock is stopped).</summary>
    public float TimeInPhase => machine.TimeInState;

    /// <summary>Raised when a phase has been entered, after its own enter step.</summary>
    public event Action<MissionPhase>? Entered;

    /// <summary>The world stands still over the countdown bar, the pause dialog, the kit's menu and the end dialogs.</summary>
    public static bool WorldClockRuns(MissionPhase phase) =>
        phase is not (MissionPhase.Countdown or MissionPhase.Paused or MissionPhase.TestMenu or MissionPhase.Succeeded or MissionPhase.Failed);

    /// <summary>The fight is on: played, or lost with the fail dialog still to come.</summary>
    public static bool InPlay(MissionPhase phase) => phase is MissionPhase.Playing or MissionPhase.Lost;

    /// <summary>Whether <paramref name="to"/> may follow <paramref name="from"/>.</summary>
    public static bool Accepts(MissionPhase from, MissionPhase to) => to switch
    {
        MissionPhase.Briefing => from == MissionPhase.Setup,
        MissionPhase.Countdown => from == MissionPhase.Briefing,
        MissionPhase.Playing => from is MissionPhase.Briefing or MissionPhase.Countdown or MissionPhase.Paused or MissionPhase.TestMenu,
        MissionPhase.Paused => from == MissionPhase.Playing,
        MissionPhase.TestMenu => from == MissionPhase.Paused,
        // a fail already on its way stands: a win that comes after it is too late
        MissionPhase.Won => from is MissionPhase.Briefing or MissionPhase.Countdown or MissionPhase.Playing or MissionPhase.Paused or MissionPhase.TestMenu,
        MissionPhase.Lost => from == MissionPhase.Playing,
        // the first end dialog is final for the scene
        MissionPhase.Succeeded or MissionPhase.Failed => from is not (MissionPhase.Succeeded or MissionPhase.Failed or MissionPhase.Leaving),
        MissionPhase.Leaving => from is not (MissionPhase.Setup or MissionPhase.Leaving),
        _ => false,
    };

    /// <summary>Whether the current phase would take <paramref name="next"/>.</summary>
    public bool Accepts(MissionPhase next) => Accepts(Current, next);

    /// <summary>A won or ended mission cannot fail any more; one being played, briefed or paused can.</summary>
    public bool MayFail => Current is not (MissionPhase.Won or MissionPhase.Succeeded or MissionPhase.Failed or MissionPhase.Leaving);

    /// <summary>
    /// Asks for <paramref name="next"/>; false (and nothing happens) when the current phase does not
    /// take it. Taken at once, or when the phase step under way ends.
    /// </summary>
    public bool Request(MissionPhase next)
    {
        if (!Accepts(next)) return false;
        machine.Request(states[(int)next]);
        if (inStep == 0) machine.Tick();
        return true;
    }

    /// <summary>The owner's per-frame call.</summary>
    public void Tick() => machine.Tick();

    public override string ToString() => machine.DebugLabel;

    private MissionPhase Of(MachineState? s) => s == null ? MissionPhase.Setup : (MissionPhase)Array.IndexOf(states, s);

    private void InStep(Action step)
    {
        inStep++;
        try { step(); }
        finally { inStep--; }
    }
}
