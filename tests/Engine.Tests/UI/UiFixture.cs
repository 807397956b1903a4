/*
 * Gives the UI tests a host and canvas to build on, steps frames through PointerScript and hands
 * back the paint commands. A test adds elements under Root, calls Frame to lay them out, then
 * checks them with Draw or Near.
 */
using System.Numerics;

namespace DustCommando.Engine.Tests.UI;

/// <summary>A host with one overlay canvas in its live scene, at a chosen window size.</summary>
internal sealed class UiFixture : IDisposable
{
    public GameHost Host { get; }
    public Canvas Canvas { get; }
    public SceneObject Root => Canvas.Owner;

    public UiFixture(float width = 1280, float height = 720)
    {
        Host = new GameHost(new HostOptions { ScreenSize = new Vector2(width, height) });
        Canvas = UiBuilder.Canvas(Host.ActiveScene, "Canvas");
    }

    public void Frame() => PointerScript.Frame(Host);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// Copies the commands into a new list, so a test can keep one result while it draws again.
    /// </summary>
    public List<UiCommand> Draw() => new(Host.DrawUi().Commands);

    public void Dispose() => Host.Dispose();

    public static void Near(RectF expected, RectF? actual, float tolerance = 0.01f)
    {
        // A missing rectangle fails here with its own message, before Value is read.
        Assert.True(actual.HasValue, $"expected {expected} but the element is not on screen");
        var a = actual!.Value;
        Assert.True(MathF.Abs(a.X - expected.X) <= tolerance && MathF.Abs(a.Y - expected.Y) <= tolerance
            && MathF.Abs(a.Width - expected.Width) <= tolerance && MathF.Abs(a.Height - expected.Height) <= tolerance,
            $"expected {expected} but was {a}");
    }
}
