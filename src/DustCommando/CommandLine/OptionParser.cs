using System.CommandLine;
using System.CommandLine.Parsing;
using DustCommando.App.Input;
using DustCommando.Engine;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.App.CommandLine;

/// <summary>The outcome of reading the command line: options to run with, or a line to print and an exit code.</summary>
public sealed record ParseOutcome(AppOptions? Options, int ExitCode, string? Message)
{
    /// <summary>True when the program should print <see cref="Message"/> and stop with <see cref="ExitCode"/>.</summary>
    public bool ShouldExit => Options == null;
}

/// <summary>
/// Reads the command line. A wrong option gets one line that names it followed by the usage, and
/// exit code 2; nothing is started.
/// </summary>
public static class OptionParser
{
    /// <summary>
    /// Shared by every refusal, since Fail is what returns it; --help exits with 0 instead.
    /// </summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Fail appends this to each message and Help opens with it, so a new option has to be added
    /// here as well as in the longer list.
    /// </summary>
    public const string Usage =
        "Usage: DustCommando [--headless] [--frames N] [--screenshot FILE.png] [--scene NAME] [--mode M [--level L]] " +
        "[--data-dir DIR] [--offline] [--ads FILE] [--script FILE] [--record FILE] [--autoplay [--aim-spread DEG]] [--weapon SLOT] [--seed N]";

    /// <summary>The longer help text printed for --help.</summary>
    public static string Help => string.Join(Environment.NewLine,
        Usage,
        "",
        "  --headless         run without a window, at a fixed 1/60 s frame time",
        "  --frames N         run N frames, then quit",
        "  --screenshot FILE  write a PNG of the window after the last frame (needs a window)",
        "  --scene NAME       start in this scene instead of the first one",
        "  --mode M           select game mode 1, 2 or 3",
        "  --level L          level of that mode, counted from 1",
        "  --data-dir DIR     folder for settings, log and screenshots (default: " + DataFolder.Default() + ")",
        "  --offline          play as if there were no network",
        "  --ads FILE         ad-network fill and latency settings",
        "  --script FILE      replay timed input events from a file, or a recording",
        "  --record FILE      write everything the game receives to FILE, to replay with --script",
        "  --autoplay         play the selected mission by itself, print the result line, then quit",
        "  --aim-spread DEG   the autopilot's aim error in degrees (default 0)",
        "  --weapon SLOT      start the mission with the weapon of this inventory slot, as if bought and chosen",
        "  --seed N           the run's random seed (0 or more), so a run can be played again as it fell",
        "  --help             show this text");

