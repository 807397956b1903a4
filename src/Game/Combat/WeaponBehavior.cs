using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Look;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

/// <summary>
/// One weapon the player can hold: a rifle, pistol, shotgun, sniper rifle, knife, bow, grenade or the
/// empty hands. Its fields say how it fires, reloads, kicks, sways, sounds and looks; what it is doing
/// is its state machine (<c>WeaponBehavior.States.cs</c>), and the few values its states carry survive
/// a holster (a half-empty magazine stays half empty). A shot goes through the files in this order:
/// the frame turns input into states and shot requests (<c>.Frame.cs</c>), the shot happens and strikes
/// (<c>.Shot.cs</c>), it kicks (<c>.Recoil.cs</c>), it is dressed in flash, smoke, shell and tracer
/// (<c>.Effects.cs</c>), and the magazine it emptied is reloaded (<c>.Reload.cs</c>); the model's tint,
/// flashlight and roll are in <c>.Look.cs</c>.
/// </summary>
public sealed partial class WeaponBehavior : KitWeapon
{
    /// <summary>What kind of weapon this is: how it fires, reloads, kicks and which effects it draws.</summary>
    public readonly WeaponTraits Traits = new();

    /// <summary>Layers with a fixed meaning to shots.</summary>
    public const int PropLayer = 0, BreakableLayer = 1, NpcLayer = 13, WaterLayer = 18;
    /// <summary>"No reload timestamp".</summary>
    public const float NoTime = -16f;
    /// <summary>Seconds after a scene loads in which draws reset nothing and reloads never start.</summary>
    public const float SceneSettleTime = 2f;
    /// <summary>Most the view may climb above (and drift beside) where the player aimed during one string of shots, degrees.</summary>
    public const float MaxViewClimb = 14f, MaxViewDrift = 6f;

    // ---- ammunition and reloading ----
    /// <summary>Bullets inserted per reload step: equal to the magazine is a whole-magazine reload, smaller is shell by shell.</summary>
    public int bulletsToReload = 50;
    public float reloadTime = 1.75f;
    public float reloadLastTime = 1.2f;
    public int bulletsNeeded, bulletsReloaded;
    public float reloadStartTime = NoTime, reloadEndTime = NoTime, reloadLastStartTime = NoTime;
    /// <summary>The reload under way was started by hand or went on through a sprint (called off, it is not
    /// completed at once); the low-ammo warning has played for this magazine.</summary>
    public bool sprintReloadState, once;

    // ---- damage, range and rate ----
    public int damage = 10;
    public float damageAmt;
    public int force = 200;
    public float range = 100f;
    public float rangeAmt;
    public float fireRate = 0.097f;
    public int projectileCount = 1;
    public int hitCount;
    public LayerMask bulletMask = LayerMask.Default;
    public LayerMask liquidMask;
    public float shotSpread;
    public float shotSpreadAmt;

    // ---- projectiles, pull and release ----
    public int projectilePoolIndex;
    public float projSpawnForward = 0.5f;
    public float projectileForce;
    public float minimumProjForce = 1.5f;
    public float projRotUp, projRotSide;
    public SceneObject? projectile;
    public Ballistic? projBody;
    public float projectileForceAmt;
    public float fuseTime = 2f;
    public float pullTime = 0.5f, releaseTime = 0.5f;
    public float pullTimer = 0.5f, releaseTimer = 0.5f;
    public float maxHoldTime = 3f;
    public float fireHoldTimer, fireHoldMult;
    public float CamPullAnim1speed = 1f, CamPullAnim2speed = 1f, CamReleaseAnim1speed = 1f, CamReleaseAnim2speed = 1f;
    public float offhandThrowReadyMod = 0.4f;
    /// <summary>A release is over and its shot is armed for the trigger handling; the weapon is taken up again after an offhand throw.</summary>
    public bool doReleaseFire, isOffhandThrow;

