/*
 * Draws a two-column pause menu in immediate mode and turns its buttons into calls on the player's
 * vitals, weapons and stored settings. OnCreated finds the player, applies the stored game type
 * and leaves the component disabled until IPauseMenu.Open enables it. OnGui then rebuilds the
 * layout on each pass and calls the public action methods directly. Resuming takes two steps: the
 * button only raises resumePress, and the next Update restores the time scale, clears the player's
 * pause flags and disables the menu.
 */
using DustCommando.Engine;
using DustCommando.Game.Audio;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Mission;

/// <summary>
/// The pause menu drawn by code in the GUI pass, which the player vitals controller turns on while
/// the game is paused: resume, restart, the kit's game types, and the test switches (give all weapons,
/// invulnerable, hunger and thirst, free-aim zooming), and exit.
/// </summary>
public sealed class MainMunu : Component, IPauseMenu
{
    /// <summary>The menu's title.</summary>
    public const string Title = "Paused";

    public bool useMainMenu = true;
    /// <summary>
    /// Chooses between the fixed sizes below and the "Scaled" ones, which are fractions of the
    /// screen: button height of its height, button width and both font sizes of its width.
    /// </summary>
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
    /// <summary>
    /// Fractions of the screen: menuPosV places the top of the first button row, menuPosH the
    /// middle of the gap between the two columns.
    /// </summary>
    public float menuPosV = 0.3f, menuPosH = 0.5f;
    public float buttonSpacing = 10f;
    public AudioClip? buttonClickFx, invulClickFx, giveAllClickFx, beepClickFx;
    public float buttonFxVol = 1f, invulFxVol = 1f, giveAllFxVol = 1f, beepFxVol = 1f;

    /// <summary>The game types offered, in the order of the stored "Game Type" values.</summary>
    public static readonly string[] GameTypes = ["Story Mode", "Faction War", "Wave Survival"];

    /// <summary>
    /// The menu's own copy of the switch, read once from usePlayerThirst and flipped by the button;
    /// the button's colour follows this copy, not the player.
    /// </summary>
    public bool hungerThirstActive;
    /// <summary>
    /// Set when any of the first three NPC groups is missing; the game type buttons are then drawn
    /// grey and only beep.
    /// </summary>
    public bool npcGoupsNull;
    public bool resumePress;

    private PlayerVitals? fpsPlayer;
    private AudioSource? source;
    private bool initSyles;
    private GuiStyle? mainStyle, gameTypeStyle, titleStyle, toggleOn, toggleOff;

    bool IPauseMenu.UsedForPause => useMainMenu;
    void IPauseMenu.Open() => Enabled = true;

    protected override void OnCreated()
    {
        // Clips already assigned are kept; the stock sounds fill only the empty slots.
        buttonClickFx ??= GameSounds.UiClick();
        beepClickFx ??= GameSounds.EmptyClick();
        invulClickFx ??= GameSounds.HeadshotDing();
        giveAllClickFx ??= GameSounds.ReloadClick();
        var player = CameraRig.For(this)?.playerObj ?? Host.FindWithTag("Player");
        fpsPlayer = player?.GetComponent<PlayerVitals>();
        source = Owner.AddComponent<AudioSource>();
        source.SpatialBlend = 0;
        source.Volume = 1;
        source.PlayOnAwake = false;
        hungerThirstActive = fpsPlayer?.usePlayerThirst ?? false;
        // All groups go off before the stored one comes on, so a stored 1 leaves just NpcGroups[1]
        // active, and a value outside the list leaves none.
        if (NpcGroups.Count >= 3 && NpcGroups[0] != null && NpcGroups[1] != null && NpcGroups[2] != null)
        {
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
        // Falls back to normal speed when there is no player to supply the time scale to restore.
        Time.TimeScale = fpsPlayer?.restorePauseTime ?? 1f;
        resumePress = false;
        if (fpsPlayer != null)
        {
            fpsPlayer.paused = false;
            fpsPlayer.menuDisplayed = false;
        }
        Enabled = false;
    }

    private void Play(AudioClip? clip, float volume)
    {
        if (clip != null) source?.PlayOneShot(clip, volume);
    }

    private void Click() => Play(buttonClickFx, buttonFxVol);
    private void Beep() => Play(beepClickFx, beepFxVol);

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
        // Stored before the restart is asked for, because OnCreated picks the active NPC group
        // from this key.
        Host.Settings?.SetInt(Keys.GameType, type);
        fpsPlayer?.RestartMap();
        Click();
        Enabled = false;
    }

    /// <summary>"Give All Weapons".</summary>
    public void GiveAllWeapons()
    {
        fpsPlayer?.inventory?.GiveAllWeaponsAndAmmo();
        Play(giveAllClickFx, giveAllFxVol);
    }

