using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using DustCommando.App.Audio;
using DustCommando.App.CommandLine;
using DustCommando.App.Input;
using DustCommando.App.Platform;
using DustCommando.App.Ui;
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Content;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using DustCommando.Platform.Analytics;
using DustCommando.Platform.DailyRewards;

namespace DustCommando.App;

/// <summary>
/// The composition root: reads the options, makes the platform log, the stored settings, the system
/// facts and the host, registers the game's scenes, and runs the frame loop in a window or headless.
/// </summary>
public sealed class GameApp : IDisposable
{
    public const int ExitOk = 0;
    /// <summary>No display, or the data folder cannot be made.</summary>
    public const int ExitEnvironment = 1;
    public const string LogFileName = "dust-commando.log";
    /// <summary>Frame time of the headless loop.</summary>
    public const float HeadlessFrameTime = 1f / 60f;
    /// <summary>Headless, nobody clicks an ad's close button: it closes itself this long after it may.</summary>
    public const double HeadlessAdAutoClose = 1.0;

    private readonly AppOptions options;
    private readonly TextWriter error;
    private readonly Stopwatch sinceMain;
    private ScriptPlayer? script;
    private InputRouter router = new(BindingTable.Default);
    private AdNetworkConfig adConfig = null!;
    private SimulatedAdNetwork? adNetwork;
    private GameWindow? window;
    private volatile bool cancelled;
    private long windowMs, sceneMs, readyAt;

    private GameApp(AppOptions options, TextWriter error, Stopwatch sinceMain)
    {
        this.options = options;
        this.error = error;
        this.sinceMain = sinceMain;
    }

    /// <summary>The host the game runs in (after <see cref="Start"/>).</summary>
    public GameHost Host { get; private set; } = null!;
    /// <summary>The run's outside services, handed to the host (the ad network, analytics, daily rewards, links).</summary>
    public GameServices Services { get; private set; } = null!;
    public PlatformLog Log { get; private set; } = null!;
    public AppOptions Options => options;
    /// <summary>The simulated ad network the game runs with.</summary>
    public SimulatedAdNetwork? AdNetwork => adNetwork;
    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Runs the program with <paramref name="args"/> and returns its exit code.</summary>
    public static int Launch(string[] args, TextWriter? output = null, TextWriter? error = null, string? defaultDataDir = null)
    {
        var sinceMain = Stopwatch.StartNew();
        output ??= Console.Out;
        error ??= Console.Error;
        var parsed = OptionParser.Parse(args, defaultDataDir);
        if (parsed.ShouldExit)
        {
            (parsed.ExitCode == 0 ? output : error).WriteLine(parsed.Message);
            return parsed.ExitCode;
        }
        var (app, code) = Create(parsed.Options!, error, sinceMain);
        if (app == null) return code;
        using (app) return app.Run();
    }

    /// <summary>Builds the app: the data folder, log, script, display and host; null with an exit code when something is missing.</summary>
    public static (GameApp? app, int exitCode) Create(AppOptions options, TextWriter? error = null, Stopwatch? sinceMain = null)
    {
        error ??= Console.Error;
        var app = new GameApp(options, error, sinceMain ?? Stopwatch.StartNew());
        int code = app.Start();
        if (code == ExitOk) return (app, ExitOk);
        app.Dispose();
        return (null, code);
    }

    private int Start()
    {
        try { Directory.CreateDirectory(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"The data folder '{options.DataDir}' cannot be made: {e.Message}");
            return ExitEnvironment;
        }
        Log = new PlatformLog(toConsole: true, filePath: Path.Combine(options.DataDir, LogFileName));

        if (options.ScriptFile != null)
        {
            try
            {
                script = new ScriptPlayer(InputScript.Load(options.ScriptFile));
                router = new InputRouter(BindingTable.Default, script);
            }
            catch (InputScriptException e)
            {
                error.WriteLine($"{e.Message} {OptionParser.Usage}");
                return OptionParser.UsageExitCode;
            }
        }

        try { adConfig = options.AdsFile != null ? AdNetworkConfig.Load(options.AdsFile) : AdNetworkConfig.Default; }
        catch (FormatException e)
        {
            // the message is built with its values already escaped
            error.WriteLine($"{e.Message.ReplaceLineEndings(" ")} {OptionParser.Usage}");
            return OptionParser.UsageExitCode;
        }

        if (options.Headless)
        {
            BuildHost(new SilentAudioBackend());
            return LoadFirstScene();
        }

        if (DisplayProbe.WhyNoDisplay() is { } why)
        {
            error.WriteLine($"Cannot open a window: {why}. Run with --headless to play without one.");
            return ExitEnvironment;
        }
        // the window takes a good part of start-up to open; the fonts, the audio device, the host and the
        // first scene need no window, so they are made meanwhile (scene code never touches raylib)
        GameWindow.Configure();
        _ = Task.Run(() => Warmup.Prepare(typeof(GameApp).Assembly));
        var meanwhile = Task.Run(() =>
        {
            var fonts = UiFonts.Prepare();
            BuildHost(OpenAudio());
            var code = LoadFirstScene();
            sceneMs = sinceMain.ElapsedMilliseconds;
            return (fonts, code);
        });
        long opening = sinceMain.ElapsedMilliseconds;
        window = GameWindow.Open(options.DataDir, Log);
        windowMs = sinceMain.ElapsedMilliseconds - opening;
        var (preparedFonts, sceneCode) = meanwhile.GetAwaiter().GetResult();
        window.Finish(preparedFonts);
        // the host was made on the helper thread; from here on it runs on this one
        Host.MakeCurrent();
        Host.Ui.TextMeasurer = window.TextMeasurer;
        readyAt = sinceMain.ElapsedMilliseconds;
        return sceneCode;
    }

