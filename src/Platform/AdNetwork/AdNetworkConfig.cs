using System.Globalization;
using DustCommando.Engine;

namespace DustCommando.Platform.AdNetwork;

/// <summary>Fault rates the simulated network injects, as real networks do now and then.</summary>
public sealed class AdFaults
{
    /// <summary>Chance that an event is delivered twice.</summary>
    public double Duplicate;
    /// <summary>Chance that an earned reward arrives only after the ad was closed.</summary>
    public double LateReward;
    /// <summary>Chance that an earned reward never arrives.</summary>
    public double MissingReward;
    /// <summary>Chance that an event is held back by <see cref="DelaySeconds"/>.</summary>
    public double Delay;
    public double DelaySeconds = 4;
}

/// <summary>
/// The simulated ad network's configuration: the ad-unit id records, which record is used, and the
/// fill rate and latency of every unit. Read from a small text file of "key = value" lines laid over
/// the built-in default; a bad line stops the load with a message that names it.
/// </summary>
public sealed class AdNetworkConfig
{
    /// <summary>The built-in configuration, as text in the same format a file uses.</summary>
    public const string DefaultText = """
        # Dust Commando simulated ad network.
        # A file given with --ads is laid over these lines: set only what you want to change.
        # Ad-unit ids: <record>.<field> = <id>, records android, ios and test.
        # Fill is the chance (0..1) a request returns an ad; latency is seconds until the answer.
        enableTestAds = false
        seed = random

        fill.high = 0.35
        fill.medium = 0.75
        fill.low = 1
        fill.test = 1
        latency.high = 1.2
        latency.medium = 0.8
        latency.low = 0.5
        latency.test = 0.3
        init.latency = 0.6

        # seconds: banner refresh, interstitial countdown before it can be closed, rewarded video length
        banner.refresh = 30
        interstitial.countdown = 5
        rewarded.length = 10

        fault.duplicate = 0
        fault.lateReward = 0
        fault.missingReward = 0
        fault.delay = 0
        fault.delaySeconds = 4

        # adapter = class name | ready or notready | description (map order as listed)
        adapter = Mediation.Applovin.ApplovinMediationAdapter | ready | Ready
        adapter = GoogleMobileAds.Common.MobileAds | ready | Ready
        adapter = Mediation.Chartboost.ChartboostMediationAdapter | notready | Timeout: the adapter did not answer within 30 s

        android.ADMOB_APP_ID = dc-app~android
        android.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM = dc/android/iad/high
        android.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM = dc/android/iad/medium
        android.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM = dc/android/iad/low
        android.ADMOB_INTERTITIAL_Set2_AD_ID_HIGH_ECPM = dc/android/iad2/high
        android.ADMOB_INTERTITIAL_Set2_AD_ID_MEDIUM_ECPM = dc/android/iad2/medium
        android.ADMOB_INTERTITIAL_Set2_AD_ID_LOW_ECPM = dc/android/iad2/low
        android.ADMOB_VIDEO_AD_ID_HIGH_ECPM = dc/android/vad/high
        android.ADMOB_VIDEO_AD_ID_MEDIUM_ECPM = dc/android/vad/medium
        android.ADMOB_VIDEO_AD_ID_LOW_ECPM = dc/android/vad/low
        android.ADMOB_BANNER_AD_ID_HIGH__ECPM = dc/android/banner/high
        android.ADMOB_BANNER_AD_ID_MEDIUM__ECPM = dc/android/banner/medium
        android.ADMOB_BANNER_AD_ID_LOW__ECPM = dc/android/banner/low
        android.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM = dc/android/mrec/high
        android.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM = dc/android/mrec/medium
        android.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM = dc/android/mrec/low
        android.ADMOB_REWARDED_AD_ID_High_ECPM = dc/android/rad/high
        android.ADMOB_REWARDED_AD_ID_Medium_ECPM = dc/android/rad/medium
        android.ADMOB_REWARDED_AD_ID_Low_ECPM = dc/android/rad/low
        android.ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM = dc/android/riad/high
        android.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM = dc/android/riad/medium
        android.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM = dc/android/riad/low
        android.ADMOB_STATIC_INTERTITIAL_AD_ID_HIGH_ECPM = dc/android/iadstatic/high
        android.ADMOB_STATIC_INTERTITIAL_AD_ID_MEDIUM_ECPM = dc/android/iadstatic/medium
        android.ADMOB_STATIC_INTERTITIAL_AD_ID_LOW_ECPM = dc/android/iadstatic/low
        android.ADMOB_APPOPEN_AD_ID_HIGH_ECPM = dc/android/aoad/high
        android.ADMOB_APPOPEN_AD_ID_MEDIUM_ECPM = dc/android/aoad/medium
        android.ADMOB_APPOPEN_AD_ID_LOW_ECPM = dc/android/aoad/low

        ios.ADMOB_APP_ID = dc-app~ios

        test.ADMOB_APP_ID = dc-app~test
        test.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM = dc/test/iad/high
        test.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM = dc/test/iad/medium
        test.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM = dc/test/iad/low
        test.ADMOB_INTERTITIAL_Set2_AD_ID_HIGH_ECPM = dc/test/iad2/high
        test.ADMOB_INTERTITIAL_Set2_AD_ID_MEDIUM_ECPM = dc/test/iad2/medium
        test.ADMOB_INTERTITIAL_Set2_AD_ID_LOW_ECPM = dc/test/iad2/low
        test.ADMOB_VIDEO_AD_ID_HIGH_ECPM = dc/test/vad/high
        test.ADMOB_VIDEO_AD_ID_MEDIUM_ECPM = dc/test/vad/medium
        test.ADMOB_VIDEO_AD_ID_LOW_ECPM = dc/test/vad/low
        test.ADMOB_BANNER_AD_ID_HIGH__ECPM = dc/test/banner/high
        test.ADMOB_BANNER_AD_ID_MEDIUM__ECPM = dc/test/banner/medium
        test.ADMOB_BANNER_AD_ID_LOW__ECPM = dc/test/banner/low
        test.ADMOB_MEDIUMBANNER_AD_ID_HIGH__ECPM = dc/test/mrec/high
        test.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM = dc/test/mrec/medium
        test.ADMOB_MEDIUMBANNER_AD_ID_LOW__ECPM = dc/test/mrec/low
        test.ADMOB_REWARDED_AD_ID_High_ECPM = dc/test/rad/high
        test.ADMOB_REWARDED_AD_ID_Medium_ECPM = dc/test/rad/medium
        test.ADMOB_REWARDED_AD_ID_Low_ECPM = dc/test/rad/low
        test.ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM = dc/test/riad/high
        test.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Medium_ECPM = dc/test/riad/medium
        test.ADMOB_REWARDED_INTERSTITIAL_AD_ID_Low_ECPM = dc/test/riad/low
        test.ADMOB_STATIC_INTERTITIAL_AD_ID_HIGH_ECPM = dc/test/iadstatic/high
        test.ADMOB_STATIC_INTERTITIAL_AD_ID_MEDIUM_ECPM = dc/test/iadstatic/medium
        test.ADMOB_STATIC_INTERTITIAL_AD_ID_LOW_ECPM = dc/test/iadstatic/low
        test.ADMOB_APPOPEN_AD_ID_HIGH_ECPM = dc/test/aoad/high
        test.ADMOB_APPOPEN_AD_ID_MEDIUM_ECPM = dc/test/aoad/medium
        test.ADMOB_APPOPEN_AD_ID_LOW_ECPM = dc/test/aoad/low
        """;

