using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.State;

namespace DustCommando.Game.Menus;

/// <summary>
/// The settings screen: one tab per section (controls with the key bindings, view, sound, graphics,
/// comfort), every option applied the moment it changes, "DEFAULTS" for the section shown, and a
/// line at the bottom that says what just happened (a binding moved, a key is waited for).
/// The main menu keeps one as its settings panel; anywhere else <see cref="Open"/> puts one over
/// whatever is on screen.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>Canvas order of a screen opened over a scene (the mission's HUD and dialogs paint below it).</summary>
    public const int OverlaySortOrder = 60;
    public const string OverlayCanvasName = "SettingsCanvas";

    /// <summary>The shade that covers the screen; this component's object.</summary>
    public SceneObject Panel => Owner;
    /// <summary>The tab buttons and the pages they show, in section order.</summary>
    public Button[] Tabs = [];
    public SceneObject[] Pages = [];
    public Label Message = null!;
    public AudioClip? buttonSound;
    /// <summary>Called once each time the screen is closed (a pause dialog shows itself again).</summary>
    public Action? Closed;

    private readonly List<OptionRow> rows = new();
    private readonly List<BindingRowView> bindingRows = new();
    private PlayerOptions? options;
    private PlayerBindings? bindings;
    private bool swallowClick;

    public OptionSection Shown { get; private set; }

    public PlayerOptions Options => options ??= PlayerOptions.For(Host);
    public PlayerBindings Bindings => bindings ??= PlayerBindings.For(Host);

    /// <summary>The binding slot waiting for a key or mouse button, if any.</summary>
    public (BindingRow row, int slot)? Listening { get; private set; }

    internal void AddRow(OptionRow row) => rows.Add(row);
    internal void AddBindingRow(BindingRowView row) => bindingRows.Add(row);

    public const string ListenText = "PRESS A KEY OR MOUSE BUTTON FOR {0}  (ESC KEEPS THE OLD ONE)";

    /// <summary>Makes a binding slot wait for the next key or mouse button.</summary>
    public void Listen(BindingRow row, int slot)
    {
        // the click that bound a mouse button must not also start the slot under the pointer
        if (swallowClick) return;
        Click();
        Listening = (row, slot);
        Message.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, ListenText, row.Label);
        Refresh();
    }

    private void ListenForControl()
    {
        var (row, slot) = Listening!.Value;
        Control? got = null;
        for (var k = Key.A; k <= Key.F12 && got == null; k++)
            if (Input.KeyDown(k)) got = Control.Of(k);
        for (var b = Mouse.Left; b <= Mouse.Back && got == null; b++)
            if (Input.MouseDown(b)) got = Control.Of(b);
        if (got is not { } c) return;
        Listening = null;
        if (c == Control.Of(Key.Escape))
        {
            Message.Text = "";
        }
        else
        {
            Message.Text = Bindings.Rebind(row, slot, c);
            swallowClick = c.Kind == ControlKind.Mouse;
        }
        Refresh();
    }

    /// <summary>
    /// Opens the settings screen over the active scene (the pause dialog's settings button): the
    /// scene's own screen when it has one, otherwise one made for it. <paramref name="closed"/> runs
    /// when the player closes it.
    /// </summary>
    public static SettingsScreen Open(GameHost host, Action? closed = null)
    {
        var screen = host.ActiveScene.FindComponent<SettingsScreen>(includeInactive: true);
        if (screen == null)
        {
            var canvas = MenuStyle.Canvas(host.ActiveScene, OverlayCanvasName, OverlaySortOrder);
            screen = SettingsScreenBuilder.Build(canvas.Owner);
        }
        screen.Closed = closed;
        screen.Show();
        return screen;
    }

    /// <summary>Shows the screen on its first section, every row reading the stored values.</summary>
    public void Show()
    {
        Shown = OptionSection.Controls;
        Owner.SetActive(true);
        ShowSection(Shown);
    }

    protected override void OnEnabled()
    {
        Options.Changed += OnChanged;
        ShowSection(Shown);
        HideBanners();
    }

    protected override void OnDisabled()
    {
        Options.Changed -= OnChanged;
        ShowHiddenBanners();
    }

    // the screen fills the window: a banner over it would cover its title and close button (the top
    // banner) or its defaults button (the pause dialog's rectangle); those showing are put away while it
    // is open and brought back as they were when it closes
    private readonly List<Platform.AdNetwork.BannerView> hiddenBanners = new();

    private void HideBanners()
    {
        if (Host.Services.Get<GameServices>().AdNetwork is not { } network) return;
        foreach (var b in network.Banners)
        {
            if (!b.IsVisible || b.IsDestroyed) continue;
            b.Hide();
            hiddenBanners.Add(b);
        }
    }

    private void ShowHiddenBanners()
    {
        foreach (var b in hiddenBanners)
            if (!b.IsDestroyed) b.Show();
        hiddenBanners.Clear();
    }

    private void OnChanged(GameOption o)
    {
        foreach (var r in rows) if (r.GameOption == o) r.Refresh(Options);
    }

    public void Refresh()
    {
        foreach (var r in rows) r.Refresh(Options);
        foreach (var b in bindingRows) b.Refresh(Bindings, Listening);
    }

    public void ShowSection(OptionSection section)
    {
        Shown = section;
        for (int i = 0; i < Pages.Length; i++)
        {
            Pages[i].SetActive(i == (int)section);
            Tabs[i].Owner.GetComponent<Image>()!.Color = i == (int)section ? MenuStyle.Sand : MenuStyle.SlateLight;
            if (Tabs[i].Caption is { } c)
            {
                // ink letters on the gold tab lose the dark outline, which round them reads as a smudge
                c.Color = i == (int)section ? MenuStyle.Ink : Color.White;
                c.Outline = i == (int)section ? default : UiTheme.Default.TextOutline;
            }
        }
        Message.Text = "";
        Listening = null;
        Refresh();
    }

    /// <summary>Puts the shown section back to its defaults (the controls' key bindings with them).</summary>
    public void Defaults()
    {
        Click();
        Listening = null;
        Options.ResetToDefaults(Shown);
        if (Shown == OptionSection.Controls) Bindings.ResetToDefaults();
        Refresh();
        Message.Text = SettingsScreenBuilder.SectionTitles[(int)Shown] + " SET BACK TO DEFAULTS";
    }

    public void Close()
    {
        Click();
        Listening = null;
        Owner.SetActive(false);
        var closed = Closed;
        Closed = null;
        closed?.Invoke();
    }

    internal void Click()
    {
        if (buttonSound != null) Owner.GetComponent<AudioSource>()?.PlayOneShot(buttonSound);
    }

    protected override void Update()
    {
        if (swallowClick && !Input.PointerHeld) swallowClick = false;
        if (Listening != null)
        {
            ListenForControl();
            return;
        }
        // Esc (or the pad's back button) closes the screen like its close button
        if (Input.Down(InputAction.Cancel)) Close();
    }
}

