using DustCommando.Engine;
using DustCommando.Game.Analytics;
using DustCommando.Platform.AdNetwork;

namespace DustCommando.Game.Ads;

/// <summary>
/// One ad format the manager serves: its ladder and the rules that are its own. The manager answers the
/// facade's calls through its formats; a format reaches the run's switches, the ad network, the
/// main-thread queue and the ad-unit record through the manager that serves it.
/// </summary>
public abstract class AdFormat(AdmobAdsManager ads)
{
    protected const int High = AdLadder.High, Medium = AdLadder.Medium, Low = AdLadder.Low, None = AdLadder.None;
    protected static IReadOnlyList<string> Letters => AdLadder.Letters;

    protected AdmobAdsManager Ads { get; } = ads;
    protected bool isAdmobInitialized => Ads.isAdmobInitialized;
    protected ZEP_AdIDs Switches => ZEP_AdIDs.Of(Ads.Host);
    protected SimulatedAdNetwork? Network => Ads.Network;
    protected AdmobGA_Helper GA => AdmobGA_Helper.Of(Ads.Host);
    internal MainThreadGuard Guard => Ads.MainThreadGuard;

    protected StoredSettings? Prefs => Ads.Prefs;
    protected int GetInt(string key) => Prefs?.GetInt(key) ?? 0;
    protected void SetInt(string key, int value) => Prefs?.SetInt(key, value);

    protected bool IsInternetConnection() => Ads.IsInternetConnection();
    protected void Post(Action work) => Ads.Post(work);
    internal void Reported(AdmobGAEvents e) => GA.GA_Log(e);
    protected string Unit<TAd>(AdLadder<TAd> ladder, int t) where TAd : class => ladder.Unit(Ads.ADMOB_ID, t);

    /// <summary>Hides every tier's banner that exists, each with its own <paramref name="line"/>.</summary>
    protected static void HideEach(string line, AdLadder<BannerView> ladder)
    {
        for (int t = High; t <= Low; t++)
        {
            if (ladder[t] is not { } b) continue;
            Logging.Log(line);
            b.Hide();
        }
    }
}