    // ---- fire modes ----
    public int burstShots = 3;
    public int burstShotsFired;
    /// <summary>Trigger latches: this press fired its single shot, this press had its burst, this press clicked
    /// under water, the trigger was let go since the last dry click.</summary>
    public bool semiState, burstHold, waterFireState, cantFireState;

    // ---- timing and readiness ----
    public float shootStartTime = NoTime;
    /// <summary>A shot went off in the last 0.2 s (the sway reads it); the sprint animation plays.</summary>
    public bool shooting, sprintAnimState;
    public float recoveryTime, recoveryTimeAmt;
    public float readyTime = 0.6f;
    public float readyTimeAmt, startTime;
    public float horizontal, vertical;

    // ---- melee and offhand melee ----
    /// <summary>Non-zero marks a melee weapon: the delay from the swing's start to its hit.</summary>
    public float meleeSwingDelay;
    public float tpMeleeSwingDelay = 1f;
    /// <summary>The next swing comes from the right.</summary>
    public bool swingSide;
    public float meleeAttackTime = 0.3f;
    public float offhandMeleeDelay = 0.15f;
    public float offhandMeleeRange = 1.5f;
    public float offhandMeleeDamage = 100f;
    public float lastMeleeTime = NoTime;
    public float tpSwingTimeL = 0.14f, tpSwingTimeR = 0.25f;

    // ---- zoom, block and dead-zone aiming (the sights and pivot read these) ----
    public float blockDefenseAmt = 0.5f, blockCoverage = 0.45f;
    public float zoomFOV = 55f, zoomFOVTp, zoomFOVDz = 53f;
    public float zoomSensitivity = 0.3f;
    public float verticalDZUpper = 31f, verticalDZLower = 12f, horizontalDZ = 48f;

    // ---- positions, rolls and bobbing (the sights, pivot and sway read these) ----
    public float unzoomXPosition = -0.02f, unzoomYPosition = 0.0127f, unzoomZPosition;
    public float zoomXPosition = -0.07f, zoomYPosition = 0.032f, zoomZPosition;
    public float backstabXPosition = -0.07f, backstabYPosition = 0.032f, backstabZPosition, backstabRoll = 30f;
    public float blockRoll = 30f;
    public float crouchWalkYPosition = -0.01f, crouchYPosition = -0.005f, crouchXPosition = -0.005f, walkYPosition = -0.008f;
    public float sprintXPosition = 0.075f, sprintYPosition = 0.0075f, sprintZPosition;
    public Vector3 walkBobAngles = Vector3.One, walkBobPosition = Vector3.One, sprintBobAngles = Vector3.One, sprintBobPosition = Vector3.One,
        zoomBobAngles = Vector3.One, zoomBobPosition = Vector3.One, crouchBobAngles = Vector3.One, crouchBobPosition = Vector3.One,
        proneBobAngles = Vector3.One, proneBobPosition = Vector3.One;
    public float swayAmountUnzoomed = 1f, swayAmountZoomed = 1f, idleSwayAmt = 1f, swimIdleSwayAmt = 1f, zoomIdleSwayAmt = 1f;
    public float rollSwayAmt = 30f, strafeRoll = 0.5f;
    public float strafeSideUnzoom = 0.5f, strafeSideZoom = 0.2f, strafeSideSprint = 0.2f;
    /// <summary>Third-person animation family: 6 is a bow, 7 a thrown weapon.</summary>
    public int tpWeaponAnimType;
    public float weapRollAmt = 1f, rollAngleVel, weapRollAmtSmoothed, strafeSmoothed, rollRot, rollNeutralAngle, initialRollAngle;

