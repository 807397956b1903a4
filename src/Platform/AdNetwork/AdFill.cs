namespace DustCommando.Platform.AdNetwork;

/// <summary>Decides whether an ad request is filled.</summary>
public interface IAdFill
{
    /// <summary>Called on the main thread, once per request, in request order.</summary>
    bool Fills(string adUnitId);
}

/// <summary>Fills each request with the chance the configuration gives its unit.</summary>
public sealed class RandomFill : IAdFill
{
    private readonly AdNetworkConfig config;
    private readonly Random dice;

    public RandomFill(AdNetworkConfig config, Random dice)
    {
        this.config = config;
        this.dice = dice;
    }

    public bool Fills(string adUnitId)
    {
        double p = config.FillOf(adUnitId);
        if (p >= 1) return true;
        if (p <= 0) return false;
        lock (dice) return dice.NextDouble() < p;
    }
}
