/*
 * Runs the tier waterfall for two further small banner kinds, built by the Adaptive and Smart
 * factories from one set of steps. Load requests the ladder's current tier, KindAnswered settles a
 * load or a failure, and KindShown reports what happens to the banner afterwards. Show and Hide
 * work on the objects Load has stored per tier. Unit prefix and banner size come from
 * SmallBannerFormat, but each instance has its own ladder and loaded flag.
 */
using DustCommando.Game.Analytics;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

/// <summary>
/// The small adaptive or the small smart banner, which no screen asks for but the facade offers: the two
/// kinds take the same steps and differ in their lines, their events and two choices.
/// </summary>
public sealed class SmallKindFormat : AdFormat
{
    /// <summary>
    /// Private, so instances come from the two factories, which must also fill the required
    /// members. The load action goes through the ads manager, and the ladder uses it to request
    /// again.
    /// </summary>
    private SmallKindFormat(AdmobAdsManager ads, string format, Action load, string prefix, AdmobGAEvents?[] events) : base(ads) =>
        Ladder = new(this, format, load, SmallBannerFormat.SmallBannerUnits, prefix, events)
        { Tierless = new HashSet<AdStep> { AdStep.Closed }, Describe = () => IsLoaded ? "loaded" : "no" };

    public AdLadder<BannerView> Ladder { get; }
    public required AdmobGAEvents ClickedEvent { get; init; }
    public required string NotLoadedLine { get; init; }
    public required string ErrorPrefix { get; init; }
    /// <summary>
    /// When true, Hide touches the ladder's current tier alone; when false, it hides the object of
    /// each tier that has one.
    /// </summary>
    public bool HidesCurrentOnly { get; init; }
    /// <summary>
    /// When true, a Show that finds no object at Low starts a load instead of only logging.
    /// </summary>
    public bool LoadsWhenLowMissing { get; init; }
    /// <summary>
    /// Follows the last accepted answer: true after a load, false after a failure. While true, Load
    /// returns at once.
    /// </summary>
    public bool IsLoaded;

    /// <summary>
    /// The events are passed by position, so their order matters: request, loaded, no inventory,
    /// displayed, closed, show call. The nested Ladder initializer adds entries to the ladder the
    /// constructor made and does not replace it.
    /// </summary>
    public static SmallKindFormat Adaptive(AdmobAdsManager ads) => new(ads, "Small adaptive banner", ads.LoadSmallAdaptiveBanner, "QZ >> Admob:smallAdaptiveBanner:",
        [LoadSmallAdaptiveBanner_H_Ecpm, SmallAdaptiveBannerLoaded_H_Ecpm, SmallAdaptiveBannerNoInventory_H_Ecpm, SmallAdaptiveBannerDisplayed_H_Ecpm,
            SmallAdaptiveBannerClosed_H_Ecpm, ShowSmallAdaptiveBanner_H_Ecpm])
    {
        Ladder = { Odd = { [(AdStep.Displayed, Medium)] = null } },
        ClickedEvent = SmallAdaptiveBannerClicked,
        NotLoadedLine = "QZ >> Admob:smallAdaptiveBanner:AdNotLoaded_L_Ecpm",
        ErrorPrefix = "Small Adaptive Banner Error: ",
    };

    public static SmallKindFormat Smart(AdmobAdsManager ads) => new(ads, "Small smart banner", ads.LoadSmallSmartBanner, "QZ >> Admob:smallSmartBanner:",
        [LoadSmallSmartBanner_H_Ecpm, SmallSmartBannerLoaded_H_Ecpm, SmallSmartBannerNoInventory_H_Ecpm, SmallSmartBannerDisplayed_H_Ecpm,
            SmallSmartBannerClosed_H_Ecpm, ShowSmallSmartBanner_H_Ecpm])
    {
        Ladder =
        {
            Odd =
            {
                [(AdStep.LoadRequest, High)] = "QZ >> Admob:smallSmartBanner:LoadRequest",
                [(AdStep.Loaded, High)] = "QZ >> Admob:smallSmartBanner:Loaded",
                [(AdStep.Loaded, Medium)] = "QZ >> Admob:smallSmartBanner:Loaded_M_Ecpm)",
                [(AdStep.Loaded, Low)] = "QZ >> Admob:smallSmartBanner:Loaded_L_Ecpm)",
                [(AdStep.Displayed, High)] = "QZ >> Admob:smallSmartBanner:Displayed",
            },
        },
        ClickedEvent = SmallSmartBannerClicked,
        NotLoadedLine = "QZ >> Admob:smallSmartBanner:AdNotLoaded",
        ErrorPrefix = "Small Smart Banner Error: ",
        HidesCurrentOnly = true,
        LoadsWhenLowMissing = true,
    };

