/*
 * Requests, shows and upgrades the top banner over three tiers, keeping one banner object per tier
 * in the SmallBanner ladder. LoadSmallBanner asks for the ladder's current tier, and the posted
 * answers either record the delivering tier in Refresh or fall to the tier below.
 * CheckAndLoadSmallBanner reads Refresh to pick a better tier, and the Upgrade methods take those
 * answers. Both paths share SmallBanner.Status, so neither starts a request while the other's is
 * marked Loading. ShowSmallBanner works on the object at SmallBanner.Tier.
 */
using DustCommando.Game.Analytics;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

// The small banner across the top of the screen. Beyond the waterfall it has a refresh guard (once a
// tier has delivered, that tier's failed refreshes leave everything as it is) and an upgrade path
// that asks again for a better tier without touching the banner already in place.
public sealed class SmallBannerFormat : AdFormat
{
    /// <summary>
    /// SmallKindFormat builds its ladders on this prefix too, so a change here moves those kinds to
    /// other ad units as well.
    /// </summary>
    internal const string SmallBannerUnits = "ADMOB_BANNER_AD_ID_";

    public SmallBannerFormat(AdmobAdsManager ads) : base(ads)
    {
        Upgrade = new(this, "Small banner upgrade", ads.CheckAndLoadSmallBanner);
        Refresh = new(this, "Small banner refresh", ads.LoadSmallBanner) { Tier = None };
        // its requests report by hand (a High one reports nothing), its answers not at all
        SmallBanner = new(this, "Small banner", ads.LoadSmallBanner, SmallBannerUnits, "QZ >> Admob:smallBanner:", null, null, null,
            SmallBannerDisplayed_H_Ecpm, SmallBannerClosed_H_Ecpm)
        { Describe = () => (isSmallBannerLoaded ? "loaded " : "") + Refresh.TierMarks, Check = Upgrade };
    }

    public AdLadder<BannerView> SmallBanner { get; }
    /// <summary>The refresh guard: the tier that last delivered a small banner (none before one has).</summary>
    public AdLadder Refresh { get; }
    /// <summary>The upgrade path: the tier it asks for next; its Medium hook asks again after a High that came back empty.</summary>
    public AdLadder Upgrade { get; }

    /// <summary>
    /// Set by a load on either path and cleared here by a failure that gets past the refresh guard.
    /// While it is true LoadSmallBanner does nothing.
    /// </summary>
    public bool isSmallBannerLoaded;

    internal static AdSize SmallBannerSize => AdSize.AnchoredAdaptive(AdSize.FullWidth);

    public bool IsSmallBannerReady() => isSmallBannerLoaded;

    public void LoadSmallBanner()
    {
        if (isSmallBannerLoaded || SmallBanner.Status == AdLoadingStatus.Loading || !isAdmobInitialized
            || !Switches.IfUseSmallBanner || !IsInternetConnection() || Network == null) return;
        int t = SmallBanner.Tier;
        if (t == None) return;
        SmallBanner.Say(AdStep.LoadRequest, t);
        if (t != High) GA.GA_Log(t == Medium ? LoadSmallBanner_M_Ecpm : LoadSmallBanner_L_Ecpm);
        // Armed before the request goes out, so the fallback is already in place when a failure is
        // handled.
        SmallBanner.ArmNext(t);
        // an earlier object of the tier is overwritten, not destroyed
        var b = Network.CreateBanner(Unit(SmallBanner, t), SmallBannerSize, AdPosition.Top);
        SmallBanner[t] = b;
        // Each handler captures the tier it was requested for, so a late answer can be compared
        // with the tier the ladder has reached since.
        b.OnAdLoaded += (_, _) => Post(() => SmallBannerLoaded(t));
        b.OnAdFailedToLoad += (_, _) => Post(() => SmallBannerFailed(t));
        b.OnAdOpening += (_, _) => Post(() => SmallBannerShown(t, AdStep.Displayed));
        b.OnAdClosed += (_, _) => Post(() => SmallBannerShown(t, AdStep.Closed));
        b.LoadAd(AdRequest.Fresh());
        SmallBanner.Status = AdLoadingStatus.Loading;
        b.Hide();
    }

