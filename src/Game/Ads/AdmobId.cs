using DustCommando.Platform.AdNetwork;

namespace DustCommando.Game.Ads;

/// <summary>
/// One set of ad-unit ids: the app id and three units (High, Medium, Low price floor) per format.
/// All empty when made; filled from the ad configuration.
/// </summary>
[Serializable]
public sealed class AdmobId
{
    public string ADMOB_APP_ID = "";
    public string ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM = "";
    public string ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM = "";
    public string ADMOB_INTERTITIAL_AD_ID_LOW_ECPM = "";
    public string ADMOB_INTERTITIAL_Set2_AD_ID_HIGH_ECPM = "";
    public string ADMOB_INTERTITIAL_Set2_AD_ID_MEDIUM_ECPM = "";
    public string ADMOB_INTERTITIAL_Set2_AD_ID_LOW_ECPM = "";
    public string ADMOB_VIDEO_AD_ID_HIGH_ECPM = "";
    public string ADMOB_VIDEO_AD_ID_MEDIUM_ECPM = "";
    public string ADMOB_VIDEO_AD_ID_LOW_ECPM = "";
    public string ADMOB_BANNER_AD_ID_HIGH__ECPM = "";
    public string ADMOB_BANNER_AD_ID_MEDIUM__ECPM = "";
    public string ADMOB_BANNER_AD_ID_LOW__ECPM = "";
    public string ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM = "";
    public string ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM = "";
    public string ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM = "";
    public string ADMOB_REWARDED_AD_ID_High_ECPM = "";
    public string ADMOB_REWARDED_AD_ID_Medium_ECPM = "";
    public string ADMOB_REWARDED_AD_ID_Low_ECPM = "";
    public string ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM = "";
    public string ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM = "";
    public string ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM = "";
    public string ADMOB_STATIC_INTERTITIAL_AD_ID_HIGH_ECPM = "";
    public string ADMOB_STATIC_INTERTITIAL_AD_ID_MEDIUM_ECPM = "";
    public string ADMOB_STATIC_INTERTITIAL_AD_ID_LOW_ECPM = "";
    public string ADMOB_APPOPEN_AD_ID_HIGH_ECPM = "";
    public string ADMOB_APPOPEN_AD_ID_MEDIUM_ECPM = "";
    public string ADMOB_APPOPEN_AD_ID_LOW_ECPM = "";

    /// <summary>Names of the 28 fields in declaration order.</summary>
    public static readonly IReadOnlyList<string> FieldNames =
        typeof(AdmobId).GetFields().Where(f => f.FieldType == typeof(string)).Select(f => f.Name).ToArray();

    /// <summary>Reads a field by name (null for a name that is not a field).</summary>
    public string? Get(string field) => typeof(AdmobId).GetField(field)?.GetValue(this) as string;

    /// <summary>Writes a field by name; false for a name that is not a field.</summary>
    public bool Set(string field, string value)
    {
        var f = typeof(AdmobId).GetField(field);
        if (f == null || f.FieldType != typeof(string)) return false;
        f.SetValue(this, value);
        return true;
    }

    /// <summary>A record holding the ids of the network's record <paramref name="ids"/>, slot by field.</summary>
    public static AdmobId From(AdUnitIds ids)
    {
        var r = new AdmobId();
        foreach (var (slot, id) in ids.Slots) r.Set(slot, id);
        return r;
    }

    /// <summary>The unit of <paramref name="tier"/> among the fields whose names begin with <paramref name="stem"/> ("" when there is none).</summary>
    public string Unit(string stem, int tier) =>
        FieldNames.FirstOrDefault(f => f.StartsWith(stem, StringComparison.Ordinal) && TierOfField("_" + f[stem.Length..]) == tier) is { } field ? Get(field) ?? "" : "";

    /// <summary>The price tier a field serves (0 High, 1 Medium, 2 Low), or -1 for the app id.</summary>
    public static int TierOfField(string field)
    {
        var u = field.ToUpperInvariant();
        if (u.Contains("_HIGH")) return 0;
        if (u.Contains("_MEDIUM")) return 1;
        if (u.Contains("_LOW")) return 2;
        return -1;
    }
}
