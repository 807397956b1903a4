/*
 * Runs the game loop inside the test process, so the host, clock, settings and log can be read
 * after Run returns. Start takes arguments as a command line would, insists that they are
 * accepted, and hands over an app that the caller disposes. Tests of refused starts call the
 * parser and GameApp.Create themselves, since they expect a null app, exit code 2 and a message in
 * the error writer. Headless time advances by frames and not by the wall clock, so expected times
 * follow from frame counts.
 */
using System.Globalization;
using DustCommando.App.CommandLine;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Sandbox;

namespace DustCommando.App.Tests;

/// <summary>The headless loop run in this process, so a test can look at the host afterwards.</summary>
public class HeadlessRunTests
{
    private static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "dust-commando-test-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// A start can be refused by the parser or by GameApp.Create. Both are asserted before the
    /// result is used, so a bad argument fails here and not later as a null reference.
    /// </summary>
    private static GameApp Start(params string[] args)
    {
        // Each app gets a new default data folder, so nothing saved by one run is found by the
        // next.
        var parsed = OptionParser.Parse(args, TempDir());
        Assert.False(parsed.ShouldExit, parsed.Message);
        var (app, code) = GameApp.Create(parsed.Options!, TextWriter.Null);
        Assert.Equal(0, code);
        return app!;
    }

    [Fact]
    public void Headless_frames_run_at_a_fixed_sixtieth_of_a_second()
    {
        using var app = Start("--headless", "--frames", "90", "--scene", "Sandbox");
        Assert.Equal(0, app.Run());
        Assert.Equal(90, app.FramesRun);
        // 90 frames of 1/60 s make 1.5 s; comparing to three decimals allows for the rounding of
        // summed floats.
        Assert.Equal(1.5f, app.Host.Clock.Time, 3);
        Assert.True(app.Host.QuitRequested);
        Assert.Equal(0, app.Host.ErrorCount);
        Assert.Contains(app.Log.Lines, l => l.StartsWith("Start-up: first headless frame", StringComparison.Ordinal));
    }

    [Fact]
    public void The_autopilot_plays_the_chosen_mission_to_its_end_prints_one_result_line_and_quits()
    {
        // No --frames is given, so the run ends only because the autopilot asks to quit.
        using var app = Start("--headless", "--autoplay", "--mode", "1", "--level", "1");
        Assert.Equal(0, app.Run());
        Assert.True(app.Host.QuitRequested);
        var line = Assert.Single(app.Log.Lines, l => l.StartsWith("Autoplay:", StringComparison.Ordinal));
        // Winning and losing are both accepted; what is fixed is the form of the line, from its
        // first character to its last.
        Assert.Matches(@"^Autoplay: (won|lost) mode 1 level 1 in \d+ s of 240 s, health \d+ of 200, shots \d+, enemy hits \d+, kills \d+, grenades [0-3]$", line);
        // it quit once the mission was decided, long before the time limit
        Assert.True(app.Host.Clock.Time < 240f);
        Assert.Equal(0, app.Host.ErrorCount);
    }

    [Fact]
    public void A_script_clicks_the_sandbox_button_twice_and_then_quits()
    {
        // where the button is on a 1280×720 screen
        var probe = new GameHost();
        // A throwaway host loads the scene only to measure the button, so the script follows the
        // button if the layout moves it.
        GameScenes.Register(probe.Scenes);
        probe.Scenes.LoadImmediately(GameScenes.Sandbox);
        var at = PointerScript.CentreOf(probe, probe.FindComponent<SandboxPanel>()!.ClickButton!);
        // Disposed before the app makes its own host, because GameHost.Current names one host at a
        // time.
        probe.Dispose();

        // The script writes decimals with a point, and a culture with a decimal comma would turn
        // 640.5 into 640,5.
        string x = at.X.ToString(CultureInfo.InvariantCulture), y = at.Y.ToString(CultureInfo.InvariantCulture);
        var script = Path.Combine(TempDir(), "clicks.txt");
        File.WriteAllText(script, $"""
            # two clicks on the panel's button, then stop
            0.10 pointer {x} {y}
            0.20 click {x} {y}
            0.40 click {x} {y}
            0.60 quit
            """);
        using var app = Start("--headless", "--scene", "Sandbox", "--script", script);
        Assert.Equal(0, app.Run());
        Assert.Equal(2, app.Host.FindComponent<SandboxPanel>()!.Clicks);
        // Quit at 0.60 s falls on frame 36 at 60 frames a second; the range leaves a few frames of
        // slack.
        Assert.InRange(app.FramesRun, 36, 40);
    }