    private const string BuiltInSource = "built-in ad configuration";

    /// <summary>Use the test record instead of the android one.</summary>
    public bool EnableTestAds { get; set; }
    public AdUnitIds Android { get; } = new();
    public AdUnitIds Ios { get; } = new();
    public AdUnitIds Test { get; } = new();
    /// <summary>Seed of the fill dice; null draws a new one each run.</summary>
    public int? Seed { get; set; }
    /// <summary>Fill chance per tier (High, Medium, Low) for units of the android and ios records.</summary>
    public double[] TierFill { get; } = new double[3];
    public double[] TierLatency { get; } = new double[3];
    public double TestFill { get; set; } = 1;
    public double TestLatency { get; set; }
    public double InitLatency { get; set; }
    public double BannerRefreshSeconds { get; set; }
    public double InterstitialCountdownSeconds { get; set; }
    public double RewardedLengthSeconds { get; set; }
    public AdFaults Faults { get; } = new();
    /// <summary>Mediation adapters in the order initialisation reports them.</summary>
    public List<KeyValuePair<string, AdapterStatus>> Adapters { get; } = new();
    private readonly Dictionary<string, double> unitFill = new(), unitLatency = new();

    /// <summary>The record the game uses: test ids when test ads are on.</summary>
    public AdUnitIds ActiveIds => EnableTestAds ? Test : Android;

    /// <summary>The built-in configuration.</summary>
    public static AdNetworkConfig Default
    {
        get
        {
            var c = new AdNetworkConfig();
            c.Apply(DefaultText, BuiltInSource);
            return c;
        }
    }

