/*
 * Loads, shows and upgrades the small banner over three tiers, High, Medium and Low, with one
 * BannerView field for each. LoadSmallBanner requests the current tier, and a failed first load
 * moves the tier flags down and calls it again through a hook. CheckAndLoadSmallBanner asks for a
 * better tier, with callbacks of its own. Both paths share smallBannerStatus, so neither sends a
 * request while it reads Loading. Callbacks go through Post and test a tier flag before they
 * change state, so flags and status have to be updated before a hook is invoked.
 */
using DustCommando.Game.Analytics;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

// The small banner across the top of the screen. Beyond the waterfall it has a refresh guard (once a
// tier has delivered, that tier's failed refreshes leave everything as it is) and an upgrade path
// that asks again for a better tier without touching the banner already in place.
public sealed partial class AdmobAdsManager
{
    /// <summary>
    /// The current tier: LoadSmallBanner requests it, ShowSmallBanner shows it, and the callbacks
    /// of LoadSmallBanner's banners compare against it to tell whether their report still counts.
    /// </summary>
    public bool SmallBanner_High_Ecpm = true, SmallBanner_Medium_Ecpm, SmallBanner_LowEcpm;
    /// <summary>Refresh flags: the tier that last delivered a small banner.</summary>
    public bool SM_High_Ecpm_Loaded, SM_Medium_Ecpm_Loaded, SM_LowEcpm_Loaded;
    /// <summary>Upgrade flags: the tier the upgrade path asks for next.</summary>
    public bool Check_SM_High_Ecpm = true, Check_SM_Medium_Ecpm, Check_SM_LowEcpm;
    /// <summary>
    /// Blocks LoadSmallBanner while set. A failure clears it only when the refresh flag of the
    /// failing tier is unset, so a failed refresh of a delivered banner leaves it on.
    /// </summary>
    public bool isSmallBannerLoaded;
    public SmallBannerMediumEcpm? SmallBannerMediumECPM;
    public SmallBannerLowECPM? SmallBannerLowEcpm;
    public CheckSMMediumEcpm? SM_MediumECPM;

    public BannerView? SmallBanner_High_ECPM, SmallBanner_Medium_ECPM, SmallBanner_Low_ECPM;

    private static AdSize SmallBannerSize => AdSize.AnchoredAdaptive(AdSize.FullWidth);
    private int SmallBannerTier => TierOf(SmallBanner_High_Ecpm, SmallBanner_Medium_Ecpm, SmallBanner_LowEcpm);
    private bool SmallBannerFlag(int t) => IsFlag(t, SmallBanner_High_Ecpm, SmallBanner_Medium_Ecpm, SmallBanner_LowEcpm);
    private void SmallBannerTo(int t) => SetTier(t, out SmallBanner_High_Ecpm, out SmallBanner_Medium_Ecpm, out SmallBanner_LowEcpm);
    private void RefreshTo(int t) => SetTier(t, out SM_High_Ecpm_Loaded, out SM_Medium_Ecpm_Loaded, out SM_LowEcpm_Loaded);
    private void UpgradeTo(int t) => SetTier(t, out Check_SM_High_Ecpm, out Check_SM_Medium_Ecpm, out Check_SM_LowEcpm);

    private string SmallBannerUnit(int t) => ByTier(t, ADMOB_ID.ADMOB_BANNER_AD_ID_HIGH__ECPM, ADMOB_ID.ADMOB_BANNER_AD_ID_MEDIUM__ECPM, ADMOB_ID.ADMOB_BANNER_AD_ID_LOW__ECPM);

    private BannerView? SmallBannerObject(int t) => AtTier(t, SmallBanner_High_ECPM, SmallBanner_Medium_ECPM, SmallBanner_Low_ECPM);

    private void SetSmallBannerObject(int t, BannerView? b) =>
        SetAtTier(t, ref SmallBanner_High_ECPM, ref SmallBanner_Medium_ECPM, ref SmallBanner_Low_ECPM, b);

    /// <summary>
    /// Both hooks carry LoadSmallBanner. It reads the tier flags when it runs, so the flags, not
    /// the hook, decide which tier is requested.
    /// </summary>
    private void DisarmSmallBannerHook(int t) => DisarmBelow(t, ref SmallBannerMediumECPM, ref SmallBannerLowEcpm, LoadSmallBanner, LoadSmallBanner);

