using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// What the weapon inventory, the ammo displays and the pause menu need of a weapon in an inventory
/// slot. The player's full weapon component derives from it; <see cref="KitDefaultGun"/> is the kit's
/// own simple gun used until then.
/// </summary>
public abstract class KitWeapon : Component
{
    /// <summary>Index of this weapon in the weapon inventory; 0 is the empty-handed slot.</summary>
    public int weaponNumber;
    /// <summary>The player owns this weapon.</summary>
    public bool haveWeapon;
    /// <summary>Included when cycling weapons.</summary>
    public bool cycleSelect = true;
    public bool droppable = true;
    public bool addsToTotalWeaps = true;
    public bool dropWillDupe;
    public SceneObject? weaponDropObj;
    /// <summary>The empty-handed slot: no ammo, firing, muzzle or shell logic runs.</summary>
    public bool unarmed;
    /// <summary>The visible first-person weapon model.</summary>
    public SceneObject? weaponMesh;
    /// <summary>A silenced weapon: soldiers do not hear its shots.</summary>
    public bool silent;

    /// <summary>Reserve bullets not in the magazine.</summary>
    public int ammo = 150;
    /// <summary>Bullets in the magazine.</summary>
    public int bulletsLeft;
    public int bulletsPerClip = 30;
    public int maxAmmo = 999;
    /// <summary>The weapon uses a magazine; false takes every shot from <see cref="ammo"/>.</summary>
    public bool doReload = true;

    /// <summary>Called by the weapon inventory each time this weapon becomes the current one.</summary>
    public abstract void InitializeWeapon();

    /// <summary>Requests one shot now; does nothing when the weapon may not shoot.</summary>
    public abstract void Fire();

    /// <summary>Stops a bow or grenade pull.</summary>
    public virtual void CancelWeaponPull(bool neutralAnim) { }

    /// <summary>Lets the soldiers within hearing range know a shot went off here (a silenced weapon says nothing).</summary>
    protected void ReportShot()
    {
        var player = CameraRig.For(this)?.playerObj;
        NpcWorld.Of(Host).ReportShot(player?.Position ?? Owner.Position, player ?? Owner, Time.Time, silent);
    }

    /// <summary>True while a reload is running (the aim-down-sights controller's reloading flag mirrors it).</summary>
    public virtual bool IsReloading => false;
}
