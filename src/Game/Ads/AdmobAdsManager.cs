using DustCommando.Engine;
using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using DustCommando.Platform.Analytics;

namespace DustCommando.Game.Ads;

/// <summary>
/// The ad manager: serves every format from one ad network, trying three ad units per format in
/// descending price floor (High, Medium, Low). Lives for the whole run on a kept object of the first
/// scene and holds the run's ad state, so a new host starts its ads afresh. The network calls back on
/// its own thread; the handlers post their work to the network's main-thread queue, so all ad state
/// below is read and written on the main thread only.
/// </summary>
public sealed partial class AdmobAdsManager : MediationHandler
{
    /// <summary>Devices with more memory than this (MB) log that ads are shown; ads stay on either way.</summary>
    public const int MemoryThresholdMB = 1200;
    /// <summary>Game seconds before Set2 is asked for when no in-game interstitial was ready.</summary>
    public const float Set2RetryDelay = 8f;
    /// <summary>How long a loaded app-open ad stays fresh.</summary>
    public static readonly TimeSpan AppOpenFreshness = TimeSpan.FromHours(4);

    private const int High = 0, Medium = 1, Low = 2, NoTier = -1;

    /// <summary>The manager created most recently on <paramref name="host"/>, or null before one is made.</summary>
    public static AdmobAdsManager? Of(GameHost host) => host.Services.Find<AdmobAdsManager>();

    // ---- configuration ----
    public bool enableTestAds;
    public AdmobId AndroidAdmob_ID = new();
    public AdmobId IosAndroid_ID = new();
    public AdmobId TestAdmob_ID = new();
    public AdmobId ADMOB_ID = new();
    /// <summary>The ad network; the running game's network when not set.</summary>
    public SimulatedAdNetwork? Network;
    /// <summary>UTC time for app-open freshness.</summary>
    public TimeProvider UtcClock = TimeProvider.System;

    // ---- run state ----
    public bool isAdmobInitialized;
    public bool ForeGroundedAD;
    public bool isInternetAvailable;
    public bool canShowAppOpen = true;

    protected override void OnCreated()
    {
        Host.Services.Set(this);
        MainThreadGuard.MainThreadId = Environment.CurrentManagedThreadId;
        Host.KeepAcrossScenes(Owner);
        Network ??= GameServices.Of(Host).AdNetwork;

        if (Host.System.SystemMemoryMB > MemoryThresholdMB)
        {
            Logging.Log("QZ >> System Memory is greater than 1024, Showing Ads");
            SetTier(High, out Interstitial_High, out Interstitial_Medium, out Interstitial_Low);
            SetTier(High, out SmallBanner_High_Ecpm, out SmallBanner_Medium_Ecpm, out SmallBanner_LowEcpm);
            SetTier(High, out MediumBanner_High_Ecpm, out MediumBanner_Medium_Ecpm, out MediumBanner_Low_Ecpm);
            SetTier(High, out RewardVideo_High_ECPM, out RewardVideo_Medium_Ecpm, out RewardVideo_Low_Ecpm);
        }
        else Logging.Log("QZ >> System Memory is less than or equal to 1024, Not Showing Ads");

        ADMOB_ID = enableTestAds ? TestAdmob_ID : AndroidAdmob_ID;
    }

    protected override void OnStarted() => Init();

    /// <summary>Starts the ad network again; an error on the way is logged, not raised.</summary>
    public void initAdmob()
    {
        try { Init(); }
        catch (Exception) { Logging.Log("E_Admob_Initialization"); }
    }

    private void Init()
    {
        GA.GA_Log(AdmobGAEvents.Initializing);
        if (Network == null)
        {
            Logging.Log("QZ >> Admob: no ad network, running without ads");
            return;
        }
        var net = Network;
        // The completion comes on the network's thread; it starts ads, creates objects and issues loads,
        // all of which is main-thread state, so the whole step is posted.
        net.Initialize(status => net.MainThread.Post(() => InitializationCompleted(status)));
    }

    private void InitializationCompleted(InitializationStatus status)
    {
        Logging.Log("QZ >> Admob:Initialized");
        GA.GA_Log(AdmobGAEvents.Initialized);
        foreach (var (name, adapter) in status.AdapterStatusMap)
        {
            if (adapter.InitializationState == AdapterState.NotReady)
            {
                Logging.Log("QZ >> Adapter: " + adapter.Description + " not ready.Name=" + name);
                GA.GA_Log(AdmobGAEvents.AdaptersNotInitialized);
            }
            else
            {
                Logging.Log("QZ >> Adapter: " + name + " is initialized.");
                MediationAdapterConsent(name);
            }
        }
    }

