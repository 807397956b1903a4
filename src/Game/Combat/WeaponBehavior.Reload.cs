using System.Collections;
using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

// The reload: started by hand or by an empty magazine, whole magazine or shell by shell, called off by a sprint, a hidden weapon or a shot.
public sealed partial class WeaponBehavior
{
    // Reloads start by themselves on an empty magazine and are called off by sprinting, hiding or a held trigger.
    private void SuperviseReload()
    {
        if (!doReload || meleeActive) return;
        if (ReloadAllowedNow())
        {
            // raised, or in a sprint that may reload, a moment after the last shot
            if (!SinceShot(fireRate) || !(canShoot || FPSWalkerComponent is { sprintReload: true })) return;
            if (bulletsLeft == 5 && !once)
            {
                if (otherfx != null && magSound != null) { otherfx.Volume = 1; otherfx.Pitch = 1; otherfx.PlayOneShot(magSound, 1f); }
                once = true;
            }
            if (bulletsLeft < 1 && ammo > 0 && !Reloading && !Switching && !hideAnimState && ReadyDelayPassed)
            {
                StartReload();
                once = false;
            }
            return;
        }
        // only a reload that is running is called off; a sprint with no reload under way changes nothing
        if (!Reloading && !States.Is(reloading)) return;
        StopReload();
        if (ShellByShell)
        {
            bulletsReloaded = 0;
            reloadStartTime = reloadEndTime = reloadLastStartTime = NoTime;
        }
        if (CameraAnimatorComponent != null) CameraAnimatorComponent.Speed = 1;
        CameraAnimatorComponent?.SetTrigger("CamIdle");
        if (!ShellByShell && Time.Time - reloadStartTime > reloadTime * 0.5f && !sprintReloadState)
        {
            // more than half done: the new magazine is already in
            bulletsNeeded = bulletsPerClip - bulletsLeft;
            int moved = Math.Min(bulletsNeeded, ammo);
            bulletsLeft += moved;
            ammo -= moved;
            sprintReloadState = true;
        }
        else
        {
            if (otherfx != null) otherfx.Clip = null;
            if (!ShellByShell) WeaponAnimatorComponent?.SetTrigger("Reload");
        }
    }

    // A weapon that is not hidden may reload unless the player sprints (moving, not cancelled, without
    // sprint-reload and with the trigger up), or a held trigger breaks into a shell chain two steps in.
    private bool ReloadAllowedNow()
    {
        var m = FPSWalkerComponent;
        if (m != null && (m.hideWeapon || (m.sprintActive && !m.sprintReload && !FireHeld && !m.cancelSprint && m.moving))) return false;
        return !(FireHeld && ShellByShell && 2 * bulletsToReload <= bulletsReloaded && reloadEndTime + reloadTime < Time.Time);
    }

    // A reload press starts a reload of a magazine that is not full, unless the trigger is held.
    private void ManualReload()
    {
        var input = InputComponent;
        if (input == null || !input.reloadPress) return;
        if (!Reloading && ammo > 0 && doReload && bulletsLeft < bulletsPerClip && SinceShot(fireRate) && !FireHeld)
        {
            sprintReloadState = true;
            StartReload();
        }
    }

    /// <summary>Starts a reload when one may start; the movement controller asks before it lets a sprint take the weapon down.</summary>
    public bool CheckForReload()
    {
        if (Reloading || ammo <= 0 || !doReload || bulletsLeft >= bulletsPerClip) return false;
        if (!SinceShot(fireRate) || FireHeld) return false;
        sprintReloadState = true;
        StartReload();
        return true;
    }

    /// <summary>Starts the reload now (its first shell goes in at once when it reloads shell by shell).</summary>
    private void StartReload()
    {
        if (States == null || !IsActiveAndEnabled) return;
        // a reload that may not go on (a bash, a hidden weapon, a hard sprint, an empty reserve) does not begin
        if (!ReloadMayGoOn())
        {
            StopReload();
            return;
        }
        if (States.Is(reloading)) States.Restart();
        else States.Request(reloading);
        States.Tick();
    }

    /// <summary>Calls off a running reload: the routine stops and the reloading flag clears.</summary>
    private void StopReload()
    {
        Reloading = false;
        if (States != null && States.Is(reloading)) Go(Rest);
    }

