using DustCommando.Engine;
using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform;

namespace DustCommando.Game.Menus;

/// <summary>
/// The mission-selection panel: one level list per mode, unlocked up to the mode's open-level count,
/// the highest open level pulsing. Choosing a level stores it and shows the loading screen.
/// </summary>
public sealed class MissionOneSelection : Component
{
    /// <summary>One level list per mode: [0] mode 1, [1] mode 2, [2] mode 3.</summary>
    public SceneObject[] levelSelections = [];
    /// <summary>Level buttons per mode in level order; each has a button, an image, a pulse and child 1 = lock icon.</summary>
    public SceneObject[] levelsContent1 = [];
    public SceneObject[] levelsContent2 = [];
    public SceneObject[] levelsContent3 = [];
    public SceneObject loading = null!;
    public SceneObject modePanel = null!;
    public Label score = null!;
    public AudioClip? buttonSound;

    /// <summary>Runtime: open-level counts read on activation.</summary>
    public int levelOpenMode1, levelOpenMode2, levelOpenMode3;
    /// <summary>Runtime: index of the highest open level of each mode.</summary>
    public int open1, open2, open3;

    private AudioSource? source;
    private int? shownScore;

    public static MissionOneSelection? Of(GameHost host) => SceneParts.Of(host).Get<MissionOneSelection>();

    protected override void OnCreated() => source = GetComponent<AudioSource>();

    protected override void OnEnabled()
    {
        AllScrollviewoff();
        Time.TimeScale = 1;
        var s = Host.Settings!;
        for (int mode = 1; mode <= 3; mode++)
        {
            if (s.GetInt(Keys.ModeKey(mode)) != 1) continue;
            levelSelections[mode - 1].SetActive(true);
            var key = Keys.TankOf(mode);
            int cap = Progress.LevelCount(mode);
            if (s.GetInt(key) <= 0) s.SetInt(key, 1);
            if (s.GetInt(key) >= cap) s.SetInt(key, cap);
            int count = s.GetInt(key);
            SetOpen(mode, count);
            Host.Log.Write($"Open Tanks{mode} Level: {count}");
            var list = Content(mode);
            for (int i = 0; i < count && i < list.Length; i++)
            {
                if (list[i].GetComponent<Button>() is { } b) b.Interactable = true;
                list[i].GetChild(1).SetActive(false);
                if (list[i].GetComponent<Image>() is { } img) img.Color = Color.White;
            }
        }
        for (int mode = 1; mode <= 3; mode++)
        {
            var list = Content(mode);
            int open = mode switch { 1 => open1, 2 => open2, _ => open3 };
            if (open < 0 || open >= list.Length) continue;
            if (list[open].GetComponent<Image>() is { } img) img.Color = Color.White;
            if (list[open].GetComponent<ScalePulse>() is { } pulse) pulse.Enabled = true;
        }
    }

    protected override void PhysicsStep() => shownScore = CashText.Show(score, Host.Settings!.GetInt(Keys.LevelScore), shownScore);

    private SceneObject[] Content(int mode) => mode switch { 1 => levelsContent1, 2 => levelsContent2, _ => levelsContent3 };

    private void SetOpen(int mode, int count)
    {
        switch (mode)
        {
            case 1: levelOpenMode1 = count; open1 = count - 1; break;
            case 2: levelOpenMode2 = count; open2 = count - 1; break;
            default: levelOpenMode3 = count; open3 = count - 1; break;
        }
    }

    private void Click()
    {
        if (source != null && buttonSound != null) source.PlayOneShot(buttonSound);
    }

    /// <summary>Bound to each level button with its level index.</summary>
    public void SelectLevel(int index)
    {
        Click();
        loading.SetActive(true);
        GlobalScripts.Of(Host).CurrLevelIndex = index;
        // the analytics events are offered to the screens; the mission choice is the one worth counting
        if (ZEP_FirebaseHandler.Of(Host) is { IsDestroyed: false } analytics)
            analytics.Analytics_ProgressionEvent_Level(Progress.SelectedMode(Host.Settings!), index);
    }

    public void OnBtnBack()
    {
        Click();
        modePanel.SetActive(true);
        Owner.SetActive(false);
    }

    public void AllScrollviewoff()
    {
        foreach (var l in levelSelections) l.SetActive(false);
    }
}

/// <summary>Back and Next of the campaign screen: each loads a fixed scene.</summary>
public sealed class player_selection : Component
{
    public void backtbtn() => Host.Scenes.Load(SceneNames.MainMenu);

    public void nextbtn() => Host.Scenes.Load(SceneNames.Mission1);
}
