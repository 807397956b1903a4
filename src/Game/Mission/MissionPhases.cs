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

/// <summary>The mission's phase and how long it has lasted (real seconds).</summary>
public sealed class MissionPhases
{
    public MissionPhase Current { get; private set; } = MissionPhase.Setup;
    public float TimeInPhase { get; private set; }
    public event Action<MissionPhase, MissionPhase>? Changed;

    public void Go(MissionPhase next)
    {
        if (next == Current) return;
        var was = Current;
        Current = next;
        TimeInPhase = 0;
        Changed?.Invoke(was, next);
    }

    public void Tick(float realSeconds) => TimeInPhase += realSeconds;

    public override string ToString() => Current.ToString();
}
