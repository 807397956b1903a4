/*
 * Plays scripted missions, records them, replays the recordings and compares the state digest that
 * a run logs, so equal digests stand for equal end states. In-process runs go through Run, which
 * checks for a clean end and hands back the digest, the frame count and the live app. Tests that
 * need a separate process or a window start the built game with BuiltGame.Run and search its
 * output for the digest line. A replay gets a different data folder from the recording run, so
 * what it reproduces has to come from the recording. The tests for bad input stop earlier, at the
 * option parser or at GameApp.Create.
 */
using System.Globalization;
using DustCommando.App.CommandLine;
using DustCommando.App.Input;
using DustCommando.App.Tests.Support;
using DustCommando.Engine;
using DustCommando.Game.Menus;
using DustCommando.Game.Replay;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;
using Xunit.Abstractions;

namespace DustCommando.App.Tests.Replay;

/// <summary>Recording a run with --record and replaying it with --script, in this process and as the built game.</summary>
public class RecordReplayTests(ITestOutputHelper output)
{
    /// <summary>
    /// A short fight on the first level: the briefing's START, then walk, look, fire, reload, jump,
    /// change weapon and fire again.
    /// </summary>
    private static string Mission => $"""
        0.30 click {StartButton}
        0.70 keydown W
        0.80 look 40 -6
        1.00 buttondown Left
        1.90 buttonup Left
        2.00 keyup W
        2.10 keydown D
        2.30 tap Reload
        2.80 keyup D
        2.90 look -150 12
        3.00 tap Jump
        3.40 hold Fire
        4.10 release Fire
        4.30 wheel 1
        4.60 move 0.4 -1
        4.80 hold Fire
        5.20 release Fire
        5.30 move 0 0
        5.70 look 25.5 0
        6.00 quit
        """;

    /// <summary>Where the mission panel's START button is on a 1280×720 screen.</summary>
    private static string StartButton
    {
        // Measures the button in a throwaway host instead of holding fixed coordinates, so the
        // scripts follow the panel's layout. The mode and the level index are set before GamePlay
        // is loaded, and one step is run before the canvas is searched. A new host is built on
        // each read.
        get
        {
            var settings = new StoredSettings();
            settings.SetInt(Keys.ModeKey(1), 1);
            using var probe = new GameHost(new HostOptions { Settings = settings });
            GlobalScripts.Of(probe).CurrLevelIndex = 0;
            Game.Content.GameScenes.Register(probe.Scenes);
            probe.Scenes.LoadImmediately(SceneNames.GamePlay);
            probe.Step(0.1f);
            var canvas = probe.ActiveScene.Roots.Single(r => r.Name == "DialogCanvas");
            var start = canvas.FindChild("MissionPanel/Box/Start")!.GetComponent<Button>()!;
            var at = PointerScript.CentreOf(probe, start);
            // A culture with decimal commas would turn 412.5 into 412,5, while the script's other
            // numbers use a point.
            return string.Create(CultureInfo.InvariantCulture, $"{at.X} {at.Y}");
        }
    }

    /// <summary>
    /// Shared by the missions recorded in this process. The recording made in a window spells out
    /// the same scene, mode and level, because it has to leave out --headless.
    /// </summary>
    private static readonly string[] MissionStart = ["--headless", "--scene", "GamePlay", "--mode", "1", "--level", "1"];

