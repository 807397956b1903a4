using System.Globalization;
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Overlay;

/// <summary>
/// The inspector: a side panel toggled with F3 that shows what the game is doing while it plays.
/// The frame time and its parts, draw calls and allocations of the last second; the current state of
/// every state machine in the scene (enemies' brains only while they are in view); the ad layer, one
/// row per format (loading status, the tier asked for next, what is loaded, armed fallback hooks), the
/// pacing rule's verdict and the last ad log lines.
/// <para>
/// The panel sits on the left between the health bar and the move pad, clear of the crosshair, the
/// ammo count, the pause button and the fire buttons. Where a panel or a button of the screen is in that
/// place (the briefing, a dialog, a banner), it moves to the largest free place left beside them, away
/// from the view round the crosshair. Hidden it costs a key check per frame and keeps
/// the last ad log lines it is handed (the log has made those strings already): nothing is allocated.
/// Shown, its text is rebuilt <see cref="RefreshPerSecond"/> times a second of real time.
/// </para>
/// </summary>
public sealed class DebugOverlay : Component
{
    public const string ObjectName = "Inspector";
    /// <summary>Ad log lines kept for the panel.</summary>
    public const int AdLogLines = 4;
    public const float RefreshPerSecond = 4;
    /// <summary>Enemies further than this (units) are not listed.</summary>
    public const float ViewDistance = 120f;
    /// <summary>
    /// The panel in reference pixels (1280×720): the left column below the health bar and the minimap,
    /// clear of the objective line, the crosshair and the tutorial cards in the middle and of everything
    /// on the right (ammo, weapon buttons, pause).
    /// </summary>
    public static readonly RectF PanelArea = new(16, 276, 350, 720 - 276 - 16);
    /// <summary>The panel while the on-screen move pad is shown: it stops above it.</summary>
    public static readonly RectF PanelAboveMovePad = new(16, 276, 350, 720 - 276 - 290);

    /// <summary>
    /// The view round the crosshair and the damage arrows' ring, in reference pixels: the panel never
    /// goes there, whatever else is free.
    /// </summary>
    public static readonly RectF ViewArea = new(380, 160, 520, 400);
    /// <summary>The least panel worth showing, in reference pixels; below it the panel keeps its place.</summary>
    public const float MinWidth = 170, MinHeight = 110;
    /// <summary>Reference pixels kept between the panel and anything on the screen.</summary>
    public const float Gap = 6;

    private const float FontSize = 11f, LineHeight = 13f;
    /// <summary>Side of the cells the free-place search works in, in reference pixels.</summary>
    private const int Cell = 8;
    private const int GridColumns = 1280 / Cell, GridRows = 720 / Cell;
    private readonly bool[] taken = new bool[GridColumns * GridRows];
    private readonly int[] runs = new int[GridColumns];
    private readonly int[] stack = new int[GridColumns + 1];
    private RectF placed = PanelArea;

    /// <summary>Where the panel was put at the last refresh, in reference pixels.</summary>
    public RectF Placement => placed;

    private readonly string?[] adLog = new string?[AdLogLines];
    private readonly object adLogGate = new();
    private int adLogNext;
    private PlatformLog? watched;
    private Action<string>? onLine;
    private double nextRefresh;

    /// <summary>Whether the panel is up.</summary>
    public bool Visible { get; set; }

    /// <summary>The panel's text lines as last built (for tests and the screenshot).</summary>
    public List<string> Lines { get; } = new();
    /// <summary>The ad rows as last built.</summary>
    public List<AdFormatRow> AdRows { get; } = new();

    /// <summary>Puts the inspector on a kept object of <paramref name="host"/> (once).</summary>
    public static DebugOverlay Install(GameHost host)
    {
        if (host.FindComponent<DebugOverlay>(includeInactive: true) is { } existing) return existing;
        var o = host.Scenes.Persistent.CreateObject(ObjectName);
        host.KeepAcrossScenes(o);
        return o.AddComponent<DebugOverlay>();
    }

