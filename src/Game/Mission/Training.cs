using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Mission;

/// <summary>
/// The training range's manager: the range map, and the range's pause dialog with its sound switch,
/// look sensitivity and the way home. Nothing is won here.
/// </summary>
public sealed class TrainingGameManager : Component
{
    public SceneObject? Enviroment;
    public SceneObject? pausePanel;
    /// <summary>Carries the touch look pad.</summary>
    public SceneObject? Sensitivity;

    /// <summary>The range copy made when the manager was created.</summary>
    public SceneObject? Range { get; private set; }

    public override int CreationOrder => -1000;

    protected override void OnCreated()
    {
        if (Enviroment != null) Range = Host.Instantiate(Enviroment, new System.Numerics.Vector3(-247f, 0f, 51f), System.Numerics.Quaternion.Identity);
    }

    protected override void Update()
    {
        // Esc (or the pause button) pauses the range, and resumes it from its dialog
        if (!Input.Down(InputAction.Pause) || pausePanel == null) return;
        if (pausePanel.ActiveSelf) Resume();
        else DiaPause();
    }

    public void DiaPause()
    {
        WorldClock(runs: false);
        pausePanel?.SetActive(true);
        Music()?.Stop();
    }

    public void Resume()
    {
        WorldClock(runs: true);
        Music()?.Play();
        pausePanel?.SetActive(false);
    }

    public void Home()
    {
        WorldClock(runs: true);
        Host.Scenes.Load(SceneNames.MainMenu);
    }

    /// <summary>The range stands still only under its pause dialog; the menus it leads to run.</summary>
    private void WorldClock(bool runs) => Time.TimeScale = runs ? 1 : 0;

    public void Sound(bool on)
    {
        if (Host.Settings != null) Progress.SetSound(Host.Settings, Host.Audio, on);
        else Host.Audio.ListenerVolume = on ? 1 : 0;
    }

    public void OnSensitivityValueChange(Slider slider)
    {
        var pad = Sensitivity?.GetComponentInChildren<TouchLookArea>(includeInactive: true);
        if (pad != null && slider.Value > 0) pad.Sensitivity = slider.Value;
    }

    private AudioSource? Music() => Host.Find("Sound")?.GetComponent<AudioSource>();
}

/// <summary>
/// The control tutorial over the first seven levels: one instruction panel per level and the on-screen
/// buttons revealed a few at a time; starting level index 6 finishes it, and from then on every
/// mission shows all buttons and no panels.
/// </summary>
public sealed class TutorialController : Component
{
    public const int Panels = 8, Buttons = 7;
    /// <summary>The level index whose start finishes the tutorial.</summary>
    public const int LastLevel = 6;

    /// <summary>Instruction panels: [0], [1], [2] for level 0, then [3] to [7] for levels 1 to 5.</summary>
    public SceneObject?[] TutorialControl = new SceneObject?[Panels];
    /// <summary>The on-screen control buttons, in the order they are revealed.</summary>
    public SceneObject?[] ControlsButtons = new SceneObject?[Buttons];

    /// <summary>Panels shown and buttons shown (the first n) for levels 0 to 6.</summary>
    public static (int[] panels, int buttons)? Layout(int level) => level switch
    {
        0 => ([0, 1, 2], 2),
        1 => ([3], 3),
        2 => ([4], 4),
        3 => ([5], 5),
        4 => ([6], 6),
        5 => ([7], 7),
        6 => ([], 7),
        _ => null,
    };

    protected override void OnStarted()
    {
        var s = Host.Settings;
        if (s == null) return;
        bool modeSelected = s.GetInt(Keys.Mode1) == 1 || s.GetInt(Keys.Mode2) == 1 || s.GetInt(Keys.Mode3) == 1;
        if (!modeSelected) return;
        int level = GlobalScripts.Of(Host).CurrLevelIndex;
        if (s.GetInt(Keys.Tutorial) == 0 && Layout(level) is { } layout)
        {
            for (int i = 0; i < TutorialControl.Length; i++) TutorialControl[i]?.SetActive(Array.IndexOf(layout.panels, i) >= 0);
            for (int i = 0; i < ControlsButtons.Length; i++) ControlsButtons[i]?.SetActive(i < layout.buttons);
            if (level == LastLevel) s.SetInt(Keys.Tutorial, 1);
        }
        if (s.GetInt(Keys.Tutorial) != 1) return;
        foreach (var p in TutorialControl) p?.SetActive(false);
        foreach (var b in ControlsButtons) b?.SetActive(true);
    }
}

/// <summary>
/// The tutorial's cards belong to the fight: they are up only while the mission is played and the
/// player is alive, so they never show over the briefing, the pause, "MISSION ACCOMPLISHED", a death or
/// the end dialogs.
/// </summary>
public sealed class TutorialCardsInPlay : Component
{
    public SceneObject? cards;
    private PlayerVitals? vitals;

    protected override void OnStarted() => vitals = Host.FindComponent<PlayerVitals>(includeInactive: true);

    protected override void AfterUpdate()
    {
        if (cards == null) return;
        bool fighting = GameDialogs.Of(Host) is { } d && MissionPhases.InPlay(d.Phases.Current) && vitals is not { dead: true };
        if (cards.ActiveSelf != fighting) cards.SetActive(fighting);
    }
}

/// <summary>
/// One instruction card of the tutorial: it names the control for the device the player is using
/// (keys and mouse, the gamepad's buttons, or the on-screen buttons) and follows a change of device.
/// </summary>
public sealed class TutorialHint : Component
{
    /// <summary>The tutorial's steps in panel order: icon, and the words for each device.</summary>
    public static readonly (string Icon, string Keys, string Gamepad, string Touch)[] Steps =
    [
        (UiIcons.Arrow, "MOVE with W A S D", "MOVE with the left stick", "MOVE with the pad at the bottom left"),
        (GameIcons.Crosshair, "LOOK AROUND with the mouse", "LOOK AROUND with the right stick", "LOOK AROUND by dragging on the right of the screen"),
        (GameIcons.Fire, "FIRE with the left mouse button", "FIRE with the right trigger", "FIRE with the big button at the bottom right"),
        (GameIcons.Reload, "RELOAD with R", "RELOAD with X", "RELOAD with the arrow button"),
        (GameIcons.Jump, "JUMP with SPACE", "JUMP with A", "JUMP with the up button"),
        (GameIcons.Crouch, "CROUCH with C", "CROUCH with B", "CROUCH with the down button"),
        (GameIcons.Scope, "AIM DOWN THE SIGHTS with the right mouse button", "AIM with the left trigger", "AIM with the scope button"),
        (GameIcons.Grenade, "THROW A GRENADE with G", "THROW A GRENADE with the right bumper", "THROW A GRENADE with the grenade button"),
    ];

    public int step;
    public Label? text;
    private InputDevice? shown;

    public static string TextFor(int step, InputDevice device)
    {
        var s = Steps[Math.Clamp(step, 0, Steps.Length - 1)];
        return device switch { InputDevice.Gamepad => s.Gamepad, InputDevice.Touch => s.Touch, _ => s.Keys };
    }

    protected override void Update()
    {
        var device = Input.LastDevice;
        if (device == shown || text == null) return;
        shown = device;
        text.Text = TextFor(step, device);
    }
}