    /// <summary>Reads <paramref name="args"/>; <paramref name="defaultDataDir"/> stands in for the user's data folder (tests).</summary>
    public static ParseOutcome Parse(IReadOnlyList<string> args, string? defaultDataDir = null)
    {
        var headless = new Option<bool>("--headless");
        var frames = new Option<int?>("--frames");
        var screenshot = new Option<string?>("--screenshot");
        var scene = new Option<string?>("--scene");
        var mode = new Option<int?>("--mode");
        var level = new Option<int?>("--level");
        var dataDir = new Option<string?>("--data-dir");
        var offline = new Option<bool>("--offline");
        var ads = new Option<string?>("--ads");
        var script = new Option<string?>("--script");
        var record = new Option<string?>("--record");
        var autoplay = new Option<bool>("--autoplay");
        var aimSpread = new Option<float?>("--aim-spread");
        var weapon = new Option<int?>("--weapon");
        var seed = new Option<int?>("--seed");
        var help = new Option<bool>("--help");
        Option[] all = [headless, frames, screenshot, scene, mode, level, dataDir, offline, ads, script, record, autoplay, aimSpread, weapon, seed, help];

        // a plain command: no built-in help, version or directives, which also keeps start-up quick
        var root = new Command("DustCommando");
        foreach (var o in all) root.Options.Add(o);

        // no response files (@file) and no bundling: every token means exactly what it says
        var config = new ParserConfiguration { EnablePosixBundling = false, ResponseFileTokenReplacer = null };
        ParseResult result;
        try { result = root.Parse(args, config); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return Fail($"The command line could not be read ({Echo.Of(e.Message)}).");
        }

        // an option given twice is refused rather than one of the two silently winning
        foreach (var o in all)
            if (result.GetResult(o) is OptionResult r && r.IdentifierTokenCount > 1)
                return Fail($"Option '{o.Name}' is given more than once.");

        if (result.UnmatchedTokens.Count > 0)
            return Fail(UnknownMessage(result.UnmatchedTokens[0]));
        if (result.Errors.Count > 0)
            return Fail(Describe(result.Errors[0], all));

        if (result.GetValue(help)) return new ParseOutcome(null, 0, Help);

        int? framesValue = result.GetValue(frames);
        if (framesValue is < 1) return Fail($"Option '--frames' needs a whole number of 1 or more, not {framesValue}.");

        int? modeValue = result.GetValue(mode);
        int? levelValue = result.GetValue(level);
        if (modeValue is < 1 or > 3) return Fail($"Option '--mode' is 1, 2 or 3, not {modeValue}.");
        if (levelValue != null && modeValue == null) return Fail("Option '--level' needs '--mode' to say which mode's level.");
        if (levelValue != null)
        {
            int count = Progress.LevelCount(modeValue!.Value);
            if (levelValue < 1 || levelValue > count)
                return Fail($"Option '--level' for mode {modeValue} is 1 to {count}, not {levelValue}.");
        }

        bool headlessValue = result.GetValue(headless);
        string? shot = result.GetValue(screenshot);
        if (shot != null)
        {
            if (headlessValue) return Fail("Option '--screenshot' needs a window and cannot be used with '--headless'.");
            if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail($"Option '--screenshot' writes a PNG; '{Echo.Of(shot)}' does not end in .png.");
            // checked now, not after the last frame: a pipe there would hang the game for good, a device swallow the picture
            if (LocalFile.WhyNotOutput(shot) is { } whyNotShot) return Fail($"Option '--screenshot': {whyNotShot}.");
        }

        string? sceneName = result.GetValue(scene);
        if (sceneName != null && string.IsNullOrWhiteSpace(sceneName)) return Fail("Option '--scene' needs a scene name.");

        string? adsFile = result.GetValue(ads), scriptFile = result.GetValue(script);
        foreach (var (name, path) in new[] { ("--ads", adsFile), ("--script", scriptFile) })
            // a regular file of sane size only: a pipe or /dev/zero would hang the start or fill memory
            if (path != null && string.IsNullOrWhiteSpace(path)) return Fail($"Option '{name}' needs a file.");
            else if (path != null && LocalFile.WhyNotInput(path, name == "--script" ? InputScript.MaxBytes : LocalFile.MaxInputBytes) is { } why)
                return Fail($"Option '{name}': {why}.");

        string? recordFile = result.GetValue(record);
        if (recordFile != null && WhyNotRecording(recordFile, scriptFile) is { } whyNot) return Fail($"Option '--record': {whyNot}.");

        bool autoplayValue = result.GetValue(autoplay);
        float? spreadValue = result.GetValue(aimSpread);
        if (spreadValue != null && !autoplayValue) return Fail("Option '--aim-spread' tunes the autopilot and needs '--autoplay'.");
        if (spreadValue is { } sp && (!float.IsFinite(sp) || sp < 0 || sp > 45)) return Fail($"Option '--aim-spread' is 0 to 45 degrees, not {sp}.");
        if (autoplayValue && scriptFile != null) return Fail("Options '--autoplay' and '--script' both drive the input; give one of them.");
        // the autopilot's moves are laid on each frame after the recorder has taken the devices' input,
        // so such a recording would replay a player standing still
        if (autoplayValue && recordFile != null) return Fail("Option '--record' cannot be used with '--autoplay': the autopilot's moves are not recorded, so the run would not replay.");
        int? weaponValue = result.GetValue(weapon);
        if (weaponValue != null && Array.IndexOf(WeaponInventory.DrawableSlots, weaponValue.Value) < 0)
            return Fail($"Option '--weapon' is an inventory slot the shop hands over ({string.Join(", ", WeaponInventory.DrawableSlots)}), not {weaponValue}.");

        int? seedValue = result.GetValue(seed);
        if (seedValue is < 0) return Fail($"Option '--seed' is a whole number of 0 or more, not {seedValue}.");

        string? dir = result.GetValue(dataDir);
        if (dir != null && string.IsNullOrWhiteSpace(dir)) return Fail("Option '--data-dir' needs a folder.");

        try
        {
            return new ParseOutcome(new AppOptions
            {
                Headless = headlessValue,
                Frames = framesValue,
                ScreenshotPath = shot == null ? null : Path.GetFullPath(shot),
                Scene = sceneName,
                Mode = modeValue,
                Level = levelValue,
                DataDir = Path.GetFullPath(dir ?? defaultDataDir ?? DataFolder.Default()),
                Offline = result.GetValue(offline),
                AdsFile = adsFile == null ? null : Path.GetFullPath(adsFile),
                ScriptFile = scriptFile == null ? null : Path.GetFullPath(scriptFile),
                RecordFile = recordFile == null ? null : Path.GetFullPath(recordFile),
                Autoplay = autoplayValue,
                AimSpread = spreadValue ?? 0,
                Weapon = weaponValue,
                Seed = seedValue,
            }, 0, null);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Fail($"A path on the command line is not usable ({Echo.Of(e.Message)}).");
        }
    }

