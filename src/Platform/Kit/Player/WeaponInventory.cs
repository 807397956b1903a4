using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// The weapon inventory on the weapon object: twenty slots (0 is empty-handed), which are owned,
/// which is drawn, the switch with its lowering time, the switch buttons of the HUD, the grenade slot
/// and its throw flags, the shade colour and sun the weapons tint themselves by, and the shop loadout
/// applied when a mission starts.
/// </summary>
public sealed class WeaponInventory : Component
{
    public const int SlotCount = 20;
    /// <summary>Seconds a weapon switch keeps the switching flag (lower the old, raise the new).</summary>
    public const float SwitchTime = 0.4f;

    /// <summary>Slots the shop may hand over as the weapon drawn first.</summary>
    public static readonly int[] DrawableSlots = [2, 3, 4, 5, 6, 7, 8, 15, 16, 17, 18, 19];

    /// <summary>The weapon object of each slot (null where the slot is empty).</summary>
    public SceneObject?[] weaponOrder = new SceneObject?[SlotCount];
    /// <summary>Slot of the weapon drawn now.</summary>
    public int currentWeapon;
    /// <summary>The first weapon drawn when no loadout picks one.</summary>
    public int firstWeapon;
    /// <summary>A switch is in progress.</summary>
    public bool switching;
    public float switchStartTime = -10f;
    /// <summary>Time the weapon last entered or left the sprint pose (the sway reads it).</summary>
    public float sprintSwitchTime = -10f;
    /// <summary>Apply the shop's ownership keys and chosen weapon when the inventory starts (missions).</summary>
    public bool applyShopLoadout;
    /// <summary>The shop's ownership keys: the stored key, the slot it marks owned and the switch button it shows.</summary>
    public (string key, int slot, int button)[] shopLoadout = [];
    /// <summary>Asked at start for the slot the shop handed over as the weapon drawn first.</summary>
    public Func<int>? chosenWeapon;
    /// <summary>HUD switch buttons by index (button 0 is always shown).</summary>
    public List<SceneObject> switchButtons = new();

    // ---- grenade ----
    /// <summary>Slot of the grenade weapon (0 when there is none).</summary>
    public int grenadeWeapon;
    public bool offhandThrowActive;
    public bool pullGrenadeState;
    public bool grenadeThrownState;
    public bool displayingGrenade;
    /// <summary>
    /// Grenades the player carries into a mission, all he has in it: the offhand throw and the grenade
    /// weapon take from the one count (the grenade weapon's reserve is set to it at start), and the HUD
    /// shows what is left. The pool slot of the grenade beside it.
    /// </summary>
    public int grenadeCount = 3;
    public int grenadePoolIndex;
    public float grenadeThrowSpeed = 16f;
    public float lastGrenadeTime = -10f;
    /// <summary>Seconds between two offhand throws.</summary>
    public const float GrenadeInterval = 1.2f;

    // ---- shading ----
    public Color shadeColor = new(0.55f, 0.55f, 0.6f);
    public SceneObject? sunLightObj;
    /// <summary>Muzzle-flash colour under water.</summary>
    public Color waterMuzzleFlashColor = new(0.6f, 0.8f, 1f, 0.6f);

    private InputMapper? input;

    /// <summary>The weapon drawn now.</summary>
    public KitWeapon? CurrentWeapon => Weapon(currentWeapon);

    public KitWeapon? Weapon(int slot) =>
        slot >= 0 && slot < weaponOrder.Length ? weaponOrder[slot]?.GetComponent<KitWeapon>() : null;

    protected override void OnCreated()
    {
        if (weaponOrder.Length != SlotCount) Array.Resize(ref weaponOrder, SlotCount);
        input = CameraRig.For(this)?.playerObj?.GetComponent<InputMapper>() ?? GetComponentInParent<InputMapper>();
        // the sun: the scene's directional light (not the first lamp found, which may be a muzzle flash's)
        if (sunLightObj == null)
            foreach (var l in Host.FindComponents<Light>(includeInactive: true))
                if (l.Kind == LightKind.Directional) { sunLightObj = l.Owner; break; }
    }

    /// <summary>Grenades left to throw, by hand or from the grenade weapon.</summary>
    public int GrenadesLeft => GrenadeStock is { } g ? g.ammo : grenadeCount;

    private KitWeapon? GrenadeStock => grenadeWeapon > 0 && Weapon(grenadeWeapon) is { unarmed: false, doReload: false } g ? g : null;

    protected override void OnStarted()
    {
        if (GrenadeStock is { } stock) stock.ammo = grenadeCount;
        int first = firstWeapon;
        if (applyShopLoadout) first = ApplyLoadout(first);
        if (switchButtons.Count > 0) switchButtons[0].SetActive(true);
        for (int i = 0; i < weaponOrder.Length; i++)
            if (i != first) weaponOrder[i]?.SetActive(false);
        Draw(first, asSwitch: false);
    }

