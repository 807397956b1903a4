using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Analytics;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;

namespace DustCommando.Game.Content;

/// <summary>
/// Builds the start screen (build index 0): the consent notice, the company splash and the game's
/// splash, faded by an animator, and the object the ad manager lives on for the whole run.
/// </summary>
public static class StartScreenScene
{
    /// <summary>Seconds each fade takes.</summary>
    public const float FadeSeconds = 1.2f;

    private const string ConsentStart =
        "We use your device's advertising identifier to show ads that keep Dust Commando free. " +
        "You can read how we use data in our privacy policy. ";

    /// <summary>The consent notice at a keyboard and mouse, and with the touch controls shown.</summary>
    public const string ConsentText = ConsentStart + "Click AGREE to accept and continue.",
        ConsentTouchText = ConsentStart + "Tap AGREE to accept and continue.";

    public static void Build(Scene scene)
    {
        var L = MenuLayouts.Start;
        scene.Render.Sky = new SkyStyle { Name = "black", Top = Color.Black, Horizon = Color.FromHex("#0A0C10"), Ground = Color.Black, SunSize = 0 };
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>(c => { c.DrawSky = false; c.Background = Color.FromHex("#07090C"); });

        // the ad manager lives from here on for the whole run; a second visit keeps the first one
        if (GameServices.Of(scene.Host).AdNetwork is { } network && AdmobAdsManager.Of(scene.Host) is not { IsDestroyed: false })
        {
            var manager = AdsSetup.AddManager(scene, network.Config, network);
            // the game-analytics handler rides on the kept ad-manager object, so it lives for the run
            manager.Owner.AddComponent<ZEP_FirebaseHandler>();
        }

        var canvas = MenuStyle.Canvas(scene, "StartCanvas");
        var root = canvas.Owner;
        UiBuilder.Image(root, "Background", Place.Fill(), Color.FromHex("#07090C"));
        var controller = root.AddComponent<StartImagecontroller>();

        // between the two splash images the screen is not left black: the title and how far the start has come
        var gap = UiBuilder.Rect(root, "Gap", Place.Fill()).Owner;
        UiBuilder.Label(gap, "Title", Place.Center(0, -20, 900, 110), "DUST COMMANDO", 96, MenuStyle.Sand, bold: true).AutoShrink = true;
        var (bar, label) = MenuStyle.LoadingBar(gap, "Progress", Place.Bottom(0, 90, 520, 60));
        label.Text = "LOADING";
        gap.SetActive(false);
        controller.Gap = gap;
        controller.GapBar = bar;

        // splash: one image with two faces, faded by its animator
        var splash = UiBuilder.Rect(root, "StartImage", Place.Fill()).Owner;
        var group = UiBuilder.Group(splash, alpha: 0);
        var company = UiBuilder.Rect(splash, "CompanyImage", L["splash-logo"]).Owner;
        UiBuilder.Icon(company, "Emblem", Place.Top(0, 0, 130, 130), GameIcons.Shield, MenuStyle.Sand);
        UiBuilder.Label(company, "Name", Place.BottomStrip(70, 50), "SANDSTONE STUDIOS", 54, Color.White, bold: true).AutoShrink = true;
        UiBuilder.Label(company, "Presents", Place.BottomStrip(34, 8), "PRESENTS", 24, Color.White.WithAlpha(0.6f), bold: true);
        var game = UiBuilder.Panel(splash, "GameImage", Place.Fill(), Color.FromHex("#0B1220"), corner: 0);
        GameArt(game, L);
        game.SetActive(false);
        splash.SetActive(false);
        Fader(splash, group);

        var consent = UiBuilder.Dialog(root, "PrivacyNotice", L["consent"]);
        UiBuilder.Image(consent, "Stripe", Place.TopStrip(6), MenuStyle.Sand, UiShape.RoundedRect, 3);
        UiBuilder.Icon(consent, "Shield", Place.Top(0, 30, 80, 80), GameIcons.Shield, MenuStyle.Sand);
        MenuStyle.Title(consent, "Title", Place.Top(0, 118, 520, 56), "YOUR PRIVACY");
        var text = UiBuilder.Label(consent, "Text", Place.Fill(60, 190, 60, 130), ConsentText, 24, Color.White.WithAlpha(0.9f));
        text.Wrap = true;
        text.AutoShrink = true;
        text.Owner.AddComponent<DeviceWords>(w => { w.text = text; w.Desktop = ConsentText; w.Touch = ConsentTouchText; });
        var click = MenuStyle.Click(root);
        var policy = UiBuilder.Button(consent, "PrivacyPolicy", Place.BottomLeft(60, 36, 300, 72), "PRIVACY POLICY", controller.On_PrivacyButton, GameIcons.Shield, MenuStyle.SlateLight);
        policy.ClickSound = click;
        var agree = MenuStyle.ActionButton(consent, "Agree", Place.BottomRight(60, 36, 300, 72), "AGREE", controller.On_AgreeButton, UiIcons.Check);
        agree.ClickSound = click;

        // a returning player may go straight on; the hint says so over the splash
        var hint = UiBuilder.Label(root, "SkipHint", Place.BottomStrip(40, 26), StartImagecontroller.SkipHintText, 22, Color.White.WithAlpha(0.7f), bold: true);
        hint.Owner.AddComponent<DeviceWords>(w => { w.text = hint; w.Desktop = StartImagecontroller.SkipHintText; w.Touch = StartImagecontroller.SkipHintTouchText; });
        hint.Owner.SetActive(false);
        controller.SkipHint = hint.Owner;
        controller.startimage = splash;
        controller.PrivacyObj = consent;
        controller.GameImg = game;
        controller.CompanyImg = company;
    }