    // ---- recoil ----
    public float kickUp = 7f, kickSide = 2f;
    public float kickRoll = 15f;
    public float kickUpAmt, kickSideAmt, kickRollAmt = 20f;
    public Quaternion kickRotation = Quaternion.Identity;
    public float randZkick;
    public float kickBackAmtUnzoom = -0.025f, kickBackAmtZoom = -0.0175f;
    public float viewClimbUp = 1f, viewClimbSide = 1f, viewClimbRight = 0.75f;
    public int shotsBeforeRecoil = 4;
    public float viewKickIncrease = 1.75f, aimDirRecoilIncrease = 2f;
    public Vector3 gunAnglesTarget, gunAngles, gunAngleVel;

    // ---- shot geometry ----
    public SceneObject? shotOrigin;
    public Vector3 origin;
    public float shotOriginDist = 0.5f;
    public Vector3 direction;
    /// <summary>From the camera along the weapon's parent's forward axis.</summary>
    public Vector3 weaponRayOrigin, weaponRayDirection = Vector3.UnitZ;
    public Vector3 weaponLookDirection = Vector3.UnitZ;
    public Vector3 lookDirection = Vector3.UnitZ;

    // ---- muzzle flash, light and smoke ----
    public SceneObject? muzzleFlash;
    public MeshRenderer? FPmuzzleRenderer, TPmuzzleRenderer, muzzleRendererComponent;
    public Color muzzleFlashColor = new(1, 1, 1, 0);
    public float muzzleFlashReduction = 6.5f;
    public SceneObject? muzzleLightObj;
    public Light? muzzleLightComponent;
    /// <summary>Brightness of the muzzle light while it is on.</summary>
    public float muzzleLightIntensity = 8f;
    public float muzzleLightDelay = 0.1f, muzzleLightReduction = 100f;
    public ParticleEmitter? muzzleSmokeParticles;
    public ParticleEmitter? muzzleSmokeComponent;
    public Vector3 muzzleSmokeOffset;
    public Color muzzleSmokeColor = Color.White;
    public float muzzleSmokeAlpha = 0.25f;
    /// <summary>Particles in one muzzle puff.</summary>
    public float muzzleSmokeEmission = 6f;
    public ParticleEmitter? barrelSmokeParticles;
    public Vector3 barrelSmokeOffset;
    public int barrelSmokeShots = 8;
    public float barrelSmokeDuration = 0.35f;
    /// <summary>Barrel smoke particles per frame while it rises.</summary>
    public float barrelSmokeEmission = 1f;
    public float smokeForward = 0.15f;
    public int bulletsJustFired;
    /// <summary>The hot barrel smokes after a long string of shots.</summary>
    public bool barrelSmokeActive;
    public float barrelSmokeTime;
    public SceneObject? thirdPersonSmokePos;

    // ---- tracers and shells ----
    public Vector3 tracerOffset;
    public float tracerDist, tracerSwimDist, tracerDistTp;
    public int shellRBPoolIndex;
    public SceneObject? shellEjectPosition, shellEjectPositionZoom, shellEjectPositionTP;
    public SceneObject? shellEjectPos, shell, shell2;
    public Vector3 shellEjectDirection;
    public Vector3 shellScale = Vector3.One;
    public float shellEjectDelay;
    public float shellForce = 0.2f, shellUp = 0.75f, shellSide = 1f, shellForward = 0.1f;
    public float shellRotateUp = 0.25f, shellRotateSide = 0.25f;
    public int shellDuration = 5;
    /// <summary>The ground shells land on.</summary>
    public IGroundHeight? ground;

    // ---- weapon shading ----
    /// <summary>The weapon is in the shade now.</summary>
    public bool shaded;
    public SceneObject? sunLightObj;
    public Color shadeColor;
    public Color smoothedColor = Color.White;
    public MeshRenderer? ignoreMeshShading;
    public readonly List<MeshRenderer> meshRenderers = new();
    /// <summary>Each tinted renderer's own colour, which the tint multiplies.</summary>
    public readonly List<Color> materialList = new();
    public float updateInterval = 0.25f, lastUpdate = NoTime;
    public Vector3 litPos;

