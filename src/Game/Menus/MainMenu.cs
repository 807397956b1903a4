using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform;

namespace DustCommando.Game.Menus;

/// <summary>
/// The hub of the game: cash balance, the three game modes with their locks, and the way on to the
/// mission selection, the weapon shop, training, settings, the privacy page and the exit dialog.
/// </summary>
public sealed class MainMenu : Component
{
    /// <summary>The highest open mode's pulse: scale target, seconds per swing.</summary>
    public static readonly Vector3 PulseScale = new(1.2f, 1.2f, 1f);
    public const float PulseSeconds = 2f;
    /// <summary>A mode that gives up its pulse returns to normal size over this long.</summary>
    public const float ScaleBackSeconds = 1f;
    /// <summary>How long a locked mode's alert stays up.</summary>
    public const float AlertSeconds = 8f;

    public SceneObject mainMenu = null!;
    public SceneObject modePanel = null!;
    public SceneObject levelPanel = null!;
    /// <summary>Mode 1..3 buttons; child 0 = highlight, child 1 = lock icon, child 2 = "selected" marker.</summary>
    public SceneObject[] modeButtons = [];
    /// <summary>[0] for a locked mode 1 or 2, [1] for a locked mode 3.</summary>
    public SceneObject[] AlertPanel = [];
    public SceneObject LaunchMission = null!;
    public SceneObject Play_Btn = null!;
    public SceneObject Setting = null!;
    public SceneObject dialogexit = null!;
    public Canvas MenuCanvas = null!;
    public Label score = null!;
    public Label modeScore = null!;
    public AudioClip? buttonSound;

    /// <summary>Runtime: mode 1, 2, 3 is playable.</summary>
    public bool lock1, lock2, lock3;

    private AudioSource? source;
    private int? shownScore;

    public static MainMenu? Of(GameHost host) => SceneParts.Of(host).Get<MainMenu>();

    private StoredSettings Saved => Host.Settings!;

    protected override void OnCreated() => source = GetComponent<AudioSource>();

    protected override void OnStarted()
    {
        var s = Saved;
        if (s.GetInt(Keys.gunselection) == 1)
        {
            mainMenu.SetActive(false);
            modePanel.SetActive(false);
            levelPanel.SetActive(true);
        }
        Time.TimeScale = 1;
        s.SetInt(Keys.Mode1, 1);
        GlobalScripts.Of(Host).training = false;
        modeScore.Text = s.GetInt(Keys.LevelScore).ToString();
        GlobalScripts.Of(Host).store = false;

        s.SetInt(Keys.Volume, 1);
        Progress.ApplySoundSwitch(s, Host.Audio);

        if (Progress.IsModeTwoOpen(s))
        {
            modeButtons[1].GetChild(1).SetActive(false);
            lock2 = true;
        }
        if (Progress.IsModeThreeOpen(s))
        {
            modeButtons[2].GetChild(1).SetActive(false);
            lock3 = true;
        }

        StartPulse(modeButtons[0]);
        lock1 = true;
        modeButtons[0].GetChild(0).SetActive(true);
        if (lock2)
        {
            ScaleBack(modeButtons[0]);
            StartPulse(modeButtons[1]);
            modeButtons[1].GetChild(0).SetActive(true);
        }
        if (lock3)
        {
            ScaleBack(modeButtons[1]);
            StartPulse(modeButtons[2]);
            modeButtons[2].GetChild(0).SetActive(true);
        }
    }

    protected override void Update() => shownScore = CashText.Show(score, Saved.GetInt(Keys.LevelScore), shownScore);

