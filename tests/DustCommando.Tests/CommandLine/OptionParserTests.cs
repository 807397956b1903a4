/*
 * Calls the option parser directly, with no game started, and checks what a command line turns
 * into. Accepted lines give an Options object, while help and refusals give ShouldExit, an exit
 * code and a message. The fixed examples pin down single options and messages, and one property
 * test builds random bad options and mixes them with good ones. Refusals from both kinds of test
 * go through AssertUsageError, so the shape of a refusal is defined there once.
 */
using CsCheck;
using DustCommando.App.CommandLine;

namespace DustCommando.App.Tests.CommandLine;

public class OptionParserTests
{
    /// <summary>
    /// Handed to the parser as the default folder, so the test without arguments can spell out its
    /// expected options without reading the machine's environment.
    /// </summary>
    private const string Data = "/tmp/dust-commando-test-data";

    private static ParseOutcome Parse(params string[] args) => OptionParser.Parse(args, Data);

    /// <summary>
    /// Keep --help last: the generator of repeated options draws an index from 0 to Known.Length -
    /// 2, here 0 to 9 of 11 entries, to leave it out. The list also removes real names from the
    /// random unknown ones.
    /// </summary>
    private static readonly string[] Known =
        ["--headless", "--frames", "--screenshot", "--scene", "--mode", "--level", "--data-dir", "--offline", "--ads", "--script", "--help"];

    private static void AssertUsageError(ParseOutcome o, string mentions)
    {
        Assert.True(o.ShouldExit);
        Assert.Equal(2, o.ExitCode);
        Assert.NotNull(o.Message);
        // The message ends with the usage text, so this also keeps the usage text itself free of
        // line breaks.
        Assert.DoesNotContain('\n', o.Message);
        Assert.Contains(mentions, o.Message);
        Assert.EndsWith(OptionParser.Usage, o.Message);
    }

