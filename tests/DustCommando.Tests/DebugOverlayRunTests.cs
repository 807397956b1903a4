/*
 * Plays the first mission headless with scripted key presses, then examines the inspector panel
 * left in the host. Run writes the script to a temporary folder, goes through the real option
 * parser and GameApp.Create, and returns the app once its loop has ended. The caller reads the
 * finished host and must dispose the app. One test reads the panel's text, machines and ad rows;
 * the other compares its area with the rectangles of the HUD.
 */
using DustCommando.App.CommandLine;
using DustCommando.Engine;
using DustCommando.Game.Overlay;

namespace DustCommando.App.Tests;

/// <summary>The inspector panel in a headless run of the first mission, pressed with F3 as a player would.</summary>
public class DebugOverlayRunTests
{
    /// <summary>The START button of the briefing on a 1280×720 screen, F3 at one second, the mission played for a while.</summary>
    private static GameApp Run(string script, int frames)
    {
        // The random suffix keeps the folders of separate runs apart, including the two runs made
        // by one test.
        var dir = Path.Combine(Path.GetTempPath(), "dust-commando-inspector-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "s.txt");
        File.WriteAllText(path, script);
        var parsed = OptionParser.Parse(["--headless", "--scene", "GamePlay", "--mode", "1", "--level", "1", "--script", path, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)], dir);
        var (app, code) = GameApp.Create(parsed.Options!, TextWriter.Null);
        // A refused start gives a null app and a non-zero code, so the code is checked before app
        // is used.
        Assert.Equal(0, code);
        Assert.Equal(0, app!.Run());
        return app;
    }

    /// <summary>
    /// The first number of a line is game time in seconds. At 60 headless frames a second, F3 goes
    /// down near frame 60, so a run of 90 frames still shows the panel. The key is released so that
    /// a later keydown is a new press.
    /// </summary>
    private const string StartAndInspect = "0.3 click 910 552\n1.0 keydown F3\n1.1 keyup F3\n";

    [Fact]
    public void F3_shows_the_live_states_the_ad_layer_and_its_log_and_F3_again_hides_it()
    {
        using var app = Run(StartAndInspect, 150);
        var inspector = app.Host.FindComponent<DebugOverlay>()!;
        Assert.True(inspector.Visible);
        // The loop has stopped by now, so the lines are brought up to date by hand before they are
        // read.
        inspector.Refresh();
        Assert.Contains(inspector.Lines, l => l.StartsWith("Frame ", StringComparison.Ordinal) && l.Contains("physics", StringComparison.Ordinal));
        Assert.Contains("  mission: playing", inspector.Lines);
        Assert.Contains(inspector.Lines, l => l.StartsWith("  pose: ", StringComparison.Ordinal));
        Assert.Contains(inspector.Lines, l => l.StartsWith("  weapon", StringComparison.Ordinal));
        // each machine once, and the enemies' brains say who and how far
        var machines = inspector.Machines();
        // Entries are compared whole, so two enemies may share a label as long as another part,
        // such as the place, differs.
        Assert.Equal(machines.Count, machines.Distinct().Count());
        Assert.Contains(machines, m => m.label.StartsWith("brain: ", StringComparison.Ordinal) && m.where.EndsWith(" m", StringComparison.Ordinal));
        Assert.Contains("Pacing: no break: the first mission start after launch goes ad-free", inspector.Lines);

        Assert.Equal(11, inspector.AdRows.Count);
        Assert.Equal("Interstitial", inspector.AdRows[0].Format);
        Assert.Contains(inspector.AdRows, r => r.Status != Game.Ads.AdLoadingStatus.NotLoaded);
        Assert.All(inspector.AdRows, r => Assert.Contains(r.Tier, new[] { "High", "Medium", "Low" }));
        var log = inspector.AdLog();
        // The lower bound of 1 gives the prefix check below something to look at; an empty log
        // would pass it.
        Assert.InRange(log.Count, 1, DebugOverlay.AdLogLines);
        Assert.All(log, l => Assert.StartsWith("QZ >>", l));

        // The second press comes at 1.5 s, near frame 90 of 150, well before the run ends.
        using var again = Run(StartAndInspect + "1.5 keydown F3\n1.6 keyup F3\n", 150);
        Assert.False(again.Host.FindComponent<DebugOverlay>()!.Visible);
    }

    [Fact]
    public void The_panel_keeps_clear_of_the_huds_vital_parts()
    {
        using var app = Run(StartAndInspect, 90);
        var host = app.Host;
        string[] vital = ["Health", "miniMap", "Ammo", "Crosshair", "Clock", "Enemies", "Objective", "PauseBtn", "Tutorial", "Fire", "Move", "Zoom", "Jump", "Reload"];
        var found = new List<string>();
        // Inactive elements are included so that controls hidden in this run are measured too.
        foreach (var ui in host.ActiveScene.FindComponents<UiBehaviour>(includeInactive: true))
        {
            if (!vital.Contains(ui.Owner.Name) || ui.ScreenRect is not { } r) continue;
            found.Add(ui.Owner.Name);
            // the move pad and the buttons beside it are on the screen only with the touch controls
            var panel = ui.Owner.Name is "Move" or "Fire" or "Zoom" or "Jump" or "Reload" ? DebugOverlay.PanelAboveMovePad : DebugOverlay.PanelArea;
            // The comparisons are strict, so touching edges are allowed: a part spanning x 0 to
            // 100 does not overlap a panel that starts at x 100.
            bool overlaps = r.X < panel.X + panel.Width && panel.X < r.X + r.Width && r.Y < panel.Y + panel.Height && panel.Y < r.Y + r.Height;
            Assert.False(overlaps, $"the panel {panel} covers '{ui.Owner.Name}' at {r}");
        }
        // The loop passes over names it does not find, so a renamed HUD object would go unchecked
        // without a failure. This demands that at least these seven were measured.
        Assert.Superset(new HashSet<string> { "Health", "miniMap", "Ammo", "Crosshair", "PauseBtn", "Move", "Fire" }, found.ToHashSet());
    }
}