    private static void StartPulse(SceneObject button) =>
        button.TweenScale(PulseScale, PulseSeconds).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.PingPong);

    // the pulse is stopped first: a looping scale and a scale back on the same button would fight
    private static void ScaleBack(SceneObject button)
    {
        Tweens.Kill(button);
        button.TweenScale(Vector3.One, ScaleBackSeconds);
    }

    private void Click()
    {
        if (source != null && buttonSound != null) source.PlayOneShot(buttonSound);
    }

    // ---- control bindings ----

    public void modePlay()
    {
        Click();
        modePanel.SetActive(true);
        mainMenu.SetActive(false);
    }

    public void modeBack()
    {
        Click();
        modePanel.SetActive(false);
        mainMenu.SetActive(true);
        Play_Btn.SetActive(false);
    }

    /// <summary>Chooses mode <paramref name="index"/> (0, 1, 2): an open mode is stored and marked, a locked one raises its alert.</summary>
    public void SelectMode(int index)
    {
        Click();
        var s = Saved;
        s.SetInt(Keys.Mode1, 0);
        s.SetInt(Keys.Mode2, 0);
        s.SetInt(Keys.Mode3, 0);
        AlertOff();
        if (index < 0 || index > 2) return;
        bool open = index switch { 0 => lock1, 1 => lock2, _ => lock3 };
        if (open)
        {
            // a pending alert timeout would otherwise clear this choice's marker later
            CancelInvoke(nameof(AlertOff));
            s.SetInt(Keys.ModeKey(index + 1), 1);
            modeButtons[index].GetChild(0).SetActive(true);
            modeButtons[index].GetChild(2).SetActive(true);
            Play_Btn.SetActive(true);
            LaunchMission.SetActive(true);
            if (ZEP_FirebaseHandler.Of(Host) is { IsDestroyed: false } analytics) analytics.Analytics_ProgressionEvent_Mode("Mode", index + 1);
        }
        else
        {
            AlertPanel[index == 2 ? 1 : 0].SetActive(true);
            LaunchMission.SetActive(false);
            Invoke(nameof(AlertOff), AlertSeconds);
        }
    }

    /// <summary>Hides every lock alert and every mode's "selected" marker.</summary>
    public void AlertOff()
    {
        foreach (var a in AlertPanel) a.SetActive(false);
        foreach (var b in modeButtons) b.GetChild(2).SetActive(false);
    }

    public void MissionPlay() => levelPanel.SetActive(true);

    public void Training()
    {
        Click();
        GlobalScripts.Of(Host).training = true;
        Host.Scenes.Load(SceneNames.Training);
    }

    public void Store()
    {
        GlobalScripts.Of(Host).store = true;
        Click();
        Host.Scenes.Load(SceneNames.WeaponSlection);
    }

    public void SettingButton()
    {
        Click();
        Setting.SetActive(true);
    }

    public void SettingClose()
    {
        Click();
        Setting.SetActive(false);
    }

    public void Sound(Toggle toggle)
    {
        Click();
        Progress.SetSound(Saved, Host.Audio, toggle.IsOn);
    }

    /// <summary>Stores the look sensitivity; the next mission applies it.</summary>
    public void OnSensitivityValueChange(Slider slider) => Saved.SetFloat(Keys.Sensitivity, slider.Value);

    public void Privacy()
    {
        Click();
        MenuLinks.Open(Host, MenuLinks.PrivacyPolicyUrl(Host));
    }

    public void FeedBack() => Click();

    public void moreapps() => Click();

    public void Exit()
    {
        Click();
        GameMusic()?.Stop();
        dialogexit.SetActive(true);
        MenuCanvas.RenderMode = CanvasRenderMode.Overlay;
    }

    public void ButtonYes()
    {
        Click();
        Host.Quit();
    }

    public void ButtonNo()
    {
        Time.TimeScale = 1;
        Click();
        GameMusic()?.Play();
        dialogexit.SetActive(false);
        MenuCanvas.RenderMode = CanvasRenderMode.Camera;
    }

    private AudioSource? GameMusic() => Owner.Scene.FindIncludingInactive(SceneNames.GameMusicObject)?.GetComponent<AudioSource>();
}