    public override bool IsSmallBannerReady() => isSmallBannerLoaded;

    /// <summary>
    /// Requests one banner for the current tier and returns; the outcome arrives later in the
    /// callbacks. A loaded banner or a request under way ends the call at once, so repeated calls
    /// do not stack up requests.
    /// </summary>
    public override void LoadSmallBanner()
    {
        if (isSmallBannerLoaded || smallBannerStatus == AdLoadingStatus.Loading || !isAdmobInitialized
            || !Switches.IfUseSmallBanner || !IsInternetConnection() || Network == null) return;
        int t = SmallBannerTier;
        if (t == NoTier) return;
        Logging.Log($"QZ >> Admob:smallBanner:LoadRequest_{HML[t]}_Ecpm");
        // a High request reports no event of its own
        if (t != High) GA.GA_Log(t == Medium ? LoadSmallBanner_M_Ecpm : LoadSmallBanner_L_Ecpm);
        // Armed before the request goes out, so that a failure finds a hook to invoke for the tier
        // below.
        ArmNext(t, ref SmallBannerMediumECPM, ref SmallBannerLowEcpm, LoadSmallBanner, LoadSmallBanner);
        // an earlier object of the tier is overwritten, not destroyed
        var b = Network.CreateBanner(SmallBannerUnit(t), SmallBannerSize, AdPosition.Top);
        SetSmallBannerObject(t, b);
        // Each handler captures t, the tier of this request, because the tier flags may have moved
        // on by the time the callback runs.
        b.OnAdLoaded += (_, _) => Post(() => SmallBannerLoaded(t));
        b.OnAdFailedToLoad += (_, _) => Post(() => SmallBannerFailed(t));
        b.OnAdOpening += (_, _) => Post(() => SmallBannerOpening(t));
        b.OnAdClosed += (_, _) => Post(() => SmallBannerClosed(t));
        b.LoadAd(AdRequest.Fresh());
        smallBannerStatus = AdLoadingStatus.Loading;
        // Keeps the banner off the screen until ShowSmallBanner is called.
        b.Hide();
    }

    /// <summary>
    /// Accepts a delivery only while its tier is still the current one. After an upgrade from
    /// Medium to High, for example, the Medium banner is still in its field and can report again;
    /// its flag is off by then, so the report changes no state.
    /// </summary>
    private void SmallBannerLoaded(int t)
    {
        if (SmallBannerFlag(t))
        {
            smallBannerStatus = AdLoadingStatus.Loaded;
            Logging.Log($"QZ >> Admob:smallBanner:Loaded_{HML[t]}_Ecpm");
            switch (t)
            {
                case High:
                    SmallBannerTo(High);
                    Hook.Disarm(ref SmallBannerMediumECPM, LoadSmallBanner);
                    isSmallBannerLoaded = true;
                    // From here on a failed High refresh takes the early return in
                    // SmallBannerFailed, and CheckAndLoadSmallBanner stops at its first test
                    // because no tier is better.
                    RefreshTo(High);
                    break;
                case Medium:
                    Hook.Disarm(ref SmallBannerLowEcpm, LoadSmallBanner);
                    Hook.Disarm(ref SmallBannerMediumECPM, LoadSmallBanner);
                    isSmallBannerLoaded = true;
                    SmallBannerTo(Medium);
                    RefreshTo(Medium);
                    Logging.Log("smallBanner:Loaded_M_Ecpm_Check");
                    break;
                default:
                    Hook.Disarm(ref SmallBannerLowEcpm, LoadSmallBanner);
                    SmallBannerTo(Low);
                    isSmallBannerLoaded = true;
                    RefreshTo(Low);
                    break;
            }
        }
        if (t == High) Logging.Log("smallBanner:Loaded_H_Ecpm_Check");
    }