    /// <summary>
    /// The built-in configuration with the file at <paramref name="path"/> laid over it. Throws a
    /// <see cref="FormatException"/> whose message names the file and the bad line (or why the file
    /// could not be read).
    /// </summary>
    public static AdNetworkConfig Load(string path)
    {
        string text;
        // a regular file of sane size only: a pipe or a device would hang the start or fill memory
        try { text = LocalFile.ReadText(path); }
        catch (InputFileException e) { throw new FormatException($"ads file {e.Message}", e); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FormatException($"ads file '{Echo.Of(path)}': cannot be read ({e.Message})", e);
        }
        return Parse(text, path);
    }

    /// <summary>The built-in configuration with <paramref name="text"/> laid over it.</summary>
    public static AdNetworkConfig Parse(string text, string source = "ads file")
    {
        var c = Default;
        c.Apply(text, source);
        return c;
    }

    /// <summary>Lays more lines over this configuration (a later layer may set keys an earlier one set).</summary>
    public AdNetworkConfig Overlay(string text, string source)
    {
        Apply(text, source);
        return this;
    }

    /// <summary>Fill chance of one ad unit (0 for a unit of no record).</summary>
    public double FillOf(string unitId)
    {
        if (unitFill.TryGetValue(unitId, out var f)) return f;
        var (record, tier) = Locate(unitId);
        if (record == null) return 0;
        return record == Test ? TestFill : TierFill[Math.Max(0, tier)];
    }

    public double LatencyOf(string unitId)
    {
        if (unitLatency.TryGetValue(unitId, out var l)) return l;
        var (record, tier) = Locate(unitId);
        if (record == null) return TierLatency[2];
        return record == Test ? TestLatency : TierLatency[Math.Max(0, tier)];
    }

    /// <summary>The tier (0 High, 1 Medium, 2 Low) a unit id serves, or -1 when no record holds it.</summary>
    public int TierOf(string unitId) => Locate(unitId).tier;

    /// <summary>True when the unit belongs to the test record.</summary>
    public bool IsTestUnit(string unitId) => Locate(unitId).record == Test;

    private (AdUnitIds? record, int tier) Locate(string unitId)
    {
        if (string.IsNullOrEmpty(unitId)) return (null, -1);
        // asked at every load and show: no arrays, enumerators or upper-cased names built for it
        var slots = AdUnitIds.SlotNames;
        for (int k = 0; k < 3; k++)
        {
            var r = k == 0 ? Android : k == 1 ? Ios : Test;
            for (int i = 0; i < slots.Count; i++)
                if (r.Get(slots[i]) == unitId) return (r, AdUnitIds.SlotTiers[i]);
        }
        return (null, -1);
    }

    /// <summary>The plain number keys: a chance (0..1) or seconds (0..3600), and where each goes.</summary>
    private static readonly Dictionary<string, (bool IsChance, Action<AdNetworkConfig, double> Set)> Numbers = new()
    {
        ["fill.high"] = (true, static (c, v) => c.TierFill[0] = v),
        ["fill.medium"] = (true, static (c, v) => c.TierFill[1] = v),
        ["fill.low"] = (true, static (c, v) => c.TierFill[2] = v),
        ["fill.test"] = (true, static (c, v) => c.TestFill = v),
        ["latency.high"] = (false, static (c, v) => c.TierLatency[0] = v),
        ["latency.medium"] = (false, static (c, v) => c.TierLatency[1] = v),
        ["latency.low"] = (false, static (c, v) => c.TierLatency[2] = v),
        ["latency.test"] = (false, static (c, v) => c.TestLatency = v),
        ["init.latency"] = (false, static (c, v) => c.InitLatency = v),
        ["interstitial.countdown"] = (false, static (c, v) => c.InterstitialCountdownSeconds = v),
        ["rewarded.length"] = (false, static (c, v) => c.RewardedLengthSeconds = v),
        ["fault.duplicate"] = (true, static (c, v) => c.Faults.Duplicate = v),
        ["fault.lateReward"] = (true, static (c, v) => c.Faults.LateReward = v),
        ["fault.missingReward"] = (true, static (c, v) => c.Faults.MissingReward = v),
        ["fault.delay"] = (true, static (c, v) => c.Faults.Delay = v),
        ["fault.delaySeconds"] = (false, static (c, v) => c.Faults.DelaySeconds = v),
    };

