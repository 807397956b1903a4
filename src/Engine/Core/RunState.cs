namespace DustCommando.Engine;

/// <summary>
/// The one reset of the run's class-wide state. The few classes whose fields are shared by the whole
/// process on purpose (the game's run-wide flags, the ad manager's statics) register their reset here
/// from their static constructor, so <see cref="ResetToStart"/> puts every one that was touched back
/// to its start values; a class never touched is still at them.
/// </summary>
public static class RunState
{
    private static readonly object gate = new();
    private static readonly List<(Type owner, Action reset)> resets = new();

    /// <summary>Registers <paramref name="reset"/> as the way back to the start values of <paramref name="owner"/>'s fields.</summary>
    public static void Register(Type owner, Action reset)
    {
        lock (gate)
        {
            if (resets.Exists(r => r.owner == owner)) return;
            resets.Add((owner, reset));
        }
    }

    /// <summary>The classes registered so far.</summary>
    public static IReadOnlyList<Type> Registered
    {
        get { lock (gate) return resets.Select(r => r.owner).ToArray(); }
    }

    /// <summary>Puts every registered class back to its start values (a new launch).</summary>
    public static void ResetToStart()
    {
        (Type owner, Action reset)[] all;
        lock (gate) all = resets.ToArray();
        foreach (var (_, reset) in all) reset();
    }
}
