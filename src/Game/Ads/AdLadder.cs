using DustCommando.Game.Analytics;

namespace DustCommando.Game.Ads;

/// <summary>The steps of a format that write a line and report an event, in the order of a format's event table.</summary>
public enum AdStep { LoadRequest, Loaded, NoInventory, Displayed, Closed, ShowCall, WillDisplay }

/// <summary>
/// One ad format's price ladder: the tier it asks for next (High, then Medium, then Low), the two
/// fallback hooks that ask for the tier below, its loading status, and the log lines and events it
/// writes and reports. The steps every format takes on its ladder are here; what a format does beyond
/// them stays with the format. Main-thread state: a status write passes the owner's thread check.
/// <para>
/// A step's line is the prefix, the step and the tier ("QZ >> Admob:rad:Loaded_M_Ecpm"; a failure
/// adds " :: "): <see cref="Tierless"/> steps leave the tier out, <see cref="Ends"/> changes the ending
/// of a step, and <see cref="Odd"/> names the lines that follow no rule (null: none at that tier). A
/// step's event is the format's High event of it plus the tier.
/// </para>
/// </summary>
public class AdLadder
{
    public const int High = 0, Medium = 1, Low = 2, None = -1;

    /// <summary>The tier letters the log lines carry ("H", "M", "L").</summary>
    public static readonly IReadOnlyList<string> Letters = ["H", "M", "L"];

    private readonly MainThreadGuard guard;
    private readonly Action<AdmobGAEvents> reports;
    private AdLoadingStatus status;

    /// <summary>
    /// A ladder at High of <paramref name="owner"/>'s, which checks its thread and takes its events.
    /// <paramref name="load"/> is what its hooks ask for: the format's own load, which reads the tier
    /// again when it runs.
    /// </summary>
    public AdLadder(AdFormat owner, string format, Action load)
    {
        Format = format;
        guard = owner.Guard;
        reports = owner.Reported;
        Load = load;
    }

    public string Prefix { get; init; } = "";
    public IReadOnlySet<AdStep> Tierless { get; init; } = new HashSet<AdStep>();
    public IReadOnlyDictionary<AdStep, string> Ends { get; init; } = new Dictionary<AdStep, string>();
    public Dictionary<(AdStep, int), string?> Odd { get; } = new();
    /// <summary>The High event of each step, by <see cref="AdStep"/> (none where it is null or past the end).</summary>
    public AdmobGAEvents?[] Events { get; init; } = [];

    /// <summary>The format's name in the inspector.</summary>
    public string Format { get; }
    public Action Load { get; }
    /// <summary>The tier asked for next, or <see cref="None"/> (a ladder that only records, such as the small banner's refresh marks).</summary>
    public int Tier { get; set; } = High;
    /// <summary>Once armed, ask for Medium and for Low (a failure one tier above fires them).</summary>
    public Action? MediumHook, LowHook;
    /// <summary>What the inspector shows as loaded.</summary>
    public Func<string> Describe { get; init; } = static () => "-";
    /// <summary>A second ladder whose Medium hook the inspector shows beside these (the small banner's upgrade).</summary>
    public AdLadder? Check { get; init; }

    public AdLoadingStatus Status
    {
        get => status;
        set
        {
            guard.Touch();
            status = value;
        }
    }

    public string? Line(AdStep step, int tier)
    {
        if (Odd.TryGetValue((step, tier), out var odd)) return odd;
        string line = Tierless.Contains(step) ? Prefix + step : $"{Prefix}{step}_{Letters[tier]}{Ends.GetValueOrDefault(step, "_Ecpm")}";
        return step == AdStep.NoInventory ? line + " :: " : line;
    }

    /// <summary>Reports the step's event for <paramref name="tier"/>, when the format has one.</summary>
    public void Report(AdStep step, int tier)
    {
        if ((int)step < Events.Length && Events[(int)step] is { } high) reports(high + tier);
    }

    /// <summary>Writes the step's line (with <paramref name="reason"/> after it) and reports its event.</summary>
    public void Say(AdStep step, int tier, object? reason = null)
    {
        if (Line(step, tier) is { } line) Logging.Log(line + reason);
        Report(step, tier);
    }

    /// <summary>
    /// An answer to a request at <paramref name="tier"/>: false, with nothing done, when the ladder has
    /// left that tier since (a late answer); otherwise the status is set and the step said.
    /// </summary>
    public bool Answer(int tier, AdLoadingStatus status, AdStep step, object? reason = null)
    {
        if (!At(tier)) return false;
        Status = status;
        Say(step, tier, reason);
        return true;
    }

