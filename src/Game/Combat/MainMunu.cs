/*
 * Drives the pause menu's buttons and picks which NPC group is out for the stored game type.
 * OnCreated finds the player, applies the stored type and then disables the component, so the menu
 * stays off until it is enabled from outside. Each button has its own public method, and nearly
 * all of them act through the same player reference, which may be null. Resuming takes two steps:
 * ResumeGame only raises a flag, and the next Update restores time and closes the menu. A new game
 * type is stored first and takes effect when OnCreated runs again.
 */
using DustCommando.Engine;
using DustCommando.Game.Platform.Kit;
using DustCommando.Game.State;

namespace DustCommando.Game.Combat;

/// <summary>
/// The pause menu drawn by code in the GUI pass, which the player vitals controller turns on while
/// the game is paused: resume, restart, the kit's game types, and the test switches (give all weapons,
/// invulnerable, hunger and thirst, free-aim zooming), and exit.
/// </summary>
public sealed partial class MainMunu : Component
{
    /// <summary>The menu's title.</summary>
    public const string Title = "Paused";

    public bool useMainMenu = true;
    public bool scaleWithScreenSize;
    /// <summary>One NPC group per game type.</summary>
    public List<SceneObject?> NpcGroups = new();
    public Color GuiTint = Color.White;
    public Color btnTextColor = Color.White;
    public Color btnActiveTextColor = new(0.45f, 1f, 0.45f);
    public int fontSize = 14, titleFontSize = 14;
    public float fontSizeScaled = 0.025f, titleFontSizeScaled = 0.03f;
    public float buttonHeight = 44f, buttonWidth = 280f;
    public float buttonHeightScaled = 0.075f, buttonWidthScaled = 0.31f;
    public float menuPosV = 0.3f, menuPosH = 0.5f;
    public float buttonSpacing = 10f;
    public float buttonFxVol = 1f, invulFxVol = 1f, giveAllFxVol = 1f, beepFxVol = 1f;

    /// <summary>
    /// The menu's own copy of the switch, started from the thirst setting alone but written back to
    /// both hunger and thirst.
    /// </summary>
    public bool hungerThirstActive;
    public bool npcGoupsNull;
    /// <summary>
    /// True when fewer than three groups are given or one of the first three is null;
    /// ChooseGameType then stores nothing and does not restart.
    /// </summary>
    public bool resumePress;

    private PlayerVitals? fpsPlayer;

    protected override void OnCreated()
    {
        var player = CameraRig.instance?.playerObj ?? Host.FindWithTag("Player");
        fpsPlayer = player?.GetComponent<PlayerVitals>();
        hungerThirstActive = fpsPlayer?.usePlayerThirst ?? false;
        if (NpcGroups.Count >= 3 && NpcGroups[0] != null && NpcGroups[1] != null && NpcGroups[2] != null)
        {
            // All groups go off first, so a stored type 1 leaves just NpcGroups[1] on; with three
            // groups, a stored type 3 leaves none on. Without settings the type is 0.
            foreach (var g in NpcGroups) g?.SetActive(false);
            int type = Host.Settings?.GetInt(Keys.GameType) ?? 0;
            if (type >= 0 && type < NpcGroups.Count) NpcGroups[type]?.SetActive(true);
        }
        else npcGoupsNull = true;
        Enabled = false;
    }

    protected override void Update()
    {
        if (!resumePress) return;
        // Returns to the speed the player component kept for the pause, or to 1 when there is no
        // player.
        Time.TimeScale = fpsPlayer?.restorePauseTime ?? 1f;
        resumePress = false;
        if (fpsPlayer != null)
        {
            fpsPlayer.paused = false;
            fpsPlayer.menuDisplayed = false;
        }
        Enabled = false;
    }

    private void Click() { }
    private void Beep() { }

    /// <summary>"Resume Game".</summary>
    public void ResumeGame()
    {
        Click();
        resumePress = true;
    }

    /// <summary>"Restart Map".</summary>
    public void RestartMap()
    {
        fpsPlayer?.RestartMap();
        Click();
        Enabled = false;
    }

    /// <summary>"Story Mode" (0), "Faction War" (1), "Wave Survival" (2).</summary>
    public void ChooseGameType(int type)
    {
        if (npcGoupsNull) { Beep(); return; }
        // Must be stored before the restart, because OnCreated reads the choice from the settings.
        Host.Settings?.SetInt(Keys.GameType, type);
        fpsPlayer?.RestartMap();
        Click();
        Enabled = false;
    }

    /// <summary>"Give All Weapons".</summary>
    public void GiveAllWeapons()
    {
        fpsPlayer?.inventory?.GiveAllWeaponsAndAmmo();
        Click();
    }

    /// <summary>"Invulnerable".</summary>
    public void ToggleInvulnerable()
    {
        if (fpsPlayer == null) return;
        fpsPlayer.invulnerable = !fpsPlayer.invulnerable;
        if (fpsPlayer.invulnerable) Click();
        else Beep();
    }

    /// <summary>"Hunger and Thirst".</summary>
    public void ToggleHungerThirst()
    {
        // Flips even without a player, in which case nothing else changes.
        hungerThirstActive = !hungerThirstActive;
        if (fpsPlayer == null) return;
        if (hungerThirstActive)
        {
            Click();
            fpsPlayer.usePlayerHunger = fpsPlayer.usePlayerThirst = true;
            // Each switch-on sets both counters to their maximum; switching off leaves them as
            // they stand.
            fpsPlayer.hungerPoints = fpsPlayer.maxHungerPoints;
            fpsPlayer.thirstPoints = fpsPlayer.maxThirstPoints;
        }
        else
        {
            Beep();
            fpsPlayer.usePlayerHunger = fpsPlayer.usePlayerThirst = false;
        }
    }

    /// <summary>"Free Aim Zooming".</summary>
    public void ToggleFreeAimZooming()
    {
        var pivot = fpsPlayer?.weaponPivot;
        if (pivot == null) return;
        if (pivot.ToggleDeadzoneZooming()) Click();
        else Beep();
    }

    /// <summary>"Exit Game".</summary>
    public void ExitGame()
    {
        // Clears the chosen type, so the next OnCreated that reads these settings brings out group
        // 0.
        Host.Settings?.SetInt(Keys.GameType, 0);
        Click();
        Host.Quit();
    }
}
