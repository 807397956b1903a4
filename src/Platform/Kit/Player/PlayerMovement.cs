using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>The ground under the player when no physics world carries him (a height-field map).</summary>
public interface IGroundHeight
{
    /// <summary>Height of the walkable surface at a world position, or NaN outside the map.</summary>
    float HeightAt(float x, float z);
}

/// <summary>
/// The player movement controller: walk, sprint, crouch, prone and jump with the stance's speed and
/// camera height, grounded and falling state, and the flags the weapons read (hide-weapon, lowered
/// gun, holding an object, sprint rules). Movement follows the camera's heading and moves the
/// player's capsule (<see cref="CharacterMover"/>) through the physics world.
/// </summary>
public sealed class PlayerMovement : Component
{
    public float walkSpeed = 4.5f;
    public float sprintSpeed = 7.5f;
    public float crouchSpeed = 2.2f;
    public float proneSpeed = 1f;
    public float backwardFactor = 0.75f;
    public float jumpSpeed = 5.2f;
    public float gravity = 18f;
    /// <summary>How fast the horizontal velocity reaches the wanted one on the ground and in the air (per second).</summary>
    public float groundAcceleration = 14f, airAcceleration = 3f;
    public float standingCamHeight = 1.65f;
    public float crouchingCamHeight = 1.05f;
    public float proneCamHeight = 0.4f;
    /// <summary>Falls longer than this hurt; each unit beyond costs <see cref="fallDamagePerUnit"/>.</summary>
    public float safeFallDistance = 5f, fallDamagePerUnit = 12f;


    // ---- what the weapons and the rig read ----
    /// <summary>Strafe (x) and forward (y) input of this frame.</summary>
    public float inputX, inputY;
    public bool moving;
    public bool grounded;
    public bool jumping;
    public bool crouched;
    public bool prone;
    /// <summary>Rising from prone: the camera is still below standing height.</summary>
    public bool proneRisen;
    public bool sprintActive;
    /// <summary>Reloads may run while sprinting.</summary>
    public bool sprintReload;
    /// <summary>Sprint is held back this frame (firing, zoom, a script).</summary>
    public bool cancelSprint;
    /// <summary>Sprinting needs forward input.</summary>
    public bool forwardSprintOnly = true;
    /// <summary>Lower the weapon out of sight (no ammo for a grenade slot, a script).</summary>
    public bool hideWeapon;
    public bool lowerGunForClimb;
    public bool lowerGunForSwim;
    public bool holdingObject;
    /// <summary>Head under water and holding breath.</summary>
    public bool holdingBreath;
    /// <summary>How far the player has dropped since leaving the ground.</summary>
    public float fallingDistance;
    /// <summary>The fall that ended on the last landing, and whether it ended this frame.</summary>
    public float lastFallDistance;
    public bool landedThisFrame;
    /// <summary>Current camera height above the feet (the rig follows it).</summary>
    public float cameraHeight = 1.65f;
    /// <summary>Current height relative to standing (1 standing, less crouched or prone); melee reach scales with it.</summary>
    public float heightFactor = 1f;
    public float horizontalSpeed;
    /// <summary>The object the enemies may hit when the player leans out (none here).</summary>
    public SceneObject? sidePeekObj;

    /// <summary>The map under the player (soldiers and shells use it too).</summary>
    public IGroundHeight? ground;

    /// <summary>Capsule heights standing, crouched and prone.</summary>
    public const float StandCapsule = 1.8f, CrouchCapsule = 1.2f, ProneCapsule = 0.6f;

    public Vector3 velocity;
    private CharacterMover? mover;
    private InputMapper? input;
    private PlayerVitals? vitals;
    private SceneObject? view;
    private float airTopY, stepDistance;
    private int stepVariant;
    private AudioSource? feet;
    private AudioClip[] steps = [];
    /// <summary>Distance walked between two footsteps.</summary>
    public float strideLength = 2.1f;

    // ---- the pose ----
    private enum Stance { Standing, Crouched, Prone }

    private StateMachine pose = null!;
    private MachineState standingState = null!, crouchedState = null!, proneState = null!, sprintingState = null!, jumpingState = null!, fallingState = null!;
    /// <summary>The stance held now; in the air it is the one the player lands in (crouch and prone may be toggled mid-air).</summary>
    private Stance stance;
    private bool alive, takeoff;

