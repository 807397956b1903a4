using DustCommando.Engine;
using DustCommando.Game.Menus;

namespace DustCommando.Game.Content;

/// <summary>
/// Placeholder scenes for the gameplay and training scenes until those are built: the outpost with a
/// note and a way back to the main menu, so every menu path has a destination.
/// </summary>
public static class PlaceholderScenes
{
    public static void Build(Scene scene, string what)
    {
        MenuBackdrop.DesertOutpost(scene);
        var root = MenuStyle.Canvas(scene, "PlaceholderCanvas").Owner;
        var box = UiBuilder.Dialog(root, "Note", Place.Center(0, 0, 640, 300));
        MenuStyle.Title(box, "Title", Place.Top(0, 30, 520, 60), what);
        UiBuilder.Label(box, "Text", Place.Center(0, -10, 560, 40), "Placeholder scene: not built yet.", 24, Color.White.WithAlpha(0.85f));
        var back = root.AddComponent<player_selection>();
        MenuStyle.ActionButton(box, "MainMenu", Place.Bottom(0, 30, 300, 72), "MAIN MENU", back.backtbtn, UiIcons.Home).ClickSound = MenuStyle.Click(root);
    }
}
