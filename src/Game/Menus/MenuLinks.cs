using DustCommando.Engine;

namespace DustCommando.Game.Menus;

/// <summary>
/// The two outward links of the menus. They are settings: the defaults below are the game's own pages,
/// and the executable may point them elsewhere (a test build, a different store listing).
/// </summary>
public static class MenuLinks
{
    public const string DefaultPrivacyPolicyUrl = "https://dustcommando.example.com/privacy-policy";
    public const string DefaultStorePageUrl = "https://dustcommando.example.com/store";

    /// <summary>The privacy-policy page (start screen, main menu, link holders).</summary>
    public static string PrivacyPolicyUrl { get; set; } = DefaultPrivacyPolicyUrl;
    /// <summary>The game's page in the store (rating panel).</summary>
    public static string StorePageUrl { get; set; } = DefaultStorePageUrl;

    /// <summary>Opens a page in the system browser; a refused address is logged, never run.</summary>
    public static void Open(GameHost host, string url)
    {
        if (!host.System.OpenUrl(url)) host.Log.Write($"Could not open the page '{url}'");
    }

    public static void ResetToDefaults()
    {
        PrivacyPolicyUrl = DefaultPrivacyPolicyUrl;
        StorePageUrl = DefaultStorePageUrl;
    }
}
