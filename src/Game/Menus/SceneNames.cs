using DustCommando.Engine;

namespace DustCommando.Game.Menus;

/// <summary>The scene names the menus load, and the build order they rely on.</summary>
public static class SceneNames
{
    /// <summary>Build index 0: consent notice and splash images.</summary>
    public const string StartScreen = "StartScreen";
    /// <summary>Build index 1: the hub.</summary>
    public const string MainMenu = "MainMenu";
    public const string WeaponSlection = "WeaponSlection";
    public const string GamePlay = "GamePlay";
    public const string Training = "Training";
    /// <summary>Reached only through <c>player_selection.nextbtn</c>.</summary>
    public const string Mission1 = "Mission 1";

    public const int StartScreenIndex = 0;
    public const int MainMenuIndex = 1;

    /// <summary>The main menu's music object.</summary>
    public const string GameMusicObject = "GameMusic";
}

/// <summary>Cash counters refreshed every frame: the text is only rebuilt when the balance changes.</summary>
internal static class CashText
{
    public static int Show(Label label, int balance, int? shown)
    {
        if (shown != balance) label.Text = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return balance;
    }
}
