/*
 * Starts the built game as its own process and judges it from outside, by exit code, output, error
 * text, log file and the pixels of its screenshots. Window tests open a virtual display and pass
 * its name in DISPLAY; the others pass NoDisplay. Runs that get as far as starting the game are
 * given a fresh data folder, so logs and pictures of one run cannot satisfy the checks of another.
 * Input comes from script files whose events must fall inside the number of frames asked for.
 */
using DustCommando.App.CommandLine;
using DustCommando.App.Tests.Support;
using Xunit.Abstractions;

namespace DustCommando.App.Tests;

/// <summary>The built game started as a separate program, the way a player or a script starts it.</summary>
public class GameRunTests(ITestOutputHelper output)
{
    private static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "dust-commando-test-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    /// <summary>
    /// Both variables are covered because a Linux desktop can offer a window through X11 or through
    /// Wayland.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [WindowFact]
    public void The_sandbox_in_a_window_shows_sky_above_and_sand_below()
    {
        var dir = TempDir();
        var shot = Path.Combine(dir, "shot.png");
        var script = Path.Combine(dir, "f12.txt");
        // This run makes two pictures: F12 saves one in the screenshots folder, and --screenshot
        // writes the other to shot.png. The second lies outside that folder, so exactly one file
        // is expected there.
        File.WriteAllText(script, "0.3 keydown F12   # through the bindings, as the real key\n");
        using var display = VirtualDisplay.Open();
        var run = BuiltGame.Run(["--scene", "Sandbox", "--frames", "120", "--screenshot", shot, "--data-dir", dir, "--script", script],
            new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
        output.WriteLine(run.Output);
        output.WriteLine(run.Error);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Screenshot saved: " + shot, run.Output);
        Assert.Contains("Start-up: first frame presented", run.Output);
        // The start-up line must reach the log file as well as the standard output.
        Assert.Contains("Start-up: first frame presented", File.ReadAllText(Path.Combine(dir, GameApp.LogFileName)));

        // the screenshot key saved one picture in the data folder
        var saved = Assert.Single(Directory.GetFiles(Path.Combine(dir, "screenshots"), "*.png"));
        Assert.Equal(1280, Png.Read(saved).Width);

        var png = Png.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 200, $"only {png.DistinctColours()} colours: a blank or flat picture");
        // the top band right of the panel is sky: bluer than it is red
        var sky = png.Mean(png.Width / 2, 0, png.Width, png.Height / 12);
        // At 1280×720 the sky sample is the right half of the top 60 rows. The floor of 0.4 is
        // needed because a nearly black picture with blue 0.02 and red 0.01 would pass the
        // comparison of colours alone.
        output.WriteLine($"sky {sky}");
        Assert.True(sky.b > sky.r && sky.b > 0.4f, $"top of the picture is {sky}, not sky");
        // the bottom band is sand: warm, red over green over blue
        var sand = png.Mean(0, png.Height * 7 / 8, png.Width, png.Height);
        output.WriteLine($"sand {sand}");
        // The sample is the bottom 90 of 720 rows. The gap of 0.15 rejects near greys: 0.50, 0.49,
        // 0.48 is in the right order but differs by only 0.02.
        Assert.True(sand.r > sand.g && sand.g > sand.b && sand.r - sand.b > 0.15f, $"bottom of the picture is {sand}, not sand");
    }

    [WindowFact]
    public void The_menus_show_the_games_pointer_with_its_tip_on_the_mouse_and_play_hides_it_while_the_view_is_locked()
    {
        var dir = TempDir();
        using var display = VirtualDisplay.Open();
        // Runs the game once and returns its last picture. The name is used for the picture, the
        // script and the data folder, so each call in a test needs a different one.
        Png Shot(string name, string script, params string[] args)
        {
            var shot = Path.Combine(dir, name + ".png");
            var file = Path.Combine(dir, name + ".txt");
            File.WriteAllText(file, script);
            var run = BuiltGame.Run([.. args, "--screenshot", shot, "--data-dir", Path.Combine(dir, name), "--script", file],
                new Dictionary<string, string?> { ["DISPLAY"] = display.Name });
            output.WriteLine(run.Error);
            Assert.Equal(0, run.ExitCode);
            return Png.Read(shot);
        }
        // These look at single pixels in bytes from 0 to 255, unlike the averages above, which are
        // fractions.
        static bool Ink((byte r, byte g, byte b) c) => c.r < 90 && c.g < 90 && c.b < 90;
        static bool Sand((byte r, byte g, byte b) c) => c.r > 200 && c.g is > 130 and < 200 && c.b < 110;

        // The tip must lie exactly at the mouse position, and the body is sampled 4 pixels right
        // and 9 down from it. A pointer drawn with the wrong offset would miss one of the two.
        var menu = Shot("menu", "0.3 pointer 640 360\n", "--scene", "MainMenu", "--frames", "60");
        output.WriteLine($"menu: tip {menu[640, 360]}, body {menu[644, 369]}");
        Assert.True(Ink(menu[640, 360]) && Sand(menu[644, 369]), $"no pointer at the mouse: tip {menu[640, 360]}, body {menu[644, 369]}");

        // START, then the mouse is the look: the pointer is not drawn where the mouse was left
        var play = Shot("play", "1.0 click 910 552\n2.0 pointer 300 560\n", "--scene", "GamePlay", "--mode", "1", "--level", "1", "--frames", "180");
        // The same two offsets are sampled as in the menu. Only both together count as a pointer,
        // because the scene may well be dark or sand-coloured at one of them.
        output.WriteLine($"play: tip {play[300, 560]}, body {play[304, 569]}");
        Assert.False(Ink(play[300, 560]) && Sand(play[304, 569]), "the pointer is drawn over the locked view");
    }

    [Fact]
    public void Without_a_display_the_game_says_so_suggests_headless_and_exits_1()
    {
        // Exit code 1 means that the machine cannot show the game; wrong options give 2.
        var run = BuiltGame.Run(["--scene", "Sandbox", "--data-dir", TempDir()], NoDisplay);
        Assert.Equal(1, run.ExitCode);
        // Dropping empty entries removes the piece after the final line break, so Single proves
        // that exactly one line was printed.
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Cannot open a window", line);
        Assert.Contains("--headless", line);
    }

    [Fact]
    public void A_wrong_option_prints_one_line_with_the_usage_and_exits_2()
    {
        // Running without a display shows that options are judged before a window is opened; the
        // other order would exit with 1.
        var run = BuiltGame.Run(["--scene", "Sandbox", "--warp", "9"], NoDisplay);
        Assert.Equal(2, run.ExitCode);
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("'--warp'", line);
        Assert.Contains(OptionParser.Usage, line);
        // The refusal goes to the error stream only, which keeps the standard output clear for a
        // calling script.
        Assert.Equal("", run.Output);
    }

    [Fact]
    public void Headless_the_game_runs_its_frames_without_any_display_and_exits_0()
    {
        var dir = TempDir();
        var run = BuiltGame.Run(["--headless", "--frames", "120", "--scene", "Sandbox", "--data-dir", dir], NoDisplay);
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("Start-up: first headless frame", run.Output);
        Assert.DoesNotContain("Error in", run.Output);
        Assert.True(File.Exists(Path.Combine(dir, GameApp.LogFileName)));
    }
}
