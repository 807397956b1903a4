using System.Globalization;
using System.Numerics;
using DustCommando.App.Input;
using DustCommando.App.Rendering;
using DustCommando.App.Ui;
using DustCommando.Engine;
using Raylib_cs;

namespace DustCommando.App;

/// <summary>
/// The desktop window: a resizable 1280×720 "Dust Commando" window with vsync and 4× MSAA where the
/// driver has it; F11 switches full screen, F12 saves a screenshot in the data folder, losing and
/// regaining focus pauses and resumes the app, and closing the window quits.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int Width = 1280, Height = 720;
    public const int MinWidth = 640, MinHeight = 360;
    public const string Title = "Dust Commando";
    public const string ScreenshotFolder = "screenshots";

    private readonly string dataDir;
    private readonly PlatformLog log;
    private WorldRenderer world = null!;
    private MapStills? stills;
    private UiFonts fonts = null!;
    private UiListPainter painter = null!;
    private readonly CursorPainter cursor = new();
    private bool focused;
    private int builtInShots;
    private bool closed;

    private GameWindow(string dataDir, PlatformLog log)
    {
        this.dataDir = dataDir;
        this.log = log;
        focused = Raylib.IsWindowFocused();
    }

    /// <summary>
    /// 4× MSAA when a GPU renders. Without one (no DRI device, or software GL forced) OpenGL runs on the
    /// CPU, where multisampling costs a fourfold fill rate and a slower window start for little gain.
    /// </summary>
    public static bool Multisampling { get; } = HasGpu();

    private static bool HasGpu()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return false;
        if (!OperatingSystem.IsLinux()) return true;
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Sets raylib up before anything of it runs (other threads included): only its errors reach the terminal; the game logs its own lines.</summary>
    public static void Configure() => Raylib.SetTraceLogLevel(TraceLogLevel.Error);

    /// <summary>Opens the window; the caller has checked that a display exists (raylib cannot recover from a failed open).</summary>
    public static GameWindow Open(string dataDir, PlatformLog log)
    {
        // raylib writes its own F12 and Ctrl+F12 captures into the folder it starts in: make that the data folder
        Directory.SetCurrentDirectory(dataDir);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (Multisampling) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Width, Height, Title);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Esc belongs to the game (pause), not to closing the window
        Raylib.SetExitKey(KeyboardKey.Null);
        return new GameWindow(dataDir, log);
    }

    /// <summary>Makes the fonts and the renderer, which need the window's GL context.</summary>
    public void Finish(UiFonts.Prepared preparedFonts)
    {
        fonts = UiFonts.Upload(preparedFonts);
        log.Write(fonts.Description);
        painter = new UiListPainter(fonts);
        world = new WorldRenderer();
        stills = new MapStills(log);
        painter.Pictures = stills.Get;
        if (!world.ShadersReady) log.Write("Renderer: a shader did not compile; the world is drawn unlit");
        log.Write($"Window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, " +
            (Multisampling ? "4x MSAA" : "no MSAA (no GPU found, OpenGL runs in software)"));
    }

    public Vector2 Size => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Measures text with the window's font, for the UI's wrapping and fitting.</summary>
    public ITextMeasurer TextMeasurer => new FontMeasurer(fonts);

    private sealed class FontMeasurer(UiFonts fonts) : ITextMeasurer
    {
        public float Measure(string text, float fontSize, bool bold) => string.IsNullOrEmpty(text) ? 0 : fonts.Measure(text, fontSize, bold).X;
    }

    /// <summary>The player closed the window.</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>
    /// Tells the host when the window loses or regains focus; held input is let go on losing it.
    /// Returns the new focus when it changed, else null.
    /// </summary>
    public bool? UpdateFocus(GameHost host, RaylibInput input)
    {
        bool now = Raylib.IsWindowFocused();
        if (now == focused) return null;
        focused = now;
        if (!now)
        {
            host.Input.ReleaseAll();
            input.ReleaseCursor();
        }
        host.SetAppPaused(!now);
        return now;
    }

    /// <summary>Draws the world and the UI, writes <paramref name="screenshotPath"/> if given, and shows the frame.</summary>
    public void Present(GameHost host, UiDrawList ui, string? screenshotPath)
    {
        // F12 arrives as an action, so a replayed script can press it too; F11 is the game's (it flips the full-screen option)
        bool shoot = host.Input.Down(InputAction.Screenshot);
        Apply(host.Display);

        Raylib.BeginDrawing();
        // pictures the UI asked for last frame are made before this frame draws anything
        stills?.MakeAsked();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // a layer over the whole screen at the bottom of the UI goes into the world's shading
        var under = world.CanTint ? UiListPainter.BottomLayer(ui, w, h) : null;
        DrawWorld(host, w, h, under ?? default);
        painter.Paint(ui, w, h, under != null ? 1 : 0);
        // the pointer over everything, in the screenshot too
        cursor.Paint(host.Input);
        host.Stats.DrawCalls = world.DrawCalls + painter.Painted;
        if (screenshotPath != null) Save(screenshotPath);
        if (shoot) SaveInDataFolder();
        if (Raylib.IsKeyPressed(KeyboardKey.F12) && !Raylib.IsKeyDown(KeyboardKey.LeftControl) && !Raylib.IsKeyDown(KeyboardKey.RightControl))
            ClearBuiltInShotName();
        Raylib.EndDrawing();

        // raylib saves its own copy on F12, after the frame was shown (so unreliable) and under its own
        // numbering; ours above is the one kept
        if (Raylib.IsKeyPressed(KeyboardKey.F12) && !Raylib.IsKeyDown(KeyboardKey.LeftControl) && !Raylib.IsKeyDown(KeyboardKey.RightControl))
            DropBuiltInShot();
    }

    private bool fullScreen, vsync = true;
    private int frameCap;
    private RenderTexture2D scaled;

    /// <summary>Makes the window what the display settings say: full screen, vsync, the frame-rate cap.</summary>
    private void Apply(DisplaySettings d)
    {
        if (d.FullScreen != fullScreen)
        {
            Raylib.ToggleBorderlessWindowed();
            fullScreen = d.FullScreen;
        }
        if (d.VSync != vsync)
        {
            if (d.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            vsync = d.VSync;
        }
        if (d.FrameRateCap != frameCap)
        {
            Raylib.SetTargetFPS(Math.Max(0, d.FrameRateCap));
            frameCap = d.FrameRateCap;
        }
    }

    /// <summary>
    /// The world at the quality's render scale: below 1 it is drawn into a smaller texture and
    /// stretched over the window (the UI is painted after, at full size).
    /// </summary>
    private void DrawWorld(GameHost host, int w, int h, Raylib_cs.Color tint)
    {
        float scale = Math.Clamp(host.Display.Render.RenderScale, 0.25f, 1f);
        int sw = Math.Max(1, (int)(w * scale)), sh = Math.Max(1, (int)(h * scale));
        if (scale >= 0.999f || sw >= w)
        {
            world.Draw(host, w, h, tint);
            return;
        }
        if (scaled.Id == 0 || scaled.Texture.Width != sw || scaled.Texture.Height != sh)
        {
            if (scaled.Id != 0) Raylib.UnloadRenderTexture(scaled);
            scaled = Raylib.LoadRenderTexture(sw, sh);
            Raylib.SetTextureFilter(scaled.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(scaled);
        world.Draw(host, sw, sh, tint);
        Raylib.EndTextureMode();
        // a render texture is stored bottom-up: the source rectangle's negative height turns it over
        Raylib.DrawTexturePro(scaled.Texture, new Rectangle(0, 0, sw, -sh), new Rectangle(0, 0, w, h), Vector2.Zero, 0, Raylib_cs.Color.White);
    }

    private void SaveInDataFolder()
    {
        var folder = Path.Combine(dataDir, ScreenshotFolder);
        // a link planted in place of the folder would take the pictures somewhere else
        if (LocalFile.Probe(folder) == EntryKind.Link)
        {
            log.Write($"Screenshot could not be saved to {folder}: it is a link, not a folder");
            return;
        }
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Screenshot could not be saved to {folder}: {e.Message}");
            return;
        }
        Save(Path.Combine(folder, ScreenCapture.NameFor(DateTime.Now)));
    }

    private void Save(string path)
    {
        var why = ScreenCapture.Save(path);
        log.Write(why == null ? $"Screenshot saved: {path}" : $"Screenshot could not be saved to {path}: {why}");
    }

    /// <summary>
    /// raylib's own capture opens its name in the data folder by itself, following a link and waiting on a
    /// pipe: whatever was planted there is removed first (the file it writes is dropped afterwards anyway).
    /// </summary>
    private void ClearBuiltInShotName()
    {
        var raw = Path.Combine(dataDir, $"screenshot{builtInShots.ToString("000", CultureInfo.InvariantCulture)}.png");
        if (LocalFile.Probe(raw) is not (EntryKind.Link or EntryKind.Other)) return;
        var what = LocalFile.WhyNotWritable(raw);
        try
        {
            File.Delete(raw);
            log.Write($"Screenshot: '{raw}' {what}; removed before the window's own capture could write through it.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void DropBuiltInShot()
    {
        var raw = Path.Combine(dataDir, $"screenshot{builtInShots.ToString("000", CultureInfo.InvariantCulture)}.png");
        builtInShots++;
        try { if (File.Exists(raw)) File.Delete(raw); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        world?.Dispose();
        cursor.Dispose();
        stills?.Dispose();
        if (scaled.Id != 0) Raylib.UnloadRenderTexture(scaled);
        fonts?.Dispose();
        Raylib.CloseWindow();
    }
}
