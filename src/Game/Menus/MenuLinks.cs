using DustCommando.Engine;
using DustCommando.Game.State;

namespace DustCommando.Game.Menus;

/// <summary>
/// The two outward links of the menus. They are settings of the run (<see cref="GameServices"/>): the
/// defaults are the game's own pages, and the executable may point them elsewhere (a test build, a
/// different store listing).
/// </summary>
public static class MenuLinks
{
    public const string DefaultPrivacyPolicyUrl = GameServices.DefaultPrivacyPolicyUrl;
    public const string DefaultStorePageUrl = GameServices.DefaultStorePageUrl;

    /// <summary>The privacy-policy page of the run on <paramref name="host"/>.</summary>
    public static string PrivacyPolicyUrl(GameHost host) => GameServices.Of(host).PrivacyPolicyUrl;
    /// <summary>The game's store page of the run on <paramref name="host"/>.</summary>
    public static string StorePageUrl(GameHost host) => GameServices.Of(host).StorePageUrl;

    /// <summary>Opens a page in the system browser; a refused address is logged, never run.</summary>
    public static void Open(GameHost host, string url)
    {
        if (!host.System.OpenUrl(url)) host.Log.Write($"Could not open the page '{url}'");
    }
}
