using DustCommando.Engine;

namespace DustCommando.Game.Mission;

/// <summary>Where a mission stands, from the briefing to its end.</summary>
public enum MissionPhase
{
    /// <summary>The scene is being set up.</summary>
    Setup,
    /// <summary>The mission panel shows the briefing; enemies are off, the timer already counts.</summary>
    Briefing,
    /// <summary>The countdown bar fills with the game clock stopped.</summary>
    Countdown,
    Playing,
    Paused,
    /// <summary>The kit's test menu was opened from the pause dialog.</summary>
    TestMenu,
    /// <summary>Every objective is done; the success statement and dialog follow.</summary>
    Won,
    Succeeded,
    Failed,
}

/// <summary>
/// The mission's phases on the engine's state machine, one state per <see cref="MissionPhase"/>. The
/// dialogs' operations are a player's presses and take effect at once, so a phase is entered when it
/// is asked for (not at the next tick); each phase's update runs in the dialogs' update.
/// </summary>
public sealed class MissionPhases
{
    private readonly StateMachine machine;
    private readonly MachineState[] states;

    public MissionPhases(Component owner)
    {
        machine = new StateMachine(owner, "mission");
        var names = Enum.GetValues<MissionPhase>();
        states = new MachineState[names.Length];
        foreach (var p in names)
        {
            var phase = p;
            states[(int)p] = machine.Add(p.ToString().ToLowerInvariant(),
                enter: () => Entered?.Invoke(phase),
                update: () => Updating?.Invoke(phase));
        }
    }

    /// <summary>The machine itself (its current state's label is the debug line).</summary>
    public StateMachine Machine => machine;

    /// <summary>The current phase; <see cref="MissionPhase.Setup"/> before the first.</summary>
    public MissionPhase Current => machine.Current == null ? MissionPhase.Setup : (MissionPhase)Array.IndexOf(states, machine.Current);

    /// <summary>Real seconds are not kept: the machine's time in state is game time, held while paused.</summary>
    public float TimeInPhase => machine.TimeInState;

    /// <summary>Raised when a phase is entered.</summary>
    public event Action<MissionPhase>? Entered;
    /// <summary>Raised every update of the current phase.</summary>
    public event Action<MissionPhase>? Updating;

    /// <summary>Enters <paramref name="next"/> now; asking for the current phase changes nothing.</summary>
    public void Go(MissionPhase next)
    {
        if (machine.Current == states[(int)next]) return;
        machine.Start(states[(int)next]);
    }

    /// <summary>The owner's per-frame call.</summary>
    public void Tick() => machine.Tick();

    public override string ToString() => machine.DebugLabel;
}
