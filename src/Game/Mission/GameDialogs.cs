using System.Globalization;
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using DustCommando.Platform;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Mission;

/// <summary>
/// The gameplay dialogs: every panel of the mission's interface (mission panel, HUD, pause, success
/// statement, success and fail dialogs), the end of the mission (success pays cash and opens the next
/// level, failure shows the fail dialog), the radio chatter, the headshot banner, the pause dialog's
/// sound and sensitivity controls and the buttons that leave the mission. The mission's phases
/// (<see cref="Phases"/>) own what each stage shows and whether the world clock runs; the buttons,
/// keys, the objective tracker, the timer and the player's vitals only ask for a phase.
/// </summary>
public sealed class GameDialogs : Component
{
    /// <summary>Cash a success pays: a whole number from <see cref="MinScore"/> to <see cref="MaxScore"/>.</summary>
    public const int MinScore = 400, MaxScore = 649;
    /// <summary>Seconds of game time from the start button to the first radio chatter, and from a resume.</summary>
    public const float ChatterDelay = 1f;
    /// <summary>The radio chatter comes again after 10 to 19 whole seconds.</summary>
    public const int ChatterMin = 10, ChatterMax = 19;
    /// <summary>Seconds from the player's death or a fall to the fail dialog.</summary>
    public const float DeathFailDelay = 5f;
    /// <summary>Seconds the headshot banner stays.</summary>
    public const float HeadshotBannerTime = 0.5f;

    public SceneObject? missionPanel, successStatement, successPanel, failedPanel, pausedPanel, loading;
    public SceneObject? HeaderThingsCanvas, FPS_UICanvas, ControlFreak, miniMap, Sensitivity, PauseBtn, gamePlaysound;
    public AudioClip? buttonSound, GoSound, headShotSound;
    public SceneObject? headShotAnim;
    public Label? LevelScore, TotalScore, headShots, enemyKills;
    public Label? headShotsf, enemyKillsf;
    /// <summary>The kit's test menu, opened from the pause dialog for testing.</summary>
    public MainMunu? testMenu;
    /// <summary>The cash panel the success dialog offers (a video triples the mission's cash).</summary>
    public SceneObject? cashPanel;

    public bool diaCalled;
    public int score;
    public int random;

    private AudioSource? source;
    /// <summary>The player's vitals, set by the mission's builder.</summary>
    public PlayerVitals? vitals;
    private Random? dice;
    private bool paid;

    public static GameDialogs? Of(GameHost host) => SceneParts.Of(host).Get<GameDialogs>();

    /// <summary>The mission's phases; the current one is readable by tests and the debug line.</summary>
    public MissionPhases Phases { get; private set; } = null!;

    /// <summary>Seeds the cash and chatter draws (tests).</summary>
    public void Seed(int seed) => dice = new Random(seed);

    protected override void OnCreated()
    {
        // cash and chatter come from the run's seed unless a test seeded them first
        dice ??= RunRandom.Of(Host).Stream("mission dialogs");
        source = GetComponent<AudioSource>() ?? Owner.AddComponent<AudioSource>();
        source.SpatialBlend = 0;
        Phases = new MissionPhases(this, StepsOf);
        // a lost mission leaves the controls as they were until its fail dialog; leaving, the scene goes anyway
        Phases.Entered += now =>
        {
            if (now is not (MissionPhase.Lost or MissionPhase.Leaving)) PlayerControl(now is MissionPhase.Playing or MissionPhase.Won);
        };
    }

    private PhaseSteps StepsOf(MissionPhase phase) => phase switch
    {
        MissionPhase.Briefing => new(Enter: EnterBriefing),
        MissionPhase.Countdown => new(Enter: () => loading?.SetActive(true), Exit: () => loading?.SetActive(false)),
        MissionPhase.Playing => new(Enter: EnterPlaying),
        MissionPhase.Paused => new(Enter: EnterPaused, Exit: () => pausedPanel?.SetActive(false)),
        MissionPhase.TestMenu => new(Enter: EnterTestMenu, Update: WhileInTestMenu),
        MissionPhase.Won => new(Routine: ShowSuccessStatement),
        MissionPhase.Lost => new(Enter: () => PauseBtn?.SetActive(false)),
        MissionPhase.Succeeded => new(Enter: EnterSucceeded),
        MissionPhase.Failed => new(Enter: EnterFailed),
        _ => new(),
    };

    protected override void OnStarted()
    {
        var s = Host.Settings;
        if (s != null) Progress.ApplySoundSwitch(s, Host.Audio);
        diaCalled = false;
        ApplySensitivity(s?.GetFloat(Keys.Sensitivity) ?? 0);
        GlobalScripts.Of(Host).headShotcounter = 0;
        GlobalScripts.Of(Host).enemyKillcounter = 0;

        if (vitals != null)
        {
            vitals.Died += OnPlayerDied;
        }
        if (ObjectiveHandler.Of(Host) is { } tracker) tracker.Completed += _ => Phases.Request(MissionPhase.Won);
        Phases.Request(MissionPhase.Briefing);
    }

