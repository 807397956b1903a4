using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// The input mapper: turns the frame's device picture (keyboard and mouse, gamepad, and the on-screen
/// touch buttons, which all press the same engine actions) into the flags the player rig and the
/// weapons read. Every flag describes the current frame, so readers need no update order.
/// </summary>
public sealed class InputMapper : Component
{
    /// <summary>Look units per mouse pixel (the look controller multiplies by its sensitivity on top).</summary>
    public float lookScale = 0.025f;
    /// <summary>When set, nothing reads as pressed or held (paused menus, cut scenes).</summary>
    public bool blockInput;

    private bool Held(InputAction a) => !blockInput && Input.Held(a);
    private bool Down(InputAction a) => !blockInput && Input.Down(a);

    // ---- weapon flags ----
    public bool fireHold => Held(InputAction.Fire);
    public bool firePress => Down(InputAction.Fire);
    public bool reloadPress => Down(InputAction.Reload);
    public bool fireModePress => Down(InputAction.FireMode);
    /// <summary>The gamepad's second fire-mode control: the binding table gives d-pad up the fire-mode action.</summary>
    public bool dPadUpPress => Down(InputAction.FireMode);
    public bool meleePress => Down(InputAction.Melee);
    public bool grenadeHold => Held(InputAction.Grenade);
    public bool grenadePress => Down(InputAction.Grenade);
    public bool flashlightPress => Down(InputAction.Flashlight);
    public bool zoomPress => Down(InputAction.Zoom);
    public bool zoomHold => Held(InputAction.Zoom);
    public bool autoFirePress => Down(InputAction.AutoFire);

    // ---- movement flags ----
    /// <summary>Strafe input, −1 (left) .. 1 (right).</summary>
    public float moveX => blockInput ? 0 : Input.Move.X;
    /// <summary>Forward input, −1 (back) .. 1 (forward).</summary>
    public float moveY => blockInput ? 0 : Input.Move.Y;
    public bool jumpPress => Down(InputAction.Jump);
    public bool jumpHold => Held(InputAction.Jump);
    public bool crouchPress => Down(InputAction.Crouch);
    public bool crouchHold => Held(InputAction.Crouch);
    public bool pronePress => Down(InputAction.Prone);
    public bool sprintHold => Held(InputAction.Sprint);
    public bool usePress => Down(InputAction.Use);
    /// <summary>Pause is read even while input is blocked, so a paused menu can be left with the same key.</summary>
    public bool pausePress => Input.Down(InputAction.Pause);

    // ---- look ----
    /// <summary>Heading input this frame (positive turns right).</summary>
    public float lookX => blockInput ? 0 : Input.Look.X * lookScale;
    /// <summary>Pitch input this frame (positive looks up; screen pixels grow downwards).</summary>
    public float lookY => blockInput ? 0 : -Input.Look.Y * lookScale;

    // ---- weapon selection ----
    /// <summary>The number key pressed this frame (1..9), or 0.</summary>
    public int selectWeaponPress
    {
        get
        {
            if (blockInput) return 0;
            for (int i = 0; i < 9; i++) if (Input.Down(InputAction.Weapon1 + i)) return i + 1;
            return 0;
        }
    }
    /// <summary>+1 for next weapon, −1 for previous, 0 otherwise. The wheel arrives as these two actions
    /// (wheel up next, wheel down previous) through the device bindings, not as raw steps.</summary>
    public int cycleWeapon
    {
        get
        {
            if (blockInput) return 0;
            if (Input.Down(InputAction.NextWeapon)) return 1;
            if (Input.Down(InputAction.PreviousWeapon)) return -1;
            return 0;
        }
    }
}