    /// <summary>
    /// Steps down the tiers while nothing has been delivered. A High failure turns Medium on and
    /// invokes the Medium hook, which runs LoadSmallBanner for Medium; a Medium failure does the
    /// same for Low.
    /// </summary>
    private void SmallBannerFailed(int t)
    {
        if (!SmallBannerFlag(t)) return;
        switch (t)
        {
            case High:
                if (SM_High_Ecpm_Loaded)
                {
                    Logging.Log("High ECPM Already Loaded");
                    Hook.Disarm(ref SmallBannerMediumECPM, LoadSmallBanner);
                    return;
                }
                smallBannerStatus = AdLoadingStatus.NoInventory;
                Logging.Log("QZ >> Admob:smallBanner:NoInventory_H_Ecpm :: ");
                isSmallBannerLoaded = false;
                Logging.Log("mmmmmmmmmmmmmmmIiiiiiiiiiiii");
                SmallBanner_High_Ecpm = false;
                SmallBanner_Medium_Ecpm = true;
                // Status, loaded flag and tier flags must be updated before this call:
                // LoadSmallBanner returns at once while the status is Loading, and it picks the ad
                // unit from the tier flags.
                SmallBannerMediumECPM?.Invoke();
                break;
            case Medium:
                // Example: Medium has delivered and its refresh fails. The tier stays Medium,
                // isSmallBannerLoaded stays true and Low is not requested.
                if (SM_Medium_Ecpm_Loaded)
                {
                    Logging.Log("Refreash Failled M_Ecpm");
                    return;
                }
                smallBannerStatus = AdLoadingStatus.NoInventory;
                Logging.Log("QZ >> Admob:smallBanner:NoInventory_M_Ecpm :: ");
                isSmallBannerLoaded = false;
                SmallBannerTo(Low);
                Logging.Log("smallBanner:_M_Ecpm_Failed _to_load");
                SmallBannerLowEcpm?.Invoke();
                break;
            default:
                if (SM_LowEcpm_Loaded)
                {
                    Logging.Log("Refreash Failed Low Ecpm Banner ");
                    return;
                }
                smallBannerStatus = AdLoadingStatus.NoInventory;
                Logging.Log("QZ >> Admob:smallBanner:NoInventory_L_Ecpm :: ");
                isSmallBannerLoaded = false;
                // No hook runs after a Low failure, so the chain of requests ends here. With the
                // tier back at High, the next LoadSmallBanner call starts from the top.
                SmallBannerTo(High);
                break;
        }
    }

    private void SmallBannerOpening(int t)
    {
        if (!SmallBannerFlag(t)) return;
        Logging.Log($"QZ >> Admob:smallBanner:Displayed_{HML[t]}_Ecpm");
        GA.GA_Log(ByTier(t, SmallBannerDisplayed_H_Ecpm, SmallBannerDisplayed_M_Ecpm, SmallBannerDisplayed_L_Ecpm));
        DisarmSmallBannerHook(t);
    }

    /// <summary>
    /// Closing leaves the banner object, the status and isSmallBannerLoaded as they are, so no new
    /// request follows from it.
    /// </summary>
    private void SmallBannerClosed(int t)
    {
        if (!SmallBannerFlag(t)) return;
        Logging.Log($"QZ >> Admob:smallBanner:Closed_{HML[t]}_Ecpm");
        GA.GA_Log(ByTier(t, SmallBannerClosed_H_Ecpm, SmallBannerClosed_M_Ecpm, SmallBannerClosed_L_Ecpm));
        DisarmSmallBannerHook(t);
        SmallBannerTo(t);
    }

