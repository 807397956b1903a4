using DustCommando.Engine;
using DustCommando.Game.State;

namespace DustCommando.Game.Menus;

/// <summary>
/// Shows or hides the on-screen touch controls as the player's option says. Automatic (the default)
/// starts hidden, so a keyboard-and-mouse player sees nothing over the view; a touch or click on
/// where the controls are shows them (and presses what was touched), and keyboard, mouse-look or
/// gamepad play hides them again. Hidden controls are only transparent, so whatever shows and hides
/// the controls object itself (the mission's dialogs) is left alone.
/// </summary>
public sealed class TouchControlsVisibility : Component
{
    /// <summary>Seconds the controls take to fade in or out.</summary>
    public const float FadeSeconds = 0.15f;

    private CanvasGroup group = null!;
    private PlayerOptions options = null!;

    /// <summary>True while the controls are meant to be seen (automatic mode after a touch, or always).</summary>
    public bool Visible { get; private set; }

    protected override void OnCreated()
    {
        group = UiBuilder.Group(Owner);
        options = PlayerOptions.For(Host);
        Visible = Mode == TouchMode.Always;
        group.Alpha = Visible ? 1 : 0;
        ApplyMode();
    }

    public enum TouchMode { Automatic = 0, Always = 1, Never = 2 }

    public TouchMode Mode => (TouchMode)options.Choice(OptionTable.TouchControls);

    private void ApplyMode()
    {
        // "never" lets every press through to the view; hidden automatic controls still catch a touch
        bool never = Mode == TouchMode.Never;
        group.Interactable = !never;
        group.BlocksRaycasts = !never;
    }

    protected override void Update()
    {
        ApplyMode();
        switch (Mode)
        {
            case TouchMode.Always: Visible = true; break;
            case TouchMode.Never: Visible = false; break;
            default:
                // a touch on where the controls are, or any touch of a touch screen, shows them
                if (Input.PointerDown && Host.Ui.PressedControl is { } c && Under(c.Owner)) Visible = true;
                else if (Input.PointerDown && Input.LastDevice == InputDevice.Touch) Visible = true;
                else if (DevicePlayed()) Visible = false;
                break;
        }
        float target = Visible ? 1 : 0;
        float step = Time.UnscaledDeltaTime / FadeSeconds;
        group.Alpha = MathX.MoveTowards(group.Alpha, target, step);
    }

    private bool Under(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent) if (p == Owner) return true;
        return false;
    }

    /// <summary>A key went down, or the view turned by mouse while the cursor was locked.</summary>
    private bool DevicePlayed()
    {
        for (var k = Key.A; k <= Key.F12; k++) if (Input.KeyDown(k)) return true;
        return Input.CursorLocked && Input.Look != System.Numerics.Vector2.Zero && Host.Ui.PressedControl == null;
    }
}
