using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Combat;

// Recoil: the kick of a shot on the view and the weapon, the aim's climb over a string of shots, and the weapon easing back.
public sealed partial class WeaponBehavior
{
    /// <summary>Smoothing time of the recoil rotation (critically damped).</summary>
    public const float RecoilSmoothTime = 0.14f;
    /// <summary>Seconds in which the view climb of an aimed tap of a semi-automatic weapon falls to about a third (it eases back exponentially).</summary>
    public const float TapClimbSettleTime = 0.06f;

    /// <summary>The view kicks up and aside; with view climb the aim climbs too, and settles once the trigger is let go.</summary>
    public void WeaponKick()
    {
        if (ThirdPerson) return;
        var move = FPSWalkerComponent;
        bool prone = move != null && move.prone;
        // in the sights or prone the kick is the weapon's own; from the hip it is larger, larger still moving crouched
        if ((Zoomed || prone) && !IsMelee)
        {
            kickUpAmt = kickUp;
            kickSideAmt = kickSide;
            kickRollAmt = kickRoll;
        }
        else
        {
            kickRollAmt = kickRoll * 0.5f;
            bool crouchMoving = move != null && move.crouched && (move.inputX != 0 || move.inputY != 0);
            float k = crouchMoving ? 2.75f : 1.75f;
            kickUpAmt = kickUp * k;
            kickSideAmt = kickSide * k;
        }
        // this shot's kick: to either side, and always up
        float s = Range(-2f * kickSideAmt, 2f * kickSideAmt);
        float u = Range(1.5f * kickUpAmt, 2f * kickUpAmt);
        // and a roll one way or the other, except with free aim
        if (!DeadZoneAiming)
        {
            float r = Random01() > 0.5f ? Range(0.5f * kickRollAmt, kickRollAmt) : Range(-kickRollAmt, -0.5f * kickRollAmt);
            randZkick = Math.Clamp(1.5f * r, -kickRollAmt, kickRollAmt);
        }
        // a jolt of the camera, which the look eases back
        var cam = mainCamTransform;
        if (cam != null)
        {
            var e = cam.LocalEulerAngles;
            kickRotation = MathX.FromEuler(e.X - u, e.Y - s, e.Z);
            cam.LocalRotation = MathX.Slerp(cam.LocalRotation, kickRotation, 0.1f);
        }
        if (SwayComponent != null)
            SwayComponent.kickBack = MathF.Min(0.12f, SwayComponent.kickBack - (Zoomed ? kickBackAmtZoom : kickBackAmtUnzoom));
        // with view climb the aim itself climbs, more over a long burst when recoil grows
        var look = MouseLookComponent;
        if (!Traits.useViewClimb || DeadZoneAiming || look == null) return;
        float g = 1f;
        if (Traits.useRecoilIncrease)
            g = bulletsJustFired > shotsBeforeRecoil && !prone ? MathF.Pow(bulletsJustFired - shotsBeforeRecoil + 1, 1.2f / viewKickIncrease)
                : prone ? 0.5f : 1.2f;
        if (viewClimbUp > 0)
            look.recoilY += u * 0.125f * viewClimbUp * (Traits.useRecoilIncrease ? g / 6f : 1f);
        if (viewClimbSide > 0 || viewClimbRight > 0)
            look.recoilX += (s * 0.25f * viewClimbSide + viewClimbRight) * (Traits.useRecoilIncrease ? g * 0.5f : 1f);
        // a magazine held down climbs only so far: past this the gun is fought down, not the sky aimed at
        look.recoilY = MathF.Min(look.recoilY, MaxViewClimb);
        look.recoilX = Math.Clamp(look.recoilX, -MaxViewDrift, MaxViewDrift);
    }

    // A semi-automatic weapon is aimed shot by shot: the climb of each tap eases back at once, so a
    // steady rhythm of taps (four a second or fewer) stays on the point aimed at instead of climbing
    // over a soldier's head. Automatic fire keeps its climb while the trigger is held; the camera rig
    // settles it once the trigger is up.
    private void SettleTapClimb()
    {
        var look = MouseLookComponent;
        if (!Traits.semiAuto || look == null || (look.recoilY == 0 && look.recoilX == 0)) return;
        float keep = MathF.Exp(-Time.DeltaTime / TapClimbSettleTime);
        look.recoilY *= keep;
        look.recoilX *= keep;
    }

    // The recoil rotation of the weapon eases back.
    private void SmoothRecoil()
    {
        float dt = Time.SmoothDeltaTime;
        float animY = WeaponPivotComponent?.animOffset.Y ?? 0;
        gunAngles.X = SmoothDampAngle(gunAngles.X, gunAnglesTarget.X, ref gunAngleVel.X, RecoilSmoothTime, dt);
        gunAngles.Y = SmoothDampAngle(gunAngles.Y, gunAnglesTarget.Y + animY, ref gunAngleVel.Y, RecoilSmoothTime, dt);
        gunAngles.Z = SmoothDampAngle(gunAngles.Z, gunAnglesTarget.Z, ref gunAngleVel.Z, RecoilSmoothTime, dt);
        Owner.LocalRotation = MathX.FromEuler(gunAngles);
    }
}