    /// <summary>While a Medium or Low banner is in place, asks again for a better tier; with none in place, starts over at High.</summary>
    public void CheckAndLoadSmallBanner()
    {
        // A High banner has nothing above it to ask for, and a request under way must report
        // first, since its callback decides the next step.
        if (SM_High_Ecpm_Loaded || smallBannerStatus == AdLoadingStatus.Loading || !isAdmobInitialized || !Switches.IfUseSmallBanner)
        {
            if (SM_High_Ecpm_Loaded) Logging.Log("SmallBanner Already at H_Ecpm");
            if (smallBannerStatus == AdLoadingStatus.Loading) Logging.Log("SmallBanner Already  Loading");
            return;
        }
        // High is the only better tier here, so no hook is armed for a further step down.
        if (SM_Medium_Ecpm_Loaded)
        {
            Logging.Log("SM at Mediem_Ecpm__Now Sending Request to H_Ecpm");
            if (!Check_SM_High_Ecpm && !Check_SM_Medium_Ecpm) return;
            Logging.Log("CC  LoadRequest_H_Ecpm");
            UpgradeRequest(High);
        }
        else if (SM_LowEcpm_Loaded)
        {
            Logging.Log("SM at Low_Ecpm__Now Sending Request to H_Ecpm");
            if (Check_SM_High_Ecpm)
            {
                Logging.Log("CC   LoadRequest_H_Ecpm");
                // If High fails, this hook runs CheckAndLoadSmallBanner again. UpgradeHighFailed
                // has by then turned the High check off and the Medium check on, so the second
                // pass takes the branch below and requests Medium.
                Hook.Arm(ref SM_MediumECPM, CheckAndLoadSmallBanner);
                UpgradeRequest(High);
            }
            else if (Check_SM_Medium_Ecpm)
            {
                Logging.Log("CC   LoadRequest_M_Ecpm");
                UpgradeRequest(Medium);
            }
        }
        else
        {
            Logging.Log("Error Banner is not Loaded,, resending all banner request");
            // No refresh flag is set, so no tier counts as delivered. Both flag sets return to
            // High before LoadSmallBanner reads them.
            SmallBannerTo(High);
            UpgradeTo(High);
            // Each field is nulled along with the destroy, so that ShowSmallBanner and
            // HideSmallBannerEvent cannot reach a destroyed banner.
            if (SmallBanner_High_ECPM != null) { SmallBanner_High_ECPM.Destroy(); SmallBanner_High_ECPM = null; }
            if (SmallBanner_Medium_ECPM != null)
            {
                SmallBanner_Medium_ECPM.Destroy();
                SmallBanner_Medium_ECPM = null;
                Logging.Log("QZ >> Admob:smallBanner:Destroy Medium");
            }
            if (SmallBanner_Low_ECPM != null)
            {
                SmallBanner_Low_ECPM.Destroy();
                SmallBanner_Low_ECPM = null;
                Logging.Log("QZ >> Admob:smallBanner:Destroy Low");
            }
            // Hooks left from the earlier round are dropped before LoadSmallBanner arms its own.
            Hook.Clear(ref SM_MediumECPM);
            Hook.Clear(ref SmallBannerMediumECPM);
            Hook.Clear(ref SmallBannerLowEcpm);
            LoadSmallBanner();
        }
    }

    // The delivered lower-tier banner stays in its field, loaded and as visible as it was.
    private void UpgradeRequest(int t)
    {
        if (Network == null) return;
        // Destroys the old object of the requested tier only. With Low in place and High
        // requested, the current tier stays Low, so ShowSmallBanner goes on using the Low banner
        // until the upgrade has loaded.
        SmallBannerObject(t)?.Destroy();
        var b = Network.CreateBanner(SmallBannerUnit(t), SmallBannerSize, AdPosition.Top);
        SetSmallBannerObject(t, b);
        if (t == High)
        {
            b.OnAdLoaded += (_, _) => Post(UpgradeHighLoaded);
            b.OnAdFailedToLoad += (_, _) => Post(UpgradeHighFailed);
        }
        else
        {
            b.OnAdLoaded += (_, _) => Post(UpgradeMediumLoaded);
            b.OnAdFailedToLoad += (_, _) => Post(UpgradeMediumFailed);
        }
        b.LoadAd(AdRequest.Fresh());
        // Holds back both LoadSmallBanner and CheckAndLoadSmallBanner until a callback changes the
        // status.
        smallBannerStatus = AdLoadingStatus.Loading;
        b.Hide();
    }

    private void UpgradeHighLoaded()
    {
        if (!Check_SM_High_Ecpm) return;
        smallBannerStatus = AdLoadingStatus.Loaded;
        Logging.Log("New smallBanner:Loaded_H_Ecpm");
        UpgradeTo(High);
        // Points ShowSmallBanner at the new High banner and makes the replaced tier's own
        // callbacks fail their flag test.
        SmallBannerTo(High);
        Hook.Disarm(ref SM_MediumECPM, CheckAndLoadSmallBanner);
        isSmallBannerLoaded = true;
        // Records High as the delivered tier, which ends further upgrade requests.
        if (SM_Medium_Ecpm_Loaded || SM_LowEcpm_Loaded) RefreshTo(High);
    }

