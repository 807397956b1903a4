using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// The camera rig on the main camera: knows the player and weapon objects, keeps the camera at the
/// movement controller's eye height with a walking bob and the landing dip, and carries the state the
/// weapons and the target lock read (first or third person, rotating, zoom distance, last aimed point).
/// </summary>
public sealed class CameraRig : Component
{
    /// <summary>Vertical bob amplitude while walking, and its steps per second at walking speed.</summary>
    public const float BobHeight = 0.035f, BobRate = 1.9f;
    /// <summary>How quickly the camera height follows the movement controller's height (per second).</summary>
    public const float HeightFollow = 12f;
    /// <summary>Seconds the trigger must be up before the view climb of a burst settles back, and how fast it does (degrees per second).</summary>
    public const float RecoilResetDelay = 0.25f, RecoilRecoverySpeed = 12f;

    public SceneObject? playerObj;
    public SceneObject? weaponObj;
    /// <summary>Third-person body of the player, when the scene has one.</summary>
    public SceneObject? thirdPersonBody;
    /// <summary>Third person is active.</summary>
    public bool thirdPersonActive;
    /// <summary>The camera is being turned by a script (a cut scene); weapons hold fire meanwhile.</summary>
    public bool rotating;
    /// <summary>Third-person camera distance behind the player.</summary>
    public float zoomDistance = 2.5f;
    /// <summary>Last aimed point on an enemy (the target lock writes it).</summary>
    public Vector3 pos;

    /// <summary>The camera rig of <paramref name="host"/>'s scene, the one created last: null when none lives there.</summary>
    public static CameraRig? Of(GameHost host)
    {
        var r = KitWorld.Of(host).Rig;
        return r != null && !r.IsDestroyed && !r.Owner.Scene.IsUnloaded ? r : null;
    }

    /// <summary>The scene's camera rig as seen from <paramref name="asker"/>: null when none lives in its host.</summary>
    public static CameraRig? For(Component asker) => Of(asker.Host);

    /// <summary>Runs at the start of the rig's update, before its own camera work (the target lock hooks in here).</summary>
    public event Action? BeforeCameraWork;

    private PlayerMovement? movement;
    private InputMapper? input;
    private IKitLook? look;
    private float bobPhase, height = -1, dip, triggerUpSince;

    protected override void OnCreated()
    {
        KitWorld.Of(Host).Rig = this;
        playerObj ??= Owner.Parent;
        movement = playerObj?.GetComponent<PlayerMovement>();
        input = playerObj?.GetComponent<InputMapper>();
        look = GetComponent<IKitLook>();
    }

    protected override void OnDestroyed()
    {
        var world = KitWorld.Of(Host);
        if (world.Rig == this) world.Rig = null;
    }

    protected override void Update()
    {
        BeforeCameraWork?.Invoke();
        if (movement == null || Time.DeltaTime <= 0) return;
        RecoverRecoil();
        float target = movement.cameraHeight;
        height = height < 0 ? target : MathX.Lerp(height, target, Time.DeltaTime * HeightFollow);
        float speed = movement.grounded ? movement.horizontalSpeed : 0;
        float bob = 0;
        if (speed > 0.3f)
        {
            bobPhase += Time.DeltaTime * BobRate * MathF.Tau * MathF.Min(speed / movement.walkSpeed, 1.8f);
            bob = MathF.Sin(bobPhase) * BobHeight * MathF.Min(speed / movement.walkSpeed, 1.5f);
        }
        if (movement.landedThisFrame) dip = MathF.Min(0.25f, 0.05f + movement.lastFallDistance * 0.03f);
        dip = MathX.MoveTowards(dip, 0, Time.DeltaTime * 0.8f);
        Owner.LocalPosition = new Vector3(0, height + bob - dip, 0);
    }

    // The view climb of a burst stays while the trigger is held and settles back once it is let go.
    private void RecoverRecoil()
    {
        if (look == null) return;
        if (input != null && input.fireHold) { triggerUpSince = Time.Time; return; }
        if (Time.Time - triggerUpSince < RecoilResetDelay) return;
        float step = RecoilRecoverySpeed * Time.DeltaTime;
        look.RecoilY = MathX.MoveTowards(look.RecoilY, 0, step);
        look.RecoilX = MathX.MoveTowards(look.RecoilX, 0, step);
    }
}