/// <summary>One binding's row on the settings screen: the names of the controls in its two slots.</summary>
public sealed class BindingRowView : Component
{
    public BindingRow Row = null!;
    public Label[] Slots = [];

    public void Refresh(PlayerBindings bindings, (BindingRow row, int slot)? listening)
    {
        for (int s = 0; s < Slots.Length; s++)
        {
            bool waiting = listening is { } l && l.row == Row && l.slot == s;
            Slots[s].Text = waiting ? "..." : PlayerBindings.Name(bindings.Slot(Row, s));
            // the slot that waits for a key stands out in the accent colour
            Slots[s].Color = waiting ? MenuStyle.Ink : Color.White;
            if (Slots[s].Owner.Parent?.GetComponent<Image>() is { } face) face.Color = waiting ? MenuStyle.Sand : MenuStyle.SlateLight;
        }
    }
}

/// <summary>One option's row on the settings screen: its control and the value shown beside it.</summary>
public sealed class OptionRow : Component
{
    public GameOption GameOption = null!;
    public Slider? slider;
    public Toggle? toggle;
    public Label value = null!;

    public void Refresh(PlayerOptions options)
    {
        float v = options.Get(GameOption);
        slider?.SetValueWithoutNotify(v);
        toggle?.SetIsOnWithoutNotify(v >= 0.5f);
        value.Text = GameOption.Format(v);
    }
}