    private static string TempDir()
    {
        // Part of a new GUID keeps the folders apart, so a replay does not start on settings left
        // behind by another run.
        var d = Path.Combine(Path.GetTempPath(), "dust-commando-replay-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(d);
        return d;
    }

    private static string Write(string dir, string name, string text)
    {
        // An existing file is overwritten, which lets the loops below reuse one name such as
        // bad.rec for case after case.
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>Runs the game in this process as a fresh launch and returns its digest line's value and its frame count.</summary>
    private (string digest, long frames, GameApp app) Run(string dataDir, params string[] args)
    {
        // Callers pass no --data-dir here; the folder reaches the app through the parser's second
        // argument.
        var parsed = OptionParser.Parse(args, dataDir);
        Assert.False(parsed.ShouldExit, parsed.Message);
        var error = new StringWriter();
        var (app, code) = GameApp.Create(parsed.Options!, error);
        // Whatever Create wrote to the error writer becomes the failure message, so a refused
        // script shows its reason.
        Assert.True(code == 0, error.ToString());
        Assert.Equal(0, app!.Run());
        // A run can return 0 and still have counted errors, so both are checked.
        Assert.Equal(0, app.Host.ErrorCount);
        // Exactly one digest line may be logged; none or two fail here, before any digest is
        // compared.
        var line = Assert.Single(app.Log.Lines, l => l.StartsWith(StateDigest.LinePrefix, StringComparison.Ordinal));
        Assert.Matches("^State digest: [0-9A-F]{32}$", line);
        // Cutting off the prefix leaves the 32 hex digits. The app is returned undisposed because
        // callers go on to read its log, settings or components.
        return (line[StateDigest.LinePrefix.Length..], app.FramesRun, app);
    }

    [Fact]
    public void A_recorded_mission_replays_to_its_digest_every_time_and_one_changed_input_changes_it()
    {
        var dir = TempDir();
        var script = Write(dir, "mission.txt", Mission);
        var recording = Path.Combine(dir, "mission.rec");
        var (recorded, frames, app) = Run(dir, [.. MissionStart, "--script", script, "--record", recording]);
        app.Dispose();
        output.WriteLine($"recorded {frames} frames: {recorded}");
        var text = File.ReadAllText(recording);
        Assert.StartsWith("# Dust Commando recording", text);
        Assert.Contains("\n0 seed run ", text);
        // The recording holds one frame line for each frame run. The spaces around the word keep
        // other text that contains "frame" from being counted.
        Assert.Equal(frames, text.Split('\n').Count(l => l.Contains(" frame ", StringComparison.Ordinal)));

        // the replay is on its own: no mode, level or scene options, a fresh data folder
        for (int i = 0; i < 3; i++)
        {
            var (replayed, replayFrames, again) = Run(TempDir(), "--headless", "--script", recording);
            again.Dispose();
            // Comparing frame counts first tells a replay of the wrong length from one of the
            // right length that ended in another state.
            Assert.Equal(frames, replayFrames);
            Assert.Equal(recorded, replayed);
        }

        // one look delta a tenth of a pixel longer: the player ends up looking, and so standing, elsewhere
        var lines = text.Split('\n');
        // FindIndex gives -1 when nothing matches, and index 0 is the comment line checked above,
        // so a real hit is greater than 0. Without this check a changed format would leave nothing
        // to edit.
        int look = Array.FindIndex(lines, l => l.Contains(" look 40 ", StringComparison.Ordinal));
        Assert.True(look > 0, "the recording holds the script's look");
        lines[look] = lines[look].Replace(" look 40 ", " look 40.1 ", StringComparison.Ordinal);
        // Joined with the same line break it was split on, the text differs from the recording in
        // that one number only, so a different digest can be put down to it.
        var changed = Write(dir, "changed.rec", string.Join('\n', lines));
        var (other, _, last) = Run(TempDir(), "--headless", "--script", changed);
        last.Dispose();
        Assert.NotEqual(recorded, other);
    }

    /// <summary>
    /// The same start, then every enemy of the level shot where he stands (the play-testing code): the
    /// dead fall as physics bodies, onto the ground and onto each other, and come to rest before the quit.
    /// </summary>
    private static string MissionWithKills => $"""
        0.30 click {StartButton}
        0.70 keydown W
        0.80 look 40 -6
        1.00 buttondown Left
        1.90 buttonup Left
        2.00 keyup W
        3.40 hold Fire
        4.10 release Fire
        4.50 text killall
        7.00 quit
        """;

    /// <summary>
    /// Missions recorded with the game as it stood (Replay/Fixtures, made from their scripts by its
    /// record.sh): shooting, reloads, a weapon switch, a pause, a grenade, kills, a death. A change of
    /// structure leaves each replaying to the digest it closes with; a change of the rules records them again.
    /// </summary>
    [Theory]
    [InlineData("fight-m1l1.rec")]
    [InlineData("fight-m3l7.rec")]
    [InlineData("death-m2l4.rec")]
    public void A_mission_recorded_before_a_change_replays_to_the_digest_it_closes_with(string name)
    {
        // The fixtures are read from beside the test assembly, so they have to be copied to the
        // output folder with it.
        var path = Path.Combine(AppContext.BaseDirectory, "Replay", "Fixtures", name);
        // the closing line: TIME end FRAMES DIGEST
        var closing = File.ReadLines(path).Last().Split(' ');
        // A fixture cut short would end on something like "0.1 frame 0.016 0.016 0", whose second
        // field is "frame". It fails here instead of as a puzzling digest mismatch.
        Assert.Equal("end", closing[1]);
        var (digest, frames, _) = Run(TempDir(), "--headless", "--script", path);
        // The expected digest and frame count come from the fixture itself, so recording a mission
        // again needs no edit in this test.
        Assert.Equal(closing[3], digest);
        Assert.Equal(long.Parse(closing[2], CultureInfo.InvariantCulture), frames);
    }

    [Fact]
    public void A_recorded_mission_with_kills_replays_to_its_digest_in_every_fresh_process()
    {
        var dir = TempDir();
        var recording = Path.Combine(dir, "kills.rec");
        var (recorded, _, app) = Run(dir, [.. MissionStart, "--script", Write(dir, "kills.txt", MissionWithKills), "--record", recording]);
        // Counts the ragdolls that are collapsing and whose body is in the physics world, inactive
        // ones included. It has to be read before the app is disposed.
        int fallen = app.Host.FindComponents<Ragdoll>(includeInactive: true).Count(r => r.collapsing && r.body is { IsInWorld: true });
        app.Dispose();
        // With fewer than two fallen bodies the replays could agree without having tested bodies
        // landing on each other.
        Assert.True(fallen >= 2, $"{fallen} bodies fell");

        // a process of its own for each replay: the physics must not hang on anything that differs
        // between processes (hash seeds, addresses), only on the recording
        for (int i = 0; i < 3; i++)
        {
            // The separate process gets its folder through --data-dir, and a new one for each
            // round, so the replays share nothing but the recording.
            var replay = BuiltGame.Run(["--headless", "--script", recording, "--data-dir", TempDir()]);
            Assert.True(replay.ExitCode == 0, replay.Output + replay.Error);
            Assert.Contains(StateDigest.LinePrefix + recorded, replay.Output);
        }
    }

    [Fact]
    public void Two_autoplay_runs_of_a_mission_on_one_seed_end_in_the_same_state()
    {
        string[] args = ["--headless", "--scene", "GamePlay", "--mode", "1", "--level", "1", "--autoplay", "--seed", "11"];
        (string result, string digest) Play()
        {
            var run = BuiltGame.Run([.. args, "--data-dir", TempDir()]);
            Assert.True(run.ExitCode == 0, run.Output + run.Error);
            var lines = run.Output.Split('\n').Select(l => l.Trim()).ToArray();
            // Trimming removes a carriage return at the end of a line, which would otherwise stop
            // the pattern below from matching at its end. Single requires one result line and one
            // digest line.
            return (Assert.Single(lines, l => l.StartsWith("Autoplay:", StringComparison.Ordinal)),
                Assert.Single(lines, l => l.StartsWith(StateDigest.LinePrefix, StringComparison.Ordinal)));
        }
        var first = Play();
        output.WriteLine(first.result);
        // The first digit of the kills must be 1 to 9, so "kills 0" fails: two runs in which
        // nothing happened would also agree, but prove little. Grenades may be 0 to 3.
        Assert.Matches(@"kills [1-9]\d*, grenades [0-3]$", first.result);
        // Tuples compare by value, so the result line and the digest line must both be the same in
        // the second run.
        Assert.Equal(first, Play());
    }

    [Fact]
    public void A_recording_closes_with_its_frames_and_digest_and_one_cut_short_says_where_it_ends_plays_and_leaves_the_save_alone()
    {
        var dir = TempDir();
        var recording = Path.Combine(dir, "whole.rec");
        var (recorded, frames, app) = Run(dir, [.. MissionStart, "--script", Write(dir, "m.txt", Mission), "--record", recording]);
        app.Dispose();
        var text = File.ReadAllText(recording);
        // The closing line must be the very last, with its line break, and carry the same frame
        // count and digest that the run itself reported.
        Assert.EndsWith(string.Create(CultureInfo.InvariantCulture, $" end {frames} {recorded}\n"), text);
        var (whole, _, complete) = Run(TempDir(), "--headless", "--script", recording);
        Assert.Equal(recorded, whole);
        // A complete recording must bring no complaint about itself; only the line about the
        // version it was made with is let through.
        Assert.DoesNotContain(complete.Log.Lines, l => l.StartsWith("Replay: the re", StringComparison.Ordinal) && !l.Contains("made with version"));
        complete.Dispose();

        var mine = TempDir();
        // Disposed at once, so the file is on disk before its bytes are taken for the comparison
        // in the loop.
        using (var own = StoredSettings.Open(mine, new PlatformLog())) own.SetInt(Keys.LevelScore, 7);
        var before = File.ReadAllBytes(Path.Combine(mine, StoredSettings.FileName));
        foreach (var share in new[] { 0.01, 0.5, 0.999 })
        {
            // Searches backwards from the share's position and cuts just after the line break it
            // finds, so no line is left half written. If position 500 is inside a line and the
            // break before it is at 487, the first 488 characters stay. With no break before the
            // position, -1 + 1 gives 0 and an empty text.
            int cut = text.LastIndexOf('\n', (int)(text.Length * share)) + 1;
            var cutText = text[..cut];
            var shortened = Write(dir, $"cut{share}.rec", cutText);
            var (_, played, replay) = Run(mine, "--headless", "--script", shortened);
            // Text ending in a line break splits into one extra empty piece, which the length test
            // leaves out: "a\nb\n" counts as 2 lines.
            int lines = cutText.Split('\n').Count(l => l.Length > 0), recordedFrames = cutText.Split('\n').Count(l => l.Contains(" frame ", StringComparison.Ordinal));
            Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"Replay: the recording '{shortened}' is incomplete: it ends at line {lines}, after frame {recordedFrames}, without its closing line; playing what there is."), replay.Log.Lines);
            // The replay stops after the last recorded frame; it neither drops frames nor runs on
            // past the cut.
            Assert.Equal(recordedFrames, played);
            replay.Dispose();
            // Compared after the dispose, so a write made while closing down would show as well.
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(mine, StoredSettings.FileName)));
        }
    }

    [Fact]
    public void A_file_that_starts_like_a_recording_without_its_header_is_refused()
    {
        var dir = TempDir();
        foreach (var (text, words) in new (string text, string words)[]
        {
            ("# Dus", "starts like a recording but has no 'recording' header line"),
            ("# Dust Commando recording: replay it with --script\n", "starts like a recording but has no 'recording' header line"),
            ("# Dust Commando recording: replay it with --script\n0.5 tap Fire\n", "line 2: the file starts like a recording"),
            ("0 recording 1.0\n0.1 frame 0.016 0.016 0\n0.2 end 2 541C2FD956E0FFBE3E6960CE1F88E866\n", "line 3: the closing line counts 2 frames, the recording has 1"),
            ("0 recording 1.0\n0.2 end 0 541C2FD956E0FFBE3E6960CE1F88E866\n0.3 tap Fire\n", "line 3: nothing may follow"),
            ("0 recording 1.0\n0.2 end 0 nodigest\n", "is not a state digest"),
        })
        {
            var path = Write(dir, "bad.rec", text);
            var error = new StringWriter();
            // The options themselves are valid, so the parser lets them through; the content is
            // refused by Create, which returns no app and the usage exit code.
            var (none, code) = GameApp.Create(OptionParser.Parse(["--headless", "--script", path], TempDir()).Options!, error);
            Assert.Null(none);
            Assert.Equal(OptionParser.UsageExitCode, code);
            Assert.Contains(words, error.ToString());
            // TrimEnd drops the final line break, so one that remains would mean the message runs
            // over several lines.
            Assert.DoesNotContain('\n', error.ToString().TrimEnd());
        }
    }

    [Fact]
    public void The_same_input_on_another_run_seed_plays_out_differently()
    {
        var dir = TempDir();
        var recording = Path.Combine(dir, "run.rec");
        Run(dir, [.. MissionStart, "--script", Write(dir, "m.txt", Mission), "--record", recording]).app.Dispose();
        var text = File.ReadAllText(recording);
        // The whole line is taken from the recording, so it can be swapped for another seed
        // without knowing the recorded value.
        var seedLine = text.Split('\n').First(l => l.StartsWith("0 seed run ", StringComparison.Ordinal));
        string Replay(int seed)
        {
            // Only the seed line changes. The closing line still holds the first run's digest, and
            // Run nevertheless expects exit code 0 and no errors, so a differing digest shows up
            // only in the returned value.
            var (digest, _, app) = Run(TempDir(), "--headless", "--script", Write(dir, $"seed{seed}.rec", text.Replace(seedLine, $"0 seed run {seed}", StringComparison.Ordinal)));
            app.Dispose();
            return digest;
        }
        // the radio chatter's interval and the gun's spread are drawn from the seed
        Assert.Equal(Replay(1), Replay(1));
        // The same seed has just given the same digest twice, so a difference here comes from the
        // seed and not from chance.
        Assert.NotEqual(Replay(1), Replay(2));
    }

    [Fact]
    public void A_replay_starts_from_the_recorded_settings_and_never_writes_the_players_own()
    {
        var dir = TempDir();
        var recording = Path.Combine(dir, "cash.rec");
        // the recorded player had cash and a stored look sensitivity
        using (var seed = StoredSettings.Open(dir, new PlatformLog()))
        {
            // Neither value is set on the replaying side below, so finding them there proves that
            // they came from the recording.
            seed.SetInt(Keys.LevelScore, 4321);
            seed.SetFloat("Look Sensitivity", 0.625f);
        }
        var (recorded, _, app) = Run(dir, [.. MissionStart, "--script", Write(dir, "m.txt", Mission), "--record", recording]);
        app.Dispose();
        // The float is stored as its bits, which loses no digits: 0.625 is 1.25 × 2^-1, or
        // 0x3F200000. The space in the name is written as %20, since spaces separate the fields.
        Assert.Contains("0 setting float Look%20Sensitivity 0x3F200000", File.ReadAllText(recording));

        // the player replaying it has other settings, which the replay neither reads nor changes
        var mine = TempDir();
        using (var own = StoredSettings.Open(mine, new PlatformLog())) own.SetInt(Keys.LevelScore, 7);
        var before = File.ReadAllBytes(Path.Combine(mine, StoredSettings.FileName));
        var (replayed, _, replay) = Run(mine, "--headless", "--script", recording);
        // The replaying folder holds 7, so 4321 can only come from the recording. It has to be
        // read before the app is disposed.
        Assert.Equal(4321, replay.Host.Settings!.GetInt(Keys.LevelScore));
        replay.Dispose();
        Assert.Equal(recorded, replayed);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(mine, StoredSettings.FileName)));
    }

    [Fact]
    public void Record_refuses_a_folder_and_the_script_it_would_write_over()
    {
        var dir = TempDir();
        var script = Write(dir, "m.txt", Mission);
        // These are refused by the parser, before any app is created: a folder as the target, a
        // target that is also the script being read, and a blank name.
        foreach (var (args, words) in new (string[] args, string words)[]
        {
            (["--headless", "--record", dir], "is a folder"),
            (["--headless", "--script", script, "--record", script], "the script being replayed"),
            (["--headless", "--record", "  "], "needs a file"),
        })
        {
            var parsed = OptionParser.Parse(args, TempDir());
            Assert.True(parsed.ShouldExit, string.Join(' ', args));
            Assert.Equal(OptionParser.UsageExitCode, parsed.ExitCode);
            Assert.Contains("--record", parsed.Message);
            Assert.Contains(words, parsed.Message);
            Assert.DoesNotContain('\n', parsed.Message!);
        }
    }

    [Fact]
    public void A_damaged_recording_is_refused_with_its_line()
    {
        var dir = TempDir();
        foreach (var (text, words) in new (string text, string words)[]
        {
            ("0 recording 1.0\n0 seed run many\n", "line 2"),
            ("0 recording 1.0\n0.1 frame 0.016 x 0\n", "line 2"),
            ("0 recording 1.0\n0.1 frame 0.016 0.016 0\n0.2 seed run 4\n", "line 3"),
            ("0 recording 1.0\n0 setting int Cash%4 5\n", "line 2"),
            ("0 recording 1.0\n0 start screen 0 720\n", "line 2"),
        })
        {
            var parsed = OptionParser.Parse(["--headless", "--script", Write(dir, "bad.rec", text)], TempDir());
            var error = new StringWriter();
            var (app, code) = GameApp.Create(parsed.Options!, error);
            Assert.Null(app);
            Assert.Equal(OptionParser.UsageExitCode, code);
            Assert.Contains(words, error.ToString());
            Assert.DoesNotContain('\n', error.ToString().TrimEnd());
        }
    }

    [WindowFact]
    public void A_recording_replays_to_the_same_digest_in_a_window_and_a_window_recording_replays_headless()
    {
        var dir = TempDir();
        var script = Write(dir, "m.txt", Mission);
        var headless = Path.Combine(dir, "headless.rec");
        var (recorded, _, app) = Run(dir, [.. MissionStart, "--script", script, "--record", headless]);
        app.Dispose();

        using var display = VirtualDisplay.Open();
        // Handed to the child processes only, so their windows open on the virtual display and
        // this process's own environment stays as it is.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display.Name };
        // Without --headless the same recording runs in a window, and it must still reach the
        // digest recorded headless.
        var windowed = BuiltGame.Run(["--script", headless, "--data-dir", TempDir()], env);
        output.WriteLine(windowed.Output);
        Assert.Equal(0, windowed.ExitCode);
        Assert.Contains(StateDigest.LinePrefix + recorded, windowed.Output);

        // recorded in the window, on the window's own clock, and replayed without one
        var inWindow = Path.Combine(dir, "window.rec");
        var live = BuiltGame.Run(["--scene", "GamePlay", "--mode", "1", "--level", "1", "--script", script, "--record", inWindow, "--data-dir", TempDir()], env);
        output.WriteLine(live.Output);
        Assert.Equal(0, live.ExitCode);
        // Keeps the prefix, which is why it is put back in front of the replayed digest in the
        // last check. The live digest is not compared with the headless one, as the two recordings
        // were made on different clocks.
        var liveDigest = live.Output.Split('\n').Single(l => l.StartsWith(StateDigest.LinePrefix, StringComparison.Ordinal)).Trim();
        var (replayed, _, back) = Run(TempDir(), "--headless", "--script", inWindow);
        back.Dispose();
        Assert.Equal(liveDigest, StateDigest.LinePrefix + replayed);
    }
}
