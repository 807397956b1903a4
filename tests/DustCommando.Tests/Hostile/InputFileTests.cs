/*
 * Gives the option parser, the script reader and the ad settings reader input that is not an
 * ordinary good file: pipes, devices, folders, huge files, control characters, extreme numbers and
 * random edits. The rule throughout is that input is read, or refused promptly in one line that
 * says where the trouble is. Make builds a bad path and Mentions gives the wording expected for
 * it; Mutated and Quickly do the groundwork for the fuzz tests. Scripts are refused with
 * InputScriptException, ad settings with FormatException and command lines with a ParseOutcome, so
 * any other exception fails a test.
 */
using System.Diagnostics;
using System.Text;
using CsCheck;
using DustCommando.App.CommandLine;
using DustCommando.App.Input;
using DustCommando.Engine;
using DustCommando.Platform.AdNetwork;

namespace DustCommando.App.Tests.Hostile;

/// <summary>Files and values handed to the game from outside: pipes, devices, huge files, escapes, odd line endings, out-of-range values.</summary>
public sealed class InputFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder,
    /// which Dispose removes.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dc-input-files", Guid.NewGuid().ToString("N"));
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public InputFileTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        this.output = output;
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind, so that tidying
        // up does not fail a test that passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string PathOf(string name) => Path.Combine(dir, name);

    /// <summary>
    /// Public because public test methods take it as a parameter.
    /// </summary>
    public enum Bad { Fifo, DevZero, Folder, Huge }

    /// <summary>
    /// Returns a path of the given kind. The kinds fail a simple reader differently: opening a pipe
    /// for reading waits for a writer that never comes, /dev/zero has no end, a folder cannot be
    /// read as a file, and the huge file is over the size limit.
    /// </summary>
    private string Make(Bad bad)
    {
        switch (bad)
        {
            case Bad.Fifo:
                var fifo = PathOf("pipe");
                // Waits for mkfifo to finish, so the pipe exists before its path is used.
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [fifo]) { UseShellExecute = false })!) p.WaitForExit();
                return fifo;
            case Bad.DevZero: return "/dev/zero";
            case Bad.Folder: return dir;
            default:
                var huge = PathOf("huge.txt");
                // beyond the larger of the two limits (a script may be a long recording); sparse: no disk used
                using (var f = File.Create(huge)) f.SetLength(2L * Math.Max(InputScript.MaxBytes, LocalFile.MaxInputBytes));
                return huge;
        }
    }

    /// <summary>
    /// The expected wording for each kind. The size limit depends on the option, because scripts
    /// and ad files have different ones, and it is shown in whole KB. The last arm serves both the
    /// pipe and the device.
    /// </summary>
    private static string Mentions(Bad bad, string option) => bad switch
    {
        Bad.Folder => "is a folder, not a file",
        Bad.Huge => $"is larger than {(option == "--script" ? InputScript.MaxBytes : LocalFile.MaxInputBytes) / 1024} KB",
        _ => "is not a regular file",
    };

    [PosixTheory]
    [InlineData("--ads", Bad.Fifo)]
    [InlineData("--ads", Bad.DevZero)]
    [InlineData("--script", Bad.Fifo)]
    [InlineData("--script", Bad.DevZero)]
    [InlineData("--script", Bad.Folder)]
    [InlineData("--ads", Bad.Huge)]
    [InlineData("--script", Bad.Huge)]
    public void A_pipe_a_device_a_folder_or_a_huge_file_gets_one_line_and_exit_code_2(string option, Bad bad)
    {
        var path = Make(bad);
        // The path is checked while the options are parsed, before a loader opens it, so the
        // refusal names the option as well as the path.
        var o = OptionParser.Parse([option, path], dir);
        Assert.True(o.ShouldExit);
        Assert.Equal(OptionParser.UsageExitCode, o.ExitCode);
        Assert.DoesNotContain('\n', o.Message!);
        Assert.Contains($"Option '{option}': '{path}' {Mentions(bad, option)}", o.Message);
    }

    [Theory]
    [InlineData("0.1 tap Fire\nnot a time\n", "line 2: 'not' is not a time in seconds.")]
    [InlineData("0.1 tap Fire\n0.2 tap Fire\n", "line 3: longer than 64 KB")]
    public void A_script_is_refused_at_its_first_bad_line_and_the_rest_is_not_read(string start, string says)
    {
        // what follows the bad line is one line of 40 MB: read whole, it would cost far more than the first lines
        var path = PathOf("script.txt");
        using (var f = File.Create(path))
        {
            f.Write(Encoding.UTF8.GetBytes(start));
            var junk = new byte[1 << 20];
            Array.Fill(junk, (byte)'x');
            for (int i = 0; i < 40; i++) f.Write(junk);
        }
        // The counter covers this thread only, so tests running beside this one do not disturb it;
        // Load must therefore be called on this same thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains($"Script '{path}' {says}", e.Message);
        // The limit is 8 MB, far below the 40 MB of filler, so reading that line whole would fail
        // here.
        Assert.True(allocated < 8 << 20, $"refusing the script allocated {allocated / 1024} KB");
    }

    [PosixTheory]
    [InlineData(Bad.Fifo)]
    [InlineData(Bad.DevZero)]
    [InlineData(Bad.Huge)]
    public async Task The_loaders_refuse_the_same_files_at_once_when_one_is_swapped_in_after_the_check(Bad bad)
    {
        var path = Make(bad);
        // Calls the loaders without the parser's check, as if the file had been replaced after it.
        // The work runs in a task because a blocked read would otherwise hold up the whole test
        // run.
        var loads = Task.Run(() =>
        {
            var script = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
            var ads = Assert.Throws<FormatException>(() => AdNetworkConfig.Load(path));
            return (script.Message, ads.Message);
        });
        // WhenAny returns whichever task ended first, so getting the delay back means that a load
        // was still waiting after 10 seconds.
        Assert.True(await Task.WhenAny(loads, Task.Delay(TimeSpan.FromSeconds(10))) == loads, "a load hung");
        // Awaiting the finished task also rethrows an assertion that failed inside it.
        var (scriptMessage, adsMessage) = await loads;
        Assert.Contains(Mentions(bad, "--script"), scriptMessage);
        Assert.Contains(Mentions(bad, "--ads"), adsMessage);
    }

    [Fact]
    public void Messages_show_control_characters_escaped_and_long_values_cut()
    {
        // files are split at line breaks before a message could show one, so those are tried on the command line
        string evil = "\u001b[2J\u001b[31mred\u0007bell\u202Etxt.exe";
        string longValue = new string('v', 5000);

        // The line break is added only here, because an argument can contain one, whereas a file
        // is split at it first.
        var unknown = OptionParser.Parse(["--" + evil + "\r\nnext"], dir).Message!;
        var frames = OptionParser.Parse(["--frames", longValue], dir).Message!;
        var script = Assert.Throws<InputScriptException>(() => InputScript.Parse($"0 {evil}", "s.txt")).Message;
        var key = Assert.Throws<FormatException>(() => AdNetworkConfig.Parse($"{evil} = 1")).Message;
        var value = Assert.Throws<FormatException>(() => AdNetworkConfig.Parse($"fill.high = {longValue}")).Message;

        foreach (var m in new[] { unknown, script, key })
        {
            // U+202E, which reverses the direction of the text after it, is a format character and
            // not a control character, so IsControl misses it and it is tested by itself.
            Assert.DoesNotContain(m, c => char.IsControl(c) || c == '\u202E');
            // The expected text is a verbatim string: the escape character must appear as the four
            // visible characters \x1B, not as itself.
            Assert.Contains(@"\x1B[2J\x1B[31mred\x07bell\u202Etxt.exe", m);
        }
        Assert.Contains(@"txt.exe\r\nnext'", unknown);
        foreach (var m in new[] { frames, value })
        {
            Assert.Contains(new string('v', Echo.MaxShown) + "...", m);
            // The values are 5000 characters long, so a message that repeated one whole would be
            // far over this limit.
            Assert.True(m.Length < 400 + OptionParser.Usage.Length, m);
        }
    }

    [Fact]
    public void Files_with_lone_carriage_returns_are_read_line_by_line()
    {
        var ads = AdNetworkConfig.Parse("fill.high = 0.25\rlatency.low = 3\r# a comment\rfill.low = 0.5");
        // The arrays are ordered by tier: index 0 is high and index 2 is low.
        Assert.Equal([0.25, 0.5], [ads.TierFill[0], ads.TierFill[2]]);
        Assert.Equal(3, ads.TierLatency[2]);
        // Comment lines are counted, so the bad third line is reported as 3 and not as 2.
        Assert.Contains("line 3:", Assert.Throws<FormatException>(() => AdNetworkConfig.Parse("fill.high = 0.25\r# ok\rnonsense")).Message);

        var script = InputScript.Parse("0.1 tap Fire\r0.2 tap Jump\r0.3 quit");
        Assert.Equal([1, 2, 3], script.Events.Select(e => e.Line));
        Assert.Contains("line 2:", Assert.Throws<InputScriptException>(() => InputScript.Parse("0.1 tap Fire\r0.2 fly")).Message);
    }

    /// <summary>
    /// These values have the right form, and 1e38 even fits a float, so it is the range check that
    /// must refuse them.
    /// </summary>
    [Theory]
    [InlineData("0 look 1e38 0", "'look' moves the mouse by from -10000 to 10000")]
    [InlineData("0 look 0 -20001", "'look' moves the mouse by")]
    [InlineData("0 pointer 100000 10", "'pointer' takes window coordinates from 0 to 8192")]
    [InlineData("0 click -1 10", "'click' takes window coordinates")]
    [InlineData("0 press 10 3e9", "'press' takes window coordinates")]
    [InlineData("0 wheel 1e9", "'wheel' turns by -100 to 100 notches")]
    [InlineData("1e30 quit", "is later than a script may run")]
    public void Script_values_no_device_could_give_are_refused_with_the_line(string line, string mentions)
    {
        // The good first line and the blank second one show that the number reported is the line's
        // place in the file, blanks included.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("0 tap Fire\n\n" + line, "s.txt"));
        Assert.StartsWith("Script 's.txt' line 3: ", e.Message);
        Assert.Contains(mentions, e.Message);
    }

    [Fact]
    public void Values_at_the_edges_of_their_ranges_are_still_read()
    {
        // The limits themselves are allowed: -10000 and 10000 for look, 0 and 8192 for pointer,
        // -100 for wheel. 604800 seconds is seven days.
        var s = InputScript.Parse("0 look -10000 10000\n0 pointer 0 8192\n0 click 1280 720\n0 wheel -100\n604800 quit");
        Assert.Equal(5, s.Events.Count);
    }

    // ---- fuzz: mutated inputs never crash, never hang, and a refusal is always one clear line ----

    private static readonly string[] ScriptSeed =
        ["0.1 hold Fire", "0.5 release Fire", "0.6 tap Reload", "0.7 keydown W", "0.8 keyup 1", "0.9 move 0.5 -1",
         "1.0 look 12 -3", "1.1 pointer 640 360", "1.2 click 10 10", "1.3 press 5 5", "1.4 lift", "1.5 wheel -2",
         "1.6 text hello there", "# a comment", "", "2 quit"];

    /// <summary>
    /// The seeds are valid lines of several forms, so one random edit gives input that is nearly
    /// right and reaches deeper than pure noise would.
    /// </summary>
    private static readonly string[] AdsSeed =
        ["fill.high = 0.5", "latency.low = 2", "seed = 7", "enableTestAds = true", "banner.refresh = 30",
         "adapter = AppLovin | ready | fine", "unit.dc/test/iad/high.fill = 1", "# note", "", "fault.delay = 0.1"];

    /// <summary>A seed file with a few random edits: characters flipped, inserted (controls, huge numbers, separators) or lines cut.</summary>
    private static Gen<string> Mutated(string[] seed) =>
        Gen.Select(Gen.Int[0, 1_000_000].Array[1, 6], Gen.Int[0, 9].Array[1, 6], Gen.Char.Array[6])
            .Select((positions, kinds, chars) =>
            {
                // The first kind also picks the line ending: 0, 3, 6 and 9 give a lone carriage
                // return, 1, 4 and 7 give both characters, and the rest a line feed.
                var text = new StringBuilder(string.Join(kinds[0] % 3 == 0 ? "\r" : kinds[0] % 3 == 1 ? "\r\n" : "\n", seed));
                string[] inserts = ["1e38", "-1e38", "NaN", "=", "#", "|", "\0", "\u001b", "\r", "\n", "99999999999999999999", "∞", "\uD800", " ", "\t"];
                // A cut can empty the text, and the remainder by a length of zero below would then
                // throw, so the loop stops first.
                for (int i = 0; i < positions.Length && text.Length > 0; i++)
                {
                    int at = positions[i] % text.Length;
                    // The two arrays are drawn with separate lengths, so the kinds are used again
                    // from the start when there are fewer of them than positions.
                    switch (kinds[i % kinds.Length])
                    {
                        case 0 or 1: text[at] = chars[i]; break;
                        case 2 or 3: text.Insert(at, inserts[positions[i] % inserts.Length]); break;
                        // Cuts 1 to 12 characters, but no more than are left. With position 18 in
                        // a text of 10, the cut starts at 8 and asks for 7 characters, and 2 are
                        // removed.
                        case 4: text.Remove(at, Math.Min(text.Length - at, 1 + positions[i] % 12)); break;
                        case 5: text.Insert(at, chars[i]); break;
                        // Kinds 6 to 9 insert a token too, but divide by 7 first, so the same
                        // position picks a different one: of the 15 tokens, 100 gives index 10
                        // above and index 14 here.
                        default: text.Insert(at, inserts[(positions[i] / 7) % inserts.Length]); break;
                    }
                }
                return text.ToString();
            });

    /// <summary>
    /// Each input is timed by itself, so one slow sample fails and is not hidden in the total of
    /// 500.
    /// </summary>
    private static void Quickly(Action run)
    {
        var watch = Stopwatch.StartNew();
        run();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(2), $"took {watch.Elapsed}");
    }

    [Fact]
    public void The_fuzz_seeds_are_good_files()
    {
        // Of the 16 seed lines, the comment and the blank give no event, which leaves 14. A seed
        // that was itself bad would have nearly every mutation refused and make the fuzz tests
        // worthless.
        Assert.Equal(14, InputScript.Parse(string.Join("\n", ScriptSeed)).Events.Count);
        Assert.Equal(0.5, AdNetworkConfig.Parse(string.Join("\n", AdsSeed)).TierFill[0]);
    }

    [Fact]
    public void Fuzzed_scripts_are_read_or_refused_with_one_line_never_a_crash_or_a_hang()
    {
        // CsCheck runs samples on several threads, hence the interlocked count.
        int refused = 0;
        Mutated(ScriptSeed).Sample(text => Quickly(() =>
        {
            // Only the reader's own exception is caught; any other one escapes and fails the
            // sample as a crash.
            try { InputScript.Parse(text, "fuzz.txt"); }
            catch (InputScriptException e)
            {
                Interlocked.Increment(ref refused);
                Assert.StartsWith("Script 'fuzz.txt' line ", e.Message);
                Assert.DoesNotContain(e.Message, char.IsControl);
            }
        }), iter: 500);
        output.WriteLine($"500 mutated scripts: {500 - refused} read, {refused} refused with their line, none crashed or hung");
        Assert.InRange(refused, 1, 499); // the mutations land on both sides
    }

    [Fact]
    public void Fuzzed_ad_configs_are_read_or_refused_with_one_line_never_a_crash_or_a_hang()
    {
        int refused = 0;
        Mutated(AdsSeed).Sample(text => Quickly(() =>
        {
            try { AdNetworkConfig.Parse(text, "fuzz.ads"); }
            catch (FormatException e)
            {
                Interlocked.Increment(ref refused);
                // Ad settings put the file name and line first, without the word Script that the
                // other reader uses.
                Assert.StartsWith("fuzz.ads, line ", e.Message);
                Assert.DoesNotContain(e.Message, char.IsControl);
            }
        }), iter: 500);
        output.WriteLine($"500 mutated ad configs: {500 - refused} read, {refused} refused with their line, none crashed or hung");
        Assert.InRange(refused, 1, 499);
    }

    [Fact]
    public void Fuzzed_command_lines_give_options_or_one_usage_line_never_a_crash()
    {
        // Real options are mixed with values, with spellings used by other programs, such as
        // --frames=5 and /?, and with /dev/zero and /tmp, so that file options also meet a device
        // and a folder.
        string[] words = ["--headless", "--frames", "--screenshot", "--scene", "--mode", "--level", "--data-dir", "--offline",
            "--ads", "--script", "--help", "-", "--", "@x", "1", "0", "-1", "3", "99999999999", "a.png", "/dev/zero", "/tmp",
            "Sandbox", "\u001b[31m", "", " ", "\0", "--frames=5", "--mode:2", "-h", "/?"];
        // Each token is a word from the list or a random string. From 0 to 8 are drawn, so the
        // empty command line is tried as well, and that one is valid.
        var tokens = Gen.OneOf(Gen.Int[0, words.Length - 1].Select(i => words[i]), Gen.String).Array[0, 8];
        int refused = 0;
        tokens.Sample(args => Quickly(() =>
        {
            var o = OptionParser.Parse(args, "/tmp/dc-fuzz-data");
            // Options is set only when the game may run, so the checks below apply to help and
            // refusals.
            if (o.Options != null) return;
            Interlocked.Increment(ref refused);
            Assert.NotNull(o.Message);
            // Help is counted as stopped but skips the checks for a usage refusal, which is why
            // the summary below says help or usage.
            if (o.ExitCode == 0) return; // --help
            Assert.Equal(OptionParser.UsageExitCode, o.ExitCode);
            Assert.EndsWith(OptionParser.Usage, o.Message);
            Assert.DoesNotContain(o.Message, char.IsControl);
        }), iter: 500);
        output.WriteLine($"500 fuzzed command lines: {500 - refused} ran, {refused} stopped with one line (help or usage), none crashed");
    }
}
