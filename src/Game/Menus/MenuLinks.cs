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

    /// <summary>
    /// Opens a page in the system browser; a refused address is never run. When it cannot be opened
    /// the screen says so and shows the address, and the log has the same.
    /// </summary>
    public static void Open(GameHost host, string url)
    {
        if (!host.System.OpenUrl(url)) Failed(host, url);
    }

    /// <summary>Tells the player (and the log) that <paramref name="url"/> could not be opened.</summary>
    public static void Failed(GameHost host, string url)
    {
        host.Log.Write($"Could not open the page '{url}'");
        LinkNotice.Show(host, url);
    }
}
