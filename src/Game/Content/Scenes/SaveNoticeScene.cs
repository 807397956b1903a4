using DustCommando.Engine;
using DustCommando.Game.Menus;

namespace DustCommando.Game.Content;

/// <summary>
/// Shown before the start screen when this copy of the game will not save (another copy runs on the same
/// data folder, the saved progress cannot be read, or no save can get past what sits at the settings file):
/// what is wrong, and the choice to quit or to play on knowing nothing will be kept.
/// </summary>
public static class SaveNoticeScene
{
    public const string Name = "SaveNotice";
    public const string Title = "PROGRESS WILL NOT BE SAVED";

    public static void Build(Scene scene)
    {
        scene.Render.Sky = new SkyStyle { Name = "black", Top = Color.Black, Horizon = Color.FromHex("#0A0C10"), Ground = Color.Black, SunSize = 0 };
        var cam = scene.CreateObject("Main Camera");
        cam.AddComponent<Camera>(c => { c.DrawSky = false; c.Background = Color.FromHex("#07090C"); });

        var canvas = MenuStyle.Canvas(scene, "NoticeCanvas");
        var root = canvas.Owner;
        UiBuilder.Image(root, "Background", Place.Fill(), Color.FromHex("#07090C"));
        var notice = root.AddComponent<SaveNotice>();

        var box = UiBuilder.Dialog(root, "Notice", Place.Center(0, 0, 1000, 520));
        UiBuilder.Image(box, "Stripe", Place.TopStrip(6), MenuStyle.Danger, UiShape.RoundedRect, 3);
        UiBuilder.Icon(box, "Warning", Place.Top(0, 30, 80, 80), UiIcons.Close, MenuStyle.Danger);
        MenuStyle.Title(box, "Title", Place.Top(0, 118, 900, 56), Title);
        var text = UiBuilder.Label(box, "Text", Place.Fill(60, 190, 60, 130), scene.Host.Settings?.NotSavingReason ?? "", 28, Color.White.WithAlpha(0.9f));
        text.Wrap = true;
        text.AutoShrink = true;
        var click = MenuStyle.Click(root);
        var quit = MenuStyle.ActionButton(box, "Quit", Place.BottomLeft(60, 36, 400, 72), "QUIT", notice.Quit, UiIcons.Close, MenuStyle.Danger);
        quit.ClickSound = click;
        var play = MenuStyle.ActionButton(box, "PlayWithoutSaving", Place.BottomRight(60, 36, 400, 72), "PLAY WITHOUT SAVING", notice.PlayOn, UiIcons.Check);
        play.ClickSound = click;
        notice.Text = text;
    }
}