    /// <summary>The player's pose: standing, crouched, prone, sprinting on the ground; jumping or falling in the air.</summary>
    public StateMachine Pose => pose;

    protected override void OnCreated()
    {
        input = GetComponent<InputMapper>();
        vitals = GetComponent<PlayerVitals>();
        mover = GetComponent<CharacterMover>();
        feet = GetComponent<AudioSource>();
        steps = new AudioClip[KitSounds.FootstepVariants];
        for (int i = 0; i < steps.Length; i++) steps[i] = KitSounds.Footstep(i);
        view = Owner.FindChild("MainCamera");
        cameraHeight = standingCamHeight;
        airTopY = Owner.Position.Y;

        // made here, not in the constructor: a copy of a template makes its own machine bound to itself
        pose = new StateMachine(this, "pose");
        standingState = pose.Add("standing", update: OnFeet);
        crouchedState = pose.Add("crouched", update: OnFeet);
        proneState = pose.Add("prone", update: OnFeet);
        sprintingState = pose.Add("sprinting", update: OnFeet);
        jumpingState = pose.Add("jumping", enter: Jump, update: InAir, exit: () => jumping = false);
        fallingState = pose.Add("falling", update: InAir);
        pose.Start(grounded ? standingState : fallingState);
    }

    /// <summary>Puts the player at a spawn point facing <paramref name="yaw"/> degrees, at rest.</summary>
    public void Teleport(Vector3 position, float yaw)
    {
        Owner.Position = position;
        grounded = false;
        pose?.Request(fallingState);
        velocity = Vector3.Zero;
        fallingDistance = 0;
        airTopY = position.Y;
        var look = view?.GetComponent<IKitLook>();
        if (look != null)
        {
            look.Heading = yaw;
            look.Pitch = 0;
            look.PlayerMoved(Time.Time);
        }
        else if (view != null) view.LocalRotation = MathX.FromEuler(0, yaw, 0);
    }

