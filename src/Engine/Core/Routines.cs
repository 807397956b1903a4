using System.Collections;

namespace DustCommando.Engine;

/// <summary>Wait for a number of game seconds (held while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds) { public float Seconds { get; } = seconds; }
/// <summary>Wait for a number of real seconds, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) { public float Seconds { get; } = seconds; }
/// <summary>Wait until a condition holds; checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }
/// <summary>Wait while a condition holds; checked once per frame.</summary>
public sealed class WaitWhile(Func<bool> condition) { public Func<bool> Condition { get; } = condition; }
/// <summary>Wait until the end of the current frame's updates (runs with the after-update step).</summary>
public sealed class WaitEndOfFrame { public static readonly WaitEndOfFrame Instance = new(); }
/// <summary>Wait for the next physics step.</summary>
public sealed class WaitPhysicsStep { public static readonly WaitPhysicsStep Instance = new(); }

/// <summary>A running waiting routine.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, string? name, IEnumerator body)
    {
        Owner = owner;
        Name = name;
        stack.Push(body);
    }
    internal readonly Stack<IEnumerator> stack = new();
    public Component Owner { get; }
    public string? Name { get; }
    public bool Running { get; internal set; } = true;
    internal object? waiting;
    internal double waitUntil;
    internal long lastFrame = -1;
}

/// <summary>
/// Waiting routines: iterators that yield <c>null</c> (next frame), <see cref="WaitSeconds"/>,
/// <see cref="WaitRealSeconds"/>, <see cref="WaitUntil"/>, <see cref="WaitWhile"/> or another iterator
/// (run to its end first). Stopped when their component is disabled or destroyed.
/// </summary>
public sealed class Routines
{
    private readonly GameClock clock;
    private readonly List<RoutineHandle> running = new();
    private readonly List<RoutineHandle> adding = new();
    private readonly Action<Component, string, Exception> onError;
    private bool walking;

    internal Routines(GameClock clock, Action<Component, string, Exception> onError)
    {
        this.clock = clock;
        this.onError = onError;
    }

    internal int Count => running.Count + adding.Count;

    internal RoutineHandle Start(Component owner, string? name, IEnumerator body)
    {
        if (name != null) Stop(owner, name);
        var h = new RoutineHandle(owner, name, body);
        if (!owner.IsActiveAndEnabled)
        {
            // a routine cannot run on an inactive component; it ends at once
            h.Running = false;
            return h;
        }
        // the first leg runs at once, as far as its first wait
        Advance(h);
        if (h.Running) (walking ? adding : running).Add(h);
        return h;
    }

    internal void Stop(Component owner, string name)
    {
        foreach (var h in running) if (h.Owner == owner && h.Name == name) h.Running = false;
        foreach (var h in adding) if (h.Owner == owner && h.Name == name) h.Running = false;
    }

    internal void Stop(RoutineHandle h) => h.Running = false;

    internal void StopAll(Component owner)
    {
        foreach (var h in running) if (h.Owner == owner) h.Running = false;
        foreach (var h in adding) if (h.Owner == owner) h.Running = false;
    }

    internal bool IsRunning(Component owner, string name)
    {
        foreach (var h in running) if (h.Running && h.Owner == owner && h.Name == name) return true;
        foreach (var h in adding) if (h.Running && h.Owner == owner && h.Name == name) return true;
        return false;
    }

    /// <summary>Resumes every routine whose wait is over. <paramref name="phase"/> picks which kind of wait is served.</summary>
    internal void Run(RoutinePhase phase)
    {
        walking = true;
        for (int i = 0; i < running.Count; i++)
        {
            var h = running[i];
            if (!h.Running) continue;
            if (!Ready(h, phase)) continue;
            Advance(h);
        }
        walking = false;
        running.RemoveAll(static h => !h.Running);
        if (adding.Count > 0)
        {
            foreach (var h in adding) if (h.Running) running.Add(h);
            adding.Clear();
        }
    }

    private bool Ready(RoutineHandle h, RoutinePhase phase)
    {
        // a routine that waited this very frame resumes on a later one
        if (phase == RoutinePhase.Frame && h.lastFrame == clock.FrameCount) return false;
        switch (h.waiting)
        {
            case null: return phase == RoutinePhase.Frame;
            case WaitSeconds: return phase == RoutinePhase.Frame && clock.TimeAsDouble + 1e-9 >= h.waitUntil;
            case WaitRealSeconds: return phase == RoutinePhase.Frame && clock.Real.Now + 1e-9 >= h.waitUntil;
            case WaitUntil u: return phase == RoutinePhase.Frame && u.Condition();
            case WaitWhile w: return phase == RoutinePhase.Frame && !w.Condition();
            case WaitEndOfFrame: return phase == RoutinePhase.EndOfFrame;
            case WaitPhysicsStep: return phase == RoutinePhase.Physics;
            default: return phase == RoutinePhase.Frame;
        }
    }

    private void Advance(RoutineHandle h)
    {
        h.lastFrame = clock.FrameCount;
        while (h.Running)
        {
            var top = h.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                h.Running = false;
                onError(h.Owner, "routine " + (h.Name ?? "(unnamed)"), e);
                return;
            }
            if (!more)
            {
                h.stack.Pop();
                if (h.stack.Count == 0) { h.Running = false; return; }
                continue; // the outer routine goes on in the same frame
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    h.stack.Push(nested);
                    continue;
                case RoutineHandle other:
                    h.waiting = new WaitUntil(() => !other.Running);
                    return;
                case WaitSeconds s:
                    h.waiting = s;
                    h.waitUntil = clock.TimeAsDouble + s.Seconds;
                    return;
                case WaitRealSeconds r:
                    h.waiting = r;
                    h.waitUntil = clock.Real.Now + r.Seconds;
                    return;
                case WaitUntil u when u.Condition():
                    continue;
                case WaitWhile w when !w.Condition():
                    continue;
                default:
                    h.waiting = y;
                    return;
            }
        }
    }
}

internal enum RoutinePhase { Frame, EndOfFrame, Physics }
