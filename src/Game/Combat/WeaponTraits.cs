using DustCommando.Engine;

namespace DustCommando.Game.Combat;

/// <summary>
/// The switches that say what kind of weapon this is: how it fires and reloads, whether it kicks, zooms
/// or bashes, and which effects dress its shots. The weapon's builder sets them; the weapon reads them
/// (only the fire-mode control changes the fire mode in play). Its numbers (damage, rates, positions)
/// stay on the weapon. A copied weapon gets its own, so switching one copy's fire mode leaves the others.
/// </summary>
public sealed class WeaponTraits : ICloneableData
{
    public object CloneData(Func<object, object> remap) => MemberwiseClone();

    // ---- reloading ----
    /// <summary>The reserve is the magazine: the weapon never reloads.</summary>
    public bool nonReloadWeapon;
    /// <summary>An empty gun bashes instead of clicking.</summary>
    public bool meleeIfNoAmmo;

    // ---- pull and release ----
    /// <summary>The weapon fires when the pulled trigger is let go (bow, grenade).</summary>
    public bool fireOnRelease;
    /// <summary>The time the trigger was held adds to the throw's force.</summary>
    public bool pullProjectileForce;
    /// <summary>The camera plays its pull and release animations.</summary>
    public bool doCamPullAnim1, doCamPullAnim2, doCamReleaseAnim1, doCamReleaseAnim2;

    // ---- fire modes ----
    /// <summary>The fire mode is the pair (<c>semiAuto</c>, <c>burstFire</c>); both false is automatic.</summary>
    public bool semiAuto, burstFire;
    /// <summary>The fire-mode control cycles semi, burst and automatic.</summary>
    public bool burstAndAuto;
    /// <summary>The player may switch the fire mode.</summary>
    public bool fireModeSelectable;
    /// <summary>Its shots are not heard by soldiers.</summary>
    public bool silentShots;
    /// <summary>It fires under water.</summary>
    public bool fireableUnderwater = true;
    /// <summary>It cannot fire in third person.</summary>
    public bool disableFiring;
    /// <summary>A shot kicks the weapon.</summary>
    public bool useWeaponKick = true;

    // ---- melee ----
    /// <summary>The weapon can bash with its off hand.</summary>
    public bool offhandMeleeAttack;
    /// <summary>A swing may strike while looking steeply down.</summary>
    public bool allowDownwardMelee = true;

    // ---- zoom and block ----
    /// <summary>The weapon has sights to zoom through.</summary>
    public bool canZoom = true;
    /// <summary>The zoom control blocks instead of zooming (a melee weapon).</summary>
    public bool zoomIsBlock;

    // ---- animations ----
    /// <summary>The pistol's sprint and reload animations.</summary>
    public bool PistolSprintAnim;
    /// <summary>The shotgun's pump on the body.</summary>
    public bool tpUseShotgunAnims;

    // ---- recoil ----
    /// <summary>The aim itself climbs with the kick.</summary>
    public bool useViewClimb;
    /// <summary>Kick and spread grow over a long string of shots.</summary>
    public bool useRecoilIncrease;

    // ---- effects ----
    /// <summary>A shot puffs smoke at the muzzle.</summary>
    public bool useMuzzleSmoke = true;
    /// <summary>A long string of shots makes the barrel smoke.</summary>
    public bool useBarrelSmoke = true;
    /// <summary>A shot draws a tracer.</summary>
    public bool useTracers = true;
    /// <summary>A shot throws out a shell.</summary>
    public bool spawnShell;

    // ---- shading and flashlight ----
    /// <summary>The weapon darkens in the shade.</summary>
    public bool shadeWeapon;
    /// <summary>Something else decides whether the weapon is in the shade.</summary>
    public bool manualShadingMode;
    /// <summary>The weapon has a flashlight.</summary>
    public bool useLight;
    /// <summary>The flashlight faces back.</summary>
    public bool flipLightFacing;
    /// <summary>The zoom control switches the flashlight.</summary>
    public bool useZoomSwitch;
}