    // The pose is ticked first, so this frame's choices (a crouch, a jump, a sprint) are taken before the
    // move; leaving or reaching the ground is found by the move and taken at the next frame's tick.
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        landedThisFrame = false;
        if (dt <= 0) return;
        alive = vitals == null || vitals.hitPoints > 0;
        inputX = alive ? input?.moveX ?? 0 : 0;
        inputY = alive ? input?.moveY ?? 0 : 0;
        moving = MathF.Abs(inputX) > 0.1f || MathF.Abs(inputY) > 0.1f;
        pose.Tick();
        Move(dt);
    }

    // standing, crouched, prone and sprinting: the stance keys, then a jump or a sprint from standing
    private void OnFeet()
    {
        ChooseStance();
        bool jump = alive && grounded && input != null && input.jumpPress && stance == Stance.Standing;
        pose.Request(jump ? jumpingState : sprintActive ? sprintingState : StateOf(stance));
    }

    // jumping and falling: the stance keys still work; it is the stance the player lands in
    private void InAir() => ChooseStance();

    private MachineState StateOf(Stance s) => s switch
    {
        Stance.Crouched => crouchedState,
        Stance.Prone => proneState,
        _ => standingState,
    };

    private void ChooseStance()
    {
        if (alive && input != null) stance = NextStance(stance, input);
        crouched = stance == Stance.Crouched;
        prone = stance == Stance.Prone;
        sprintActive = alive && input != null && input.sprintHold && !cancelSprint && stance == Stance.Standing && grounded
            && (forwardSprintOnly ? inputY > 0.1f : moving);
    }

    // crouch toggles (and gets up from prone to a crouch), prone toggles, jump gets up from either
    private static Stance NextStance(Stance s, InputMapper i)
    {
        if (i.crouchPress) s = s == Stance.Crouched ? Stance.Standing : Stance.Crouched;
        if (i.pronePress) s = s == Stance.Prone ? Stance.Standing : Stance.Prone;
        if (i.jumpPress) s = Stance.Standing;
        return s;
    }

    // The push is given in the move, after the run-up's acceleration, as the foot leaves the ground.
    private void Jump()
    {
        jumping = true;
        takeoff = true;
    }

    private void Move(float dt)
    {
        float speed = prone ? proneSpeed : crouched ? crouchSpeed : sprintActive ? sprintSpeed : walkSpeed;
        float yaw = view != null ? view.EulerAngles.Y * MathX.Deg2Rad : 0;
        var forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var right = new Vector3(forward.Z, 0, -forward.X);
        var wish = right * inputX + forward * (inputY < 0 ? inputY * backwardFactor : inputY);
        if (wish.LengthSquared() > 1) wish = Vector3.Normalize(wish);
        wish *= speed;
        float accel = grounded ? groundAcceleration : airAcceleration;
        var horiz = new Vector3(velocity.X, 0, velocity.Z);
        horiz = MathX.MoveTowards(horiz, wish, accel * speed * dt + 0.001f);
        velocity = new Vector3(horiz.X, velocity.Y, horiz.Z);

        if (takeoff)
        {
            takeoff = false;
            velocity.Y = jumpSpeed;
            grounded = false;
            airTopY = Owner.Position.Y;
        }

        float targetHeight = prone ? proneCamHeight : crouched ? crouchingCamHeight : standingCamHeight;
        cameraHeight = MathX.MoveTowards(cameraHeight, targetHeight, dt * 3.5f);
        proneRisen = !prone && cameraHeight < standingCamHeight - 0.05f && targetHeight >= standingCamHeight;
        heightFactor = cameraHeight / standingCamHeight;

        Integrate(dt);
        bool inAir = pose.Is(jumpingState) || pose.Is(fallingState);
        if (grounded && inAir) pose.Request(StateOf(stance));
        else if (!grounded && !inAir) pose.Request(fallingState);

        horizontalSpeed = new Vector2(velocity.X, velocity.Z).Length();
        if (grounded && horizontalSpeed > 0.5f)
        {
            stepDistance += horizontalSpeed * dt;
            if (stepDistance >= strideLength)
            {
                stepDistance = 0;
                stepVariant = (stepVariant + 1) % KitSounds.FootstepVariants;
                feet?.PlayOneShot(steps[stepVariant], crouched || prone ? 0.35f : sprintActive ? 1f : 0.7f);
            }
        }
        else stepDistance = strideLength * 0.6f;
    }

    // One physics move of the capsule: gravity, collide-and-slide, landing and fall tracking.
    private void Integrate(float dt)
    {
        bool wasGrounded = grounded;
        if (mover == null)
        {
            Owner.Position += velocity * dt;
            return;
        }
        float height = prone ? ProneCapsule : crouched ? CrouchCapsule : StandCapsule;
        if (MathF.Abs(mover.Height - height) > 0.01f)
        {
            mover.Height = height;
            mover.Center = new Vector3(0, height / 2, 0);
        }
        velocity.Y -= gravity * dt;
        var flags = mover.Move(velocity * dt);
        grounded = mover.IsGrounded;
        if ((flags & CollisionFlags.Above) != 0 && velocity.Y > 0) velocity.Y = 0;
        if ((flags & CollisionFlags.Sides) != 0)
        {
            // keep only the part of the speed the walls let through
            var v = mover.Velocity;
            velocity.X = v.X;
            velocity.Z = v.Z;
        }
        if (grounded && velocity.Y < 0) velocity.Y = -2f; // keeps the capsule pressed to the ground walking downhill
        var p = Owner.Position;
        if (!grounded)
        {
            if (wasGrounded) airTopY = p.Y;
            airTopY = MathF.Max(airTopY, p.Y);
            fallingDistance = MathF.Max(0, airTopY - p.Y);
        }
        if (grounded && !wasGrounded) Landed();
    }

    private void Landed()
    {
        lastFallDistance = fallingDistance;
        landedThisFrame = true;
        if (fallingDistance > 0.6f && steps.Length > 0) feet?.PlayOneShot(steps[0], 1f);
        if (fallingDistance > safeFallDistance && vitals != null)
            vitals.ApplyDamage((fallingDistance - safeFallDistance) * fallDamagePerUnit, null, false);
        fallingDistance = 0;
    }
}