    // ---- sounds and audio scheduling ----
    public AudioClip? fireSnd, meleeSnd, reloadSnd, reloadLastSnd, noammoSnd, readySnd, pullSnd, magSound, blockSound;
    public float fireVol = 0.9f;
    public AudioSource[] aSources = [];
    public AudioSource? firefx, otherfx, autoFireAsource1, autoFireAsource2;
    public double nextFireTime, lastFireTime;
    public double schedulingTime = 0.1;
    public double firingPauseMinimumTime = 0.05;
    public float firePitch = 1f;
    public double time, oldTime;
    public float oldTimeChecked = NoTime;
    /// <summary>The automatic-fire channel that plays next; the audio clock stalled and the game clock times the shots.</summary>
    public bool curAutofireAsource, audioDisabled;

    // ---- flashlight ----
    /// <summary>The flashlight is on.</summary>
    public bool lightOn;
    public SceneObject? lightBaseObj;
    public MeshRenderer? lightConeMesh;
    public Light? spot, point;
    public float pointRange2Cam = 8f, pointRange1Cam = 0.2f;
    /// <summary>How far ahead of the eye the flashlight's light sits (0: at the eye), so it lights what it points at.</summary>
    public float flashlightReach;

    // ---- slow-motion bullet ----
    /// <summary>Copied at the camera to fly the final kill.</summary>
    public SceneObject? bullet;
    public Camera? bulletCamera;
    /// <summary>This weapon's shot is held back for the slow-motion bullet in flight (the bullet camera's flight sets it).</summary>
    public bool isSlomoWeapon;

    // ---- what the ammo box shows ----
    /// <summary>The HUD's icon for this weapon (<see cref="UiIcons"/> and the weapon icons).</summary>
    public string ammoIcon = Content.GameIcons.Gun;
    /// <summary>Tint of that icon.</summary>
    public Color ammoIconColor = Color.White;
    /// <summary>Name shown beside the ammo count.</summary>
    public string displayName = "";

    // ---- references filled at creation ----
    public Animator? PlayerModelAnim, tpPistolAnim, tpShotgunAnim, tpBowAnim;
    public SceneObject? playerObj, weaponObj, ammoUiObj, ammoUiObjShadow;
    public AmmoDisplay? ammoDisplay, ammoDisplayShadow;
    public SceneObject? myTransform, mainCamTransform;
    public PlayerMovement? FPSWalkerComponent;
    public WeaponInventory? PlayerWeaponsComponent;
    public AimDownSights? IronsightsComponent;
    public PlayerVitals? FPSPlayerComponent;
    public InputMapper? InputComponent;
    public SmoothMouseLookOld? MouseLookComponent;
    public ImpactEffects? WeaponEffectsComponent;
    public CameraRig? CameraControlComponent;
    public WeaponPivot? WeaponPivotComponent;
    public WeaponSway? SwayComponent;
    public CamAndWeapAnims? CamAndWeapAnimsComponent;
    public SceneObject? VisibleBody;
    public Animator? AnimatorComponent, WeaponAnimatorComponent, CameraAnimatorComponent;
    public CharacterMover? capsule;
    public Vector3 initialWeaponMeshScale = Vector3.One, weaponMeshInitalPos;

    /// <summary>The routine name other components start and stop.</summary>
    public const string FireOneShotRoutine = "FireOneShot";

    public override bool IsReloading => Reloading;

    /// <summary>A melee weapon (knife): a non-zero swing delay.</summary>
    public bool IsMelee => meleeSwingDelay != 0;
    /// <summary>Reloads one shell (or a few) at a time.</summary>
    public bool ShellByShell => bulletsToReload != bulletsPerClip;

    // The sights keep the reloading flag the rig reads (a zoom waits for it); without sights the machine says it.
    private bool Reloading
    {
        get => IronsightsComponent != null ? IronsightsComponent.reloading : States != null && States.Is(reloading);
        set
        {
            if (IronsightsComponent != null) IronsightsComponent.reloading = value;
        }
    }

