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
using DustCommando.Game.Analytics;
using DustCommando.Game.Autoplay;
using DustCommando.Game.Content;
using DustCommando.Game.Menus;
using DustCommando.Game.Overlay;
using DustCommando.Game.Replay;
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
    private Autopilot? autopilot;
    private InputRouter router = new(BindingTable.Default);
    private AdNetworkConfig adConfig = null!;
    private SimulatedAdNetwork? adNetwork;
    /// <summary>The recording being replayed (what the run starts from), or null.</summary>
    private RecordingHeader? replay;
    /// <summary>What this run starts from, written at the top of its recording.</summary>
    private readonly RecordingHeader start = new();
    private InputRecorder? recorder;
    private FrameLatchedClock? windowClock;
    private FrameLatchedAudioClock? windowAudio;
    private ManualAudioClock? replayAudio;
    private RunFacts facts = null!;
    private Vector2 screen = new(GameWindow.Width, GameWindow.Height);
    /// <summary>The game time the current frame's input was read at (its events' time in a recording).</summary>
    private float routedAt;
    private GameWindow? window;
    private volatile bool cancelled;
    /// <summary>A scene finished loading since the last frame ended: what its load left behind is given back after this frame.</summary>
    private volatile bool sceneLoaded;
    private bool menuShown;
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
    /// <summary>The state digest written at quit (null until then).</summary>
    public string? Digest { get; private set; }
    /// <summary>The run is a replay of a recording.</summary>
    public bool Replaying => replay != null;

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
                var loaded = InputScript.Load(options.ScriptFile);
                script = new ScriptPlayer(loaded);
                router = new InputRouter(BindingTable.Default, script);
                replay = loaded.Header;
                if (loaded.Incomplete)
                    Log.Write(string.Create(CultureInfo.InvariantCulture,
                        $"Replay: the recording '{Echo.Of(options.ScriptFile)}' is incomplete: it ends at line {loaded.LastLine}, after frame {loaded.FrameCount}, without its closing line; playing what there is."));
            }
            catch (InputScriptException e)
            {
                error.WriteLine($"{e.Message} {OptionParser.Usage}");
                return OptionParser.UsageExitCode;
            }
        }

        if (replay != null)
        {
            // a recording says where and how the run started; a second say on the command line would not replay it
            var clash = new (string name, bool given)[]
            {
                ("--scene", options.Scene != null), ("--mode", options.Mode != null), ("--offline", options.Offline), ("--ads", options.AdsFile != null),
            }.FirstOrDefault(o => o.given).name;
            if (clash != null)
            {
                error.WriteLine($"Option '{clash}' cannot be used with the recording '{Echo.Of(options.ScriptFile!)}': it replays the scene, mode, level, settings and ad network it was made with. {OptionParser.Usage}");
                return OptionParser.UsageExitCode;
            }
        }

        try
        {
            if (replay != null) adConfig = AdNetworkConfig.Parse(string.Join('\n', replay.AdLines), "recording's ad settings");
            else if (options.AdsFile != null)
            {
                adConfig = AdNetworkConfig.Load(options.AdsFile);
                if (options.RecordFile != null) start.AdLines.AddRange(SettingLines(LocalFile.ReadText(options.AdsFile)));
            }
            else adConfig = AdNetworkConfig.Default;
        }
        catch (Exception e) when (e is FormatException or InputFileException or IOException or UnauthorizedAccessException)
        {
            // the message is built with its values already escaped
            error.WriteLine($"{e.Message.ReplaceLineEndings(" ")} {OptionParser.Usage}");
            return OptionParser.UsageExitCode;
        }

        // every option is checked before the display is: a wrong one is the player's to mend first
        if (FirstSceneName() is { } first && !GameScenes.Names.Contains(first))
        {
            error.WriteLine($"Option '--scene': no scene named '{Echo.Of(first)}' (scenes: {string.Join(", ", GameScenes.Names)}). {OptionParser.Usage}");
            return OptionParser.UsageExitCode;
        }

        if (options.Headless)
        {
            BuildHost(new SilentAudioBackend());
            HookReplay();
            int code = LoadFirstScene();
            if (code == ExitOk && !StartRecording()) return OptionParser.UsageExitCode;
            return code;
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
        // the fonts are rasterised beside the first scene's load rather than before it
        var fontsMade = Task.Run(UiFonts.Prepare);
        var meanwhile = Task.Run(() =>
        {
            BuildHost(OpenAudio());
            HookReplay();
            var code = LoadFirstScene();
            sceneMs = sinceMain.ElapsedMilliseconds;
            return (fontsMade.GetAwaiter().GetResult(), code);
        });
        long opening = sinceMain.ElapsedMilliseconds;
        window = GameWindow.Open(options.DataDir, Log);
        windowMs = sinceMain.ElapsedMilliseconds - opening;
        // the menu music's synthesis is most of the main menu's build: begun now on spare cores, it is
        // made by the time the splash ends or a player skips it (a skip in the very first frame waits a
        // little for it); begun before the window it slowed the window's opening
        _ = SoundSynth.Prepare(Game.Audio.GameSounds.MenuMusic);
        var (preparedFonts, sceneCode) = meanwhile.GetAwaiter().GetResult();
        window.Finish(preparedFonts);
        // the host was made on the helper thread; from here on it runs on this one
        Host.MakeCurrent();
        Host.Ui.TextMeasurer = window.TextMeasurer;
        readyAt = sinceMain.ElapsedMilliseconds;
        if (sceneCode == ExitOk && !StartRecording()) return OptionParser.UsageExitCode;
        return sceneCode;
    }

    /// <summary>The lines of a settings text that say something (comments and blank lines left out).</summary>
    private static IEnumerable<string> SettingLines(string text) =>
        text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n')
            .Select(l => (l.IndexOf('#') is var hash and >= 0 ? l[..hash] : l).Trim())
            .Where(l => l.Length > 0);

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
        StoredSettings settings;
        if (replay != null)
        {
            // a replay starts from the recorded settings and keeps them in memory: the player's own are
            // neither read nor written
            settings = new StoredSettings();
            foreach (var entry in replay.Settings) settings.SetEntry(entry);
        }
        else
        {
            settings = StoredSettings.Open(options.DataDir, Log);
            SaveRepair.Apply(settings, Log);
        }
        bool offline = replay?.Offline ?? options.Offline;
        var machine = new DefaultSystemFacts { Offline = offline, LaunchBrowser = !options.Headless && replay == null };
        if (!offline && replay == null) DefaultSystemFacts.WatchNetworkSoon();

        IRealClock real;
        IAudioClock? audioClock = null;
        if (replay != null)
        {
            real = new ManualClock();
            audioClock = replayAudio = new ManualAudioClock();
        }
        else if (options.Headless) real = new ManualClock();
        else
        {
            // read once a frame, so what the game reads in a frame is one reading a recording can hold
            real = windowClock = new FrameLatchedClock(new StopwatchClock());
            audioClock = windowAudio = new FrameLatchedAudioClock(audio.HasDevice ? new DeviceAudioClock(audio) : new FollowingAudioClock(real));
        }

        Host = new GameHost(new HostOptions
        {
            RealClock = real,
            AudioClock = audioClock,
            Log = Log,
            Settings = settings,
            System = new DefaultSystemFacts(),
            AudioBackend = audio,
            HeadlessFrameTime = HeadlessFrameTime,
            ScreenSize = replay?.Screen ?? screen,
        });
        var host = Host;
        facts = new RunFacts(machine, () => host.Clock.FrameCount, replay?.MemoryMB, replay?.Reachable);
        Host.System = facts;
        // read now, before the first scene may: the recording's header holds it, later changes are events
        start.Reachable = facts.IsReachable;
        screen = Host.Ui.ScreenSize;

        // the run's one source of chance; the ad network's dice come from it unless its settings name a seed
        // (a recording replays on the seed it was made with, whatever --seed says: its input only fits that one)
        var random = new RunRandom(replay?.RunSeed ?? options.Seed ?? RunRandom.NewSeed());
        if (replay != null && options.Seed is { } asked && asked != replay.RunSeed)
            Log.Write($"Replay: the recording runs on its own seed {replay.RunSeed}, not --seed {asked}");
        Host.Services.Set(random);
        adConfig.Seed = replay?.AdSeed ?? adConfig.Seed ?? random.StreamSeed("ad network");
        var wallClock = new RunWallClock(replay?.StartUtc ?? DateTimeOffset.UtcNow, real);

        // the stand-ins for the outside services, before any scene asks for them
        adNetwork = AdNetworkPresenter.Install(Host, adConfig);
        // the network keeps its grants beside the save, as a server would; any the game did not live to credit
        // are paid now. A replay's rewards are not the player's: they are kept nowhere.
        if (replay == null)
        {
            adNetwork.Ledger = new RewardLedger(options.DataDir, Log);
            RewardClaims.Recover(settings, adNetwork.Ledger, Log);
        }
        adNetwork.AutoCloseAfterSeconds = replay != null ? replay.AdAutoClose : options.Headless ? HeadlessAdAutoClose : null;
        if (options.AdsFile != null) Log.Write($"Ad network: settings from {options.AdsFile}");
        Services = new GameServices
        {
            AdNetwork = adNetwork,
            Analytics = new AnalyticsService(options.DataDir, Log, wallClock),
            DailyRewards = new DailyRewardsService(settings, Keys.LevelScore, wallClock),
            WallClock = wallClock,
        }.InstallIn(Host);
        GameScenes.Register(Host.Scenes);
        // the work of a load, from letting the old scene go to the new one's components enabled
        var loading = new Stopwatch();
        Host.Scenes.Unloading += _ => loading.Restart();
        Host.Scenes.Loaded += scene => Log.Write(string.Create(CultureInfo.InvariantCulture,
            $"Scene '{scene.Name}' built in {loading.ElapsedMilliseconds} ms"));
        Host.Scenes.Loaded += _ => sceneLoaded = true;
        // the player's options reach every scene as it loads; each scene change is one log line
        OptionsApplier.Install(Host);
        SceneLog.Install(Host);
        DebugOverlay.Install(Host);
        SaveFailureNotice.Install(Host);
        if (replay != null)
        {
            if (replay.Level is { } level) GlobalScripts.Of(Host).CurrLevelIndex = level - 1;
            if (replay.Version != RecordingHeader.GameVersion)
                Log.Write($"Replay: the recording was made with version {Echo.Of(replay.Version)}, this is {RecordingHeader.GameVersion}; it may play out differently.");
        }
        else ApplyModeAndLevel(settings);
        if (options.Autoplay) autopilot = new Autopilot(Host, options.AimSpread, random.StreamSeed("autopilot"));

        start.Scene = replay?.Scene ?? options.Scene;
        start.Mode = replay?.Mode ?? options.Mode;
        start.Level = replay?.Level ?? options.Level;
        start.Offline = offline;
        start.StartUtc = wallClock.Start;
        start.MemoryMB = facts.SystemMemoryMB;
        start.Screen = screen;
        start.AdAutoClose = adNetwork.AutoCloseAfterSeconds;
        start.RunSeed = random.Seed;
        start.AdSeed = adConfig.Seed.Value;
        if (replay != null) start.AdLines.AddRange(replay.AdLines);
        start.Settings.AddRange(settings.Entries());
    }

    /// <summary>Opens the recording, once everything it starts with is known; false with a message when it cannot be made.</summary>
    private bool StartRecording()
    {
        if (options.RecordFile == null) return true;
        var (made, why) = InputRecorder.Create(options.RecordFile, start, Log);
        if (made == null)
        {
            error.WriteLine($"Option '--record': '{Echo.Of(options.RecordFile)}' cannot be written ({Echo.Of(why ?? "")}). {OptionParser.Usage}");
            return false;
        }
        recorder = made;
        router.Recorder = made;
        var host = Host;
        facts.Changed = reachable => made.Network(host.Clock.UnscaledTime, reachable);
        Log.Write($"Recording to {options.RecordFile}");
        return true;
    }

    private void HookReplay()
    {
        if (script == null) return;
        script.FocusChanged = Focus;
        script.ScreenChanged = size => screen = size;
        script.NetworkChanged = facts.SetReplayed;
        if (replay != null) Log.Write($"Replay: {Echo.Of(options.ScriptFile!)} (run seed {replay.RunSeed})");
    }

    /// <summary>The window lost (false) or regained focus: what the game hears, live or replayed.</summary>
    private void Focus(bool focused)
    {
        if (!focused) Host.Input.ReleaseAll();
        Host.SetAppPaused(!focused);
    }

    private void ApplyModeAndLevel(StoredSettings settings)
    {
        if (options.Weapon is { } slot) GlobalScripts.Of(Host).weaponIndex = slot;
        if (options.Mode is not { } mode) return;
        for (int m = 1; m <= 3; m++) settings.SetInt(Keys.ModeKey(m), m == mode ? 1 : 0);
        if (options.Level is { } level) GlobalScripts.Of(Host).CurrLevelIndex = level - 1;
    }

    /// <summary>The scene the run starts in, or null for the first of the build list.</summary>
    private string? FirstSceneName() =>
        // the autopilot plays a mission: the gameplay scene unless another is named
        replay != null ? replay.Scene : options.Scene ?? (options.Autoplay ? SceneNames.GamePlay : null);

    private int LoadFirstScene()
    {
        var scenes = Host.Scenes;
        if (scenes.BuildList.Count == 0)
        {
            error.WriteLine("The game has no scenes to start.");
            return ExitEnvironment;
        }
        string? name = FirstSceneName();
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
                // playing on without saving is the same game with ads; only saving is off
                if (name != null) AddAdLayerPastTheStartScreen(name);
            }
            else if (name != null)
            {
                scenes.LoadImmediately(name);
                AddAdLayerPastTheStartScreen(name);
            }
            else scenes.LoadImmediately(0);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error.WriteLine($"The first scene could not be built: {e.Message}");
            return ExitEnvironment;
        }
        return ExitOk;
    }

    /// <summary>The start screen makes the run's ad manager; a run that starts past it gets the same ad layer.</summary>
    private void AddAdLayerPastTheStartScreen(string scene)
    {
        if (scene != SceneNames.StartScreen && Services.AdNetwork is { } network && AdmobAdsManager.Of(Host) is not { IsDestroyed: false })
            AdsSetup.AddManager(Host.ActiveScene, network.Config, network).Owner.AddComponent<ZEP_FirebaseHandler>();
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
        recorder?.Quit(Host.Clock.UnscaledTime);
        Digest = StateDigest.Of(Host);
        recorder?.Close(Host.Clock.UnscaledTime, Digest);
        Log.Write(StateDigest.LinePrefix + Digest);
        if (script?.Script.End is { } end && end.Digest != Digest)
            Log.Write($"Replay: the recorded run ended on digest {end.Digest}; this replay ended elsewhere.");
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
        routedAt = Host.Clock.UnscaledTime;
        router.Route(Host.Input.Next, routedAt, device);
        if (script is { QuitRequested: true } && !Host.QuitRequested) Host.Quit();
        if (autopilot != null)
        {
            // the autopilot presses the same actions a player's devices would, on top of them
            autopilot.Drive(Host.Input.Next);
            if (autopilot.Done && !Host.QuitRequested) Host.Quit();
        }
    }

    /// <summary>No devices: only the script presses anything.</summary>
    private void ClearDevices()
    {
        var next = Host.Input.Next;
        Array.Clear(next.Actions);
        Array.Clear(next.Keys);
        next.Move = Vector2.Zero;
        next.PointerHeld = false;
    }

    /// <summary>Sets the clocks to the recorded frame's readings; false when the recording has no frame left.</summary>
    private bool ReplayClocks()
    {
        if (!script!.FrameReady) return false;
        ((ManualClock)Host.Clock.Real).Now = script.FrameReal;
        replayAudio!.DspTime = script.FrameAudio;
        return true;
    }

    /// <summary>Closes the frame in the recording and in the frame costs.</summary>
    private void FrameDone(long began)
    {
        recorder?.EndFrame(routedAt, Host.Clock.UnscaledDeltaTime, Host.Clock.Real.Now, Host.Clock.Audio.DspTime);
        Host.Stats.FrameEnded(Stopwatch.GetTimestamp() - began);
        FramesRun++;
    }

    private void RunHeadless()
    {
        var clock = (ManualClock)Host.Clock.Real;
        while (!FrameLimitReached && !Host.QuitRequested && !cancelled)
        {
            long began = Stopwatch.GetTimestamp();
            ClearDevices();
            RouteInput(null);
            if (replay != null)
            {
                if (!ReplayClocks()) break;
                Host.Ui.ScreenSize = screen;
                Host.Frame(script!.FrameTime);
            }
            else
            {
                clock.Advance(HeadlessFrameTime);
                Host.Frame(HeadlessFrameTime);
            }
            long drawing = Stopwatch.GetTimestamp();
            Host.DrawUi();
            Host.Stats.Drawn(Stopwatch.GetTimestamp() - drawing);
            FrameDone(began);
            if (FramesRun == 1) Log.Write($"Start-up: first headless frame after {StartupMs()} ms");
        }
    }

    private void RunWindow(GameWindow w)
    {
        var input = new RaylibInput();
        Func<Control, bool> deviceButtons = input.Held;
        while (!Host.QuitRequested && !cancelled)
        {
            long began = Stopwatch.GetTimestamp();
            bool closing = w.CloseRequested;
            if (closing) Host.Quit();
            if (replay != null)
            {
                // the recording is the only input: the player's mouse, keys and focus do not steer a replay
                ClearDevices();
                RouteInput(null);
                if (!ReplayClocks()) break;
                Host.Ui.ScreenSize = screen;
                Host.Frame(script!.FrameTime);
            }
            else
            {
                if (w.UpdateFocus(Host, input) is { } focused) recorder?.Focus(Host.Clock.UnscaledTime, focused);
                input.Poll(Host, Host.Clock.UnscaledDeltaTime);
                RouteInput(deviceButtons);
                if (w.Size != screen)
                {
                    screen = w.Size;
                    recorder?.Screen(Host.Clock.UnscaledTime, screen);
                }
                Host.Ui.ScreenSize = screen;
                windowClock!.Latch();
                windowAudio!.Latch();
                Host.Frame();
            }
            long drawing = Stopwatch.GetTimestamp();
            var ui = Host.DrawUi();
            bool last = closing || Host.QuitRequested || cancelled || FramesRun + 1 >= (options.Frames ?? long.MaxValue)
                || (replay != null && script!.AtLastFrame);
            w.Present(Host, ui, last ? options.ScreenshotPath : null);
            Host.Stats.Drawn(Stopwatch.GetTimestamp() - drawing);
            FrameDone(began);
            if (FramesRun == 1)
                Log.Write(string.Create(CultureInfo.InvariantCulture,
                    $"Start-up: first frame presented {StartupMs()} ms after launch (Main +{sinceMain.ElapsedMilliseconds} ms: window opened in {windowMs} ms, scene ready at +{sceneMs} ms, first frame drawn in {sinceMain.ElapsedMilliseconds - readyAt} ms)"));
            if (!menuShown && Host.Scenes.Active.Name == SceneNames.MainMenu)
            {
                // the moment a player can start playing, whether the splash ran its time or was skipped
                menuShown = true;
                Log.Write(string.Create(CultureInfo.InvariantCulture, $"Start-up: main menu on screen {StartupMs()} ms after launch"));
            }
            if (last) break;
            if (sceneLoaded) GiveBackLoadGarbage();
        }
    }

    /// <summary>
    /// A load leaves its building garbage (the synthesiser's long buffers, font and table file bytes, mesh
    /// arrays) in the large-object heap, and the collector keeps the freed space committed for later: a
    /// mission carried 15-20 MB of it through its whole run. One full compacting collection that hands the
    /// free memory back to the system, between the load's frame and the next (a frame that is long anyway),
    /// keeps it out of the run's peak.
    /// </summary>
    private void GiveBackLoadGarbage()
    {
        sceneLoaded = false;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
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
