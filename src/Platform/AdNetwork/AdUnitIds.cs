namespace DustCommando.Platform.AdNetwork;

/// <summary>
/// One record of the network's ad-unit ids: the app id and three units (High, Medium, Low price floor)
/// per format, by slot name. All empty when made; filled from the ad configuration. The game copies
/// the record it uses into its own id records.
/// </summary>
public sealed class AdUnitIds
{
    /// <summary>The slot names a record holds, in the order the configuration lists them.</summary>
    public static readonly IReadOnlyList<string> SlotNames =
    [
        "ADMOB_APP_ID",
        "ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM", "ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM", "ADMOB_INTERTITIAL_AD_ID_LOW_ECPM",
        "ADMOB_INTERTITIAL_Set2_AD_ID_HIGH_ECPM", "ADMOB_INTERTITIAL_Set2_AD_ID_MEDIUM_ECPM", "ADMOB_INTERTITIAL_Set2_AD_ID_LOW_ECPM",
        "ADMOB_VIDEO_AD_ID_HIGH_ECPM", "ADMOB_VIDEO_AD_ID_MEDIUM_ECPM", "ADMOB_VIDEO_AD_ID_LOW_ECPM",
        "ADMOB_BANNER_AD_ID_HIGH__ECPM", "ADMOB_BANNER_AD_ID_MEDIUM__ECPM", "ADMOB_BANNER_AD_ID_LOW__ECPM",
        "ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM", "ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM", "ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM",
        "ADMOB_REWARDED_AD_ID_High_ECPM", "ADMOB_REWARDED_AD_ID_Medium_ECPM", "ADMOB_REWARDED_AD_ID_Low_ECPM",
        "ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM", "ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM", "ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM",
        "ADMOB_STATIC_INTERTITIAL_AD_ID_HIGH_ECPM", "ADMOB_STATIC_INTERTITIAL_AD_ID_MEDIUM_ECPM", "ADMOB_STATIC_INTERTITIAL_AD_ID_LOW_ECPM",
        "ADMOB_APPOPEN_AD_ID_HIGH_ECPM", "ADMOB_APPOPEN_AD_ID_MEDIUM_ECPM", "ADMOB_APPOPEN_AD_ID_LOW_ECPM",
    ];

    /// <summary>The price tier of each slot of <see cref="SlotNames"/>, by the same index.</summary>
    internal static readonly int[] SlotTiers = SlotNames.Select(TierOfSlot).ToArray();

    private readonly Dictionary<string, string> ids = SlotNames.ToDictionary(n => n, _ => "", StringComparer.Ordinal);

    /// <summary>Reads a slot by name (null for a name that is not a slot).</summary>
    public string? Get(string slot) => ids.TryGetValue(slot, out var id) ? id : null;

    /// <summary>Writes a slot by name; false for a name that is not a slot.</summary>
    public bool Set(string slot, string value)
    {
        if (!ids.ContainsKey(slot)) return false;
        ids[slot] = value;
        return true;
    }

    /// <summary>The slots with their ids, in <see cref="SlotNames"/> order.</summary>
    public IEnumerable<KeyValuePair<string, string>> Slots => SlotNames.Select(n => new KeyValuePair<string, string>(n, ids[n]));

    /// <summary>The price tier a slot serves (0 High, 1 Medium, 2 Low), or -1 for the app id.</summary>
    public static int TierOfSlot(string slot)
    {
        var u = slot.ToUpperInvariant();
        if (u.Contains("_HIGH")) return 0;
        if (u.Contains("_MEDIUM")) return 1;
        if (u.Contains("_LOW")) return 2;
        return -1;
    }
}