    /// <summary>"Invulnerable".</summary>
    public void ToggleInvulnerable()
    {
        if (fpsPlayer == null) return;
        fpsPlayer.invulnerable = !fpsPlayer.invulnerable;
        if (fpsPlayer.invulnerable) Play(invulClickFx, invulFxVol);
        else Beep();
    }

    /// <summary>"Hunger and Thirst".</summary>
    public void ToggleHungerThirst()
    {
        // Flipped even without a player, so the button still changes colour while nothing else
        // happens.
        hungerThirstActive = !hungerThirstActive;
        if (fpsPlayer == null) return;
        if (hungerThirstActive)
        {
            Click();
            fpsPlayer.usePlayerHunger = fpsPlayer.usePlayerThirst = true;
            // Switching on starts from full meters; switching off leaves the points as they stand.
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
        source?.Play();
    }

    /// <summary>"Exit Game".</summary>
    public void ExitGame()
    {
        // Puts the stored type back to Story Mode, so a chosen type does not outlast an exit
        // through this button.
        Host.Settings?.SetInt(Keys.GameType, 0);
        Click();
        Host.Quit();
    }

    /// <summary>The sound source the menu plays its clicks on.</summary>
    public AudioSource? Source => source;

    protected override void OnGui(ImmediateGui gui)
    {
        gui.Tint = GuiTint;
        // Styles are built once, on the first draw, since they derive from the GUI's skin; later
        // changes to the text colours or npcGoupsNull do not reach them. Font sizes are applied on
        // each pass below.
        if (!initSyles)
        {
            initSyles = true;
            mainStyle = gui.Skin.Button with { TextColor = btnTextColor, Bold = true };
            gameTypeStyle = mainStyle with { TextColor = npcGoupsNull ? Color.Gray : btnTextColor };
            toggleOn = mainStyle with { TextColor = btnActiveTextColor };
            toggleOff = mainStyle with { TextColor = Color.Gray };
            titleStyle = gui.Skin.Box with { Bold = true, VAlign = TextVAlign.Middle, Background = new Color(0.15f, 0.17f, 0.2f, 0.95f) };
        }
        float h, w, font, titleFont;
        if (scaleWithScreenSize)
        {
            h = MathF.Round(buttonHeightScaled * gui.ScreenHeight);
            w = MathF.Round(buttonWidthScaled * gui.ScreenWidth);
            font = MathF.Round(fontSizeScaled * gui.ScreenWidth);
            titleFont = MathF.Round(titleFontSizeScaled * gui.ScreenWidth);
        }
        else
        {
            h = buttonHeight;
            w = buttonWidth;
            font = fontSize;
            titleFont = titleFontSize;
        }
        float sp = buttonSpacing;
        // Centres the pair of columns on menuPosH: on a 1280 wide screen with the default sizes, x
        // = 640 - 280 - 5 = 355 and right = 645, leaving a 10 gap around 640.
        float x = menuPosH * gui.ScreenWidth - w - 0.5f * sp;
        float y = menuPosV * gui.ScreenHeight;
        float right = x + w + sp;
        RectF Row(float colX, int i) => new(colX, y + i * (h + sp), w, h);

        // Six rows tall: the title plus five button rows. With h = 44 and sp = 10 that is 324,
        // starting 54 above y and ending one spacing below row 4; a sixth button row would fall
        // outside the box.
        gui.Box(new RectF(x - sp, y - h - sp, 3 * sp + 2 * w, 6 * (sp + h)), null);
        gui.Box(new RectF(x - sp, y - h - sp, 3 * sp + 2 * w, h), Title, titleStyle! with { FontSize = titleFont });
        var main = mainStyle! with { FontSize = font };
        var types = gameTypeStyle! with { FontSize = font };
        var on = toggleOn! with { FontSize = font };
        var off = toggleOff! with { FontSize = font };

        if (gui.Button(Row(x, 0), "Resume Game", main)) ResumeGame();
        if (gui.Button(Row(x, 1), "Restart Map", main)) RestartMap();
        // Game types follow the two fixed rows, so index 0 to 2 lands on rows 2 to 4, and the
        // index is also the value stored.
        for (int t = 0; t < GameTypes.Length; t++)
            if (gui.Button(Row(x, 2 + t), GameTypes[t], types)) ChooseGameType(t);

        if (gui.Button(Row(right, 0), "Give All Weapons", main)) GiveAllWeapons();
        if (gui.Button(Row(right, 1), "Invulnerable", fpsPlayer != null && fpsPlayer.invulnerable ? on : off)) ToggleInvulnerable();
        if (gui.Button(Row(right, 2), "Hunger and Thirst", hungerThirstActive ? on : off)) ToggleHungerThirst();
        if (gui.Button(Row(right, 3), "Free Aim Zooming", fpsPlayer?.weaponPivot?.deadzoneZooming == true ? on : off)) ToggleFreeAimZooming();
        if (gui.Button(Row(right, 4), "Exit Game", main)) ExitGame();
    }
}