    private void MediationAdapterConsent(string AdapterClassname)
    {
        if (AdapterClassname.Contains("Applovin", StringComparison.Ordinal)) Network?.SetAppLovinConsent(true);
        if (AdapterClassname.Contains("MobileAds", StringComparison.Ordinal))
        {
            Logging.Log("QZ >> Admob consent is send");
            // ads start once per run: a second ready report must not rebuild objects that are mid-load
            if (isAdmobInitialized) return;
            isAdmobInitialized = true;
            CreateAdsObjects();
            LoadInterstitial();
            LoadSmallBanner();
            LoadMediumBanner();
            LoadRewardedVideo();
        }
    }

    private void CreateAdsObjects()
    {
        var net = Network!;
        interstitial = net.CreateInterstitial(ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM);
        interstitial2 = net.CreateInterstitial(ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_MEDIUM_ECPM);
        interstitial3 = net.CreateInterstitial(ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM);
        interstitialStatic = net.CreateInterstitial(ADMOB_ID.ADMOB_STATIC_INTERTITIAL_AD_ID_HIGH_ECPM);
        interstitialStatic2 = net.CreateInterstitial(ADMOB_ID.ADMOB_STATIC_INTERTITIAL_AD_ID_MEDIUM_ECPM);
        interstitialStatic3 = net.CreateInterstitial(ADMOB_ID.ADMOB_STATIC_INTERTITIAL_AD_ID_LOW_ECPM);
        interstitial_Set2 = net.CreateInterstitial(ADMOB_ID.ADMOB_INTERTITIAL_Set2_AD_ID_HIGH_ECPM);
        interstitial2_Set2 = net.CreateInterstitial(ADMOB_ID.ADMOB_INTERTITIAL_Set2_AD_ID_MEDIUM_ECPM);
        interstitial3_Set2 = net.CreateInterstitial(ADMOB_ID.ADMOB_INTERTITIAL_Set2_AD_ID_LOW_ECPM);
        rewardBasedVideoHighEcpm = net.CreateRewarded(ADMOB_ID.ADMOB_REWARDED_AD_ID_High_ECPM);
        rewardBasedVideoMediumEcpm = net.CreateRewarded(ADMOB_ID.ADMOB_REWARDED_AD_ID_Medium_ECPM);
        rewardBasedVideoLowEcpm = net.CreateRewarded(ADMOB_ID.ADMOB_REWARDED_AD_ID_Low_ECPM);
        // the video interstitial is loaded like the others, so its objects are made with them
        videoAd = net.CreateInterstitial(ADMOB_ID.ADMOB_VIDEO_AD_ID_HIGH_ECPM);
        videoAd2 = net.CreateInterstitial(ADMOB_ID.ADMOB_VIDEO_AD_ID_MEDIUM_ECPM);
        videoAd3 = net.CreateInterstitial(ADMOB_ID.ADMOB_VIDEO_AD_ID_LOW_ECPM);
    }

    protected override void OnAppPause(bool paused)
    {
        if (paused) return;
        if (Host.ActiveScene.BuildIndex == 0) return;
        if (ForeGroundedAD)
        {
            ForeGroundedAD = false;
            return;
        }
        if (appopenHighECPMLoaded || appopenMediumECPMLoaded || appopenLowECPMLoaded)
        {
            hideSmallBanner();
            hideMediumBanner();
        }
    }

    public override void showLoading() => Logging.Log("QZ >> Showing loading Screen for App Open AD");
    public void hideLoading() => Logging.Log("QZ >> Hiding loading Screen After App Open AD");

    /// <summary>True when the device can reach the network; also kept in <see cref="isInternetAvailable"/>.</summary>
    public bool IsInternetConnection()
    {
        isInternetAvailable = Host.System.IsReachable;
        return isInternetAvailable;
    }

    /// <summary>Sends a named event to the analytics service when online.</summary>
    public void FirebaseEvent(string eventName)
    {
        try
        {
            if (!Host.System.IsReachable) return;
            GameServices.Of(Host).Analytics?.LogEvent(eventName);
            Logging.Log("<color=green>Analytics: Successfully Trigger:</color>  " + eventName);
        }
        catch (Exception e)
        {
            Logging.Log("Analytics: Error in Analytics: " + e.Message);
        }
    }

    public void debugfortest()
    {
        Logging.Log("High " + SmallBanner_High_Ecpm + "Medium " + SmallBanner_Medium_Ecpm + "Low " + SmallBanner_LowEcpm);
        Logging.Log("SMHigh " + Check_SM_High_Ecpm + "SMMedium " + Check_SM_Medium_Ecpm + "SMLow " + Check_SM_LowEcpm);
        Logging.Log("SMHighLoaded " + SM_High_Ecpm_Loaded + "SMMediumLoaded " + SM_Medium_Ecpm_Loaded + "SMLowLoaded " + SM_LowEcpm_Loaded);
    }

