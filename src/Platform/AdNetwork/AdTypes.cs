namespace DustCommando.Platform.AdNetwork;

/// <summary>Where a banner sits on the screen; the codes are the ad network's.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>Screen orientation codes of the ad network's app-open load.</summary>
public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
}

/// <summary>A banner size in reference pixels (1280×720 landscape screen).</summary>
public readonly record struct AdSize(int Width, int Height, bool Adaptive = false)
{
    /// <summary>Width value meaning "the full width of the screen".</summary>
    public const int FullWidth = -1;
    /// <summary>The standard medium rectangle.</summary>
    public static readonly AdSize MediumRectangle = new(300, 250);

    /// <summary>The anchored adaptive banner for the current (landscape) orientation at <paramref name="width"/>.</summary>
    public static AdSize AnchoredAdaptive(int width) => new(width, 60, Adaptive: true);

    public override string ToString() => $"{(Width == FullWidth ? "full" : Width.ToString())}x{Height}";
}

/// <summary>A load request. Each load uses a fresh one; the simulated network reads nothing from it.</summary>
public sealed class AdRequest
{
    public static AdRequest Fresh() => new();
}

/// <summary>An error the ad network reports.</summary>
public sealed class AdError(int code, string message)
{
    public int Code { get; } = code;
    public string Message { get; } = message;
    public override string ToString() => $"Code: {Code}, Message: {Message}, Domain: dc.sim.ads";
}

/// <summary>A load that came back without an ad; its text form is what the failure lines append.</summary>
public sealed class AdFailedToLoadEventArgs(AdError error) : EventArgs
{
    public AdError LoadAdError { get; } = error;
    public override string ToString() => LoadAdError.ToString();
}

/// <summary>A full-screen ad that could not be shown.</summary>
public sealed class AdErrorEventArgs(AdError error) : EventArgs
{
    public AdError AdError { get; } = error;
    public override string ToString() => AdError.ToString();
}

/// <summary>What the user earned by watching.</summary>
public sealed class Reward(string type, double amount, long grantId = 0) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
    /// <summary>The grant's id in the network's <see cref="RewardLedger"/>; 0 when the network keeps none.</summary>
    public long GrantId { get; } = grantId;
}

/// <summary>The revenue of one impression, in micros of the currency.</summary>
public sealed class AdValue(string currencyCode, long value)
{
    public string CurrencyCode { get; } = currencyCode;
    public long Value { get; } = value;
}

public sealed class AdValueEventArgs(AdValue value) : EventArgs
{
    public AdValue AdValue { get; } = value;
}

/// <summary>An adapter's state after initialisation: not ready 0, ready 1.</summary>
public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}

public sealed record AdapterStatus(AdapterState InitializationState, string Description, int Latency);

/// <summary>What initialisation reports: every mediation adapter by class name, in the network's order.</summary>
public sealed class InitializationStatus(IReadOnlyList<KeyValuePair<string, AdapterStatus>> map)
{
    public IReadOnlyList<KeyValuePair<string, AdapterStatus>> AdapterStatusMap { get; } = map;
}