    /// <summary>
    /// The player steers and looks only while the mission is played; over the mission panel and the
    /// dialogs the pointer is free for their buttons.
    /// </summary>
    private void PlayerControl(bool on)
    {
        if (vitals == null) return;
        // found on the player himself: a player who is switched off at first (an intro) has not yet
        // handed his controllers to the vitals
        var mapper = vitals.inputMapper ?? vitals.Owner.GetComponent<InputMapper>();
        if (mapper != null) mapper.blockInput = !on || vitals.dead;
        if ((vitals.cameraLook ?? vitals.Owner.GetComponentInChildren<IKitLook>(includeInactive: true)) is Component look) look.Enabled = on;
        if (!on) Input.CursorLocked = false;
    }

    // ---- the phases' own steps ----

    private void EnterBriefing()
    {
        FPS_UICanvas?.SetActive(true);
        HeaderThingsCanvas?.SetActive(false);
        PauseBtn?.SetActive(false);
        missionPanel?.SetActive(true);
        // the menus' banner does not follow the player into the mission
        HideBanners();
    }

    private void EnterPlaying()
    {
        var from = Phases.Previous;
        if (from is MissionPhase.Briefing or MissionPhase.Countdown)
        {
            // the mission starts: the briefing goes, the HUD and the enemies come, the objectives count
            missionPanel?.SetActive(false);
            ShowPlayHud();
            ObjectiveHandler.Of(Host)?.InitObjeiveMech();
            LevelManger.Of(Host)?.enemiesOn();
        }
        else
        {
            // back from the pause dialog (the kit's menu leaves the music as it found it)
            if (from == MissionPhase.Paused) GameMusic()?.Play();
            PauseBtn?.SetActive(true);
        }
        // the radio comes a second after the start button and after every resume; the countdown bar starts the mission without it
        if (from != MissionPhase.Countdown) Invoke(nameof(goSound), ChatterDelay);
    }

    private void ShowPlayHud()
    {
        HeaderThingsCanvas?.SetActive(true);
        PauseBtn?.SetActive(true);
        FPS_UICanvas?.SetActive(true);
        ControlFreak?.SetActive(true);
        miniMap?.SetActive(true);
        // the HUD's top edge is where the small banner sits: no banner while the mission is played
        HideBanners();
    }

    private void EnterPaused()
    {
        GameMusic()?.Stop();
        // the radio's next call and the headshot banner's hiding wait for the resume, which starts the radio afresh
        CancelInvoke();
        PauseBtn?.SetActive(false);
        pausedPanel?.SetActive(true);
    }

    private void EnterTestMenu()
    {
        testMenu!.useMainMenu = true;
        vitals!.Pause();
        testMenu.useMainMenu = false;
    }

    private void WhileInTestMenu()
    {
        // the kit's menu gave the game back: the mission goes on as after a resume
        if (testMenu is { Enabled: false }) Phases.Request(MissionPhase.Playing);
    }

    /// <summary>
    /// The won mission's success statement comes on the real clock, whatever the world clock does
    /// meanwhile, and the touch controls and the pause button go with it.
    /// </summary>
    private System.Collections.IEnumerator ShowSuccessStatement()
    {
        yield return new WaitRealSeconds(ObjectiveHandler.SuccessDelay);
        successStatement?.SetActive(true);
        ControlFreak?.SetActive(false);
        PauseBtn?.SetActive(false);
    }

    private void EnterSucceeded()
    {
        CancelInvoke();
        successStatement?.SetActive(false);
        gamePlaysound?.SetActive(false);
        diaCalled = true;
        PauseBtn?.SetActive(false);
        HideHud();
        successPanel?.SetActive(true);
        var settings = Host.Settings;
        if (settings == null) return;
        for (int mode = 1; mode <= 3; mode++)
        {
            int value = settings.GetInt(Keys.ModeKey(mode));
            if (value != 1) continue;
            Host.Log.Write("Mode" + mode.ToString(CultureInfo.InvariantCulture) + " " + value.ToString(CultureInfo.InvariantCulture));
        }
        Progress.ApplyLevelUnlock(settings, GlobalScripts.Of(Host).CurrLevelIndex);
    }

    private void EnterFailed()
    {
        CancelInvoke();
        gamePlaysound?.SetActive(false);
        diaCalled = true;
        PauseBtn?.SetActive(false);
        HideHud();
        failedPanel?.SetActive(true);
    }

    // ---- starting ----

