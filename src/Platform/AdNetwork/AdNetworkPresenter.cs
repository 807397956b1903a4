using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.AdNetwork;

/// <summary>
/// The ad network in the window. Once per frame it drains the main-thread queue, lets the ad thread
/// deliver what is due, and keeps the screen in step: a full-screen ad covers the game with its
/// countdown and close button and pauses the app until closed (the game clock stands still under it,
/// as it does on a phone); banners are drawn at their positions and open their landing page when clicked.
/// Lives on a kept object, so it works while the game is paused and across scene changes.
/// </summary>
public sealed class AdNetworkPresenter : Component
{
    /// <summary>Reference screen the ad sizes are given in.</summary>
    public const float ReferenceHeight = 720f;
    /// <summary>Side of the close button in reference pixels.</summary>
    public const float CloseButtonSize = 56f;

    public SimulatedAdNetwork Network = null!;
    /// <summary>Hold the game clock while a full-screen ad covers the game.</summary>
    public bool FreezeGameWhileCovered = true;

    /// <summary>Sort order of the canvas that stops the pointer from reaching the game under a full-screen ad.</summary>
    public const int BlockerSortOrder = 30000;

    private Presentation? covering;
    private float timeScaleBefore = 1f;
    private SceneObject? blocker;

    protected override void OnCreated()
    {
        // A full-screen ad takes every press: a clear image over the whole screen on the topmost canvas
        // keeps buttons under it from answering, while the close button is read from the pointer here.
        var canvas = UiBuilder.Canvas(Owner.Scene, "Ad blocker canvas", BlockerSortOrder);
        blocker = UiBuilder.Image(canvas.Owner, "Ad blocker", Place.Fill(), Color.Clear, raycastTarget: true).Owner;
        blocker.SetActive(false);
    }

    /// <summary>Frames drained so far (diagnostics).</summary>
    public long Drains { get; private set; }

    protected override void Update()
    {
        Network.MainThread.Drain();
        Drains++;
        Network.UpdatePresentation();
        if (Input.PointerDown) Press(Input.PointerPosition);
        FollowPresentation();
        Network.Events.Tick();
    }

    /// <summary>A press at a screen point: the close button of what covers the game, or a banner.</summary>
    public void Press(Vector2 point)
    {
        var screen = Host.Ui.ScreenSize;
        var p = Network.Presented;
        if (p != null)
        {
            if (CloseButton(screen).Contains(point)) Network.ClosePresented();
            FollowPresentation();
            return;
        }
        for (int i = Network.Banners.Count - 1; i >= 0; i--)
        {
            var b = Network.Banners[i];
            if (b.IsVisible && b.HasCreative && BannerRect(b, screen).Contains(point))
            {
                Network.ClickBanner(b);
                FollowPresentation();
                return;
            }
        }
    }

    private void FollowPresentation()
    {
        var now = Network.Presented;
        if (ReferenceEquals(now, covering)) return;
        if (covering == null && now != null)
        {
            covering = now;
            blocker?.SetActive(true);
            if (FreezeGameWhileCovered)
            {
                timeScaleBefore = Time.TimeScale;
                Time.TimeScale = 0;
            }
            Host.SetAppPaused(true);
        }
        else if (covering != null && now == null)
        {
            covering = null;
            blocker?.SetActive(false);
            // give back the clock only if nobody changed it while the ad was up
            if (FreezeGameWhileCovered && Time.TimeScale == 0) Time.TimeScale = timeScaleBefore;
            Host.SetAppPaused(false);
        }
        else covering = now;
    }

    protected override void OnGui(ImmediateGui gui) => Draw(Host.Ui.DrawList, Host.Ui.ScreenSize);

    // ---- layout ----

    private static float Scale(Vector2 screen) => screen.Y / ReferenceHeight;

