using DustCommando.Engine;
using DustCommando.Game.Menus;
using DustCommando.Game.State;

namespace DustCommando.Game.Ads;

/// <summary>One ad format as the inspector shows it.</summary>
public readonly record struct AdFormatRow(string Format, AdLoadingStatus Status, string Tier, string Loaded, int HooksArmed, string Hooks);

/// <summary>
/// The ad layer at a glance, read from the ad manager's own state: every format with the eCPM tier it
/// will ask for next, its loading status, what is loaded, and the fallback hooks armed to walk down the
/// tiers; and the pacing rule's verdict on a full-screen ad now. Reading changes nothing.
/// </summary>
public static class AdLayerReport
{
    /// <summary>
    /// Counts subscriptions, not distinct handlers: a method added twice counts as 2, so a hook
    /// armed more than once shows up. A null delegate has nothing armed and counts as 0.
    /// </summary>
    private static int Count(Delegate? hook) => hook?.GetInvocationList().Length ?? 0;

    private static AdFormatRow Row(AdLadder l, bool started)
    {
        (string name, Delegate? hook)[] hooks = l.Check == null
            ? [("medium", l.MediumHook), ("low", l.LowHook)]
            : [("medium", l.MediumHook), ("low", l.LowHook), ("check", l.Check.MediumHook)];
        var armed = string.Join(" ", hooks.Where(h => h.hook != null).Select(h => $"{h.name}x{Count(h.hook)}"));
        return new(l.Format, l.Status, l.TierName, started ? l.Describe() : "-", hooks.Sum(h => Count(h.hook)), armed.Length == 0 ? "-" : armed);
    }

    /// <summary>Every format of <paramref name="host"/>'s ad manager, in the order it serves them; before a manager exists, a fresh one's start values.</summary>
    public static IReadOnlyList<AdFormatRow> Formats(GameHost host)
    {
        var m = AdmobAdsManager.Of(host);
        // a host without ads shows what a manager holds before it is on a scene
        return (m ?? new AdmobAdsManager()).Ladders.Select(l => Row(l, m != null)).ToArray();
    }

    /// <summary>Whether a full-screen ad break would be taken at a mission start now, and why.</summary>
    public static string PacingVerdict(GameHost host) => AdPacing.Of(host).Verdict(host.Clock.RealTimeSinceStartup);

    /// <summary>True for the ad layer's own log lines (the inspector keeps the last few).</summary>
    public static bool IsAdLine(string line) =>
        line.StartsWith("QZ >>", StringComparison.Ordinal) || line.StartsWith("Ad network", StringComparison.Ordinal);
}
