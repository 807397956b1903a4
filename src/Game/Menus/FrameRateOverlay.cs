using System.Globalization;
using DustCommando.Engine;
using DustCommando.Game.State;

namespace DustCommando.Game.Menus;

/// <summary>
/// The frame-rate overlay the view options switch on: a small line in the top-left corner with the
/// frames per second and the frame time, both smoothed over about half a second of real time.
/// </summary>
public sealed class FrameRateOverlay : Component
{
    /// <summary>How fast the shown figure follows the frame time (per real second).</summary>
    public const float Smoothing = 4f;
    public const float FontSize = 13;

    private float smoothed;
    private float shownFor = -1;
    private string text = "";
    private GuiStyle? style;
    private PlayerOptions options = null!;

    protected override void OnCreated() => options = PlayerOptions.For(Host);

    public bool Showing => options.IsOn(OptionTable.FrameRateOverlay);

    /// <summary>What the overlay reads, e.g. "60 FPS  16.7 ms".</summary>
    public string Text
    {
        get
        {
            if (smoothed != shownFor)
            {
                shownFor = smoothed;
                float fps = smoothed > 0 ? 1f / smoothed : 0;
                text = string.Format(CultureInfo.InvariantCulture, "{0:0} FPS  {1:0.0} ms", fps, smoothed * 1000f);
            }
            return text;
        }
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        smoothed = smoothed <= 0 ? dt : MathX.Lerp(smoothed, dt, MathX.Clamp01(dt * Smoothing));
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (!Showing) return;
        style ??= gui.Skin.Label with { TextColor = Color.FromHex("#B8FF9A"), Align = TextAlign.Left, VAlign = TextVAlign.Top, FontSize = FontSize };
        gui.Box(new RectF(2, 0, 140, FontSize + 4), "");
        gui.Label(new RectF(8, 1, 150, FontSize + 2), Text, style);
    }
}
