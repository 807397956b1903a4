using System.Numerics;
using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Look;

/// <summary>
/// The plain camera look: look input turns the view's heading and pitch with smoothing, within angle
/// limits, with the horizontal and vertical recoil offsets that shots add folded in.
/// </summary>
public class SmoothMouseLookOld : Component, IKitLook
{
    /// <summary>How long after a scripted move of the player the view is set directly instead of smoothed.</summary>
    public const float MovedSettleTime = 0.1f;

    public float sensitivity = 4f;
    /// <summary>Sensitivity in use (zoom and menus change it).</summary>
    public float sensitivityAmt = 4f;
    public float minimumX = -360f, maximumX = 360f;
    public float minimumY = -85f, maximumY = 85f;
    /// <summary>Accumulated heading and pitch (positive pitch looks up).</summary>
    public float rotationX, rotationY;
    /// <summary>This frame's heading and pitch rotations.</summary>
    public Quaternion xQuaternion = Quaternion.Identity, yQuaternion = Quaternion.Identity;
    /// <summary>The view's pitch and heading (no roll) at creation.</summary>
    public Quaternion originalRotation = Quaternion.Identity;
    /// <summary>Pitch including recoil.</summary>
    public float inputY;
    /// <summary>Heading change of this frame, signed.</summary>
    public float horizontalDelta;
    public float smoothSpeed = 0.35f;
    /// <summary>Time the player was last moved by a script.</summary>
    public float playerMovedTime = -1f;
    public float recoilX, recoilY;
    public bool dzAiming;
    public bool invertVerticalLook;
    public bool thirdPerson;
    public bool tpIdleCamRotate;

    public InputMapper? inputControl;
    public PlayerVitals? fpsPlayer;
    public SceneObject? playerObj;

    float IKitLook.Sensitivity => sensitivity;
    float IKitLook.SensitivityInUse { get => sensitivityAmt; set => sensitivityAmt = value; }
    float IKitLook.Heading { get => rotationX; set => rotationX = value; }
    float IKitLook.Pitch { get => rotationY; set => rotationY = value; }
    float IKitLook.HeadingDelta => horizontalDelta;
    float IKitLook.RecoilX { get => recoilX; set => recoilX = value; }
    float IKitLook.RecoilY { get => recoilY; set => recoilY = value; }
    bool IKitLook.DeadZoneAiming { get => dzAiming; set => dzAiming = value; }
    void IKitLook.PlayerMoved(float time) => playerMovedTime = time;
    InputMapper? IKitLook.LookInput => inputControl;

    protected override void OnCreated()
    {
        playerObj = CameraRig.For(this)?.playerObj ?? Owner.Parent;
        inputControl = playerObj?.GetComponent<InputMapper>() ?? GetComponentInParent<InputMapper>();
        fpsPlayer = playerObj?.GetComponent<PlayerVitals>() ?? GetComponentInParent<PlayerVitals>();
        var e = Owner.LocalEulerAngles;
        originalRotation = MathX.FromEuler(e.X, e.Y, 0);
        sensitivityAmt = sensitivity;
        // a look switched off before it was first made (the mission panel over a player who arrives late,
        // after an intro) leaves the pointer free for the panel's buttons
        if (Enabled) Input.CursorLocked = true;
    }

    protected override void Update() => Look(hasTarget: false, target: default);

    // leaving the view (a scene change, a cut scene) gives the cursor back to the menus
    protected override void OnDisabled() => Input.CursorLocked = false;

    /// <summary>
    /// One frame of look. With an aim target (the camera look controller's aim assist) horizontal
    /// input is ignored and the heading turns towards the target; pitch stays the player's.
    /// </summary>
    protected void Look(bool hasTarget, Vector3 target, float pull = 1f)
    {
        float ts = Time.TimeScale;
        if (ts <= 0 || Time.SmoothDeltaTime <= 0)
        {
            Input.CursorLocked = false;
            return;
        }
        Input.CursorLocked = true;

        float lookX = inputControl?.lookX ?? 0, lookY = inputControl?.lookY ?? 0;
        float oldX = rotationX;
        float stepX = lookX * sensitivityAmt * ts, stepY = lookY * sensitivityAmt * ts;
        // a full pull holds the heading on the target; a gentler one leaves the player's own turning in
        bool heldHeading = hasTarget && pull >= 1f;
        if (!dzAiming)
        {
            if (!heldHeading) rotationX += stepX;
            rotationY += invertVerticalLook ? -stepY : stepY;
        }
        if (recoilY > maximumY - stepY) { rotationY += recoilY; recoilY = 0; }
        if (!heldHeading && recoilX > maximumX - stepX) { rotationX += recoilX; recoilX = 0; }

        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY - recoilY, maximumY - recoilY);
        inputY = rotationY + recoilY;

        xQuaternion = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (rotationX + recoilX) * MathX.Deg2Rad);
        yQuaternion = Quaternion.CreateFromAxisAngle(-Vector3.UnitX, (rotationY + recoilY) * MathX.Deg2Rad);
        horizontalDelta = MathX.WrapSigned(rotationX - oldX);

        if (thirdPerson) return;
        bool settled = Time.Time - playerMovedTime > MovedSettleTime;
        if (hasTarget && !heldHeading && settled)
        {
            // the gentle pull: the heading the player steers is drawn a share of the way towards the target
            var to = target - Owner.Position;
            float towards = MathF.Atan2(to.X, to.Z) * MathX.Rad2Deg;
            float nudge = MathX.WrapSigned(towards - Owner.LocalEulerAngles.Y) * SmoothFactor(ts) * pull;
            rotationX = ClampAngle(rotationX + nudge, minimumX, maximumX);
            xQuaternion = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (rotationX + recoilX) * MathX.Deg2Rad);
            horizontalDelta = MathX.WrapSigned(rotationX - oldX);
        }
        var wanted = originalRotation * xQuaternion * yQuaternion;
        if (heldHeading && settled)
        {
            // keep the player's pitch, take the heading from the view towards the target
            var toTarget = target - Owner.Position;
            var e = MathX.ToEuler(wanted);
            float heading = MathF.Atan2(toTarget.X, toTarget.Z) * MathX.Rad2Deg;
            wanted = MathX.FromEuler(e.X, heading, e.Z);
            float before = Owner.LocalEulerAngles.Y;
            Owner.LocalRotation = Quaternion.Slerp(Owner.LocalRotation, wanted, SmoothFactor(ts));
            rotationX += MathX.WrapSigned(Owner.LocalEulerAngles.Y - before);
        }
        else if (settled) Owner.LocalRotation = Quaternion.Slerp(Owner.LocalRotation, wanted, SmoothFactor(ts));
        else Owner.LocalRotation = wanted;
        var le = Owner.LocalEulerAngles;
        if (le.Z != 0) Owner.LocalEulerAngles = new Vector3(le.X, le.Y, 0);
    }

    // divided by the time scale so slow motion follows faster per game second
    private float SmoothFactor(float ts) => MathX.Clamp01(smoothSpeed * Time.SmoothDeltaTime * 60f / ts);

    /// <summary>The angle reduced modulo 360 (keeping its sign), then limited to [min, max].</summary>
    public static float ClampAngle(float angle, float min, float max)
    {
        angle %= 360f;
        if (angle < min) angle = min;
        if (angle > max) angle = max;
        return angle;
    }
}
