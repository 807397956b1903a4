using DustCommando.Engine;
using DustCommando.Game.State;

namespace DustCommando.Game.Menus;

/// <summary>
/// A label whose words follow how the player plays: "click" and "press" at a keyboard and mouse, "tap"
/// where the touch controls are shown (the player's option says always, or the last input was a touch).
/// </summary>
public sealed class DeviceWords : Component
{
    public Label? text;
    /// <summary>The words for a keyboard and mouse (and a gamepad), and for a touch screen.</summary>
    public string Desktop = "", Touch = "";

    private bool? shownTouch;
    private PlayerOptions? options;

    /// <summary>True when the player meets the game through its touch controls.</summary>
    public static bool TouchShown(GameHost host, PlayerOptions? options)
    {
        if (host.Input.LastDevice == InputDevice.Touch) return true;
        return options != null && (TouchControlsVisibility.TouchMode)options.Choice(OptionTable.TouchControls) == TouchControlsVisibility.TouchMode.Always;
    }

    protected override void OnCreated() => options = PlayerOptions.For(Host);

    protected override void OnEnabled() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        bool touch = TouchShown(Host, options);
        if (touch == shownTouch || text == null) return;
        shownTouch = touch;
        text.Text = touch ? Touch : Desktop;
    }
}