    /// <summary>The game's splash: a desert dusk in bands of colour, the sun on the horizon behind dunes, the title above.</summary>
    private static void GameArt(SceneObject game, MenuLayout L)
    {
        string[] sky = ["#0B1220", "#141C34", "#232842", "#3A2F4A", "#5E384C", "#8A4444", "#B8583A", "#DA7832", "#F0983A"];
        for (int i = 0; i < sky.Length; i++)
            UiBuilder.Image(game, "Sky" + i, Place.TopStrip(54, i * 52), Color.FromHex(sky[i]));
        // the sun sits on the horizon; the ground drawn after it hides its lower half
        UiBuilder.Image(game, "SunGlow", Place.Top(0, 468 - 210, 420, 420), Color.FromHex("#F8C15C40"), UiShape.Circle);
        UiBuilder.Image(game, "Sun", Place.Top(0, 468 - 130, 260, 260), Color.FromHex("#F8C15C"), UiShape.Circle);
        UiBuilder.Image(game, "Ground", Place.Fill(0, 468, 0, 0), Color.FromHex("#3A2213"));
        UiBuilder.Image(game, "DuneLeft", Place.Bottom(-420, -140, 1000, 330), Color.FromHex("#4E2C19"), UiShape.RoundedRect, 165);
        UiBuilder.Image(game, "DuneRight", Place.Bottom(460, -170, 1100, 350), Color.FromHex("#442615"), UiShape.RoundedRect, 175);
        UiBuilder.Image(game, "DuneNear", Place.Bottom(0, -210, 1700, 360), Color.FromHex("#24130A"), UiShape.RoundedRect, 180);
        var title = UiBuilder.Rect(game, "Title", L["splash-game"]).Owner;
        UiBuilder.Label(title, "Shadow", Place.Fill(6, 6, -6, 80), "DUST COMMANDO", 120, Color.FromHex("#000000AA"), bold: true).AutoShrink = true;
        UiBuilder.Label(title, "Name", Place.Fill(0, 0, 0, 86), "DUST COMMANDO", 120, MenuStyle.Sand, bold: true).AutoShrink = true;
        UiBuilder.Icon(title, "Crosshair", Place.Bottom(-250, 20, 40, 40), GameIcons.Crosshair, Color.White.WithAlpha(0.8f));
        UiBuilder.Label(title, "Tagline", Place.BottomStrip(50, 10), "DESERT OPERATIONS", 38, Color.White, bold: true);
        UiBuilder.Icon(title, "Crosshair2", Place.Bottom(250, 20, 40, 40), GameIcons.Crosshair, Color.White.WithAlpha(0.8f));
    }

    /// <summary>The splash animator: "fadeout" lifts the black to show the image, "fadein" lowers it again.</summary>
    private static void Fader(SceneObject splash, CanvasGroup group)
    {
        var animator = splash.AddComponent<Animator>();
        animator.UnscaledTime = true;
        animator.AddState("Black", 1, loop: true, (_, _) => group.Alpha = 0);
        animator.AddState("Shown", FadeSeconds, loop: false, (_, t) => group.Alpha = t);
        animator.AddState("Hidden", FadeSeconds, loop: false, (_, t) => group.Alpha = 1 - t);
        animator.AddAnyTransition("Shown").OnTrigger(StartImagecontroller.FadeOut);
        animator.AddAnyTransition("Hidden").OnTrigger(StartImagecontroller.FadeIn);
    }
}