    private void Apply(string text, string source)
    {
        bool adaptersReset = false;
        var pendingUnits = new List<(int line, string id, string what, double value)>();
        var seen = new Dictionary<string, int>();
        // CR LF, LF and a lone CR (old Mac files) each end a line
        var lines = text.Replace("\r\n", "\n").Replace('\r', '\n').Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int n = i + 1;
            var raw = lines[i];
            int hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) throw Bad(source, n, $"expected 'key = value', found '{Echo.Of(line)}'");
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            if (key != "adapter")
            {
                if (seen.TryGetValue(key, out var first)) throw Bad(source, n, $"'{Echo.Of(key)}' is given twice (first on line {first})");
                seen[key] = n;
            }
            switch (key)
            {
                case "enableTestAds": EnableTestAds = Bool(source, n, key, value); break;
                case "seed":
                    if (value == "random") Seed = null;
                    else if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)) Seed = s;
                    else throw Bad(source, n, $"seed must be a whole number or 'random', found '{Echo.Of(value)}'");
                    break;
                case "banner.refresh":
                    BannerRefreshSeconds = Seconds(source, n, key, value);
                    if (BannerRefreshSeconds < 1) throw Bad(source, n, "banner.refresh must be at least 1 second");
                    break;
                case var number when Numbers.TryGetValue(number, out var setting):
                    setting.Set(this, setting.IsChance ? Chance(source, n, key, value) : Seconds(source, n, key, value));
                    break;
                case "adapter":
                    if (!adaptersReset) { Adapters.Clear(); adaptersReset = true; }
                    Adapters.Add(Adapter(source, n, value));
                    break;
                default:
                    if (TryRecordField(key, out var record, out var field))
                    {
                        if (value.Length == 0) throw Bad(source, n, $"'{Echo.Of(key)}' needs an id");
                        record.Set(field, value);
                    }
                    else if (key.StartsWith("unit.", StringComparison.Ordinal) && (key.EndsWith(".fill", StringComparison.Ordinal) || key.EndsWith(".latency", StringComparison.Ordinal)))
                    {
                        bool fill = key.EndsWith(".fill", StringComparison.Ordinal);
                        var id = key[5..key.LastIndexOf('.')];
                        pendingUnits.Add((n, id, fill ? "fill" : "latency", fill ? Chance(source, n, key, value) : Seconds(source, n, key, value)));
                    }
                    else throw Bad(source, n, $"unknown key '{Echo.Of(key)}'");
                    break;
            }
        }
        // unit lines may come before the ids they name, so they are checked once every id is known
        foreach (var (n, id, what, v) in pendingUnits)
        {
            if (Locate(id).record == null) throw Bad(source, n, $"'{Echo.Of(id)}' is not an ad-unit id of the android, ios or test record");
            (what == "fill" ? unitFill : unitLatency)[id] = v;
        }
    }

    private bool TryRecordField(string key, out AdUnitIds record, out string field)
    {
        record = null!;
        field = "";
        int dot = key.IndexOf('.');
        if (dot <= 0) return false;
        var r = key[..dot];
        var f = key[(dot + 1)..];
        AdUnitIds? rec = r switch { "android" => Android, "ios" => Ios, "test" => Test, _ => null };
        if (rec == null || !AdUnitIds.SlotNames.Contains(f)) return false;
        record = rec;
        field = f;
        return true;
    }

    private static KeyValuePair<string, AdapterStatus> Adapter(string source, int n, string value)
    {
        var parts = value.Split('|');
        if (parts.Length != 3) throw Bad(source, n, $"adapter needs 'class name | ready or notready | description', found '{Echo.Of(value)}'");
        var name = parts[0].Trim();
        if (name.Length == 0) throw Bad(source, n, "adapter needs a class name");
        var state = parts[1].Trim() switch
        {
            "ready" => AdapterState.Ready,
            "notready" => AdapterState.NotReady,
            var s => throw Bad(source, n, $"adapter state must be 'ready' or 'notready', found '{Echo.Of(s)}'"),
        };
        return new(name, new AdapterStatus(state, parts[2].Trim(), 0));
    }

    private static bool Bool(string source, int n, string key, string value) => value switch
    {
        "true" => true,
        "false" => false,
        _ => throw Bad(source, n, $"'{key}' must be true or false, found '{Echo.Of(value)}'"),
    };

    private static double Chance(string source, int n, string key, string value) => Number(source, n, key, value, "a number", 1);

    private static double Seconds(string source, int n, string key, string value) => Number(source, n, key, value, "seconds", 3600);

    private static double Number(string source, int n, string key, string value, string what, int max)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || double.IsNaN(v) || v < 0 || v > max)
            throw Bad(source, n, $"'{Echo.Of(key)}' must be {what} from 0 to {max}, found '{Echo.Of(value)}'");
        return v;
    }

    private static FormatException Bad(string source, int line, string what) => new($"{Echo.Of(source)}, line {line}: {what}");
}