    // Marks owned the slots of the keys the player bought, shows their buttons, and picks the weapon chosen in the shop.
    private int ApplyLoadout(int first)
    {
        var settings = Host.Settings;
        if (settings != null)
            foreach (var (key, slot, button) in shopLoadout)
                if (settings.GetInt(key) == 1)
                {
                    var w = Weapon(slot);
                    if (w != null) w.haveWeapon = true;
                    if (button < switchButtons.Count) switchButtons[button].SetActive(true);
                }
        int chosen = chosenWeapon?.Invoke() ?? -1;
        if (Array.IndexOf(DrawableSlots, chosen) >= 0 && weaponOrder[chosen] != null)
        {
            var w = Weapon(chosen);
            if (w != null) w.haveWeapon = true;
            return chosen;
        }
        return first;
    }

    /// <summary>Switches to the weapon in <paramref name="slot"/> when it is owned and not already drawn.</summary>
    public bool SelectWeapon(int slot)
    {
        var w = Weapon(slot);
        if (w == null || !w.haveWeapon || slot == currentWeapon) return false;
        Draw(slot, asSwitch: true);
        return true;
    }

    private void Draw(int slot, bool asSwitch)
    {
        CurrentWeapon?.CancelWeaponPull(false);
        if (currentWeapon != slot) weaponOrder[currentWeapon]?.SetActive(false);
        currentWeapon = slot;
        var o = weaponOrder[slot];
        if (o == null) return;
        o.SetActive(true);
        switching = asSwitch;
        switchStartTime = Time.Time;
        o.GetComponent<KitWeapon>()?.InitializeWeapon();
    }

    /// <summary>Draws the next (+1) or previous (−1) owned weapon that takes part in cycling.</summary>
    public bool CycleWeapon(int direction)
    {
        if (direction == 0) return false;
        for (int step = 1; step < SlotCount; step++)
        {
            int slot = ((currentWeapon + direction * step) % SlotCount + SlotCount) % SlotCount;
            var w = Weapon(slot);
            if (w != null && w.haveWeapon && w.cycleSelect && !w.unarmed) return SelectWeapon(slot);
        }
        return false;
    }

    /// <summary>Gives every weapon of the inventory and fills every magazine and reserve.</summary>
    public void GiveAllWeaponsAndAmmo()
    {
        for (int i = 0; i < weaponOrder.Length; i++)
        {
            var w = Weapon(i);
            if (w == null) continue;
            w.haveWeapon = true;
            if (w.unarmed) continue;
            w.ammo = w.maxAmmo;
            if (w.doReload) w.bulletsLeft = w.bulletsPerClip;
        }
    }

    protected override void Update()
    {
        if (switching && Time.Time - switchStartTime >= SwitchTime) switching = false;
        if (input == null || Time.TimeScale <= 0) return;
        int number = input.selectWeaponPress;
        if (number > 0) SelectNumbered(number);
        int cycle = input.cycleWeapon;
        if (cycle != 0) CycleWeapon(cycle);
        if (input.grenadePress) ThrowGrenade();
        if (offhandThrowActive && Time.Time - lastGrenadeTime > 0.5f) offhandThrowActive = grenadeThrownState = false;
    }

    // ---- what the drawn weapon reports ----
    /// <summary>The drawn weapon went out of sight: a grenade pull and an offhand throw under way are over.</summary>
    public void WeaponHidden() => pullGrenadeState = offhandThrowActive = grenadeThrownState = false;
    /// <summary>The grenade weapon's pull met a grenade control no longer held.</summary>
    public void GrenadeLetGo() => pullGrenadeState = false;
    /// <summary>The grenade weapon's release is over: an offhand throw under way has thrown.</summary>
    public void GrenadeWeaponReleased()
    {
        if (offhandThrowActive) grenadeThrownState = true;
    }
    /// <summary>The player died with a throw armed: it never leaves the hand.</summary>
    public void ThrowerDied() => offhandThrowActive = false;
    /// <summary>The drawn weapon went into or out of its sprint pose (the sway times its blend from here).</summary>
    public void SprintPoseSwitched() => sprintSwitchTime = Time.Time;

    /// <summary>Throws an offhand grenade along the view, when one is carried and the last throw is over.</summary>
    public bool ThrowGrenade()
    {
        if (GrenadesLeft <= 0 || grenadePoolIndex <= 0 || switching || Time.Time - lastGrenadeTime < GrenadeInterval) return false;
        var cam = Owner.Parent;
        var pool = ObjectPool.Of(Host);
        if (cam == null || pool == null) return false;
        var dir = Vector3.Normalize(cam.Forward + new Vector3(0, 0.25f, 0));
        var g = pool.SpawnPooledObject(grenadePoolIndex, cam.Position + cam.Forward * 0.6f, cam.Rotation)?.GetComponent<GrenadeProjectile>();
        if (g == null) return false;
        var player = CameraRig.For(this)?.playerObj;
        g.Launch(cam.Position + cam.Forward * 0.6f - cam.Up * 0.1f, dir * grenadeThrowSpeed, player);
        if (GrenadeStock is { } stock) stock.ammo--;
        else grenadeCount--;
        lastGrenadeTime = Time.Time;
        offhandThrowActive = true;
        grenadeThrownState = true;
        return true;
    }

    // Number keys count the owned cycling weapons in slot order, so "1" is the first gun the player has.
    private void SelectNumbered(int number)
    {
        int n = 0;
        for (int i = 1; i < weaponOrder.Length; i++)
        {
            var w = Weapon(i);
            if (w == null || !w.haveWeapon || !w.cycleSelect || w.unarmed) continue;
            if (++n == number) { SelectWeapon(i); return; }
        }
    }
}