    private void SmallBannerLoaded(int t)
    {
        if (SmallBanner.Answer(t, AdLoadingStatus.Loaded, AdStep.Loaded))
        {
            // High disarms the Medium hook, Medium disarms both, and Low disarms only its own.
            if (t != Low) Hook.Disarm(ref SmallBanner.MediumHook, SmallBanner.Load);
            if (t != High) Hook.Disarm(ref SmallBanner.LowHook, SmallBanner.Load);
            isSmallBannerLoaded = true;
            // From here on a failure of this tier counts as a failed refresh, and
            // CheckAndLoadSmallBanner looks for something better than this tier.
            Refresh.Tier = t;
            if (t == Medium) Logging.Log("smallBanner:Loaded_M_Ecpm_Check");
        }
        if (t == High) Logging.Log("smallBanner:Loaded_H_Ecpm_Check");
    }

    // The refresh guard: a failed refresh of the tier that delivered the banner in place leaves everything as it is.
    private void SmallBannerFailed(int t)
    {
        if (!SmallBanner.At(t)) return;
        // Must come before the failure is recorded: going on would clear isSmallBannerLoaded and
        // leave the tier whose banner is still usable.
        if (Refresh.At(t))
        {
            Logging.Log(AdLadder.ByTier(t, "High ECPM Already Loaded", "Refreash Failled M_Ecpm", "Refreash Failed Low Ecpm Banner "));
            if (t == High) Hook.Disarm(ref SmallBanner.MediumHook, SmallBanner.Load);
            return;
        }
        SmallBanner.Answer(t, AdLoadingStatus.NoInventory, AdStep.NoInventory);
        isSmallBannerLoaded = false;
        if (t != Low) Logging.Log(t == High ? "mmmmmmmmmmmmmmmIiiiiiiiiiiii" : "smallBanner:_M_Ecpm_Failed _to_load");
        SmallBanner.FallBelow(t);
    }

    private void SmallBannerShown(int t, AdStep step)
    {
        if (!SmallBanner.At(t)) return;
        SmallBanner.Say(step, t);
        SmallBanner.DisarmBelow(t);
    }

    /// <summary>While a Medium or Low banner is in place, asks again for a better tier; with none in place, starts over at High.</summary>
    public void CheckAndLoadSmallBanner()
    {
        // A banner at High has nothing better to ask for. The tests inside only choose the log
        // lines, so a missing initialization or a switch that is off returns silently.
        if (Refresh.At(High) || SmallBanner.Status == AdLoadingStatus.Loading || !isAdmobInitialized || !Switches.IfUseSmallBanner)
        {
            if (Refresh.At(High)) Logging.Log("SmallBanner Already at H_Ecpm");
            if (SmallBanner.Status == AdLoadingStatus.Loading) Logging.Log("SmallBanner Already  Loading");
            return;
        }
        if (Refresh.At(Medium))
        {
            Logging.Log("SM at Mediem_Ecpm__Now Sending Request to H_Ecpm");
            if (!Upgrade.At(High) && !Upgrade.At(Medium)) return;
            Logging.Log("CC  LoadRequest_H_Ecpm");
            UpgradeRequest(High);
        }
        else if (Refresh.At(Low))
        {
            Logging.Log("SM at Low_Ecpm__Now Sending Request to H_Ecpm");
            // With Low in place the first check asks for High. If that fails, Upgrade moves to
            // Medium and its hook runs the check again, which then takes the Medium branch. If
            // Medium fails too, Upgrade returns to High for the next check.
            if (Upgrade.At(High))
            {
                Logging.Log("CC   LoadRequest_H_Ecpm");
                Hook.Arm(ref Upgrade.MediumHook, Upgrade.Load);
                UpgradeRequest(High);
            }
            else if (Upgrade.At(Medium))
            {
                Logging.Log("CC   LoadRequest_M_Ecpm");
                UpgradeRequest(Medium);
            }
        }
        else
        {
            Logging.Log("Error Banner is not Loaded,, resending all banner request");
            // Both tiers go back to High before the reload, because LoadSmallBanner requests
            // whatever tier the ladder holds and gives up at None.
            SmallBanner.Tier = High;
            Upgrade.Tier = High;
            for (int t = High; t <= Low; t++)
            {
                if (SmallBanner[t] is not { } banner) continue;
                banner.Destroy();
                SmallBanner[t] = null;
                if (t != High) Logging.Log("QZ >> Admob:smallBanner:Destroy " + (t == Medium ? "Medium" : "Low"));
            }
            Hook.Clear(ref Upgrade.MediumHook);
            // Old hooks are cleared before LoadSmallBanner, which arms a new one; clearing
            // afterwards would remove the new fallback.
            SmallBanner.ClearHooks();
            LoadSmallBanner();
        }
    }

