namespace DustCommando.Game.Ads;

/// <summary>
/// Arming, disarming and firing fallback hooks. A change replaces the hook's list with a
/// compare-and-swap, retried until no other change came in between.
/// </summary>
public static class Hook
{
    /// <summary>Adds one entry.</summary>
    public static void Arm<T>(ref T? hook, T entry) where T : Delegate
    {
        while (true)
        {
            var seen = Volatile.Read(ref hook);
            var next = (T)Delegate.Combine(seen, entry);
            if (ReferenceEquals(Interlocked.CompareExchange(ref hook, next, seen), seen)) return;
        }
    }

    /// <summary>Removes one entry equal to <paramref name="entry"/>; nothing when there is none.</summary>
    public static void Disarm<T>(ref T? hook, T entry) where T : Delegate
    {
        while (true)
        {
            var seen = Volatile.Read(ref hook);
            if (seen == null) return;
            var next = (T?)Delegate.Remove(seen, entry);
            if (ReferenceEquals(next, seen)) return;
            if (ReferenceEquals(Interlocked.CompareExchange(ref hook, next, seen), seen)) return;
        }
    }

    /// <summary>Empties the hook.</summary>
    public static void Clear<T>(ref T? hook) where T : Delegate => Interlocked.Exchange(ref hook, null);

    /// <summary>Entries the hook holds.</summary>
    public static int Count(Delegate? hook) => hook?.GetInvocationList().Length ?? 0;
}