    /// <summary>Where a banner is drawn on a screen of <paramref name="screen"/> pixels.</summary>
    public static RectF BannerRect(BannerView b, Vector2 screen)
    {
        float s = Scale(screen);
        float w = b.Size.Width == AdSize.FullWidth ? screen.X : b.Size.Width * s;
        float h = b.Size.Height * s;
        float cx = (screen.X - w) / 2, right = screen.X - w, bottom = screen.Y - h, cy = (screen.Y - h) / 2;
        return b.Position switch
        {
            AdPosition.Top => new RectF(cx, 0, w, h),
            AdPosition.Bottom => new RectF(cx, bottom, w, h),
            AdPosition.TopLeft => new RectF(0, 0, w, h),
            AdPosition.TopRight => new RectF(right, 0, w, h),
            AdPosition.BottomLeft => new RectF(0, bottom, w, h),
            AdPosition.BottomRight => new RectF(right, bottom, w, h),
            _ => new RectF(cx, cy, w, h),
        };
    }

    /// <summary>The close button of a full-screen ad, top right.</summary>
    public static RectF CloseButton(Vector2 screen)
    {
        float s = Scale(screen), size = CloseButtonSize * s, pad = 16 * s;
        return new RectF(screen.X - size - pad, pad, size, size);
    }

    // ---- drawing ----

    private static readonly Color Backdrop = new(0.02f, 0.02f, 0.03f, 0.96f);
    private static readonly Color Ink = new(0.95f, 0.95f, 0.92f);
    private static readonly Color Sand = Color.FromHex("#D9B36C");
    private static readonly Color Olive = Color.FromHex("#4B5A2A");
    private static readonly Color Dusk = Color.FromHex("#2B3A55");

    private static readonly (string title, string line, Color tint)[] Creatives =
    [
        ("DESERT STRIKE TACTICS", "Build your squad. Take the base.", Olive),
        ("OASIS MATCH", "Three in a row, a thousand levels.", Dusk),
        ("SANDSTORM RALLY", "Race the dunes with friends.", Color.FromHex("#7A3B1E")),
        ("CAMP BUILDER", "Your outpost, your rules.", Color.FromHex("#3C4F4F")),
    ];

    private static (string title, string line, Color tint) CreativeFor(string unit) => Creatives[CreativeIndex(unit)];

    private static int CreativeIndex(string unit)
    {
        int h = 0;
        foreach (var c in unit) h = h * 31 + c;
        return (h & 0x7fffffff) % Creatives.Length;
    }

    // the one-line banner texts, joined once, so a banner on screen allocates nothing per frame
    private static readonly string[] BannerLines = Creatives.Select(c => c.title + "  ·  " + c.line).ToArray();

    // the reward countdown's text, rebuilt only when its whole second changes
    private string rewardStatus = "";
    private int rewardSeconds = -1;

    private string RewardIn(double seconds)
    {
        int whole = (int)Math.Ceiling(seconds);
        if (whole != rewardSeconds)
        {
            rewardSeconds = whole;
            rewardStatus = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Reward in {whole} s");
        }
        return rewardStatus;
    }