    protected override void OnCreated()
    {
        watched = GameServices.Of(Host).LogTarget ?? Host.Log;
        onLine = Keep;
        watched.LineWritten += onLine;
    }

    protected override void OnDestroyed()
    {
        if (watched != null && onLine != null) watched.LineWritten -= onLine;
    }

    // called on whatever thread wrote the line (the ad network's own, too)
    private void Keep(string line)
    {
        if (!AdLayerReport.IsAdLine(line)) return;
        lock (adLogGate)
        {
            adLog[adLogNext] = line;
            adLogNext = (adLogNext + 1) % AdLogLines;
        }
    }

    protected override void Update()
    {
        if (!Input.Down(InputAction.Inspector)) return;
        Visible = !Visible;
        nextRefresh = 0;
    }

    /// <summary>Builds the panel's text from the game as it is now.</summary>
    public void Refresh()
    {
        Lines.Clear();
        var s = FrameStats.Of(Host);
        Lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"Frame {s.FrameMs:0.0} ms: update {s.UpdateMs:0.0}, physics {s.PhysicsMs:0.0}, draw {s.DrawMs:0.0}"));
        Lines.Add(string.Create(CultureInfo.InvariantCulture,
            $"{s.FramesLastSecond} fps, {s.DrawCalls} draw calls, {Kb(s.AllocatedLastSecond)} allocated last second"));
        Lines.Add("State machines");
        int before = Lines.Count;
        foreach (var (label, where) in Machines()) Lines.Add("  " + label + (where.Length > 0 ? "  (" + where + ")" : ""));
        if (Lines.Count == before) Lines.Add("  none in this scene");
        Lines.Add("Pacing: " + AdLayerReport.PacingVerdict(Host));

        AdRows.Clear();
        AdRows.AddRange(AdLayerReport.Formats(Host));
    }

    private static string Kb(long bytes) => bytes < 1024
        ? bytes.ToString(CultureInfo.InvariantCulture) + " B"
        : (bytes / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KB";

    /// <summary>The ad log lines kept, oldest first.</summary>
    public List<string> AdLog()
    {
        var list = new List<string>(AdLogLines);
        lock (adLogGate)
            for (int i = 0; i < AdLogLines; i++)
                if (adLog[(adLogNext + i) % AdLogLines] is { } l) list.Add(l);
        return list;
    }

    // the touch controls are on the screen only while their visibility says so (the desktop hides them until a touch)
    private bool MovePadShown()
    {
        foreach (var touch in Host.FindComponents<TouchControlsVisibility>())
            if (touch.Visible && touch.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Every state machine of an active component in the scene, each once: the player's and the
    /// mission's first, then the enemies' brains in view with who and how far.
    /// </summary>
    public List<(string label, string where)> Machines()
    {
        var seen = new HashSet<StateMachine>(ReferenceEqualityComparer.Instance);
        var own = new List<(string, string)>();
        var brains = new List<(string, string)>();
        var camera = Camera.Main(Host);
        foreach (var c in Host.FindComponents<Component>())
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c.StateMachines.Count == 0) continue;
            string where = "";
            if (c is NpcBrain)
            {
                if (camera == null || !InView(camera, c.Owner.Position, out float distance)) continue;
                where = c.Owner.Name + ", " + distance.ToString("0", CultureInfo.InvariantCulture) + " m";
            }
            foreach (var m in c.StateMachines)
                if (seen.Add(m)) (c is NpcBrain ? brains : own).Add((m.DebugLabel, where));
        }
        own.AddRange(brains);
        return own;
    }

    private bool InView(Camera camera, Vector3 point, out float distance)
    {
        var to = point - camera.Owner.Position;
        distance = to.Length();
        if (distance > ViewDistance) return false;
        var (screen, front) = camera.WorldToScreen(point, Host.Ui.ScreenSize);
        var size = Host.Ui.ScreenSize;
        return front && screen.X >= 0 && screen.X <= size.X && screen.Y >= 0 && screen.Y <= size.Y;
    }

    /// <summary>
    /// Where the panel goes now, in reference pixels: its usual place in the left column when nothing of
    /// the screen is there, else the largest free place (up to the usual size) beside what is shown.
    /// </summary>
    public RectF Place(ImmediateGui gui)
    {
        Array.Clear(taken);
        float scale = gui.ReferenceScale;
        var origin = gui.FromReference(new RectF(0, 0, 0, 0)).Position;
        Take(ViewArea);
        foreach (var ui in Host.FindComponents<UiBehaviour>())
        {
            if (ui is not (UiGraphic or UiControl) || !ui.IsActiveAndEnabled || ui.ScreenRect is not { } r || ui.GroupAlpha < 0.05f) continue;
            if (ui is Label { Text.Length: 0 } || ui is UiGraphic { Color.A: < 0.05f } and not Label) continue;
            var rr = new RectF((r.X - origin.X) / scale, (r.Y - origin.Y) / scale, r.Width / scale, r.Height / scale);
            // screen covers and backgrounds lie under everything; what matters is what is drawn on them
            if (rr.Width * rr.Height > 1280 * 720 / 2f || rr.Width < 3 || rr.Height < 3) continue;
            Take(new RectF(rr.X - Gap, rr.Y - Gap, rr.Width + 2 * Gap, rr.Height + 2 * Gap));
        }
        // the screen's edges, kept like the gap round everything else
        Take(new RectF(0, 0, 1280, Gap));
        Take(new RectF(0, 720 - Gap, 1280, Gap));
        Take(new RectF(0, 0, Gap, 720));
        Take(new RectF(1280 - Gap, 0, Gap, 720));
        var usual = MovePadShown() ? PanelAboveMovePad : PanelArea;
        if (Free(usual)) return usual;
        if (Free(PanelAboveMovePad)) return PanelAboveMovePad;
        return Largest(usual.Width, usual.Height) ?? usual;
    }

    private void Take(RectF r)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(r.X / Cell)), x1 = Math.Min(GridColumns, (int)MathF.Ceiling(r.Right / Cell));
        int y0 = Math.Max(0, (int)MathF.Floor(r.Y / Cell)), y1 = Math.Min(GridRows, (int)MathF.Ceiling(r.Bottom / Cell));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++) taken[y * GridColumns + x] = true;
    }

    private bool Free(RectF r)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(r.X / Cell)), x1 = Math.Min(GridColumns, (int)MathF.Ceiling(r.Right / Cell));
        int y0 = Math.Max(0, (int)MathF.Floor(r.Y / Cell)), y1 = Math.Min(GridRows, (int)MathF.Ceiling(r.Bottom / Cell));
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (taken[y * GridColumns + x]) return false;
        return true;
    }

    // every maximal free rectangle of the grid (the histogram walk, row by row), scored by how much of the
    // usual size it holds; the best is filled from its top left corner
    private RectF? Largest(float maxWidth, float maxHeight)
    {
        Array.Clear(runs);
        RectF? best = null;
        float bestScore = 0;
        for (int row = 0; row < GridRows; row++)
        {
            for (int c = 0; c < GridColumns; c++) runs[c] = taken[row * GridColumns + c] ? 0 : runs[c] + 1;
            int top = 0;
            for (int c = 0; c <= GridColumns; c++)
            {
                int h = c < GridColumns ? runs[c] : 0;
                while (top > 0 && runs[stack[top - 1]] >= h)
                {
                    int height = runs[stack[--top]];
                    int left = top > 0 ? stack[top - 1] + 1 : 0;
                    float w = (c - left) * Cell, hh = height * Cell;
                    if (w < MinWidth || hh < MinHeight) continue;
                    float score = MathF.Min(w, maxWidth) * MathF.Min(hh, maxHeight);
                    if (score <= bestScore) continue;
                    bestScore = score;
                    best = new RectF(left * Cell, (row - height + 1) * Cell, MathF.Min(w, maxWidth), MathF.Min(hh, maxHeight));
                }
                stack[top++] = c;
            }
        }
        return best;
    }

    // cut texts are kept until the next refresh, so a shown panel measures each text once, not every frame
    private readonly Dictionary<(string, float), string> fitted = new();

    /// <summary><paramref name="s"/> cut to fit <paramref name="width"/>, with an ellipsis where it was cut.</summary>
    private string Fit(ImmediateGui gui, string s, float width, float fontSize)
    {
        if (fitted.TryGetValue((s, width), out var known)) return known;
        var cut = Cut(gui, s, width, fontSize);
        fitted[(s, width)] = cut;
        return cut;
    }

    private static string Cut(ImmediateGui gui, string s, float width, float fontSize)
    {
        if (gui.MeasureText(s, fontSize) <= width) return s;
        int lo = 0, hi = s.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (gui.MeasureText(string.Concat(s.AsSpan(0, mid), "…"), fontSize) <= width) lo = mid;
            else hi = mid - 1;
        }
        return string.Concat(s.AsSpan(0, lo), "…");
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (!Visible) return;
        double now = Time.RealTimeSinceStartup;
        if (now >= nextRefresh)
        {
            fitted.Clear();
            Refresh();
            placed = Place(gui);
            nextRefresh = now + 1.0 / RefreshPerSecond;
        }
        var log = AdLog();
        var area = gui.FromReference(placed);
        float scale = gui.ReferenceScale;
        float lh = LineHeight * scale, fs = FontSize * scale, pad = 6 * scale;
        gui.Shape(area, new Color(0.02f, 0.03f, 0.05f, 0.72f), UiShape.RoundedRect, 6 * scale);
        float x = area.X + pad, y = area.Y + pad, right = area.X + area.Width - pad, bottom = area.Y + area.Height - pad;
        var head = new Color(1f, 0.85f, 0.4f);
        var text = new Color(0.92f, 0.94f, 0.96f);
        var dim = new Color(0.65f, 0.7f, 0.75f);

        bool Line(string s, Color c)
        {
            if (y + lh > bottom) return false;
            gui.Label(new RectF(x, y, right - x, lh), Fit(gui, s, right - x, fs), fs, c);
            y += lh;
            return true;
        }

        Line("Inspector (F3 hides)", head);
        foreach (var l in Lines)
            if (!Line(l, l is "State machines" || l.StartsWith("Pacing", StringComparison.Ordinal) ? head : text)) break;

        if (y + lh <= bottom) y += lh * 0.3f;
        Line("Ads: format, status, next tier, loaded, armed hooks", head);
        float[] cols = [0, 118, 190, 236, 290];
        // a narrow place squeezes the columns together
        float squeeze = MathF.Min(1f, (area.Width - 2 * pad) / (368 * scale));
        foreach (var r in AdRows)
        {
            if (y + lh > bottom) break;
            var color = r.Status switch
            {
                AdLoadingStatus.Loaded => new Color(0.45f, 0.95f, 0.5f),
                AdLoadingStatus.Loading => new Color(1f, 0.85f, 0.35f),
                AdLoadingStatus.NoInventory => new Color(1f, 0.45f, 0.4f),
                _ => dim,
            };
            string[] cells = [r.Format, r.Status.ToString(), r.Tier, r.Loaded, r.Hooks];
            for (int i = 0; i < cells.Length; i++)
            {
                float cx = x + cols[i] * scale * squeeze;
                float w = (i + 1 < cols.Length ? cols[i + 1] * scale * squeeze + x : right) - cx;
                gui.Label(new RectF(cx, y, w, lh), Fit(gui, cells[i], w - 2 * scale, fs), fs, i == 1 ? color : text);
            }
            y += lh;
        }
        if (y + lh <= bottom) y += lh * 0.3f;
        Line("Ad log", head);
        foreach (var l in log) if (!Line(l, dim)) break;
    }
}
