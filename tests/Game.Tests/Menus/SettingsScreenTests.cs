using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Game.Menus;
using DustCommando.Platform.Kit;
using DustCommando.Game.State;

namespace DustCommando.Game.Tests.Menus;

/// <summary>The settings screen driven by the pointer, and what the game does with each setting after a restart.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dc-settings-" + Guid.NewGuid().ToString("N"));
    private readonly PlatformLog diskLog = new();

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A launch on the settings file in this test's data folder.</summary>
    private MenuRig Launch() => Launched(new MenuRig(StoredSettings.Open(dataDir, diskLog)));

    private static MenuRig Launched(MenuRig rig)
    {
        OptionsApplier.Install(rig.Host);
        return rig;
    }

    /// <summary>Quits as the game does (settings flushed, the folder let go).</summary>
    private static void Quit(MenuRig rig)
    {
        rig.Host.Quit();
        rig.Saved.Dispose();
        rig.Dispose();
    }

    private const string Screen = SettingsScreen.OverlayCanvasName + "/SettingPanel";
    private const string Box = Screen + "/Box";

    private static SettingsScreen OpenScreen(MenuRig rig)
    {
        var s = SettingsScreen.Open(rig.Host);
        rig.Wait(0.05f);
        return s;
    }

    private static string Row(string page, GameOption o) => $"{Box}/{page}/Content/{SettingsScreenBuilder.RowName(o)}";

    /// <summary>Clicks a slider at the place along it that stands for <paramref name="value"/>.</summary>
    private static void SetSlider(MenuRig rig, string row, GameOption o, float value)
    {
        var slider = rig.Get<Slider>(row + "/Control/Slider");
        var r = slider.ScreenRect ?? throw new InvalidOperationException("slider not on screen");
        float t = (value - o.Min) / (o.Max - o.Min);
        PointerScript.Click(rig.Host, new Vector2(r.X + r.Width * t, r.Center.Y));
    }

    [Fact]
    public void Settings_set_on_the_screen_hold_after_a_restart_and_reach_the_game()
    {
        var rig = Launch().Open(SceneNames.MainMenu);
        var screen = OpenScreen(rig);

        rig.ClickControl(Row("Controls", OptionTable.InvertY) + "/Control/Switch");
        SetSlider(rig, Row("Controls", OptionTable.LookSensitivity), OptionTable.LookSensitivity, 2f);
        SetSlider(rig, Row("Controls", OptionTable.ZoomSensitivity), OptionTable.ZoomSensitivity, 0.3f);
        Assert.Equal("ON", rig.Text(Row("Controls", OptionTable.InvertY) + "/Control/Switch/Text"));

        rig.Click(Box + "/Tabs/TabView");
        Assert.Equal(OptionSection.View, screen.Shown);
        SetSlider(rig, Row("View", OptionTable.FieldOfView), OptionTable.FieldOfView, 100f);
        Assert.Equal("100°", rig.Text(Row("View", OptionTable.FieldOfView) + "/Control/Value"));
        rig.Click(Row("View", OptionTable.CrosshairColour) + "/Control/Next");
        Assert.Equal("GREEN", rig.Text(Row("View", OptionTable.CrosshairColour) + "/Control/Value"));

        rig.Click(Box + "/Done");
        Assert.False(rig.Shown(Screen));
        Quit(rig);

        // a new run on the same data folder: the options are read back and put into the mission
        rig = Launch().Open(SceneNames.GamePlay);
        try
        {
            rig.Wait(0.1f);
            var camera = rig.Host.ActiveScene.FindComponent<AimDownSights>()!.Owner.Parent!.GetComponent<Camera>()!;
            Assert.Equal(100f, camera.FieldOfView, 0.01f);
            var look = rig.Host.ActiveScene.FindComponent<SmoothMouseLookOld>()!;
            Assert.True(look.invertVerticalLook);
            Assert.Equal(OptionsApplier.KitLookSensitivity * 2f, look.sensitivity, 0.01f);
            Assert.Equal(0.3f, rig.Host.ActiveScene.FindComponent<AimDownSights>()!.zoomSensitivity, 0.01f);
        }
        finally { Quit(rig); }
    }

    [Fact]
    public void Defaults_puts_only_the_shown_section_back()
    {
        using var rig = Launched(new MenuRig()).Open(SceneNames.MainMenu);
        var options = PlayerOptions.For(rig.Host);
        options.Set(OptionTable.FieldOfView, 90);
        options.Set(OptionTable.InvertY, true);
        var screen = OpenScreen(rig);
        rig.Click(Box + "/Tabs/TabView");
        Assert.Equal("90°", rig.Text(Row("View", OptionTable.FieldOfView) + "/Control/Value"));

        rig.Click(Box + "/Defaults");
        Assert.Equal(OptionTable.DefaultFieldOfView, options.Get(OptionTable.FieldOfView));
        Assert.Equal("65°", rig.Text(Row("View", OptionTable.FieldOfView) + "/Control/Value"));
        Assert.True(options.IsOn(OptionTable.InvertY));
        Assert.Equal("VIEW SET BACK TO DEFAULTS", screen.Message.Text);
    }

    [Fact]
    public void Open_over_a_scene_and_closed_with_its_callback()
    {
        using var rig = Launched(new MenuRig()).Open(SceneNames.GamePlay);
        // the pause dialog stops the clock, which gives the cursor back to the pointer
        rig.Host.Clock.TimeScale = 0;
        rig.Wait(0.05f);
        int closed = 0;
        SettingsScreen.Open(rig.Host, () => closed++);
        rig.Wait(0.05f);
        Assert.True(rig.Shown(Screen));
        rig.Click(Box + "/Close");
        Assert.False(rig.Shown(Screen));
        Assert.Equal(1, closed);
        // opening again reuses the same screen
        SettingsScreen.Open(rig.Host);
        rig.Wait(0.05f);
        Assert.Single(rig.Host.ActiveScene.FindComponents<SettingsScreen>(includeInactive: true));
    }
}
