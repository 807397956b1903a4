using DustCommando.Engine;
using DustCommando.Game.Menus;
using DustCommando.Game.State;

namespace DustCommando.Game.Menus;

/// <summary>
/// Builds the settings screen: a shade over the whole screen, a box with the title, five section
/// tabs, one scrolling page per section with a row per option (a slider with its value, an on/off
/// box that stays visible when off, or a choice stepped with arrows), and DEFAULTS, the message
/// line and DONE along the bottom.
/// </summary>
public static class SettingsScreenBuilder
{
    public static readonly string[] SectionTitles = ["CONTROLS", "VIEW", "SOUND", "GRAPHICS", "COMFORT"];

    public const float RowHeight = 58, RowGap = 8;
    private const float LabelWidth = 470, ControlWidth = 470;
    /// <summary>Five tabs and their gaps fill the 1080 units inside the box.</summary>
    private const float TabWidth = 206;

    /// <summary>The switch's box, light enough to read on the dialog when the switch is off.</summary>
    public static readonly Color SwitchBox = UiTheme.Default.ToggleBox;

    /// <summary>Builds a hidden screen under <paramref name="parent"/> (a canvas or a full-screen panel).</summary>
    public static SettingsScreen Build(SceneObject parent, string name = "SettingPanel")
    {
        var shade = MenuStyle.ShadeCover(parent, name);
        var screen = shade.AddComponent<SettingsScreen>();
        screen.buttonSound = MenuStyle.ClickSource(shade);

        var box = UiBuilder.Dialog(shade, "Box", Place.Fill(70, 28, 70, 28));
        UiBuilder.Image(box, "Stripe", Place.TopStrip(6), MenuStyle.Sand, UiShape.RoundedRect, 3);
        MenuStyle.Title(box, "Title", Place.Top(0, 18, 360, 54), "SETTINGS");
        UiBuilder.IconButton(box, "Close", Place.TopRight(16, 14, 54, 54), UiIcons.Close, screen.Close, MenuStyle.Danger);

        var tabs = UiBuilder.Rect(box, "Tabs", Place.TopStrip(52, 86, 30, 30)).Owner;
        UiBuilder.Arrange(tabs, LayoutKind.Horizontal, 12);
        screen.Tabs = new Button[SectionTitles.Length];
        screen.Pages = new SceneObject[SectionTitles.Length];
        for (int i = 0; i < SectionTitles.Length; i++)
        {
            var section = (OptionSection)i;
            var tab = UiBuilder.Button(tabs, "Tab" + SectionTitles[i][0] + SectionTitles[i][1..].ToLowerInvariant(), Place.Sized(TabWidth, 52), SectionTitles[i],
                () => { screen.Click(); screen.ShowSection(section); }, color: MenuStyle.SlateLight);
            tab.Caption!.FontSize = 22;
            screen.Tabs[i] = tab;
        }

        for (int i = 0; i < SectionTitles.Length; i++)
        {
            var section = (OptionSection)i;
            var list = UiBuilder.ScrollList(box, SectionTitles[i][0] + SectionTitles[i][1..].ToLowerInvariant(), Place.Fill(30, 152, 30, 96), LayoutKind.Vertical, RowGap);
            var content = list.Content!.Owner;
            foreach (var o in OptionTable.In(section)) Row(content, screen, o);
            if (section == OptionSection.Controls) BindingRows.Build(content, screen);
            screen.Pages[i] = list.Owner;
            list.Owner.SetActive(false);
        }

        var defaults = UiBuilder.Button(box, "Defaults", Place.BottomLeft(30, 22, 230, 60), "DEFAULTS", screen.Defaults, color: MenuStyle.SlateLight);
        defaults.Caption!.FontSize = 22;
        screen.Message = UiBuilder.Label(box, "Message", Place.Bottom(0, 22, 560, 60), "", 20, MenuStyle.Sand, bold: true);
        screen.Message.Wrap = true;
        screen.Message.AutoShrink = true;
        MenuStyle.ActionButton(box, "Done", Place.BottomRight(30, 22, 200, 60), "DONE", screen.Close, UiIcons.Check);
        shade.SetActive(false);
        return screen;
    }

