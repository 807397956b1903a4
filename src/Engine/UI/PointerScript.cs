using System.Numerics;

namespace DustCommando.Engine;

/// <summary>
/// Drives the pointer frame by frame as a player would, for tests, demos and replays: each step sets
/// the device picture, runs one frame and paints the UI (so code-drawn buttons hear it too).
/// </summary>
public static class PointerScript
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs one frame and paints its UI.</summary>
    public static void Frame(GameHost host)
    {
        host.Step(FrameTime, FrameTime);
        host.DrawUi();
    }

    /// <summary>Moves the pointer (not pressed) and runs a frame.</summary>
    public static void MoveTo(GameHost host, Vector2 point)
    {
        host.Input.Next.Pointer = point;
        Frame(host);
    }

    /// <summary>Puts the pointer down at <paramref name="point"/> and runs a frame.</summary>
    public static void Press(GameHost host, Vector2 point)
    {
        host.Input.Next.Pointer = point;
        host.Input.Next.PointerHeld = true;
        Frame(host);
    }

    /// <summary>Lifts the pointer where it is and runs a frame.</summary>
    public static void Release(GameHost host)
    {
        host.Input.Next.PointerHeld = false;
        Frame(host);
    }

    /// <summary>Hover, press and release at a point over three frames.</summary>
    public static void Click(GameHost host, Vector2 point)
    {
        MoveTo(host, point);
        Press(host, point);
        Release(host);
    }

    public static void Click(GameHost host, RectF rect) => Click(host, rect.Center);

    /// <summary>Clicks the centre of an element as painted; throws when it is not on screen.</summary>
    public static void Click(GameHost host, UiBehaviour element) => Click(host, CentreOf(host, element));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, then releases there.</summary>
    public static void Drag(GameHost host, Vector2 from, Vector2 to, int frames = 10, bool release = true)
    {
        Press(host, from);
        frames = Math.Max(1, frames);
        for (int i = 1; i <= frames; i++)
        {
            host.Input.Next.Pointer = Vector2.Lerp(from, to, i / (float)frames);
            Frame(host);
        }
        if (release) Release(host);
    }

    /// <summary>Holds the pointer down on an element for <paramref name="seconds"/>, then releases.</summary>
    public static void Hold(GameHost host, UiBehaviour element, float seconds)
    {
        var c = CentreOf(host, element);
        Press(host, c);
        int n = Math.Max(0, (int)MathF.Round(seconds / FrameTime) - 1);
        for (int i = 0; i < n; i++) Frame(host);
        Release(host);
    }

    /// <summary>The centre of an element on screen, running a frame first if it has not been laid out yet.</summary>
    public static Vector2 CentreOf(GameHost host, UiBehaviour element)
    {
        if (!element.IsLaidOut) Frame(host);
        return element.ScreenRect?.Center
            ?? throw new InvalidOperationException($"'{element.Owner?.Name}' is not on screen (inactive, disabled canvas, or not under a canvas)");
    }
}