    /// <summary>Paints the banners and whatever covers the game onto <paramref name="list"/>.</summary>
    public void Draw(UiDrawList list, Vector2 screen)
    {
        float s = Scale(screen);
        // by index: a foreach over the read-only list would box its enumerator every frame
        var banners = Network.Banners;
        for (int i = 0; i < banners.Count; i++)
        {
            var b = banners[i];
            if (!b.IsVisible || !b.HasCreative) continue;
            var r = BannerRect(b, screen);
            var (title, line, tint) = CreativeFor(b.AdUnitId);
            list.Shape(r, tint);
            list.Shape(new RectF(r.X, r.Y, r.Width, 2 * s), Sand);
            bool tall = r.Height > 120 * s;
            if (tall)
            {
                list.Text(new RectF(r.X, r.Y + r.Height * 0.25f, r.Width, 30 * s), title, 22 * s, Ink, TextAlign.Center, bold: true);
                list.Text(new RectF(r.X, r.Y + r.Height * 0.45f, r.Width, 24 * s), line, 15 * s, Ink);
                list.Shape(new RectF(r.X + r.Width / 2 - 60 * s, r.Bottom - 56 * s, 120 * s, 36 * s), Sand, UiShape.RoundedRect, 8 * s);
                list.Text(new RectF(r.X + r.Width / 2 - 60 * s, r.Bottom - 56 * s, 120 * s, 36 * s), "INSTALL", 16 * s, Color.Black, TextAlign.Center, bold: true);
            }
            else
            {
                list.Text(new RectF(r.X + 16 * s, r.Y, r.Width * 0.5f, r.Height), BannerLines[CreativeIndex(b.AdUnitId)], 16 * s, Ink, TextAlign.Left, bold: true);
                list.Shape(new RectF(r.Right - 140 * s, r.Y + r.Height / 2 - 18 * s, 120 * s, 36 * s), Sand, UiShape.RoundedRect, 8 * s);
                list.Text(new RectF(r.Right - 140 * s, r.Y + r.Height / 2 - 18 * s, 120 * s, 36 * s), "OPEN", 16 * s, Color.Black, TextAlign.Center, bold: true);
            }
            list.Text(new RectF(r.X + 4 * s, r.Y + 2 * s, 80 * s, 14 * s), b.IsTest ? "Test Ad" : "Ad", 11 * s, Sand, TextAlign.Left);
        }

        var p = Network.Presented;
        if (p == null) return;
        var full = new RectF(0, 0, screen.X, screen.Y);
        list.Shape(full, Backdrop);
        var (t, l, cardTint) = CreativeFor(p.UnitId);
        var card = new RectF(screen.X * 0.15f, screen.Y * 0.15f, screen.X * 0.7f, screen.Y * 0.7f);
        list.Shape(card, cardTint, UiShape.RoundedRect, 16 * s);
        string heading = p.Kind == PresentationKind.BannerLanding ? "Opened from a banner" : p.IsTest ? "Test Ad" : "Advertisement";
        list.Text(new RectF(card.X, card.Y + 24 * s, card.Width, 24 * s), heading, 16 * s, Sand);
        list.Text(new RectF(card.X, card.Y + card.Height * 0.35f, card.Width, 48 * s), t, 40 * s, Ink, TextAlign.Center, bold: true);
        list.Text(new RectF(card.X, card.Y + card.Height * 0.5f, card.Width, 30 * s), l, 22 * s, Ink);

        double elapsed = Network.Now - p.StartedAt;
        if (p.PaysReward)
        {
            float done = p.Length <= 0 ? 1 : (float)Math.Clamp(elapsed / p.Length, 0, 1);
            var bar = new RectF(card.X + 40 * s, card.Bottom - 60 * s, card.Width - 80 * s, 12 * s);
            list.Shape(bar, new Color(0, 0, 0, 0.5f), UiShape.RoundedRect, 6 * s);
            list.Filled(bar, Sand, FillMethod.Horizontal, done, UiShape.RoundedRect);
            string status = p.Watched ? "Reward earned" : RewardIn(p.Length - elapsed);
            list.Text(new RectF(card.X, card.Bottom - 100 * s, card.Width, 28 * s), status, 20 * s, Ink, TextAlign.Center, bold: true);
        }

        var close = CloseButton(screen);
        double wait = Network.SecondsUntilClosable(p);
        if (wait > 0)
        {
            list.Shape(close, new Color(0, 0, 0, 0.6f), UiShape.Circle);
            list.Text(close, Math.Ceiling(wait).ToString("0"), 24 * s, Ink, TextAlign.Center, bold: true);
        }
        else
        {
            list.Shape(close, new Color(1, 1, 1, 0.9f), UiShape.Circle);
            list.Icon(new RectF(close.X + close.Width * 0.25f, close.Y + close.Height * 0.25f, close.Width * 0.5f, close.Height * 0.5f), UiIcons.Close, Color.Black);
        }
    }

    /// <summary>
    /// Makes the running game's ad network: events on its own thread, the queue drained and the ads
    /// drawn by a presenter on a kept object. Reachability follows the host's system facts.
    /// </summary>
    public static SimulatedAdNetwork Install(GameHost host, AdNetworkConfig config, IAdFill? fill = null)
    {
        var network = new SimulatedAdNetwork(config, host.Clock.Real, host.Log, fill) { Reachable = () => host.System.IsReachable };
        var obj = host.Scenes.Persistent.CreateObject("Ad network");
        obj.AddComponent<AdNetworkPresenter>(p => p.Network = network);
        return network;
    }
}
