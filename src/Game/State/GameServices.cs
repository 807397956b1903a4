using DustCommando.Engine;
using DustCommando.Platform.AdNetwork;
using DustCommando.Platform.Analytics;
using DustCommando.Platform.DailyRewards;

namespace DustCommando.Game.State;

/// <summary>
/// The outside services of one run: the ad network, analytics, daily rewards, where diagnostic lines
/// go and the menus' outward links. The composition root makes it and hands it to the host; the game
/// reaches it through the host it runs in (<see cref="Of"/>), so two hosts in one process (two tests
/// side by side) each have their own.
/// </summary>
public sealed class GameServices
{
    public const string DefaultPrivacyPolicyUrl = "https://dustcommando.example.com/privacy-policy";
    public const string DefaultStorePageUrl = "https://dustcommando.example.com/store";

    /// <summary>The simulated ad network the ad manager talks to (none: no ads).</summary>
    public SimulatedAdNetwork? AdNetwork { get; set; }
    public IAnalyticsService? Analytics { get; set; }
    public DailyRewardsService? DailyRewards { get; set; }
    /// <summary>Where the game's diagnostic lines go; when unset, the host's own log.</summary>
    public PlatformLog? LogTarget { get; set; }
    /// <summary>The privacy-policy page (start screen, main menu, link holders).</summary>
    public string PrivacyPolicyUrl { get; set; } = DefaultPrivacyPolicyUrl;
    /// <summary>The date and time of the run (daily rewards, ad freshness): the system's unless the composition root gives the run's own.</summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;
    /// <summary>The game's page in the store (rating panel).</summary>
    public string StorePageUrl { get; set; } = DefaultStorePageUrl;

    /// <summary>The services of <paramref name="host"/> (empty ones, made on first use, when none were handed over).</summary>
    public static GameServices Of(GameHost host) => host.Services.Get<GameServices>();

    /// <summary>The services of the host running on this thread, or null outside a host.</summary>
    public static GameServices? Running => GameHost.Current is { } host ? Of(host) : null;

    /// <summary>Hands these services to <paramref name="host"/>.</summary>
    public GameServices InstallIn(GameHost host)
    {
        host.Services.Set(this);
        return this;
    }
}
