using DustCommando.Engine;

namespace DustCommando.Game.Combat;

/// <summary>An overlay printing the smoothed frame time and frame rate in the top-left corner.</summary>
public sealed class fpsDisplay : Component
{
    /// <summary>The smoothed frame time in seconds.</summary>
    public float deltaTime;

    private string text = "";
    private float shownDelta = -1;
    private GuiStyle? style;
    private int styleHeight = -1;

    protected override void Update() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    /// <summary>What the overlay reads, e.g. "16.7 ms (60 fps)".</summary>
    public string Text
    {
        get
        {
            if (deltaTime != shownDelta)
            {
                shownDelta = deltaTime;
                float msec = deltaTime * 1000f;
                float fps = deltaTime > 0 ? 1f / deltaTime : 0;
                text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", msec, fps);
            }
            return text;
        }
    }

    protected override void OnGui(ImmediateGui gui)
    {
        int w = (int)gui.ScreenWidth, h = (int)gui.ScreenHeight;
        if (style == null || styleHeight != h)
        {
            style = gui.Skin.Label with { TextColor = Color.White, Align = TextAlign.Left, VAlign = TextVAlign.Top, FontSize = h * 2 / 20 };
            styleHeight = h;
        }
        gui.Label(new RectF(0, 0, w, h * 2 / 100), Text, style);
    }
}