    [Fact]
    public void Every_option_is_read_and_paths_come_back_absolute()
    {
        // GetTempFileName creates the file as well as naming it, which matters because the parser
        // refuses a script path with no file behind it.
        var script = Path.GetTempFileName();
        var o = Parse("--frames", "120", "--screenshot", "shot.png", "--scene", "Sandbox", "--mode", "2", "--level", "3",
            "--data-dir", "data", "--offline", "--script", script).Options!;
        Assert.False(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(Path.GetFullPath("shot.png"), o.ScreenshotPath);
        Assert.Equal("Sandbox", o.Scene);
        // Mode and level stay as typed, counted from 1; the change to a zero-based level index
        // comes later, when the app is created.
        Assert.Equal((2, 3), (o.Mode, o.Level));
        Assert.Equal(Path.GetFullPath("data"), o.DataDir);
        Assert.True(o.Offline);
        Assert.Equal(script, o.ScriptFile);
        File.Delete(script);
    }

    [Fact]
    public void The_autopilot_options_are_read()
    {
        var o = Parse("--headless", "--autoplay", "--aim-spread", "2.5", "--mode", "3", "--level", "4", "--weapon", "5", "--seed", "7").Options!;
        Assert.True(o.Autoplay);
        Assert.Equal(2.5f, o.AimSpread);
        Assert.Equal(5, o.Weapon);
        Assert.Equal(7, o.Seed);
    }

    [Fact]
    public void Nothing_given_runs_the_game_in_a_window_in_the_default_data_folder()
    {
        var o = Parse().Options!;
        Assert.Equal(new AppOptions { DataDir = Data }, o);
    }

    /// <summary>
    /// Each case is split at its spaces, so no argument here can contain one. Numbers that overflow
    /// an int get the same message as text: 99999999999 is refused like abc. The range of a level
    /// depends on the mode, so 11 is refused for mode 2, which ends at 10, although mode 1 goes up
    /// to 20.
    /// </summary>
    [Theory]
    [InlineData("--fly", "'--fly'")]
    [InlineData("-x", "'-x'")]
    [InlineData("stray", "'stray'")]
    [InlineData("--frames", "'--frames' needs a value")]
    [InlineData("--frames abc", "'--frames' needs a whole number, not 'abc'")]
    [InlineData("--frames 99999999999", "'--frames' needs a whole number, not '99999999999'")]
    [InlineData("--frames 0", "'--frames' needs a whole number of 1 or more")]
    [InlineData("--frames 5 --frames 6", "'--frames' is given more than once")]
    [InlineData("--headless --headless", "'--headless' is given more than once")]
    [InlineData("--headless yes", "'yes'")]
    [InlineData("--mode 4", "'--mode' is 1, 2 or 3")]
    [InlineData("--level 2", "'--level' needs '--mode'")]
    [InlineData("--mode 2 --level 11", "mode 2 is 1 to 10")]
    [InlineData("--mode 1 --level 0", "mode 1 is 1 to 20")]
    [InlineData("--headless --screenshot a.png", "cannot be used with '--headless'")]
    [InlineData("--screenshot a.jpg", "does not end in .png")]
    [InlineData("--script /no/such/file.txt", "no file '/no/such/file.txt'")]
    [InlineData("--ads /no/such/ads.txt", "'--ads'")]
    [InlineData("@args.rsp", "'@args.rsp'")]
    [InlineData("--aim-spread 2", "'--aim-spread' tunes the autopilot and needs '--autoplay'")]
    [InlineData("--autoplay --aim-spread -1", "'--aim-spread' is 0 to 45 degrees")]
    [InlineData("--autoplay --aim-spread NaN", "'--aim-spread' is 0 to 45 degrees")]
    [InlineData("--autoplay --record run.rec", "'--record' cannot be used with '--autoplay'")]
    [InlineData("--weapon 9", "'--weapon' is an inventory slot the shop hands over")]
    [InlineData("--seed -3", "'--seed' is a whole number of 0 or more")]
    [InlineData("--seed x", "'--seed'")]
    public void A_wrong_option_gets_one_line_naming_it_and_the_usage_and_exit_code_2(string args, string mentions) =>
        AssertUsageError(Parse(args.Split(' ')), mentions);

    [Fact]
    public void Help_prints_the_options_and_exits_cleanly()
    {
        // Help leaves by the same ShouldExit path as a refusal; the exit code 0 tells them apart.
        var o = Parse("--help");
        Assert.True(o.ShouldExit);
        Assert.Equal(0, o.ExitCode);
        Assert.Contains("--script FILE", o.Message);
    }

    [Fact]
    public void Unknown_repeated_and_overflowing_options_always_give_the_usage_line_and_exit_2()
    {
        var unknown = Gen.String[Gen.Char["abcdefghijklmnopqrstuvwxyz-_0123456789"], 1, 12]
            .Select(s => "--" + s)
            .Where(s => !Known.Contains(s))
            .Select(s => (args: new[] { s }, culprit: s));
        // A repeated --level gets --mode 1 in front, because a level without a mode is refused for
        // that reason and the repeat would go untested.
        var repeated = Gen.Int[0, Known.Length - 2] // every option but --help
            .Select(i => Known[i])
            .Select(name => (args: name == "--level" ? ["--mode", "1", "--level", "1", "--level", "2"] : WithValue(name).Concat(WithValue(name)).ToArray(), culprit: name));
        // The range starts at 2147483648, one above int.MaxValue, so no drawn value fits an int.
        var overflow = Gen.OneOf(Gen.Const("--frames"), Gen.Const("--mode"), Gen.Const("--level"))
            .SelectMany(name => Gen.Long[(long)int.MaxValue + 1, long.MaxValue].Select(v => (name, v)))
            .Select(t => (args: new[] { t.name, t.v.ToString(System.Globalization.CultureInfo.InvariantCulture) }, culprit: t.name));
        // the bad option may sit among good ones
        var good = Gen.OneOf(Gen.Const(Array.Empty<string>()), Gen.Const(new[] { "--offline" }), Gen.Const(new[] { "--scene", "Sandbox" }));
        // The flag puts the good options before or after the bad one, and the culprit must be
        // named either way. If the repeated option is --offline or --scene itself, the good part
        // only adds one more repeat and the culprit stays the same.
        Gen.Select(Gen.OneOf(unknown, repeated, overflow), good, Gen.Bool)
            .Sample((bad, ok, before) =>
            {
                var args = before ? ok.Concat(bad.args).ToArray() : bad.args.Concat(ok).ToArray();
                AssertUsageError(Parse(args), $"'{bad.culprit}'");
            }, iter: 300);
    }

    /// <summary>
    /// Gives an option a value of the right form, such as a .png name for the screenshot, so that
    /// the repeat is what gets refused. Plain flags take the last arm and stand alone. --level is
    /// built by the caller, since here it would be treated as a flag.
    /// </summary>
    private static string[] WithValue(string name) => name switch
    {
        "--frames" or "--mode" => [name, "1"],
        "--screenshot" => [name, "x.png"],
        "--scene" => [name, "Sandbox"],
        "--data-dir" => [name, "/tmp/x"],
        "--ads" or "--script" => [name, "/etc/hostname"],
        _ => [name],
    };
}