    public void Load()
    {
        var k = this;
        var l = Ladder;
        // Unlike LoadSmallBanner, this does not consult the IfUseSmallBanner switch.
        if (k.IsLoaded || l.Status == AdLoadingStatus.Loading || !isAdmobInitialized || !IsInternetConnection() || Network == null) return;
        int t = l.Tier;
        if (t == None) return;
        l.Say(AdStep.LoadRequest, t);
        l.ArmNext(t);
        // an earlier object of the tier is destroyed first
        l[t]?.Destroy();
        var b = Network.CreateBanner(Unit(l, t), SmallBannerFormat.SmallBannerSize, AdPosition.Top);
        l[t] = b;
        b.OnAdLoaded += (_, _) => Post(() => KindAnswered(k, t, AdLoadingStatus.Loaded, AdStep.Loaded));
        b.OnAdFailedToLoad += (_, e) => Post(() => KindAnswered(k, t, AdLoadingStatus.NoInventory, AdStep.NoInventory, e));
        b.OnAdOpening += (_, _) => Post(() => KindShown(k, t, AdStep.Displayed));
        b.OnAdClosed += (_, _) => Post(() => KindShown(k, t, AdStep.Closed));
        // A null step marks the paid event, which KindShown reports as a click.
        b.OnPaidEvent += (_, _) => Post(() => KindShown(k, t, null));
        b.LoadAd(AdRequest.Fresh());
        b.Hide();
    }

    private static void KindAnswered(SmallKindFormat k, int t, AdLoadingStatus status, AdStep step, AdFailedToLoadEventArgs? e = null)
    {
        // A refused answer leaves IsLoaded and the hooks untouched. An accepted Medium failure,
        // for example, sets IsLoaded to false and falls below Medium, while an accepted Medium
        // load sets it to true and disarms the tiers below.
        if (!k.Ladder.Answer(t, status, step, e)) return;
        k.IsLoaded = step == AdStep.Loaded;
        if (k.IsLoaded) k.Ladder.DisarmBelow(t);
        else k.Ladder.FallBelow(t, wrapsAtLow: false);
    }

    // opened, closed, or (no step) clicked through
    private void KindShown(SmallKindFormat k, int t, AdStep? step)
    {
        // Events from a banner whose tier the ladder has left are dropped, without a report or a
        // change to the hooks.
        if (!k.Ladder.At(t)) return;
        if (step is { } s) k.Ladder.Say(s, t, null);
        else
        {
            Logging.Log(k.Ladder.Prefix + "Clicked");
            GA.GA_Log(k.ClickedEvent);
        }
        k.Ladder.DisarmBelow(t);
    }

    public void Show(AdPosition position)
    {
        var k = this;
        try
        {
            if (!isAdmobInitialized) return;
            int t = k.Ladder.Tier;
            if (t == None) return;
            k.Ladder.Say(AdStep.ShowCall, t);
            var b = k.Ladder[t];
            if (b == null)
            {
                // A missing object at High or Medium ends the call without this line. The reload
                // goes through the ladder's own action, and Load's guards still apply to it.
                if (t == Low)
                {
                    Logging.Log(k.NotLoadedLine);
                    if (k.LoadsWhenLowMissing) k.Ladder.Load();
                }
                return;
            }
            k.Ladder.Say(AdStep.WillDisplay, t);
            b.Hide();
            b.Show();
            b.SetPosition(position);
        }
        catch (Exception e)
        {
            Logging.Log(k.ErrorPrefix + e.Message);
        }
    }

    public void Hide()
    {
        var k = this;
        for (int t = High; t <= Low; t++)
        {
            // With objects at High and Medium and the ladder at Medium, the smart kind hides one
            // banner and the adaptive kind hides two, logging a line for each.
            if (k.HidesCurrentOnly && !k.Ladder.At(t)) continue;
            var b = k.Ladder[t];
            if (b == null) continue;
            Logging.Log(k.Ladder.Prefix + "Hide");
            b.Hide();
        }
    }
}
