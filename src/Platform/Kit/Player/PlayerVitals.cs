using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// The player vitals controller: hit points, damage from attackers, death, the hit marker and
/// crosshair, the HUD and ammo display objects, invulnerability, hunger and thirst, and the pause
/// that turns the pause menu on. It also holds the rig's other controllers for the weapons to take.
/// </summary>
public sealed class PlayerVitals : Component
{
    /// <summary>How long the hit marker stays up after a hit, and the red flash after being hurt.</summary>
    public const float HitMarkerTime = 0.25f, PainFlashTime = 0.5f;
    /// <summary>Hunger and thirst lost per second while they are on.</summary>
    public const float HungerRate = 0.08f, ThirstRate = 0.12f;
    /// <summary>Seconds from death to the map restarting when nothing else handles the death.</summary>
    public const float RestartDelay = 4f;

    /// <summary>The hit points now and the most there can be; the game sets both for the level it builds.</summary>
    public float hitPoints = 100f;
    public float maximumHitPoints = 100f;
    public bool invulnerable;
    public bool dead;

    public bool usePlayerHunger, usePlayerThirst;
    public float hungerPoints = 100f, maxHungerPoints = 100f;
    public float thirstPoints = 100f, maxThirstPoints = 100f;

    /// <summary>The game is paused by this controller.</summary>
    public bool paused;
    /// <summary>The pause menu is showing.</summary>
    public bool menuDisplayed;
    /// <summary>Time scale to restore when the pause ends.</summary>
    public float restorePauseTime = 1f;
    /// <summary>The stored-settings key of the kit's game type.</summary>
    public const string GameTypeKey = "Game Type";
    /// <summary>The kit's game type read at start from "Game Type" (0 story, 1 faction war, 2 wave survival).</summary>
    public int gameType;

    // ---- HUD ----
    public SceneObject? hudCanvasObj;
    /// <summary>The two ammo display objects (the count and its shadow).</summary>
    public SceneObject? ammoUiObj, ammoUiObjShadow;
    public bool showAmmo = true;
    /// <summary>The crosshair image and its lock effect (scene objects drawn by the HUD).</summary>
    public SceneObject? crosshairImage;
    public SceneObject? crosshairLockEffect;
    /// <summary>Game time of the last hit the player scored; the HUD shows the marker shortly after it.</summary>
    public float lastHitMarkerTime = -10f;
    /// <summary>Game time the player was last hurt, and where from (world position), for the HUD's pain flash.</summary>
    public float lastPainTime = -10f;
    public System.Numerics.Vector3 lastAttackerPosition;
    /// <summary>The last blow taken was a melee attack.</summary>
    public bool lastHitWasMelee;
    /// <summary>A melee weapon could stab the enemy in front from behind (the weapons roll the knife for it).</summary>
    public bool backstabPossible;

    /// <summary>The player is looking down the sights.</summary>
    public bool zoomed => ironsights != null && ironsights.zoomed;

    /// <summary>Leaves the sights at once (a reload, a weapon switch).</summary>
    public void CameraUnzoom() => ironsights?.Unzoom();

    // ---- the rig's controllers, for the weapons ----
    public PlayerMovement? movement;
    public InputMapper? inputMapper;
    public WeaponInventory? inventory;
    public AimDownSights? ironsights;
    public IKitLook? cameraLook;
    public ImpactEffects? impactEffects;
    public WeaponPivot? weaponPivot;
    public CameraRig? cameraRig;
    /// <summary>The pause menu this controller turns on, when the menu says it is used.</summary>
    public IPauseMenu? mainMenu;

    /// <summary>Raised once when the player dies. With no listener the map restarts after <see cref="RestartDelay"/>.</summary>
    public event Action<PlayerVitals>? Died;
    /// <summary>Raised when the pause control is pressed and the pause menu is not used (the gameplay dialogs' pause).</summary>
    public event Action<PlayerVitals>? PauseRequested;
    /// <summary>Raised with the hit points at start and whenever damage or healing changes them.</summary>
    public event Action<float>? HitPointsChanged;

