namespace DustCommando.Game.Ads;

/// <summary>
/// One ad format's price ladder: the tier it asks for next (High, then Medium, then Low), the two
/// fallback hooks that ask for the tier below, its loading status and the name it reports under. The
/// steps every format takes on its ladder are here; what a format writes and reports on its own events
/// stays with the format. Main-thread state: a status write passes the owner's thread check.
/// </summary>
public class AdLadder
{
    public const int High = 0, Medium = 1, Low = 2, None = -1;

    /// <summary>The tier letters the log lines carry ("H", "M", "L").</summary>
    public static readonly IReadOnlyList<string> Letters = ["H", "M", "L"];

    private readonly MainThreadGuard guard;
    private AdLoadingStatus status;

    /// <summary>
    /// A ladder at High. <paramref name="load"/> is what its hooks ask for: the format's own load, which
    /// reads the tier again when it runs.
    /// </summary>
    public AdLadder(string format, MainThreadGuard guard, Action load)
    {
        Format = format;
        this.guard = guard;
        Load = load;
    }

    /// <summary>The format's name in the inspector.</summary>
    public string Format { get; }
    public Action Load { get; }
    /// <summary>The tier asked for next, or <see cref="None"/> (a ladder that only records, such as the small banner's refresh marks).</summary>
    public int Tier { get; set; } = High;
    /// <summary>Asks for the tier below Medium and Low, once armed.</summary>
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
public sealed class AdLadder<TAd>(string format, MainThreadGuard guard, Action load) : AdLadder(format, guard, load)
    where TAd : class
{
    private readonly TAd?[] ads = new TAd?[3];

    /// <summary>Where the ad-unit record's fields for this format begin ("ADMOB_VIDEO_AD_ID_").</summary>
    public required string UnitStem { get; init; }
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
