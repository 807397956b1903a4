using DustCommando.Engine;
using DustCommando.Game.Mission;
using DustCommando.Game.Overlay;
using DustCommando.Game.Tests.Mission;

namespace DustCommando.Game.Tests.Overlay;

/// <summary>The F3 inspector over the first mission at 1280×720, in every phase a player meets.</summary>
public class OverlayPlacementTests
{
    private static DebugOverlay Inspect(MissionRig m)
    {
        var inspector = DebugOverlay.Install(m.Host);
        inspector.Visible = true;
        return inspector;
    }

    // a refresh of the panel comes four times a real second
    private static void Settle(MissionRig m) => m.Wait(0.3f);

    /// <summary>Every button and every panel a player can see now, by name and where it is drawn.</summary>
    private static List<(string name, RectF where)> Shown(MissionRig m)
    {
        var screen = m.Host.Ui.ScreenSize;
        var list = new List<(string, RectF)>();
        foreach (var ui in m.Host.FindComponents<UiBehaviour>())
        {
            if (!ui.IsActiveAndEnabled || ui.ScreenRect is not { } r || ui.GroupAlpha < 0.05f) continue;
            // a screen cover or a look pad over half the screen is under everything, not a place of its own
            if (r.Width * r.Height >= screen.X * screen.Y / 2) continue;
            bool control = ui is UiControl;
            bool panel = ui is Image { Color.A: >= 0.05f } && r.Width >= 40 && r.Height >= 30;
            if (control || panel) list.Add((ui.Owner.Name, r));
        }
        return list;
    }

    private static void AssertClear(MissionRig m, DebugOverlay inspector, string phase)
    {
        var panel = inspector.Placement;
        Assert.True(panel.Width >= DebugOverlay.MinWidth && panel.Height >= DebugOverlay.MinHeight, $"{phase}: the panel shrank to {panel}");
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.Right <= 1280 && panel.Bottom <= 720, $"{phase}: the panel {panel} is off the screen");
        var shown = Shown(m);
        Assert.NotEmpty(shown);
        foreach (var (name, r) in shown)
            Assert.False(r.X < panel.Right && panel.X < r.Right && r.Y < panel.Bottom && panel.Y < r.Bottom,
                $"{phase}: the inspector at {panel} covers '{name}' at {r}");
    }

    [Fact]
    public void The_inspector_keeps_clear_of_every_panel_and_button_from_the_briefing_to_success()
    {
        using var m = new MissionRig(1, 0);
        var inspector = Inspect(m);
        Settle(m);
        Assert.Equal(MissionPhase.Briefing, m.Phase);
        AssertClear(m, inspector, "briefing");
        Assert.NotEqual(DebugOverlay.PanelArea, inspector.Placement); // the briefing box is where it usually sits

        m.Click("DialogCanvas/MissionPanel/Box/AutoStart");
        Settle(m);
        Assert.Equal(MissionPhase.Countdown, m.Phase);
        AssertClear(m, inspector, "countdown");
        m.Wait(11f);

        Assert.Equal(MissionPhase.Playing, m.Phase);
        Settle(m);
        AssertClear(m, inspector, "playing");
        Assert.Equal(DebugOverlay.PanelAboveMovePad, inspector.Placement); // its own column, above the move pad shown here

        m.Dialogs.OnTapPause();
        Settle(m);
        Assert.Equal(MissionPhase.Paused, m.Phase);
        AssertClear(m, inspector, "paused");
        m.Click("DialogCanvas/PausedPanel/Box/Resume");

        m.KillAll();
        m.Wait(1.2f);
        Assert.Equal(MissionPhase.Won, m.Phase);
        m.Wait(5.1f);
        Assert.True(m.Shown("Banners/SuccessStatement"));
        AssertClear(m, inspector, "success statement");
        m.Wait(5.6f);
        Assert.Equal(MissionPhase.Succeeded, m.Phase);
        Settle(m);
        AssertClear(m, inspector, "success dialog");
        m.Click("DialogCanvas/SuccessPanel/Box/Bonus");
        Settle(m);
        AssertClear(m, inspector, "cash panel");
    }

    [Fact]
    public void The_inspector_keeps_clear_of_the_fail_dialog()
    {
        using var m = new MissionRig(1, 0);
        var inspector = Inspect(m);
        m.Begin();
        m.Vitals.ApplyDamage(10_000, null, false);
        m.Wait(GameDialogs.DeathFailDelay + 0.5f);
        Assert.Equal(MissionPhase.Failed, m.Phase);
        Settle(m);
        AssertClear(m, inspector, "fail dialog");
    }
}
