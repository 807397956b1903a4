using DustCommando.Engine;
using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using DustCommando.Platform.Analytics;
using static DustCommando.Game.Ads.AdLadder;

namespace DustCommando.Game.Ads;

/// <summary>
/// The ad manager: serves every format from one ad network, trying three ad units per format in
/// descending price floor (High, Medium, Low). Lives for the whole run on a kept object of the first
/// scene and holds the run's ad state, so a new host starts its ads afresh. The network calls back on
/// its own thread; the handlers post their work to the network's main-thread queue, so all ad state
/// below is read and written on the main thread only.
/// </summary>
public sealed class AdmobAdsManager : MediationHandler
{
    /// <summary>Devices with more memory than this (MB) log that ads are shown; ads stay on either way.</summary>
    public const int MemoryThresholdMB = 1200;
    /// <summary>Game seconds before Set2 is asked for when no in-game interstitial was ready.</summary>
    public const float Set2RetryDelay = 8f;
    /// <summary>How long a loaded app-open ad stays fresh.</summary>
    public static readonly TimeSpan AppOpenFreshness = TimeSpan.FromHours(4);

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
            Interstitial.Tier = SmallBanner.Tier = MediumBanner.Tier = Rewarded.Tier = High;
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
        // the video interstitial is loaded like the others, so its objects are made with them
        foreach (var l in new[] { Interstitial, StaticInterstitial, InterstitialSet2 })
            for (int t = High; t <= Low; t++) l[t] = net.CreateInterstitial(Unit(l, t));
        for (int t = High; t <= Low; t++) Rewarded[t] = net.CreateRewarded(Unit(Rewarded, t));
        for (int t = High; t <= Low; t++) Video[t] = net.CreateInterstitial(Unit(Video, t));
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
        if (AppOpen.LoadedAt.Any(loaded => loaded))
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
        Logging.Log("High " + SmallBanner.At(High) + "Medium " + SmallBanner.At(Medium) + "Low " + SmallBanner.At(Low));
        Logging.Log("SMHigh " + Upgrade.At(High) + "SMMedium " + Upgrade.At(Medium) + "SMLow " + Upgrade.At(Low));
        Logging.Log("SMHighLoaded " + Refresh.At(High) + "SMMediumLoaded " + Refresh.At(Medium) + "SMLowLoaded " + Refresh.At(Low));
    }

    /// <summary>Every format's ladder, in the order the inspector lists them.</summary>
    public IEnumerable<AdLadder> Ladders =>
        [Interstitial, InterstitialSet2, StaticInterstitial, Video, Rewarded, RewardedInterstitial, AppOpen, SmallBanner, SmallAdaptiveBanner, SmallSmartBanner, MediumBanner];

    private void Reported(AdmobGAEvents e) => GA.GA_Log(e);

    // ---- interstitials: the three sets and the video, each served by its own format, and which in-game set shows ----

    private InterstitialSet? set1, set2, setStatic;
    private VideoFormat? videos;

    private InterstitialSet Set1 => set1 ??= InterstitialSet.Set1(this);
    private InterstitialSet Set2 => set2 ??= InterstitialSet.Set2(this);
    private InterstitialSet SetStatic => setStatic ??= InterstitialSet.Static(this);
    private VideoFormat Videos => videos ??= new(this);

    /// <summary>The interstitial sets' ladders: Set1, Set2 and Static.</summary>
    public AdLadder<InterstitialAd> Interstitial => Set1.Ladder;
    public AdLadder<InterstitialAd> InterstitialSet2 => Set2.Ladder;
    public AdLadder<InterstitialAd> StaticInterstitial => SetStatic.Ladder;

    /// <summary>Last readiness of Set1 and Set2: 1 High, 2 Medium, 3 Low, 0 not ready.</summary>
    public int LoadedInterstitialvalue => Set1.Readiness;
    public int LoadedInterstitialvalue_Set2 => Set2.Readiness;
    /// <summary>On a tie between the sets, Set1 shows when set; ties alternate.</summary>
    public bool firstInerstitial_Set_priority = true;

    public override void LoadInterstitial() => Set1.Load();
    public override void LoadInterstitial_Set2() => Set2.Load();
    public override void LoadStaticInterstitial() => SetStatic.Load();
    public override bool IsInterstitialAdReady() => Set1.IsReady();
    public override bool IsInterstitial_Set2AdReady() => Set2.IsReady();
    public override bool IsStaticInterstitialAdReady() => SetStatic.IsReady();
    public void ShowInterstitial_Set1() => Set1.Show();
    public override void ShowInterstitial_Set2() => Set2.Show();
    public override void ShowStaticInterstitial() => SetStatic.Show();

    /// <summary>Shows the better-paying loaded in-game set (ties alternate, Set1 first), or restarts both when neither is ready.</summary>
    public override void ShowInterstitial()
    {
        if (!isAdmobInitialized || !Switches.IfUseInetstitial || !Switches.IfUseInterinsidegameplay) return;
        bool both = IsInterstitialAdReady() && IsInterstitial_Set2AdReady();
        if (both)
        {
            int a = LoadedInterstitialvalue, b = LoadedInterstitialvalue_Set2;
            if (a < b)
            {
                Logging.Log("Set1 " + a + " is showing and  Set2 " + b + " is loaded");
                if (b == 2) Logging.Log("Set2 M_Ecpm Loaded");
                else if (b == 3) Logging.Log("Set2 L_Ecpm Loaded");
                if (a == 1) Logging.Log("Set1 H_Ecpm Showing");
                else if (a == 2) Logging.Log("Set1 M_Ecpm Showing");
                Logging.Log("Interstitial Set1 Showing-------------------------");
                ShowInterstitial_Set1();
            }
            else if (a > b)
            {
                Logging.Log("Set2 " + b + " is showing and  Set1 " + a + " is loaded");
                Logging.Log("Interstitial Set2 Showing-------------------------");
                ShowInterstitial_Set2();
            }
            else if (firstInerstitial_Set_priority)
            {
                Logging.Log("Set1 " + a + " and  Set2 " + b + " is Have Same Value--- Set1 is older so showing");
                Logging.Log("Interstitial Set1 Showing-------------------------");
                ShowInterstitial_Set1();
                firstInerstitial_Set_priority = false;
            }
            else
            {
                Logging.Log("Set1 " + a + " and  Set2 " + b + " is Have Same Value--- Set2 is older so showing");
                Logging.Log("Interstitial Set2 Showing-------------------------");
                ShowInterstitial_Set2();
                firstInerstitial_Set_priority = true;
            }
            return;
        }
        if (IsInterstitialAdReady())
        {
            Logging.Log("Set1 " + LoadedInterstitialvalue + " is showing and  Set2 " + LoadedInterstitialvalue_Set2 + " is Not Loaded");
            Logging.Log("Interstitial Set1 Showing-------------------------");
            ShowInterstitial_Set1();
        }
        else if (IsInterstitial_Set2AdReady())
        {
            Logging.Log("Set2 " + LoadedInterstitialvalue_Set2 + " is showing and  Set1 " + LoadedInterstitialvalue + " is Not Loaded");
            Logging.Log("Interstitial Set2 Showing-------------------------");
            ShowInterstitial_Set2();
        }
        else
        {
            Logging.Log("Interstitial Not loaded-----------Not a Single One--------------");
            Interstitial.Tier = High;
            InterstitialSet2.Tier = High;
            LoadInterstitial();
            Invoke(nameof(LoadInterstitial_Set2), Set2RetryDelay);
        }
    }

    public AdLadder<InterstitialAd> Video => Videos.Video;
    public override bool IsVideoAdReady() => Videos.IsVideoAdReady();
    public override void LoadVideo() => Videos.LoadVideo();
    public override void ShowVideo() => Videos.ShowVideo();

    // ---- rewarded video and rewarded interstitial ----

    private RewardedFormat? rewardeds;
    private RewardedFormat Rewardeds => rewardeds ??= new(this);
    public AdLadder<RewardedAd> Rewarded => Rewardeds.Rewarded;
    public AdLadder<RewardedInterstitialAd> RewardedInterstitial => Rewardeds.RewardedInterstitial;
    /// <summary>Rewards paid and duplicate reward notices and closes dropped so far (diagnostics).</summary>
    public int RewardsPaid => Rewardeds.RewardsPaid;
    public int DuplicateRewardsDropped => Rewardeds.DuplicateRewardsDropped;
    public int DuplicateClosesDropped => Rewardeds.DuplicateClosesDropped;
    public override bool IsRewardedAdReady() => Rewardeds.IsRewardedAdReady();
    public override bool IsRewardedInterstitialAdReady() => Rewardeds.IsRewardedInterstitialAdReady();
    public override void LoadRewardedVideo() => Rewardeds.LoadRewardedVideo();
    public override void LoadRewardedInterstitial() => Rewardeds.LoadRewardedInterstitial();
    public override void ShowRewardedVideo(RewardUserDelegate callback) => Rewardeds.ShowRewardedVideo(callback);
    public override void ShowRewardedInterstitialAd(RewardUserDelegate callback) => Rewardeds.ShowRewardedInterstitialAd(callback);
    /// <summary>A test button's show: the reward only writes a line.</summary>
    public void ShowRewardedVideoBtnEvent() => ShowRewardedVideo(() => Logging.Log("Reward Successfully Given!"));
    public void DisableLoadingAD() { }

    // ---- app-open ads ----

    private AppOpenFormat? appOpens;
    private AppOpenFormat AppOpens => appOpens ??= new(this);
    public AdLadder<AppOpenAd> AppOpen => AppOpens.AppOpen;
    public bool isShowingAppOpenAd => AppOpens.isShowingAppOpenAd;
    public override void LoadAppOpenAd() => AppOpens.LoadAppOpenAd();
    public override void ShowAppOpenAd() => AppOpens.ShowAppOpenAd();
    public override void SHowBannerAfterAppOpenAd() { }

    // ---- the banners, each served by its own format ----

    private MediumBannerFormat? mediumBanners;
    private MediumBannerFormat MediumBanners => mediumBanners ??= new(this);
    public AdLadder<BannerView> MediumBanner => MediumBanners.MediumBanner;
    public bool MediumBannerShowdOnce => MediumBanners.MediumBannerShowdOnce;
    public override bool IsMediumBannerReady() => MediumBanners.IsMediumBannerReady();
    public override void LoadMediumBanner() => MediumBanners.LoadMediumBanner();
    public override void ShowMediumBanner(AdPosition position) => MediumBanners.ShowMediumBanner(position);
    public override void HideMediumBannerEvent() => MediumBanners.HideMediumBannerEvent();
    /// <summary>Throws away a medium rectangle that has been shown and asks for a fresh one at High.</summary>
    public void DestroyMediumBannerEvent() => MediumBanners.DestroyMediumBannerEvent();

    private SmallKindFormat? adaptive, smart;
    private SmallKindFormat Adaptive => adaptive ??= SmallKindFormat.Adaptive(this);
    private SmallKindFormat Smart => smart ??= SmallKindFormat.Smart(this);
    public AdLadder<BannerView> SmallAdaptiveBanner => Adaptive.Ladder;
    public AdLadder<BannerView> SmallSmartBanner => Smart.Ladder;
    public override bool IsSmallAdaptiveBannerReady() => Adaptive.IsLoaded;
    public override bool IsSmallSmartBannerReady() => Smart.IsLoaded;
    public override void LoadSmallAdaptiveBanner() => Adaptive.Load();
    /// <summary>Requests a small smart banner at its current tier.</summary>
    public void LoadSmallSmartBanner() => Smart.Load();
    public override void ShowSmallAdaptiveBanner(AdPosition position) => Adaptive.Show(position);
    public override void ShowSmallSmartBanner(AdPosition position) => Smart.Show(position);
    public override void HideSmallAdaptiveBannerEvent() => Adaptive.Hide();
    public override void HideSmallSmartBannerEvent() => Smart.Hide();

    private SmallBannerFormat? smallBanners;
    private SmallBannerFormat SmallBanners => smallBanners ??= new(this);
    public AdLadder<BannerView> SmallBanner => SmallBanners.SmallBanner;
    public AdLadder Refresh => SmallBanners.Refresh;
    public AdLadder Upgrade => SmallBanners.Upgrade;
    public bool isSmallBannerLoaded => SmallBanners.isSmallBannerLoaded;
    public override bool IsSmallBannerReady() => SmallBanners.IsSmallBannerReady();
    public override void LoadSmallBanner() => SmallBanners.LoadSmallBanner();
    public override void ShowSmallBanner(AdPosition position) => SmallBanners.ShowSmallBanner(position);
    public override void HideSmallBannerEvent() => SmallBanners.HideSmallBannerEvent();
    /// <summary>While a Medium or Low banner is in place, asks again for a better tier; with none in place, starts over at High.</summary>
    public void CheckAndLoadSmallBanner() => SmallBanners.CheckAndLoadSmallBanner();

    private string Unit<TAd>(AdLadder<TAd> ladder, int t) where TAd : class => ladder.Unit(ADMOB_ID, t);

    internal void Post(Action work)
    {
        if (Network != null) Network.MainThread.Post(work);
        else work();
    }

    private ZEP_AdIDs Switches => ZEP_AdIDs.Of(Host);
    private AdmobGA_Helper GA => AdmobGA_Helper.Of(Host);

    internal StoredSettings? Prefs => Owner?.Scene.Host.Settings ?? GameHost.Current?.Settings;
}