    protected override void OnCreated()
    {
        movement = GetComponent<PlayerMovement>();
        inputMapper = GetComponent<InputMapper>();
        var cam = Owner.FindChild("MainCamera");
        cameraRig = cam?.GetComponent<CameraRig>();
        cameraLook = cam?.GetComponent<IKitLook>();
        var weapons = cameraRig?.weaponObj ?? cam?.FindChild("Weapons");
        inventory = weapons?.GetComponent<WeaponInventory>();
        ironsights = weapons?.GetComponent<AimDownSights>();
        impactEffects = weapons?.GetComponent<ImpactEffects>();
        weaponPivot = weapons?.GetComponent<WeaponPivot>();
    }

    protected override void OnStarted()
    {
        if (Host.Settings != null) gameType = Host.Settings.GetInt(GameTypeKey);
        HitPointsChanged?.Invoke(hitPoints);
        mainMenu ??= Host.FindComponent<IPauseMenu>(includeInactive: true);
    }

    /// <summary>
    /// Takes <paramref name="damage"/> from <paramref name="attacker"/> (an NPC, a blast, a fall when null).
    /// Nothing happens while invulnerable or dead.
    /// </summary>
    public void ApplyDamage(float damage, SceneObject? attacker, bool isMeleeAttack)
    {
        if (dead || invulnerable || damage <= 0 || float.IsNaN(damage)) return;
        hitPoints -= damage;
        lastPainTime = Time.Time;
        lastHitWasMelee = isMeleeAttack;
        if (attacker != null) lastAttackerPosition = attacker.Position;
        if (hitPoints <= 0)
        {
            hitPoints = 0;
            Die();
        }
        HitPointsChanged?.Invoke(hitPoints);
    }

    /// <summary>Adds hit points up to the maximum (pickups).</summary>
    public void HealPlayer(float amount)
    {
        if (dead || amount <= 0) return;
        hitPoints = MathF.Min(maximumHitPoints, hitPoints + amount);
        HitPointsChanged?.Invoke(hitPoints);
    }

    /// <summary>The player's shot hit something that takes damage: show the hit marker.</summary>
    public void UpdateHitMarker() => lastHitMarkerTime = Time.Time;

    public bool HitMarkerShowing => Time.Time - lastHitMarkerTime < HitMarkerTime;
    public bool PainShowing => Time.Time - lastPainTime < PainFlashTime;

    private void Die()
    {
        dead = true;
        if (inputMapper != null) inputMapper.blockInput = true;
        Host.Log.Write("Player Died");
        if (Died != null) Died(this);
        else Invoke(nameof(RestartMap), RestartDelay);
    }

    /// <summary>Reloads the active scene from the start (the pause menu's restart and game-type buttons).</summary>
    public void RestartMap()
    {
        Time.TimeScale = 1f;
        paused = false;
        menuDisplayed = false;
        Host.Scenes.Load(Host.ActiveScene.BuildIndex >= 0 ? Host.ActiveScene.BuildIndex : 0);
    }

    /// <summary>Pauses the game and shows the pause menu when it is used; otherwise asks the scene's dialogs.</summary>
    public void Pause()
    {
        if (paused || dead) return;
        if (mainMenu != null && mainMenu.UsedForPause)
        {
            restorePauseTime = Time.TimeScale > 0 ? Time.TimeScale : 1f;
            Time.TimeScale = 0;
            paused = true;
            menuDisplayed = true;
            mainMenu.Open();
        }
        else PauseRequested?.Invoke(this);
    }

    protected override void Update()
    {
        if (inputMapper != null && inputMapper.pausePress && !paused) Pause();
        if (dead || Time.DeltaTime <= 0) return;
        if (usePlayerHunger)
        {
            hungerPoints = MathF.Max(0, hungerPoints - HungerRate * Time.DeltaTime);
            if (hungerPoints <= 0) ApplyDamage(Time.DeltaTime, null, false);
        }
        if (usePlayerThirst)
        {
            thirstPoints = MathF.Max(0, thirstPoints - ThirstRate * Time.DeltaTime);
            if (thirstPoints <= 0) ApplyDamage(Time.DeltaTime, null, false);
        }
    }
}