    /// <summary>The object name of an option's row: its key without the prefix ("FieldOfView", "Volume").</summary>
    public static string RowName(GameOption o) => o.Key.StartsWith(OptionTable.Prefix, StringComparison.Ordinal) ? o.Key[OptionTable.Prefix.Length..] : o.Key;

    private static void Row(SceneObject content, SettingsScreen screen, GameOption o)
    {
        var row = UiBuilder.Panel(content, RowName(o), Place.Sized(0, RowHeight), MenuStyle.Slate, corner: 10);
        UiBuilder.Label(row, "Label", Place.Left(20, 0, LabelWidth, RowHeight), o.Label, 22, Color.White, TextAlign.Left, bold: true).AutoShrink = true;
        var control = UiBuilder.Rect(row, "Control", Place.Right(14, 0, ControlWidth, RowHeight - 12)).Owner;
        var r = row.AddComponent<OptionRow>(x => x.GameOption = o);
        var options = () => screen.Options;
        switch (o.Kind)
        {
            case OptionKind.Slider:
                r.slider = UiBuilder.Slider(control, "Slider", Place.Fill(0, 6, 120, 6), o.Min, o.Max, o.Default, v =>
                {
                    if (o.Step > 0) v = MathF.Round(v / o.Step) * o.Step;
                    options().Set(o, v);
                });
                r.value = UiBuilder.Label(control, "Value", Place.Right(0, 0, 104, RowHeight - 12), "", 22, MenuStyle.Sand, TextAlign.Right, bold: true);
                break;
            case OptionKind.Switch:
                r.toggle = Switch(control, screen, o);
                r.value = r.toggle.Owner.FindChild("Text")!.GetComponent<Label>()!;
                break;
            default:
                var prev = UiBuilder.IconButton(control, "Previous", Place.Left(0, 0, 46, 46), UiIcons.Previous, () => { screen.Click(); Step(options(), o, -1); }, MenuStyle.SlateLight);
                var next = UiBuilder.IconButton(control, "Next", Place.Right(0, 0, 46, 46), UiIcons.Next, () => { screen.Click(); Step(options(), o, +1); }, MenuStyle.SlateLight);
                _ = (prev, next);
                r.value = UiBuilder.Label(control, "Value", Place.Fill(56, 0, 56, 0), "", 22, MenuStyle.Sand, bold: true);
                r.value.AutoShrink = true;
                break;
        }
        screen.AddRow(r);
    }

    /// <summary>Steps a choice to the next or previous entry, wrapping round.</summary>
    public static void Step(PlayerOptions options, GameOption o, int by)
    {
        int n = o.Choices!.Length;
        options.Set(o, ((options.Choice(o) + by) % n + n) % n);
    }

    private static Toggle Switch(SceneObject control, SettingsScreen screen, GameOption o)
    {
        var holder = UiBuilder.Rect(control, "Switch", Place.Right(0, 0, 150, 46)).Owner;
        // the box stays in sight when off: a light box, the check only while on
        var box = UiBuilder.Image(holder, "Box", Place.Left(0, 0, 46, 46), SwitchBox, UiShape.RoundedRect, 8, raycastTarget: true);
        var check = UiBuilder.Icon(box.Owner, "Check", Place.Fill(7), UiIcons.Check, MenuStyle.Sand);
        UiBuilder.Label(holder, "Text", Place.Fill(60, 0, 0, 0), "", 22, Color.White, TextAlign.Left, bold: true);
        var t = holder.AddComponent<Toggle>(x => { x.Target = box; x.Checkmark = check; });
        t.OnValueChanged.Add(on => { screen.Click(); screen.Options.Set(o, on); });
        return t;
    }
}