    /// <summary>Why a recording cannot be written to <paramref name="path"/>, or null when it can.</summary>
    private static string? WhyNotRecording(string path, string? scriptFile)
    {
        if (string.IsNullOrWhiteSpace(path)) return "needs a file";
        // a link, a pipe or a device would take the recording somewhere it cannot be replayed from
        if (LocalFile.WhyNotOutput(path) is { } why) return why;
        string full = Path.GetFullPath(path);
        var kind = LocalFile.Probe(full);
        // the script is read whole before the run starts; writing over it would lose the only copy
        if (scriptFile != null && kind == EntryKind.RegularFile && SameFile(full, Path.GetFullPath(scriptFile)))
            return $"'{Echo.Of(path)}' is the script being replayed; record to another file";
        return null;
    }

    /// <summary>
    /// Expects two full paths, as the caller passes. Identical text settles it at once; otherwise
    /// the final link targets are compared, and a link that fails to resolve with an IOException
    /// counts as a different file.
    /// </summary>
    private static bool SameFile(string a, string b)
    {
        if (string.Equals(a, b, StringComparison.Ordinal)) return true;
        try
        {
            // through links too: compare where both end up
            var ra = new FileInfo(a).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? a;
            // ResolveLinkTarget returns null for a path that is not a link, and then the path
            // itself is compared.
            var rb = new FileInfo(b).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? b;
            return string.Equals(ra, rb, StringComparison.Ordinal);
        }
        catch (IOException) { return false; }
    }

    /// <summary>
    /// Options stays null here, which is what makes ShouldExit true.
    /// </summary>
    private static ParseOutcome Fail(string what) => new(null, UsageExitCode, OneLine(what) + " " + Usage);

    /// <summary>
    /// Exception and library texts may span several lines; joining them keeps each refusal to a
    /// single line.
    /// </summary>
    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();

    /// <summary>
    /// A leading dash decides the wording: '--fast' is an unknown option, 'fast' an unexpected
    /// argument.
    /// </summary>
    private static string UnknownMessage(string token) =>
        token.StartsWith('-') ? $"Unknown option '{Echo.Of(token)}'." : $"Unexpected argument '{Echo.Of(token)}'.";

    /// <summary>Says which option a parse error is about, in our own words.</summary>
    private static string Describe(ParseError error, Option[] all)
    {
        // An error can hang on the option itself or on the argument beneath it, whose parent is
        // the option; both lead to the option and the tokens given to it. Anything else yields a
        // null option.
        var (option, tokens) = error.SymbolResult switch
        {
            OptionResult r => (r.Option, r.Tokens),
            ArgumentResult { Parent: OptionResult p } a => (p.Option, a.Tokens),
            _ => ((Option?)null, (IReadOnlyList<Token>)[]),
        };
        // Without an option of ours to name, the library's message is used, limited by Echo with
        // 200. Trailing dots are trimmed first, so it ends in exactly one.
        if (option == null || !all.Contains(option)) return Echo.Of(OneLine(error.Message), 200).TrimEnd('.') + ".";
        if (tokens.Count == 0) return $"Option '{option.Name}' needs a value.";
        var given = Echo.Of(tokens[0].Value);
        // Unwraps int? to int and float? to float, so one comparison per type is enough.
        var type = Nullable.GetUnderlyingType(option.ValueType) ?? option.ValueType;
        if (type == typeof(int)) return $"Option '{option.Name}' needs a whole number, not '{given}'.";
        if (type == typeof(bool)) return $"Option '{option.Name}' takes no value, not '{given}'.";
        // Reached by types without their own wording, such as the float of --aim-spread: 'abc'
        // there is reported as a bad value.
        return $"Option '{option.Name}' has a bad value '{given}'.";
    }
}
