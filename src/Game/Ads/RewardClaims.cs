using System.Globalization;
using DustCommando.Engine;
using DustCommando.Platform.AdNetwork;

namespace DustCommando.Game.Ads;

/// <summary>
/// The game's side of the network's reward ledger: the highest grant id the game has dealt with is kept in
/// the stored settings, written in the same save as the credit it pays, so a grant is credited exactly once
/// however the game stops. Grants the game never heard of (it died between the network's grant and the
/// credit) are credited on the next start.
/// </summary>
public static class RewardClaims
{
    /// <summary>Highest reward grant id dealt with.</summary>
    public const string ClaimedKey = "RewardGrantClaimed";

    /// <summary>
    /// Marks <paramref name="grantId"/> as dealt with, unsaved, so the credit that follows carries it to the
    /// disk in the same write. False when it was dealt with already (a repeat after a restart's recovery).
    /// A grant id of 0 (a network that keeps no ledger) is always taken.
    /// </summary>
    public static bool Claim(StoredSettings settings, long grantId)
    {
        if (grantId <= 0) return true;
        if (grantId <= settings.GetInt(ClaimedKey)) return false;
        settings.SetInt(ClaimedKey, (int)Math.Min(grantId, int.MaxValue));
        return true;
    }

    /// <summary>
    /// Credits every rewarded-video grant in <paramref name="ledger"/> past the last one dealt with, at the
    /// rewarded video's cash, and saves at once; says so in one line. Rewarded interstitials pay when they
    /// are dismissed, not on their grant, so theirs are passed over. The number credited.
    /// </summary>
    public static int Recover(StoredSettings settings, RewardLedger ledger, PlatformLog log)
    {
        var grants = ledger.Grants();
        // a ledger that is there but cannot be read now says nothing about the mark
        if (!ledger.Unreadable) MatchLedger(settings, grants, ledger.FilePath, log);
        // a copy that cannot save leaves them for the copy that owns the folder
        if (!settings.SavesToDisk) return 0;
        int claimed = settings.GetInt(ClaimedKey);
        int credited = 0;
        long last = claimed;
        foreach (var g in grants)
        {
            if (g.Id <= claimed) continue;
            last = g.Id;
            if (g.Kind != RewardLedger.RewardedKind) continue;
            settings.AddInt(State.Keys.LevelScore, RewardedVideo.RewardCash);
            credited++;
        }
        if (last == claimed) return 0;
        settings.SetInt(ClaimedKey, (int)Math.Min(last, int.MaxValue));
        settings.Flush();
        if (credited > 0)
            log.Write(string.Create(CultureInfo.InvariantCulture,
                $"Rewards: {credited} rewarded video{(credited == 1 ? "" : "s")} watched to the end but not credited before the game stopped; credited now (+{credited * (long)RewardedVideo.RewardCash} cash)."));
        return credited;
    }

    /// <summary>
    /// A mark above the ledger's last grant (the ledger was lost or reset, or the stored value is not one the
    /// game wrote) would refuse every new grant, whose ids start again below it: the mark comes down to the
    /// last grant on record, with one line.
    /// </summary>
    private static void MatchLedger(StoredSettings settings, IReadOnlyList<RewardGrant> grants, string ledgerPath, PlatformLog log)
    {
        int claimed = settings.GetInt(ClaimedKey);
        long lastGrant = grants.Count == 0 ? 0 : grants[^1].Id;
        if (claimed <= lastGrant) return;
        settings.SetInt(ClaimedKey, (int)lastGrant);
        settings.Flush();
        log.Write(string.Create(CultureInfo.InvariantCulture,
            $"Rewards: the claim mark {ClaimedKey}={claimed} is past the reward ledger's last grant ({lastGrant}, '{ledgerPath}'); brought down to it so new rewards are credited."));
    }

    /// <summary>The line said when a grant is not credited because it was dealt with already.</summary>
    public static string RefusedLine(long grantId, StoredSettings settings) => string.Create(CultureInfo.InvariantCulture,
        $"Rewards: grant {grantId} was dealt with already ({ClaimedKey}={settings.GetInt(ClaimedKey)}); not credited again.");
}