    /// <summary>The mission panel's start button; pressed while the countdown bar fills, it starts the mission at once.</summary>
    public void StartGame()
    {
        if (Phases.Current is not (MissionPhase.Briefing or MissionPhase.Countdown)) return;
        PlayButton();
        Phases.Request(MissionPhase.Playing);
    }

    /// <summary>The countdown bar filled: the mission starts without the button's sound or the chatter.</summary>
    public void StartFromCountdown()
    {
        if (Phases.Current is not (MissionPhase.Briefing or MissionPhase.Countdown)) return;
        Phases.Request(MissionPhase.Playing);
    }

    /// <summary>The mission panel's countdown button: the bar fills and then starts the mission.</summary>
    public void StartCountdown()
    {
        if (!Phases.Accepts(MissionPhase.Countdown)) return;
        PlayButton();
        Phases.Request(MissionPhase.Countdown);
    }

    /// <summary>The countdown bar asked for by the mission panel itself (no button sound).</summary>
    public void ShowCountdown() => Phases.Request(MissionPhase.Countdown);

    // ---- ending ----

    /// <summary>The success dialog after <paramref name="delay"/> game seconds.</summary>
    public void GameComplete(float delay) => Invoke(nameof(Dia_Success), delay);

    /// <summary>
    /// The fail dialog after <paramref name="delay"/> game seconds. A mission being played is lost from
    /// here on; a won one cannot fail any more.
    /// </summary>
    public void GameFail(float delay)
    {
        if (!Phases.MayFail) return;
        Phases.Request(MissionPhase.Lost);
        Invoke(nameof(Dia_Failed), delay);
    }

    /// <summary>The success dialog: pays (once), fills in its figures and, the first time, opens.</summary>
    public void Dia_Success()
    {
        // a mission pays once, and never after its fail dialog
        if (!paid && Phases.Current != MissionPhase.Failed)
        {
            paid = true;
            score = dice!.Next(MinScore, MaxScore + 1);
            var s = Host.Settings;
            if (s != null)
            {
                s.AddInt(Keys.LevelScore, score);
                // the cash panel offered on the success dialog reads the mission's cash from here
                s.SetInt(Keys.Cash, score);
            }
        }
        if (LevelScore != null) LevelScore.Text = score.ToString(CultureInfo.InvariantCulture);
        if (TotalScore != null) TotalScore.Text = (Host.Settings?.GetInt(Keys.LevelScore) ?? 0).ToString(CultureInfo.InvariantCulture);
        if (headShots != null) headShots.Text = GlobalScripts.Of(Host).headShotcounter.ToString(CultureInfo.InvariantCulture);
        if (enemyKills != null) enemyKills.Text = GlobalScripts.Of(Host).enemyKillcounter.ToString(CultureInfo.InvariantCulture);
        Host.Log.Write("misionsucess and CurrLevelIndex " + GlobalScripts.Of(Host).CurrLevelIndex.ToString(CultureInfo.InvariantCulture));
        Phases.Request(MissionPhase.Succeeded);
    }

    /// <summary>The fail dialog: fills in its figures and, unless an end dialog is already up, opens.</summary>
    public void Dia_Failed()
    {
        if (headShotsf != null) headShotsf.Text = GlobalScripts.Of(Host).headShotcounter.ToString(CultureInfo.InvariantCulture);
        if (enemyKillsf != null) enemyKillsf.Text = GlobalScripts.Of(Host).enemyKillcounter.ToString(CultureInfo.InvariantCulture);
        Phases.Request(MissionPhase.Failed);
    }

    private void OnPlayerDied(PlayerVitals v) => GameFail(DeathFailDelay);

    // ---- pause ----

    public void OnTapPause()
    {
        if (!Phases.Accepts(MissionPhase.Paused)) return;
        PlayButton();
        Phases.Request(MissionPhase.Paused);
    }

    public void OnTapResume()
    {
        if (Phases.Current is not (MissionPhase.Paused or MissionPhase.TestMenu)) return;
        PlayButton();
        Phases.Request(MissionPhase.Playing);
    }

    /// <summary>The pause dialog's settings button: the settings screen covers the dialog until it is closed.</summary>
    public void OpenSettings()
    {
        if (Phases.Current != MissionPhase.Paused || settingsOpen) return;
        PlayButton();
        pausedPanel?.SetActive(false);
        settingsOpen = true;
        SettingsScreen.Open(Host, () =>
        {
            settingsOpen = false;
            // the Esc that closed the screen must not also resume the mission in the same frame
            settingsClosedFrame = Time.FrameCount;
            if (Phases.Current == MissionPhase.Paused) pausedPanel?.SetActive(true);
        });
    }

    private bool settingsOpen;
    private long settingsClosedFrame = -1;

    /// <summary>Esc or the pause control: pauses while the pause button is offered, resumes from the pause dialog.</summary>
    private void OnPauseKey()
    {
        if (settingsOpen || settingsClosedFrame == Time.FrameCount) return;
        if (Phases.Current == MissionPhase.Paused) OnTapResume();
        else if (Phases.Accepts(MissionPhase.Paused) && PauseBtn is { ActiveInHierarchy: true }) OnTapPause();
    }

