using System.Collections.Concurrent;
using System.Reflection;

namespace DustCommando.Engine;

/// <summary>
/// Timed calls: a named parameterless operation of a component, run after a delay on the game clock
/// (and optionally repeated). A time scale of 0 holds them. Calls of a destroyed component are dropped.
/// </summary>
public sealed class Scheduler
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> operations = new();

    private readonly GameClock clock;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();
    private readonly Action<Component, string, Exception> onError;
    private long sequence;

    internal Scheduler(GameClock clock, Action<Component, string, Exception> onError)
    {
        this.clock = clock;
        this.onError = onError;
    }

    private sealed class Entry
    {
        public Component Owner = null!;
        public string Operation = "";
        public Action<Component> Call = null!;
        public double DueAt;
        public float Rate;
        public long Seq;
        public bool Cancelled;
    }

    internal static Action<Component>? Resolve(Type type, string name) => operations.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null)
            {
                if (m.ReturnType == typeof(System.Collections.IEnumerator))
                    return c => c.StartRoutine(key.Item2, (System.Collections.IEnumerator)m.Invoke(c, null)!);
                return c => m.Invoke(c, null);
            }
        }
        return null;
    });

    internal void Add(Component owner, string operation, float delay, float rate)
    {
        var call = Resolve(owner.GetType(), operation)
            ?? throw new ArgumentException($"{owner.GetType().Name} has no operation '{operation}' to call later");
        entries.Add(new Entry
        {
            Owner = owner, Operation = operation, Call = call,
            DueAt = clock.TimeAsDouble + Math.Max(0, delay), Rate = rate, Seq = sequence++,
        });
    }

    internal void CancelAll(Component owner)
    {
        // a plain loop: a component switched off with nothing pending (pooled effects) allocates nothing
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Owner == owner) { entries[i].Cancelled = true; entries.RemoveAt(i); }
    }

    internal void Cancel(Component owner, string op)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
            if (entries[i].Owner == owner && entries[i].Operation == op) { entries[i].Cancelled = true; entries.RemoveAt(i); }
    }

    internal bool IsPending(Component owner, string? op)
    {
        foreach (var e in entries) if (e.Owner == owner && (op == null || e.Operation == op)) return true;
        return false;
    }

    internal int Count => entries.Count;

    /// <summary>Runs every call that is due, in the order they fall due.</summary>
    internal void RunDue()
    {
        if (entries.Count == 0) return;
        double now = clock.TimeAsDouble;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (e.Owner.IsDestroyed) { entries.RemoveAt(i); continue; }
            if (e.DueAt <= now + 1e-9)
            {
                due.Add(e);
                if (e.Rate <= 0) entries.RemoveAt(i);
            }
        }
        if (due.Count == 0) return;
        due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Seq.CompareTo(b.Seq));
        foreach (var e in due)
        {
            if (e.Cancelled || e.Owner.IsDestroyed) continue;
            if (e.Rate > 0) e.DueAt += e.Rate;
            try { e.Call(e.Owner); }
            catch (TargetInvocationException tie) { onError(e.Owner, "timed call " + e.Operation, tie.InnerException ?? tie); }
            catch (Exception ex) { onError(e.Owner, "timed call " + e.Operation, ex); }
        }
        due.Clear();
    }
}
