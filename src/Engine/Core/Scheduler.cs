using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace DustCommando.Engine;

/// <summary>
/// Timed calls: a named parameterless operation of a component, run after a delay on the game clock
/// (and optionally repeated). A time scale of 0 holds them. Calls of a destroyed component are dropped.
/// Entries are reused, so scheduling, running and cancelling a call allocate nothing once warm.
/// </summary>
public sealed class Scheduler
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> operations = new();

    private readonly GameClock clock;
    private readonly List<Entry> entries = new();
    private readonly List<Entry> due = new();
    /// <summary>Entries ready for reuse, and those let go while due calls run (reused once the run ends).</summary>
    private readonly Stack<Entry> spare = new();
    private readonly List<Entry> released = new();
    private bool running;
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

    internal static Action<Component>? Resolve([DynamicallyAccessedMembers(Component.Reflected)] Type type, string name)
    {
        if (operations.TryGetValue((type, name), out var known)) return known;
        return operations.GetOrAdd((type, name), Find(type, name));
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification =
        "Every type on the walk is a component class or Component itself, and the annotation on Component keeps the methods of each.")]
    private static Action<Component>? Find([DynamicallyAccessedMembers(Component.Reflected)] Type type, string name)
    {
        // a private operation of a base class is found too, so the walk goes class by class
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null)
            {
                if (m.ReturnType == typeof(System.Collections.IEnumerator))
                    return c => c.StartRoutine(name, (System.Collections.IEnumerator)m.Invoke(c, null)!);
                return c => m.Invoke(c, null);
            }
        }
        return null;
    }

    internal void Add(Component owner, string operation, float delay, float rate)
    {
        var call = Resolve(owner.GetType(), operation)
            ?? throw new ArgumentException($"{owner.GetType().Name} has no operation '{operation}' to call later");
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.Owner = owner;
        e.Operation = operation;
        e.Call = call;
        e.DueAt = clock.TimeAsDouble + Math.Max(0, delay);
        e.Rate = rate;
        e.Seq = sequence++;
        e.Cancelled = false;
        entries.Add(e);
    }

    internal void CancelAll(Component owner) => Remove(owner, null);

    internal void Cancel(Component owner, string op) => Remove(owner, op);

    /// <summary>Cancels the owner's calls of <paramref name="op"/> (every call when null), keeping the others in order.</summary>
    private void Remove(Component owner, string? op)
    {
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Owner == owner && (op == null || e.Operation == op))
            {
                e.Cancelled = true;
                Release(e);
            }
            else entries[kept++] = e;
        }
        entries.RemoveRange(kept, entries.Count - kept);
        // a call that fell due in the pass now running, and comes after the one cancelling it, is off too
        if (running)
            foreach (var e in due)
                if (e.Owner == owner && (op == null || e.Operation == op)) e.Cancelled = true;
    }

    /// <summary>An entry no longer scheduled; one the running pass may still hold waits until it ends.</summary>
    private void Release(Entry e)
    {
        if (running) released.Add(e);
        else Recycle(e);
    }

    private void Recycle(Entry e)
    {
        e.Owner = null!;
        e.Call = null!;
        e.Operation = "";
        spare.Push(e);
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
            if (e.Owner.IsDestroyed) { entries.RemoveAt(i); Recycle(e); continue; }
            if (e.DueAt <= now + 1e-9)
            {
                due.Add(e);
                if (e.Rate <= 0) entries.RemoveAt(i);
            }
        }
        if (due.Count == 0) return;
        due.Sort(EarliestFirst);
        running = true;
        try
        {
            foreach (var e in due)
            {
                if (e.Cancelled || e.Owner.IsDestroyed) continue;
                if (e.Rate > 0) e.DueAt += e.Rate;
                try { e.Call(e.Owner); }
                catch (TargetInvocationException tie) { onError(e.Owner, "timed call " + e.Operation, tie.InnerException ?? tie); }
                catch (Exception ex) { onError(e.Owner, "timed call " + e.Operation, ex); }
            }
        }
        finally
        {
            running = false;
        }
        // the one-shot calls of the pass are done, run or cancelled; a repeating one cancelled meanwhile was released already
        foreach (var e in due) if (e.Rate <= 0) Recycle(e);
        foreach (var e in released) Recycle(e);
        released.Clear();
        due.Clear();
    }

    private static readonly Comparison<Entry> EarliestFirst = static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Seq.CompareTo(b.Seq);
}
