/*
 * Starts the game inside the test process on a fresh temporary data folder and reads the outcome
 * from the live app object. Start parses the options and creates the app, and the test then calls
 * Run itself, so it can still change things in between. Stored options have to be written and
 * their store closed before Start is called on the same folder.
 */
using System.Text.RegularExpressions;
using DustCommando.App.CommandLine;
using DustCommando.Engine;
using DustCommando.Game.State;

namespace DustCommando.App.Tests;

/// <summary>The built game run headless on a data folder: the player's stored options reach the run, and the log follows the scenes.</summary>
public class PlayerOptionsRunTests
{
    private static string TempDir()
    {
        var d = Path.Combine(Path.GetTempPath(), "dust-commando-options-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    private static GameApp Start(string dataDir, params string[] args)
    {
        // The parser's own message becomes the failure text, and the options are read only after
        // this check has passed.
        var parsed = OptionParser.Parse([.. args, "--data-dir", dataDir], dataDir);
        Assert.False(parsed.ShouldExit, parsed.Message);
        var (app, code) = GameApp.Create(parsed.Options!, TextWriter.Null);
        Assert.Equal(0, code);
        return app!;
    }

    [Fact]
    public void A_key_the_player_bound_presses_its_action_in_a_scripted_run()
    {
        var dir = TempDir();
        // The block disposes the store before the app starts on the same folder.
        using (var saved = StoredSettings.Open(dir, new PlatformLog()))
        {
            var bindings = new PlayerBindings(saved, null);
            bindings.Rebind(bindings.Row(InputAction.Reload), 0, Control.Of(Key.Q));
        }
        var script = Path.Combine(dir, "reload.txt");
        // No keyup follows, so Reload is still held when the 30 frames are over and can be checked
        // after the run.
        File.WriteAllText(script, "0.2 keydown Q\n");
        using var app = Start(dir, "--headless", "--frames", "30", "--scene", "Playground", "--script", script);
        app.Run();
        // the window and a script both resolve through the player's table: Q reloads, R no longer does
        Assert.True(app.Host.Input.Held(InputAction.Reload));
        var reload = app.Host.Input.Bindings.For(InputAction.Reload)!.Controls;
        Assert.Contains(Control.Of(Key.Q), reload);
        Assert.DoesNotContain(Control.Of(Key.R), reload);
    }

    [Fact]
    public void Every_scene_change_is_one_line_with_the_seconds_since_launch()
    {
        var dir = TempDir();
        using var app = Start(dir, "--headless", "--frames", "20", "--scene", "Sandbox");
        // Asked for after Create and before Run, so Sandbox is logged first as the starting scene
        // and MainMenu second.
        app.Host.Scenes.Load("MainMenu");
        app.Run();
        var lines = app.Log.Lines.Where(l => l.StartsWith("Scene \"", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Matches(new Regex("^Scene \"Sandbox\" active after [0-9]+\\.[0-9]{2} s$"), lines[0]);
        Assert.Matches(new Regex("^Scene \"MainMenu\" active after [0-9]+\\.[0-9]{2} s$"), lines[1]);
    }
}