    private uint seed = 0x2545F491;


    protected override void OnCreated()
    {
        // spread, kick and shells come from the run's seed, so a replayed run fires the same shots
        seed = (uint)RunRandom.Of(Host).Vary((int)seed);
        if (seed == 0) seed = 0x2545F491;
        TakeRig();
        // where the model sits at rest, for the poses that move it
        if (weaponMesh != null)
        {
            weaponMeshInitalPos = weaponMesh.LocalPosition;
            initialWeaponMeshScale = weaponMesh.LocalScale;
        }
        TakeAmmoDisplays();
        TakeSoundSources();
        // shade colour and sun from the inventory, and every renderer the tint reaches
        if (PlayerWeaponsComponent != null)
        {
            shadeColor = PlayerWeaponsComponent.shadeColor;
            sunLightObj = PlayerWeaponsComponent.sunLightObj;
        }
        meshRenderers.Clear();
        materialList.Clear();
        if (weaponMesh != null)
            foreach (var r in weaponMesh.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            {
                if (r == ignoreMeshShading || (muzzleFlash != null && IsUnder(r.Owner, muzzleFlash))) continue;
                meshRenderers.Add(r);
                materialList.Add(r.Color);
            }
        capsule = playerObj?.GetComponent<CharacterMover>();
        // shots and effects leave from the shot origin, else from just ahead of the muzzle flash
        if (shotOrigin != null) origin = shotOrigin.Position;
        else if (muzzleFlash != null)
        {
            origin = muzzleFlash.Position + muzzleFlash.Forward * shotOriginDist;
            muzzleFlash.LocalRotation = Quaternion.Identity;
        }
        // smoke and tracers leave from where the muzzle sits in the view
        if (muzzleFlash != null && mainCamTransform != null && muzzleSmokeOffset == Vector3.Zero)
        {
            var local = Vector3.Transform(muzzleFlash.Position - mainCamTransform.Position, Quaternion.Inverse(mainCamTransform.Rotation));
            muzzleSmokeOffset = new Vector3(local.X, local.Y, MathF.Max(0, local.Z - smokeForward));
            if (barrelSmokeOffset == Vector3.Zero) barrelSmokeOffset = muzzleSmokeOffset;
            if (tracerOffset == Vector3.Zero) tracerOffset = muzzleSmokeOffset;
        }
        if (muzzleFlash != null)
        {
            FPmuzzleRenderer = muzzleFlash.GetComponent<MeshRenderer>();
            if (muzzleLightObj != null) muzzleLightComponent = muzzleLightObj.GetComponent<Light>();
        }
        if (muzzleSmokeParticles != null) muzzleSmokeComponent = muzzleSmokeParticles;
        muzzleRendererComponent = FPmuzzleRenderer;
        // empty hands have no magazine or flash to set up
        if (unarmed) return;
        // a melee weapon is always loaded; a gun starts with its flash hidden and no more rounds than its magazine holds
        if (IsMelee) bulletsLeft = bulletsPerClip;
        else
        {
            if (muzzleFlash != null)
            {
                if (FPmuzzleRenderer != null)
                {
                    flashBase = FPmuzzleRenderer.Color with { A = 1 };
                    muzzleFlashColor = FPmuzzleRenderer.Color with { A = 0 };
                    FPmuzzleRenderer.Enabled = false;
                }
                if (TPmuzzleRenderer != null) TPmuzzleRenderer.Enabled = false;
                if (muzzleLightComponent != null) muzzleLightComponent.Enabled = false;
            }
            bulletsLeft = Math.Clamp(bulletsLeft, 0, bulletsPerClip);
        }
        // how fast the flash fades: quickest on automatic fire, slowest on a shotgun
        muzzleFlashReduction = projectileCount >= 2 ? 2f : Traits.semiAuto ? 3.5f : 6.5f;
        // a shot that strikes water casts on through it on every layer but the water's
        liquidMask = bulletMask.Without(WaterLayer);
        shootStartTime = -1f;
        shotSpreadAmt = shotSpread;
        gunAngles = gunAnglesTarget;
        initialRollAngle = weaponMesh != null ? MathX.WrapSigned(weaponMesh.LocalEulerAngles.Z) : 0;
        Owner.LocalRotation = MathX.FromEuler(gunAngles);
        ammo = Math.Clamp(ammo, 0, maxAmmo);
        bulletsToReload = Math.Clamp(bulletsToReload, 0, bulletsPerClip);
        recoveryTimeAmt = Traits.PistolSprintAnim ? 0.2f : 0.4f;
        BuildStates();
    }

    private void TakeRig()
    {
        myTransform = Owner;
        CameraControlComponent = CameraRig.For(this) ?? GetComponentInParent<CameraRig>();
        mainCamTransform = CameraControlComponent?.Owner;
        playerObj = CameraControlComponent?.playerObj ?? mainCamTransform?.Parent;
        weaponObj = CameraControlComponent?.weaponObj ?? mainCamTransform?.FindChild("Weapons");
        AnimatorComponent = GetComponent<Animator>();
        CameraAnimatorComponent = mainCamTransform?.GetComponent<Animator>();
        WeaponAnimatorComponent = weaponMesh?.GetComponent<Animator>();
        FPSPlayerComponent = playerObj?.GetComponent<PlayerVitals>();
        var v = FPSPlayerComponent;
        FPSWalkerComponent = v?.movement ?? playerObj?.GetComponent<PlayerMovement>();
        IronsightsComponent = v?.ironsights ?? weaponObj?.GetComponent<AimDownSights>();
        PlayerWeaponsComponent = weaponObj?.GetComponent<WeaponInventory>() ?? v?.inventory;
        InputComponent = v?.inputMapper ?? playerObj?.GetComponent<InputMapper>();
        MouseLookComponent = v?.cameraLook as SmoothMouseLookOld ?? mainCamTransform?.GetComponent<SmoothMouseLookOld>();
        WeaponEffectsComponent = v?.impactEffects ?? weaponObj?.GetComponent<ImpactEffects>();
        WeaponPivotComponent = v?.weaponPivot ?? weaponObj?.GetComponent<WeaponPivot>();
        CamAndWeapAnimsComponent = IronsightsComponent?.CamAndWeapAnimsComponent ?? mainCamTransform?.GetComponent<CamAndWeapAnims>();
        SwayComponent = Owner.Parent?.GetComponent<WeaponSway>();
        VisibleBody = CameraControlComponent?.thirdPersonBody;
    }

    private void TakeAmmoDisplays()
    {
        ammoUiObj = FPSPlayerComponent?.ammoUiObj;
        ammoUiObjShadow = FPSPlayerComponent?.ammoUiObjShadow;
        ammoDisplay = ammoUiObj?.GetComponent<AmmoDisplay>();
        ammoDisplayShadow = ammoUiObjShadow?.GetComponent<AmmoDisplay>();
    }

    private void TakeSoundSources()
    {
        var list = new List<AudioSource>(Owner.GetComponents<AudioSource>());
        aSources = list.ToArray();
        firefx = aSources.Length > 0 ? aSources[0] : null;
        otherfx = aSources.Length > 1 ? aSources[1] : firefx;
        autoFireAsource1 = firefx;
        autoFireAsource2 = aSources.Length > 2 ? aSources[2] : firefx;
        if (firefx != null) firefx.Clip = fireSnd;
    }

    /// <summary>Called by the weapon inventory each time this weapon becomes the current one.</summary>
    public override void InitializeWeapon()
    {
        TakeRig();
        // the shot channel plays flat in both ears
        TakeSoundSources();
        if (firefx != null) firefx.SpatialBlend = 0;
        if (autoFireAsource2 != null) autoFireAsource2.Clip = fireSnd;
        // the sights take this weapon's view through them
        if (IronsightsComponent != null)
        {
            IronsightsComponent.zoomFov = zoomFOV;
            // the player's zoomed sensitivity stays his; the weapon only scales it for its own view
            IronsightsComponent.weaponZoomSensitivity = zoomSensitivity;
            IronsightsComponent.blockZoom = !Traits.canZoom;
        }
        // a pause longer than one shot's interval starts the shot schedule again
        firingPauseMinimumTime = fireRate;
        CancelWeaponPull(false);
        capsule = playerObj?.GetComponent<CharacterMover>();
        TakeAmmoDisplays();
        // the training range shows the HUD as soon as a weapon is drawn
        if (GlobalScripts.Of(Host).training) FPSPlayerComponent?.hudCanvasObj?.SetActive(true);
        // the count shows for guns, not for empty hands or a knife
        bool showCount = FPSPlayerComponent != null && FPSPlayerComponent.showAmmo && !unarmed && !IsMelee;
        if (showCount)
        {
            if (ammoDisplayShadow != null) ammoDisplayShadow.textEnabled = true;
        }
        else
        {
            if (ammoDisplay != null) ammoDisplay.textEnabled = false;
            if (ammoDisplayShadow != null) ammoDisplayShadow.textEnabled = false;
        }
        if (showCount && ammoDisplay != null) ammoDisplay.textEnabled = true;
        WriteAmmoDisplays();
        // an empty grenade or bow slot is lowered
        if (!unarmed && !doReload && !Traits.nonReloadWeapon && ammo <= 0 && FPSWalkerComponent != null) FPSWalkerComponent.hideWeapon = true;
        if (Traits.useLight) ShowLight(lightOn);
        // no draw to play for empty hands, an empty throwing slot, the scene's first moments or a weapon not switched to
        var inv = PlayerWeaponsComponent;
        if (unarmed || (ammo <= 0 && !doReload && !IsMelee) || Time.TimeSinceSceneLoad <= SceneSettleTime || inv == null || !inv.switching)
        {
            EnterDrawState();
            return;
        }
        // a real switch: a reload is called off and the ready delay starts
        StopReload();
        startTime = Time.Time;
        gunAngles = gunAnglesTarget;
        Owner.LocalRotation = MathX.FromEuler(gunAngles);
        // a weapon taken up again after an offhand throw comes up quicker and silently
        if (isOffhandThrow)
        {
            isOffhandThrow = false;
            readyTimeAmt = readyTime * offhandThrowReadyMod;
        }
        else
        {
            readyTimeAmt = readyTime;
            if (readySnd != null && otherfx != null) { otherfx.Volume = 1f; otherfx.PlayOneShot(readySnd, 1f); }
            if (!inv.offhandThrowActive) WeaponAnimatorComponent?.SetTrigger("Ready");
        }
        EnterDrawState();
    }

    private void ShowLight(bool on)
    {
        if (lightConeMesh != null) lightConeMesh.Enabled = on;
        if (spot != null) spot.Enabled = on;
        if (point != null) point.Enabled = on;
    }

    private void WriteAmmoDisplays()
    {
        foreach (var d in (ReadOnlySpan<AmmoDisplay?>)[ammoDisplay, ammoDisplayShadow])
        {
            if (d == null) continue;
            d.bulletsLeft = bulletsLeft;
            d.ammo = ammo;
            if (!unarmed && !IsMelee) d.showMags = doReload;
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>Uniform random in [0, 1) (xorshift: no allocation, each weapon its own sequence).</summary>
    private float Random01()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }

    private float Range(float min, float max) => min + (max - min) * Random01();

    /// <summary>Seeds the weapon's random numbers (spread, kick, pitch), so a test or a replay repeats.</summary>
    public void SeedRandom(uint value) => seed = value == 0 ? 0x2545F491 : value;
}
