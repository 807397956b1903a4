using System.Collections;
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.State;

namespace DustCommando.Game.Combat;

/// <summary>
/// The slow-motion camera of the last kill, on the scene's bullet camera: parked (off, out of the way)
/// → bullet in flight (the world stands still while the bullet flies from the eye and the camera
/// trails it) → time back (the world runs again and the camera stays on the fall a moment) → parked.
/// It trails its target after every frame's updates: it swings round behind it and eases to a height
/// above it, on the real clock, so a frozen world does not stop it.
/// <para>
/// Each state owns what it changes. The flight stops the world and holds the launching weapon's shot
/// for the bullet; leaving it, however it is left, lets the world run and gives the weapon its shots
/// back. Parking puts the camera away, removes the bullet and allows the next one; a new scene starts
/// parked, so nothing of an earlier mission's bullet is left out. The camera lives on its own object,
/// so putting it away does not depend on the weapon that fired staying drawn.
/// </para>
/// </summary>
public sealed class BulletFollowCamera : Component
{
    public SceneObject? target;
    public float distance = 10f;
    public float height = 5f;
    public float rotationDamping = 3f, heightDamping = 2f;
    public bool ignoreTimescale = true;
    private double lastRealTime = -1;

    private StateMachine machine = null!;
    private MachineState parked = null!, inFlight = null!, timeBack = null!;
    private Camera? view;
    private WeaponBehavior? launcher;
    private SceneObject? template, eye;
    private double putAwayAt;
    private WaitUntil putAwayDue = null!;

    /// <summary>The bullet out, from its launch until the camera is parked.</summary>
    public SceneObject? Bullet { get; private set; }

    public StateMachine Machine => machine;
    /// <summary>The world stands still and a bullet flies.</summary>
    public bool InFlight => machine.Is(inFlight);
    /// <summary>The camera is put away and a bullet may be launched.</summary>
    public bool Parked => machine.Is(parked);

    protected override void OnCreated()
    {
        view = GetComponent<Camera>();
        putAwayDue = new WaitUntil(() => Time.TimeAsDouble + 1e-9 >= putAwayAt);
        machine = new StateMachine(this, "slow motion");
        parked = machine.Add("parked", enter: Park);
        inFlight = machine.Add("bullet in flight", enter: Freeze, exit: Unfreeze);
        timeBack = machine.Add("time back", routine: PutAwayWhenDue);
        machine.Start(parked);
    }

    /// <summary>
    /// Flies <paramref name="weapon"/>'s shot as a copy of <paramref name="bullet"/> from <paramref name="from"/>
    /// (the eye). Only a parked camera launches, and only while the player has the slow-motion camera
    /// on; otherwise the weapon resolves its shot itself.
    /// </summary>
    public void Launch(WeaponBehavior weapon, SceneObject bullet, SceneObject from)
    {
        if (!machine.Is(parked) || !CombatComfort.SlowMotionCamera(Host)) return;
        launcher = weapon;
        template = bullet;
        eye = from;
        machine.SwitchTo(inFlight);
    }

    /// <summary>
    /// Lets the world run at once (every hit does: it also ends a bullet time) and, with a bullet out,
    /// puts the camera away <paramref name="seconds"/> after the last such call.
    /// </summary>
    public void TimeBack(float seconds)
    {
        bool flying = machine.Is(inFlight);
        if (!flying) Time.TimeScale = 1f;
        if (!flying && !machine.Is(timeBack)) return;
        putAwayAt = Time.TimeAsDouble + seconds;
        machine.SwitchTo(timeBack);
    }

    private void Freeze()
    {
        Time.TimeScale = 0;
        var b = Instantiate(template!, eye!.Position, eye.Rotation);
        var sloMo = b.GetComponent<BulletSloMo>();
        if (sloMo != null) sloMo.weapon = launcher;
        Bullet = b;
        if (view != null)
        {
            Owner.Position = eye.Position;
            Owner.Rotation = eye.Rotation;
            target = b;
            view.Enabled = true;
        }
        GlobalScripts.Of(Host).isOneFire = true;
        if (launcher != null) launcher.isSlomoWeapon = true;
        Host.Log.Write("Slow motion bullet");
    }

    private void Unfreeze()
    {
        Time.TimeScale = 1f;
        // the bullet has resolved the held shot, or it never will: the weapon resolves its own again
        if (launcher != null) launcher.isSlomoWeapon = false;
    }

    protected override void AfterUpdate()
    {
        double now = Time.Real.Now;
        float dt = ignoreTimescale ? (lastRealTime < 0 ? Time.UnscaledDeltaTime : (float)(now - lastRealTime)) : Time.DeltaTime;
        lastRealTime = now;
        if (target == null || target.IsDestroyed) return;
        float wantedYaw = target.EulerAngles.Y;
        float wantedHeight = target.Position.Y + height;
        float yaw = Owner.EulerAngles.Y;
        yaw += MathX.WrapSigned(wantedYaw - yaw) * MathX.Clamp01(rotationDamping * dt);
        float y = MathX.Lerp(Owner.Position.Y, wantedHeight, heightDamping * dt);
        var behind = Vector3.Transform(-Vector3.UnitZ, MathX.FromEuler(0, yaw, 0)) * distance;
        var p = target.Position + behind;
        Owner.Position = new Vector3(p.X, y, p.Z);
        var look = target.Position - Owner.Position;
        if (look.LengthSquared() > 1e-6f) Owner.Rotation = MathX.LookRotation(look, Vector3.UnitY);
    }

    private IEnumerator PutAwayWhenDue()
    {
        yield return putAwayDue;
        machine.SwitchTo(parked);
    }

    private void Park()
    {
        if (view != null)
        {
            view.Enabled = false;
            Owner.Position = WeaponBehavior.BulletCameraPark;
            Owner.Rotation = MathX.FromEuler(WeaponBehavior.BulletCameraParkAngles);
        }
        GlobalScripts.Of(Host).isOneFire = false;
        if (launcher != null) launcher.isSlomoWeapon = false;
        if (Bullet != null && !Bullet.IsDestroyed) Destroy(Bullet);
        Bullet = null;
        launcher = null;
        template = eye = null;
    }
}
