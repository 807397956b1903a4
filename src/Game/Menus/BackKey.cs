using DustCommando.Engine;

namespace DustCommando.Game.Menus;

/// <summary>
/// Esc, Backspace or the pad's back button press a screen's back button, as a click would. Only a
/// button the player could click does: one on screen and on top where it sits, so a dialog, an alert
/// or a loading screen over it keeps the key for itself.
/// </summary>
public sealed class BackKey : Component
{
    protected override void Update()
    {
        if (!Input.Down(InputAction.Cancel)) return;
        if (GetComponent<Button>() is not { IsUsable: true } button) return;
        if (button.ScreenRect is not { } rect) return;
        for (var top = Host.Ui.HitTest(rect.Center); top != null; top = top.Parent)
            if (top == Owner)
            {
                button.Press();
                return;
            }
    }
}
