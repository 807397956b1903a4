/*
 * Loads, shows, hides and renews the medium rectangle, trying one tier at a time from High to Low.
 * LoadMediumBanner requests the current tier, and the banner's events are posted back to handlers
 * that carry the tier they were requested for. A load sets isMediumBannerLoaded, while a failure
 * clears it and hands over to the ladder's FallBelow. DestroyMediumBannerEvent empties the slots
 * after a showing and starts again at High.
 */
using DustCommando.Game.Analytics;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

/// <summary>The medium rectangle: 300×250 at the bottom left, renewed after it has been shown.</summary>
public sealed class MediumBannerFormat : AdFormat
{
    /// <summary>
    /// Set by an accepted load and cleared only by an accepted failure or a renewal. Showing or
    /// hiding leaves it set, so LoadMediumBanner keeps returning early until then.
    /// </summary>
    public bool isMediumBannerLoaded;
    /// <summary>A medium rectangle was put on screen since it last loaded or was renewed.</summary>
    public bool MediumBannerShowdOnce;

    public MediumBannerFormat(AdmobAdsManager ads) : base(ads) =>
        MediumBanner = new(this, "Medium banner", ads.LoadMediumBanner, "ADMOB_MEDIUMBANNER_AD_ID_", "QZ >> Admob:mediumBanner:", LoadMediumBanner_H_Ecpm,
            MediumBannerLoaded_H_Ecpm, MediumBannerNoInventory_H_Ecpm, MediumBannerDisplayed_H_Ecpm, MediumBannerClosed_H_Ecpm, ShowMediumBanner_H_Ecpm)
        { Tierless = new HashSet<AdStep> { AdStep.Closed }, Describe = () => isMediumBannerLoaded ? "loaded" : "no" };

    public AdLadder<BannerView> MediumBanner { get; }

    public bool IsMediumBannerReady() => isMediumBannerLoaded;

    public void LoadMediumBanner()
    {
        if (isMediumBannerLoaded || MediumBanner.Status == AdLoadingStatus.Loading || !isAdmobInitialized
            || !Switches.IfUseMRec || !IsInternetConnection() || Network == null) return;
        int t = MediumBanner.Tier;
        if (t == None) return;
        MediumBanner.Say(AdStep.LoadRequest, t);
        MediumBanner.ArmNext(t);
        // an earlier object of the tier is overwritten, not destroyed
        var b = Network.CreateBanner(Unit(MediumBanner, t), AdSize.MediumRectangle, AdPosition.BottomLeft);
        MediumBanner[t] = b;
        // The handlers capture t, the tier requested, so an answer arriving after the ladder has
        // moved can still be matched to its own request.
        b.OnAdLoaded += (_, _) => Post(() => MediumBannerLoaded(t));
        b.OnAdFailedToLoad += (_, e) => Post(() => MediumBannerFailed(t, e));
        b.OnAdOpening += (_, _) => Post(() => MediumBannerShown(t, AdStep.Displayed));
        b.OnAdClosed += (_, _) => Post(() => MediumBannerShown(t, AdStep.Closed));
        b.LoadAd(AdRequest.Fresh());
        // Set only once LoadAd has returned, so an exception before this point does not leave the
        // format marked Loading, which would block later requests.
        MediumBanner.Status = AdLoadingStatus.Loading;
        b.Hide();
    }

    private void MediumBannerLoaded(int t)
    {
        if (!MediumBanner.Answer(t, AdLoadingStatus.Loaded, AdStep.Loaded)) return;
        MediumBanner.DisarmBelow(t);
        isMediumBannerLoaded = true;
    }

    // a failed rectangle is left not loaded rather than without inventory
    private void MediumBannerFailed(int t, AdFailedToLoadEventArgs e)
    {
        if (!MediumBanner.Answer(t, AdLoadingStatus.NotLoaded, AdStep.NoInventory, e)) return;
        isMediumBannerLoaded = false;
        // The loaded mark is cleared before falling, because LoadMediumBanner refuses to start
        // while it is set.
        MediumBanner.FallBelow(t);
    }

    private void MediumBannerShown(int t, AdStep step)
    {
        if (!MediumBanner.At(t)) return;
        MediumBanner.Say(step, t);
        MediumBanner.DisarmBelow(t);
    }

    public void ShowMediumBanner(AdPosition position)
    {
        try
        {
            if (!isAdmobInitialized || !Switches.IfUseMRec) return;
            int t = MediumBanner.Tier;
            if (t == None) return;
            MediumBanner.Say(AdStep.ShowCall, t);
            var b = MediumBanner[t];
            if (b == null)
            {
                if (t == Low)
                {
                    Logging.Log("QZ >> Admob:mediumBanner:AdNotLoaded");
                    LoadMediumBanner();
                }
                return;
            }
            MediumBanner.Say(AdStep.WillDisplay, t);
            b.Show();
            b.SetPosition(position);
            // At High, an object whose load has not succeeded is not counted as shown. If its
            // request is still out, LoadMediumBanner returns at once and the pending object stays
            // in its slot.
            if (t == High && !IsMediumBannerReady())
            {
                LoadMediumBanner();
                return;
            }
            MediumBannerShowdOnce = true;
        }
        catch (Exception e)
        {
            Logging.Log("Medium Banner Error: " + e.Message);
        }
    }

    public void HideMediumBannerEvent() => HideEach("QZ >> Admob:mediumBanner:Hide", MediumBanner);

    /// <summary>Throws away a medium rectangle that has been shown and asks for a fresh one at High.</summary>
    public void DestroyMediumBannerEvent()
    {
        if (!Switches.IfMRecUseNewRequest) return;
        for (int t = High; t <= Low; t++)
        {
            var b = MediumBanner[t];
            // The shown mark covers the whole format, so one showing clears the objects of all
            // three tiers, while without a showing nothing is destroyed.
            if (b == null || !MediumBannerShowdOnce) continue;
            Logging.Log("QZ >> Admob:mediumBanner:Distroy");
            b.Destroy();
            MediumBanner[t] = null;
        }
        if (!MediumBannerShowdOnce) return;
        // Status, loaded mark and tier are reset before the load, which reads all three. If that
        // load cannot start, for instance offline, a later call begins at High.
        MediumBanner.Status = AdLoadingStatus.NotLoaded;
        isMediumBannerLoaded = false;
        MediumBannerShowdOnce = false;
        MediumBanner.Tier = High;
        LoadMediumBanner();
    }
}