    // The reload state's routine: one whole magazine, or a chain of shells until the magazine is full,
    // the reserve runs out, or something calls it off. Its end leaves the state (the flag clears at once,
    // for whatever reads it before the weapon's next frame).
    private IEnumerator ReloadChain()
    {
        while (true)
        {
            // sprinting, a bash, hiding the weapon or an empty reserve call the reload off
            if (!ReloadMayGoOn()) break;
            // a reload takes the weapon out of the sights
            FPSPlayerComponent?.CameraUnzoom();
            // a whole-magazine reload plays its sound and animations once, at the start
            if (!ShellByShell)
            {
                if (otherfx != null && reloadSnd != null) { otherfx.Volume = 1; otherfx.PlayOneShot(reloadSnd, 1f); }
                if (Traits.PistolSprintAnim)
                {
                    if (CameraAnimatorComponent != null) CameraAnimatorComponent.Speed = 1;
                    CameraAnimatorComponent?.SetTrigger("CamReloadPistol");
                }
                else
                {
                    Host.Log.Write("weapon Reload " + weaponNumber);
                    CameraAnimatorComponent?.SetTrigger(weaponNumber is >= 5 and <= 7 ? "CamReloadAK47" : "CamReloadMP5");
                }
                WeaponAnimatorComponent?.SetTrigger("Reload");
            }
            Reloading = true;
            reloadStartTime = Time.Time;
            // the first shell goes in at once; a magazine and every later shell take the reload time
            if (!ShellByShell || bulletsReloaded != 0) yield return new WaitSeconds(reloadTime);
            bulletsNeeded = bulletsPerClip - bulletsLeft;
            // a magazine is filled from the reserve in one go
            if (!ShellByShell)
            {
                int moved = Math.Min(bulletsNeeded, ammo);
                bulletsLeft += moved;
                ammo -= moved;
                break;
            }
            // a shell step loads its rounds, or what the magazine lacks, or what the reserve has left
            int k = bulletsToReload;
            if (bulletsNeeded >= k)
            {
                if (ammo >= k) { bulletsLeft += k; ammo -= k; bulletsReloaded += k; }
                else { bulletsLeft += ammo; ammo = 0; }
            }
            else if (ammo >= bulletsNeeded) { bulletsLeft += bulletsNeeded; ammo -= bulletsNeeded; bulletsReloaded += k; }
            else { bulletsLeft += ammo; ammo = 0; }
            // the magazine was full already: nothing to load
            if (bulletsNeeded < 1)
            {
                bulletsReloaded = 0;
                break;
            }
            // every shell has its own push
            WeaponAnimatorComponent?.SetTrigger("Reload");
            CameraAnimatorComponent?.SetTrigger("CamReloadSingle");
            // the last shell (magazine full or reserve out) sounds and animates as the last, and ends the reloading state
            bool more = bulletsNeeded > k && ammo > 0;
            bool prone = FPSWalkerComponent != null && FPSWalkerComponent.prone;
            AudioClip? clip;
            if (more)
            {
                clip = reloadSnd;
                if (!prone) PlayerModelAnim?.SetTrigger("ReloadSingle");
            }
            else
            {
                clip = reloadLastSnd ?? reloadSnd;
                WeaponAnimatorComponent?.SetTrigger("Neutral");
                if (!prone) PlayerModelAnim?.SetTrigger("ReloadLast");
                if (Traits.tpUseShotgunAnims) tpShotgunAnim?.SetTrigger("Pump");
                reloadLastStartTime = Time.Time;
            }
            // the shell's sound, with a pitch of its own
            if (otherfx != null && clip != null)
            {
                otherfx.Clip = clip;
                otherPitch = Range(0.95f, 1f);
                otherfx.Volume = 1;
                otherfx.Play();
            }
            reloadEndTime = Time.Time;
            // the last shell ends the chain: the weapon may fire while it is pushed home
            if (!more)
            {
                bulletsReloaded = 0;
                break;
            }
        }
        Reloading = false;
        States.Request(Rest);
    }

    private bool ReloadMayGoOn()
    {
        var m = FPSWalkerComponent;
        // a hard sprint (not cancelled, not one that may reload) takes the weapon down
        if (m != null && m.sprintActive && (MathF.Abs(m.inputX) > 0.75f || MathF.Abs(m.inputY) > 0.75f) && !m.cancelSprint && !m.sprintReload) return false;
        return !meleeActive && !hideAnimState && Time.TimeSinceSceneLoad > SceneSettleTime && ammo >= 1;
    }
}