    private IAudioBackend OpenAudio()
    {
        var (backend, reason) = RaylibAudioBackend.TryOpen();
        if (backend != null)
        {
            Log.Write($"Audio: output device open ({RaylibAudioBackend.Rate} Hz stereo)");
            return backend;
        }
        Log.Write($"Audio: {reason}; sound is off");
        return new SilentAudioBackend();
    }

    private void BuildHost(IAudioBackend audio)
    {
        var settings = StoredSettings.Open(options.DataDir, Log);
        SaveRepair.Apply(settings, Log);
        var system = new DefaultSystemFacts { Offline = options.Offline, LaunchBrowser = !options.Headless };
        Host = new GameHost(new HostOptions
        {
            RealClock = options.Headless ? new ManualClock() : new StopwatchClock(),
            Log = Log,
            Settings = settings,
            System = system,
            AudioBackend = audio,
            HeadlessFrameTime = HeadlessFrameTime,
            ScreenSize = new Vector2(GameWindow.Width, GameWindow.Height),
        });
        // the stand-ins for the outside services, before any scene asks for them
        adNetwork = AdNetworkPresenter.Install(Host, adConfig);
        // the network keeps its grants beside the save, as a server would; any the game did not live to credit are paid now
        adNetwork.Ledger = new RewardLedger(options.DataDir, Log);
        RewardClaims.Recover(settings, adNetwork.Ledger, Log);
        if (options.Headless) adNetwork.AutoCloseAfterSeconds = HeadlessAdAutoClose;
        if (options.AdsFile != null) Log.Write($"Ad network: settings from {options.AdsFile}");
        Services = new GameServices
        {
            AdNetwork = adNetwork,
            Analytics = new AnalyticsService(options.DataDir, Log),
            DailyRewards = new DailyRewardsService(settings, Keys.LevelScore),
        }.InstallIn(Host);
        GameScenes.Register(Host.Scenes);
        // the work of a load, from letting the old scene go to the new one's components enabled
        var loading = new Stopwatch();
        Host.Scenes.Unloading += _ => loading.Restart();
        Host.Scenes.Loaded += scene => Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"Scene '{scene.Name}' built in {loading.ElapsedMilliseconds} ms"));
        // the player's options reach every scene as it loads; each scene change is one log line
        OptionsApplier.Install(Host);
        SceneLog.Install(Host);
        ApplyModeAndLevel(settings);
    }

    private void ApplyModeAndLevel(StoredSettings settings)
    {
        if (options.Mode is not { } mode) return;
        for (int m = 1; m <= 3; m++) settings.SetInt(Keys.ModeKey(m), m == mode ? 1 : 0);
        if (options.Level is { } level) GlobalScripts.CurrLevelIndex = level - 1;
    }

    private int LoadFirstScene()
    {
        var scenes = Host.Scenes;
        if (scenes.BuildList.Count == 0)
        {
            error.WriteLine("The game has no scenes to start.");
            return ExitEnvironment;
        }
        string? name = options.Scene;
        if (name != null && !scenes.Has(name))
        {
            var known = string.Join(", ", scenes.BuildList.Select(e => e.Name));
            error.WriteLine($"Option '--scene': no scene named '{Echo.Of(name)}' (scenes: {known}). {OptionParser.Usage}");
            return OptionParser.UsageExitCode;
        }
        try
        {
            // a copy that will not save says so first, and lets the player quit before playing for nothing
            if (Host.Settings?.NotSavingReason != null && scenes.Has(SaveNoticeScene.Name))
            {
                scenes.LoadImmediately(SaveNoticeScene.Name);
                if (Host.FindComponent<SaveNotice>() is { } notice) notice.NextScene = name;
            }
            else if (name != null) scenes.LoadImmediately(name);
            else scenes.LoadImmediately(0);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error.WriteLine($"The first scene could not be built: {e.Message}");
            return ExitEnvironment;
        }
        return ExitOk;
    }

    /// <summary>Runs frames until the game quits, the window closes or the frame count is reached.</summary>
    public int Run()
    {
        Console.CancelKeyPress += OnCancel;
        // a logout (SIGHUP) or a service stop (SIGTERM) quits like the close button: the loop ends its
        // frame and the pending settings are written before the process goes
        var signals = new List<PosixSignalRegistration>();
        if (!OperatingSystem.IsWindows())
            foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP })
                signals.Add(PosixSignalRegistration.Create(signal, OnQuitSignal));
        try
        {
            if (window != null) RunWindow(window);
            else RunHeadless();
        }
        finally
        {
            Console.CancelKeyPress -= OnCancel;
            foreach (var r in signals) r.Dispose();
        }
        if (!Host.QuitRequested) Host.Quit();
        return ExitOk;
    }

    private void OnQuitSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        if (cancelled) return;
        Log.Write($"Quit: {context.Signal} received; saving and closing.");
        cancelled = true;
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // let the loop finish its frame and quit cleanly so settings are flushed
        e.Cancel = true;
        cancelled = true;
    }

    private bool FrameLimitReached => options.Frames is { } n && FramesRun >= n;

    /// <summary>Plays the script onto the frame and turns the frame's controls into actions.</summary>
    private void RouteInput(Func<Control, bool>? device)
    {
        // the player's own table, as the options last set it
        router.Bindings = Host.Input.Bindings;
        router.Route(Host.Input.Next, Host.Clock.UnscaledTime, device);
        if (script is { QuitRequested: true } && !Host.QuitRequested) Host.Quit();
    }

    private void RunHeadless()
    {
        var clock = (ManualClock)Host.Clock.Real;
        var next = Host.Input.Next;
        while (!FrameLimitReached && !Host.QuitRequested && !cancelled)
        {
            // no devices: only the script presses anything
            Array.Clear(next.Actions);
            Array.Clear(next.Keys);
            next.Move = Vector2.Zero;
            next.PointerHeld = false;
            RouteInput(null);
            clock.Advance(HeadlessFrameTime);
            Host.Frame(HeadlessFrameTime);
            Host.DrawUi();
            FramesRun++;
            if (FramesRun == 1) Log.Write($"Start-up: first headless frame after {StartupMs()} ms");
        }
    }

    private void RunWindow(GameWindow w)
    {
        var input = new RaylibInput();
        Func<Control, bool> deviceButtons = input.Held;
        while (!Host.QuitRequested && !cancelled)
        {
            bool closing = w.CloseRequested;
            if (closing) Host.Quit();
            w.UpdateFocus(Host, input);
            input.Poll(Host, Host.Clock.UnscaledDeltaTime);
            RouteInput(deviceButtons);
            Host.Ui.ScreenSize = w.Size;
            Host.Frame();
            var ui = Host.DrawUi();
            FramesRun++;
            bool last = closing || Host.QuitRequested || cancelled || FrameLimitReached;
            w.Present(Host, ui, last ? options.ScreenshotPath : null);
            if (FramesRun == 1) Warmup.PrepareGameInBackground();
            if (FramesRun == 1)
                Log.Write(string.Create(CultureInfo.InvariantCulture,
                    $"Start-up: first frame presented {StartupMs()} ms after launch (Main +{sinceMain.ElapsedMilliseconds} ms: window opened in {windowMs} ms, scene ready at +{sceneMs} ms, first frame drawn in {sinceMain.ElapsedMilliseconds - readyAt} ms)"));
            if (last) break;
        }
    }

    /// <summary>Milliseconds from the process start to now.</summary>
    private static string StartupMs()
    {
        using var me = Process.GetCurrentProcess();
        return ((long)(DateTime.Now - me.StartTime).TotalMilliseconds).ToString(CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        adNetwork?.Dispose();
        Host?.Dispose();
        (Host?.Settings as IDisposable)?.Dispose();
        window?.Dispose();
        window = null;
        Log?.Dispose();
    }
}
