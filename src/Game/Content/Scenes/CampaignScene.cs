/*
 * Lays out the whole screen in one pass: backdrop and canvas first, then the top controls, then a
 * row of three mode cards. The cards take title, blurb and tint from MainMenuScene.Modes, so a
 * change there shows here too. Each card's bar and count label are handed to one CampaignProgress
 * on the canvas root.
 */
using DustCommando.Engine;
using DustCommando.Game.Menus;
using DustCommando.Game.State;

namespace DustCommando.Game.Content;

/// <summary>
/// Builds "Mission 1", the campaign screen reached from the main menu's commando card: how far each
/// mode has come, and Back to the main menu.
/// </summary>
public static class CampaignScene
{
    public static void Build(Scene scene)
    {
        MenuBackdrop.DesertBase(scene);
        var root = MenuStyle.Canvas(scene, "CampaignCanvas").Owner;
        var nav = root.AddComponent<player_selection>();
        var click = MenuStyle.Click(root);
        MenuStyle.BackButton(root, "Back", Place.TopLeft(24, 80, 64, 64), nav.backtbtn).ClickSound = click;
        MenuStyle.Title(root, "Title", Place.Top(0, 70, 560, 72), "CAMPAIGN");
        var cash = MenuStyle.CashCounter(root, "Cash", Place.TopRight(24, 80, 250, 60));
        // The stored score is read once, while the scene is built; a host without settings gives
        // 0.
        cash.Text = (scene.Host.Settings?.GetInt(Keys.LevelScore) ?? 0).ToString();

        // The width of 1080 holds the cards exactly: 3 * 340 plus two gaps of 30.
        var row = UiBuilder.Rect(root, "Modes", Place.Center(0, 40, 1080, 380)).Owner;
        UiBuilder.Arrange(row, LayoutKind.Horizontal, 30);
        var progress = root.AddComponent<CampaignProgress>();
        // MainMenuScene.Modes needs at least three entries, or the index below is out of range.
        for (int m = 0; m < 3; m++)
        {
            var (title, blurb, tint) = MainMenuScene.Modes[m];
            var card = UiBuilder.Panel(row, "Mode" + (m + 1), Place.Sized(340, 380), MenuStyle.Night);
            UiBuilder.Image(card, "Art", Place.TopStrip(150, 10, 10, 10), tint, UiShape.RoundedRect, 12);
            UiBuilder.Label(card, "Title", Place.TopStrip(44, 176, 10, 10), title, 30, MenuStyle.Sand, bold: true).AutoShrink = true;
            UiBuilder.Label(card, "Blurb", Place.TopStrip(30, 222, 10, 10), blurb, 20, Color.White.WithAlpha(0.85f));
            var bar = UiBuilder.ProgressBar(card, "Bar", Place.BottomStrip(14, 80, 30, 30));
            bar.FillColor = tint;
            var count = UiBuilder.Label(card, "Count", Place.BottomStrip(36, 30, 30, 30), "0/0", 26, Color.White, bold: true);
            // Bar and count are added in the same pass, which keeps the two lists in step, in mode
            // order.
            progress.Bars.Add(bar);
            progress.Counts.Add(count);
        }
    }
}