    private void UpgradeHighFailed()
    {
        if (!Check_SM_High_Ecpm) return;
        Logging.Log("ReRequested  smallBanner:NoInventory_H_Ecpm");
        Check_SM_High_Ecpm = false;
        Check_SM_Medium_Ecpm = true;
        // Reached when an upgraded High banner that has already delivered reports a later failure.
        // The move to Medium made just above is undone and the banner still counts as loaded.
        if (SM_High_Ecpm_Loaded)
        {
            smallBannerStatus = AdLoadingStatus.Loaded;
            Hook.Disarm(ref SM_MediumECPM, CheckAndLoadSmallBanner);
            Check_SM_High_Ecpm = true;
            Check_SM_Medium_Ecpm = false;
        }
        else if (SM_Medium_Ecpm_Loaded)
        {
            smallBannerStatus = AdLoadingStatus.Loaded;
            Hook.Disarm(ref SM_MediumECPM, CheckAndLoadSmallBanner);
        }
        if (SM_LowEcpm_Loaded)
        {
            // The status must leave Loading before the hook runs, or CheckAndLoadSmallBanner would
            // return without requesting Medium.
            smallBannerStatus = AdLoadingStatus.Loaded;
            SM_MediumECPM?.Invoke();
        }
    }

    private void UpgradeMediumLoaded()
    {
        if (!Check_SM_Medium_Ecpm) return;
        smallBannerStatus = AdLoadingStatus.Loaded;
        Logging.Log("CC  smallBanner:Loaded_M_Ecpm");
        isSmallBannerLoaded = true;
        Hook.Disarm(ref SM_MediumECPM, CheckAndLoadSmallBanner);
        SmallBannerTo(Medium);
        // The next upgrade round starts at High again. This also turns the Medium check off, so
        // later reports from this same banner change no state.
        UpgradeTo(High);
        if (SM_LowEcpm_Loaded) RefreshTo(Medium);
    }

    private void UpgradeMediumFailed()
    {
        if (Check_SM_Medium_Ecpm)
        {
            Logging.Log("CC   smallBanner:NoInventory_M_Ecpm :: ");
            UpgradeTo(High);
            Hook.Disarm(ref SM_MediumECPM, CheckAndLoadSmallBanner);
            // A delivered banner is still in place after a failed upgrade, so the status returns
            // to Loaded. Left at Loading, it would block every later request.
            smallBannerStatus = SM_High_Ecpm_Loaded || SM_Medium_Ecpm_Loaded || SM_LowEcpm_Loaded ? AdLoadingStatus.Loaded : AdLoadingStatus.NoInventory;
        }
        Logging.Log("smallBanner:_M_Ecpm_Failed _to_load");
    }

    public override void ShowSmallBanner(AdPosition position)
    {
        try
        {
            if (!isAdmobInitialized || !Switches.IfUseSmallBanner) return;
            int t = SmallBannerTier;
            if (t == NoTier) return;
            Logging.Log($"QZ >> Admob:smallBanner:ShowCall_{HML[t]}_Ecpm");
            var b = SmallBannerObject(t);
            if (b == null) return;
            // A High banner that is not ready is only logged; the show calls below still run.
            if (t == High && !IsSmallBannerReady()) Logging.Log("Admob:smallBanner: is not Loaded");
            Logging.Log($"QZ >> Admob:smallBanner:WillDisplay_{HML[t]}_Ecpm");
            b.Hide();
            b.Show();
            b.SetPosition(position);
        }
        catch (Exception e)
        {
            Logging.Log("Small Banner Error: " + e.Message);
        }
    }

    /// <summary>
    /// Covers all three fields, not just the current tier, because a lower banner stays in its
    /// field after an upgrade.
    /// </summary>
    public override void HideSmallBannerEvent() =>
        HideEach("QZ >> Admob:smallBanner:Hide", SmallBanner_High_ECPM, SmallBanner_Medium_ECPM, SmallBanner_Low_ECPM);

}