    // The delivered lower-tier banner stays in its field, loaded and as visible as it was.
    private void UpgradeRequest(int t)
    {
        if (Network == null) return;
        // The tier asked for is better than the delivered one, so this destroys only a leftover of
        // an earlier attempt. SmallBanner.Tier stays put until the answer, and ShowSmallBanner
        // keeps using the delivered banner meanwhile.
        SmallBanner[t]?.Destroy();
        var b = Network.CreateBanner(Unit(SmallBanner, t), SmallBannerSize, AdPosition.Top);
        SmallBanner[t] = b;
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
        SmallBanner.Status = AdLoadingStatus.Loading;
        b.Hide();
    }

    private void UpgradeHighLoaded()
    {
        if (!Upgrade.At(High)) return;
        SmallBanner.Status = AdLoadingStatus.Loaded;
        Logging.Log("New smallBanner:Loaded_H_Ecpm");
        Upgrade.Tier = High;
        // Moving the ladder is what makes the next ShowSmallBanner pick the new banner instead of
        // the lower one.
        SmallBanner.Tier = High;
        Hook.Disarm(ref Upgrade.MediumHook, Upgrade.Load);
        isSmallBannerLoaded = true;
        // With Refresh at High, later checks stop at their first guard.
        if (Refresh.At(Medium) || Refresh.At(Low)) Refresh.Tier = High;
    }

    private void UpgradeHighFailed()
    {
        if (!Upgrade.At(High)) return;
        Logging.Log("ReRequested  smallBanner:NoInventory_H_Ecpm");
        Upgrade.Tier = Medium;
        // High was delivered earlier, so this is a failed refresh of it: the step down to Medium
        // just above is undone and the status stays Loaded.
        if (Refresh.At(High))
        {
            SmallBanner.Status = AdLoadingStatus.Loaded;
            Hook.Disarm(ref Upgrade.MediumHook, Upgrade.Load);
            Upgrade.Tier = High;
        }
        else if (Refresh.At(Medium))
        {
            SmallBanner.Status = AdLoadingStatus.Loaded;
            Hook.Disarm(ref Upgrade.MediumHook, Upgrade.Load);
        }
        if (Refresh.At(Low))
        {
            // The status must leave Loading, and Upgrade must already be at Medium, before the
            // hook runs. Otherwise the repeated check would return at its guard or ask for High
            // again.
            SmallBanner.Status = AdLoadingStatus.Loaded;
            Upgrade.MediumHook?.Invoke();
        }
    }

    private void UpgradeMediumLoaded()
    {
        if (!Upgrade.At(Medium)) return;
        SmallBanner.Status = AdLoadingStatus.Loaded;
        Logging.Log("CC  smallBanner:Loaded_M_Ecpm");
        isSmallBannerLoaded = true;
        Hook.Disarm(ref Upgrade.MediumHook, Upgrade.Load);
        SmallBanner.Tier = Medium;
        // The next check starts from a Medium banner, so it has High to ask for.
        Upgrade.Tier = High;
        if (Refresh.At(Low)) Refresh.Tier = Medium;
    }

    private void UpgradeMediumFailed()
    {
        if (Upgrade.At(Medium))
        {
            Logging.Log("CC   smallBanner:NoInventory_M_Ecpm :: ");
            Upgrade.Tier = High;
            Hook.Disarm(ref Upgrade.MediumHook, Upgrade.Load);
            // A delivered banner of any tier is still in place after this failure, so the status
            // is NoInventory only when Refresh holds none of the three.
            SmallBanner.Status = Refresh.At(High) || Refresh.At(Medium) || Refresh.At(Low) ? AdLoadingStatus.Loaded : AdLoadingStatus.NoInventory;
        }
        Logging.Log("smallBanner:_M_Ecpm_Failed _to_load");
    }

    public void ShowSmallBanner(AdPosition position)
    {
        try
        {
            if (!isAdmobInitialized || !Switches.IfUseSmallBanner) return;
            // This is the tier the ladder is at, which can be one still loading; a tier without an
            // object ends the call after the show call is reported.
            int t = SmallBanner.Tier;
            if (t == None) return;
            SmallBanner.Say(AdStep.ShowCall, t);
            var b = SmallBanner[t];
            if (b == null) return;
            // Only logged: the banner is still told to show. Exceptions from these calls end in
            // the log and do not reach the caller.
            if (t == High && !IsSmallBannerReady()) Logging.Log("Admob:smallBanner: is not Loaded");
            SmallBanner.Say(AdStep.WillDisplay, t);
            b.Hide();
            b.Show();
            b.SetPosition(position);
        }
        catch (Exception e)
        {
            Logging.Log("Small Banner Error: " + e.Message);
        }
    }

    public void HideSmallBannerEvent() => HideEach("QZ >> Admob:smallBanner:Hide", SmallBanner);

}