    /// <summary>
    /// Window focus lost while the mission is played pauses it as the pause button does; a lost
    /// mission's fail dialog is not called off by it.
    /// </summary>
    protected override void OnAppPause(bool paused)
    {
        if (paused) OnTapPause();
    }

    /// <summary>The pause dialog's test-menu button: the kit's menu takes over until it is resumed.</summary>
    public void OpenTestMenu()
    {
        if (testMenu == null || vitals == null || !Phases.Accepts(MissionPhase.TestMenu)) return;
        PlayButton();
        Phases.Request(MissionPhase.TestMenu);
    }

    protected override void Update()
    {
        if (Input.Down(InputAction.Pause)) OnPauseKey();
        Phases.Tick();
    }

    // ---- leaving ----

    public void OnTapRestart()
    {
        Phases.Request(MissionPhase.Leaving);
        gamePlaysound?.SetActive(true);
        PlayButton();
        Host.Scenes.LoadInBackground(Host.ActiveScene.Name);
    }

    public void OnTapNext()
    {
        Phases.Request(MissionPhase.Leaving);
        gamePlaysound?.SetActive(true);
        Host.Log.Write("Next Press");
        PlayButton();
        var run = GlobalScripts.Of(Host);
        run.CurrLevelIndex = NextLevel(Host.Settings, run.CurrLevelIndex);
        Host.Scenes.LoadInBackground(Host.ActiveScene.Name);
    }

    /// <summary>The level Next leads to: one on, wrapping to 0 from mode 1's level 18 and modes 2 and 3's level 8.</summary>
    public static int NextLevel(StoredSettings? s, int current)
    {
        int next = current + 1;
        if (s == null) return next;
        if (s.GetInt(Keys.Mode1) == 1 && next >= 19) next = 0;
        if (s.GetInt(Keys.Mode2) == 1 && next >= 9) next = 0;
        if (s.GetInt(Keys.Mode3) == 1 && next >= 9) next = 0;
        return next;
    }

    public void OnTapMain()
    {
        PlayButton();
        Phases.Request(MissionPhase.Leaving);
        Host.Scenes.Load(SceneNames.MainMenu);
    }

    public void Weapons()
    {
        Phases.Request(MissionPhase.Leaving);
        Host.Scenes.Load(SceneNames.WeaponSlection);
    }

    public void Sound(Toggle toggle) => Sound(toggle.IsOn);

    public void Sound(bool on)
    {
        if (Host.Settings != null) Progress.SetSound(Host.Settings, Host.Audio, on);
        else Host.Audio.ListenerVolume = on ? 1 : 0;
    }

    public void OnSensitivityValueChange(Slider slider) => ApplySensitivity(slider.Value);

    private void ApplySensitivity(float value)
    {
        var pad = Sensitivity?.GetComponentInChildren<TouchLookArea>(includeInactive: true);
        // a fresh save has no sensitivity yet: the pad keeps its own
        if (pad != null && value > 0) pad.Sensitivity = value;
    }

    /// <summary>The cash panel from the success dialog.</summary>
    public void OpenCashPanel()
    {
        PlayButton();
        cashPanel?.SetActive(true);
    }

    public void CloseCashPanel()
    {
        PlayButton();
        cashPanel?.SetActive(false);
    }

    // ---- sound loop and banners ----

    public void goSound()
    {
        if (GoSound != null) source?.PlayOneShot(GoSound);
        random = dice!.Next(ChatterMin, ChatterMax + 1);
        Invoke(nameof(goSound), random);
    }

    protected override void PhysicsStep()
    {
        if (!GlobalScripts.Of(Host).headShot) return;
        headShotAnim?.SetActive(true);
        if (headShotSound != null) source?.PlayOneShot(headShotSound);
        GlobalScripts.Of(Host).headShot = false;
        Invoke(nameof(close), HeadshotBannerTime);
    }

    public void close() => headShotAnim?.SetActive(false);

    private void PlayButton()
    {
        if (buttonSound != null) source?.PlayOneShot(buttonSound);
    }

    private AudioSource? GameMusic() => Host.Find("Sound")?.GetComponent<AudioSource>();

    /// <summary>The end dialogs carry the top banner: nothing of the HUD stays under it.</summary>
    private void HideHud()
    {
        HeaderThingsCanvas?.SetActive(false);
        FPS_UICanvas?.SetActive(false);
        miniMap?.SetActive(false);
    }

    private void HideBanners()
    {
        var ads = Ads.AdmobAdsManager.Of(Host);
        if (ads == null) return;
        ads.hideSmallBanner();
        ads.hideMediumBanner();
    }
}