    /// <summary>The ladder stands at <paramref name="tier"/> (never for <see cref="None"/>).</summary>
    public bool At(int tier) => tier != None && Tier == tier;

    /// <summary>"H--", "-M-", "--L" or "---": the tier as the inspector marks it.</summary>
    public string TierMarks => Marks(At);

    /// <summary>Each tier's letter where <paramref name="set"/> holds for it, "-" where not.</summary>
    protected static string Marks(Func<int, bool> set) => string.Concat(Enumerable.Range(High, 3).Select(t => set(t) ? Letters[t] : "-"));

    public string TierName => Tier switch { High => "High", Medium => "Medium", Low => "Low", _ => "none" };

    /// <summary>The value for <paramref name="tier"/>; anything but High and Medium counts as Low.</summary>
    public static T ByTier<T>(int tier, T high, T medium, T low) => tier switch { High => high, Medium => medium, _ => low };

    /// <summary>Before a request at High or Medium: the hook below is armed and the other disarmed, so a failure falls exactly one step.</summary>
    public void ArmBelow(int tier)
    {
        if (tier == High)
        {
            Hook.Arm(ref MediumHook, Load);
            Hook.Disarm(ref LowHook, Load);
        }
        else if (tier == Medium)
        {
            Hook.Disarm(ref MediumHook, Load);
            Hook.Arm(ref LowHook, Load);
        }
    }

    /// <summary>Before a request at High or Medium: the hook below is armed (the other is left as it is).</summary>
    public void ArmNext(int tier)
    {
        if (tier == High) Hook.Arm(ref MediumHook, Load);
        else if (tier == Medium) Hook.Arm(ref LowHook, Load);
    }

    /// <summary>Disarms the hook that would ask for the tier below <paramref name="tier"/> (none below Low).</summary>
    public void DisarmBelow(int tier)
    {
        if (tier == High) Hook.Disarm(ref MediumHook, Load);
        else if (tier == Medium) Hook.Disarm(ref LowHook, Load);
    }

    /// <summary>
    /// After a failed load at <paramref name="tier"/>: the tier below becomes current and its hook asks
    /// for it; a failure at Low starts the ladder again at High when <paramref name="wrapsAtLow"/>.
    /// </summary>
    public void FallBelow(int tier, bool wrapsAtLow = true)
    {
        switch (tier)
        {
            case High:
                Tier = Medium;
                MediumHook?.Invoke();
                break;
            case Medium:
                Tier = Low;
                LowHook?.Invoke();
                break;
            default:
                if (wrapsAtLow) Tier = High;
                break;
        }
    }

    /// <summary>Empties both hooks.</summary>
    public void ClearHooks()
    {
        Hook.Clear(ref MediumHook);
        Hook.Clear(ref LowHook);
    }
}

/// <summary>A ladder whose tiers each hold an ad object of the format's kind.</summary>
public sealed class AdLadder<TAd> : AdLadder where TAd : class
{
    private readonly TAd?[] ads = new TAd?[3];

    /// <summary>A ladder on the units whose fields begin with <paramref name="unitStem"/>, writing lines after <paramref name="prefix"/> and reporting <paramref name="events"/>.</summary>
    public AdLadder(AdFormat owner, string format, Action load, string unitStem, string prefix, params AdmobGAEvents?[] events) : base(owner, format, load)
    {
        UnitStem = unitStem;
        Prefix = prefix;
        Events = events;
    }

    /// <summary>Where the ad-unit record's fields for this format begin ("ADMOB_VIDEO_AD_ID_").</summary>
    public string UnitStem { get; }
    /// <summary>Per tier: it holds a loaded ad not yet dismissed (formats that learn it from a load's answer).</summary>
    public bool[] LoadedAt { get; } = new bool[3];

    /// <summary>The ad object of a tier: null for no tier; a write to anything but High or Medium goes to Low.</summary>
    public TAd? this[int tier]
    {
        get => tier is >= High and <= Low ? ads[tier] : null;
        set => ads[tier is High or Medium ? tier : Low] = value;
    }

    /// <summary>The current tier's ad object.</summary>
    public TAd? Current => this[Tier];

    /// <summary>The ad unit of a tier in <paramref name="ids"/>; anything but High and Medium is Low.</summary>
    public string Unit(AdmobId ids, int tier) => ids.Unit(UnitStem, ByTier(tier, High, Medium, Low));

    /// <summary>"H", "M" and "L" for the tiers whose <see cref="LoadedAt"/> is set, "-" for the others.</summary>
    public string LoadedMarks() => Marks(t => LoadedAt[t]);
}