    // ---- shared helpers ----

    /// <summary>The tier whose flag is set (High first), or none.</summary>
    private static int TierOf(bool high, bool medium, bool low) => high ? High : medium ? Medium : low ? Low : NoTier;

    private void SetTier(int tier, out bool high, out bool medium, out bool low)
    {
        high = tier == High;
        medium = tier == Medium;
        low = tier == Low;
    }

    private bool IsFlag(int tier, bool high, bool medium, bool low) => tier switch
    {
        High => high,
        Medium => medium,
        Low => low,
        _ => false,
    };

    private static readonly string[] HML = ["H", "M", "L"];

    /// <summary>The value for tier <paramref name="t"/>; anything but High and Medium counts as Low.</summary>
    private static T ByTier<T>(int t, T high, T medium, T low) => t switch { High => high, Medium => medium, _ => low };

    /// <summary>The value for tier <paramref name="t"/>, or the type's default when no tier is current.</summary>
    private static T? AtTier<T>(int t, T high, T medium, T low) => t switch { High => high, Medium => medium, Low => low, _ => default };

    /// <summary>Stores <paramref name="value"/> in tier <paramref name="t"/>'s slot; anything but High and Medium is Low.</summary>
    private void SetAtTier<T>(int t, ref T high, ref T medium, ref T low, T value)
    {
        if (t == High) high = value;
        else if (t == Medium) medium = value;
        else low = value;
    }

    /// <summary>
    /// Before a request at High or Medium: the hook that asks for the tier below is armed and the other
    /// one disarmed, so a failure falls exactly one step.
    /// </summary>
    private static void ArmBelow<TM, TL>(int t, ref TM? medium, ref TL? low, TM askMedium, TL askLow)
        where TM : Delegate where TL : Delegate
    {
        if (t == High)
        {
            Hook.Arm(ref medium, askMedium);
            Hook.Disarm(ref low, askLow);
        }
        else if (t == Medium)
        {
            Hook.Disarm(ref medium, askMedium);
            Hook.Arm(ref low, askLow);
        }
    }

    /// <summary>Before a request at High or Medium: the hook that asks for the tier below is armed (the other is left as it is).</summary>
    private static void ArmNext<TM, TL>(int t, ref TM? medium, ref TL? low, TM askMedium, TL askLow)
        where TM : Delegate where TL : Delegate
    {
        if (t == High) Hook.Arm(ref medium, askMedium);
        else if (t == Medium) Hook.Arm(ref low, askLow);
    }

    /// <summary>Disarms the hook that would ask for the tier below <paramref name="t"/> (none below Low).</summary>
    private static void DisarmBelow<TM, TL>(int t, ref TM? medium, ref TL? low, TM askMedium, TL askLow)
        where TM : Delegate where TL : Delegate
    {
        if (t == High) Hook.Disarm(ref medium, askMedium);
        else if (t == Medium) Hook.Disarm(ref low, askLow);
    }

    /// <summary>
    /// After a failed load at <paramref name="t"/>: the tier below becomes current and its hook asks for
    /// it; a failure at Low starts the format again at High when <paramref name="wrapsAtLow"/>.
    /// </summary>
    private static void FallBelow(int t, Action<int> setTier, Action askMedium, Action askLow, bool wrapsAtLow = true)
    {
        switch (t)
        {
            case High:
                setTier(Medium);
                askMedium();
                break;
            case Medium:
                setTier(Low);
                askLow();
                break;
            default:
                if (wrapsAtLow) setTier(High);
                break;
        }
    }

    /// <summary>Hides every tier's banner that exists, each with its own <paramref name="line"/>.</summary>
    private static void HideEach(string line, BannerView? high, BannerView? medium, BannerView? low)
    {
        foreach (var b in new[] { high, medium, low })
        {
            if (b == null) continue;
            Logging.Log(line);
            b.Hide();
        }
    }

    private void Post(Action work)
    {
        if (Network != null) Network.MainThread.Post(work);
        else work();
    }

    private ZEP_AdIDs Switches => ZEP_AdIDs.Of(Host);
    private AdmobGA_Helper GA => AdmobGA_Helper.Of(Host);

    private StoredSettings? Prefs => Owner?.Scene.Host.Settings ?? GameHost.Current?.Settings;
    private int GetInt(string key) => Prefs?.GetInt(key) ?? 0;
    private void SetInt(string key, int value) => Prefs?.SetInt(key, value);
}