    [Fact]
    public void A_broken_script_stops_the_start_with_one_line_naming_its_line()
    {
        var script = Path.Combine(TempDir(), "bad.txt");
        // Each line is well formed by itself; the second is wrong because its time, 0.2, lies
        // before 0.5.
        File.WriteAllText(script, "0.5 hold Fire\n0.2 release Fire\n");
        var parsed = OptionParser.Parse(["--headless", "--script", script], TempDir());
        var error = new StringWriter();
        var (app, code) = GameApp.Create(parsed.Options!, error);
        Assert.Null(app);
        Assert.Equal(2, code);
        // Trimming takes off the final line break, so a break that remains would mean a second
        // line.
        var line = error.ToString().TrimEnd();
        Assert.DoesNotContain('\n', line);
        Assert.Contains("line 2", line);
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_scenes_there_are()
    {
        // The parser accepts any scene name; GameApp.Create knows the scenes and refuses Moon.
        var parsed = OptionParser.Parse(["--headless", "--scene", "Moon"], TempDir());
        var error = new StringWriter();
        var (app, code) = GameApp.Create(parsed.Options!, error);
        Assert.Null(app);
        Assert.Equal(2, code);
        Assert.Contains("no scene named 'Moon'", error.ToString());
        Assert.Contains("Sandbox", error.ToString());
    }

    [Fact]
    public void An_ads_file_sets_the_simulated_network_and_a_damaged_one_is_named_in_one_line()
    {
        var good = Path.Combine(TempDir(), "ads.txt");
        File.WriteAllText(good, "# always fill, quickly\nfill.high = 1\nlatency.high = 0.1\n");
        // The block disposes the first app before the damaged file is tried.
        using (var app = Start("--headless", "--frames", "5", "--ads", good, "--offline"))
        {
            Assert.Equal(0, app.Run());
            Assert.Contains("Ad network: settings from " + good, app.Log.Lines);
            var config = app.AdNetwork!.Config;
            // The setting for the high tier must reach the ad unit itself, looked up here by the
            // name of its constant.
            Assert.Equal(1, config.FillOf(config.Android.Get(nameof(Game.Ads.AdmobId.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM))!));
            Assert.False(app.Host.System.IsReachable);
        }

        var bad = Path.Combine(TempDir(), "ads.txt");
        // The second line has a known key but a word where a number belongs. A new TempDir keeps
        // this ads.txt apart from the good one.
        File.WriteAllText(bad, "fill.high = 1\nfill.medium = plenty\n");
        var error = new StringWriter();
        var (none, code) = GameApp.Create(OptionParser.Parse(["--headless", "--ads", bad], TempDir()).Options!, error);
        Assert.Null(none);
        Assert.Equal(2, code);
        var line = error.ToString().TrimEnd();
        Assert.DoesNotContain('\n', line);
        Assert.Contains(bad, line);
    }

    [Fact]
    public void Mode_and_level_select_the_mode_in_the_settings_and_the_level_for_the_mission()
    {
        using var app = Start("--headless", "--frames", "1", "--mode", "2", "--level", "4");
        var s = app.Host.Settings!;
        // The chosen mode is stored as three flags, of which only the chosen one is 1.
        Assert.Equal((0, 1, 0), (s.GetInt("Mode1"), s.GetInt("Mode2"), s.GetInt("Mode3")));
        // Levels count from 1 on the command line and from 0 in the game, so 4 becomes 3.
        Assert.Equal(3, Game.State.GlobalScripts.Of(app.Host).CurrLevelIndex);
    }

    [Fact]
    public void A_scripted_keydown_W_walks_the_player_in_the_headless_run()
    {
        var script = Path.Combine(TempDir(), "walk.txt");
        // There is no keyup, so W stays down from 0.5 s until the run ends at 1.5 s.
        File.WriteAllText(script, "0.5 keydown W\n");
        System.Numerics.Vector3 still, walked;
        // The same run without a script gives the place to compare with, so movement that happens
        // without input does not count as walking.
        using (var standing = Start("--headless", "--frames", "90", "--scene", PlaygroundScene.Name, "--mode", "1", "--level", "1"))
        {
            standing.Run();
            // Vector3 is a value type, so the position is copied and outlives the disposed host.
            still = standing.Host.FindWithTag("Player")!.Position;
        }
        using (var app = Start("--headless", "--frames", "90", "--scene", PlaygroundScene.Name, "--mode", "1", "--level", "1", "--script", script))
        {
            app.Run();
            walked = app.Host.FindWithTag("Player")!.Position;
        }
        // Only X and Z are compared, so falling or settling on the ground cannot pass for walking.
        Assert.True(System.Numerics.Vector2.Distance(new(still.X, still.Z), new(walked.X, walked.Z)) > 2f, $"stood at {still}, ended at {walked}");
    }
}
