/*
 * Gives callers one entry point for the interstitial formats and decides which of the two in-game
 * sets is shown. Each set is an InterstitialSet and the video family a VideoFormat, created on
 * first use; most members only forward to them, and the tiers and loaded ads are kept there.
 * ShowInterstitial holds the logic of its own: it checks both sets, compares their readiness,
 * shows one, and starts both again from High when neither is ready. Only the turn for ties is
 * stored here.
 */
using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using static DustCommando.Game.Ads.AdLadder;
using static DustCommando.Game.Analytics.AdmobGAEvents;

namespace DustCommando.Game.Ads;

// Interstitials: the three sets and the video family, each served by its own format, and the choice of
// which in-game set shows.
public sealed partial class AdmobAdsManager
{
    /// <summary>
    /// Null until first used; the properties below create them, since each needs this manager. Read
    /// the properties and not these fields.
    /// </summary>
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
    /// <summary>
    /// Not an override, unlike its Set2 counterpart. It does not repeat the checks at the top of
    /// ShowInterstitial, which a direct call therefore skips.
    /// </summary>
    public void ShowInterstitial_Set1() => Set1.Show();
    public override void ShowInterstitial_Set2() => Set2.Show();
    public override void ShowStaticInterstitial() => SetStatic.Show();

    /// <summary>Shows the better-paying loaded in-game set (ties alternate, Set1 first), or restarts both when neither is ready.</summary>
    public override void ShowInterstitial()
    {
        if (!isAdmobInitialized || !Switches.IfUseInetstitial || !Switches.IfUseInterinsidegameplay) return;
        // Both readiness checks come before the values are compared, because
        // LoadedInterstitialvalue and its Set2 twin report the last readiness found.
        bool both = IsInterstitialAdReady() && IsInterstitial_Set2AdReady();
        if (both)
        {
            int a = LoadedInterstitialvalue, b = LoadedInterstitialvalue_Set2;
            // The smaller number is the higher tier. With Set1 at 1 (High) and Set2 at 3 (Low), 1
            // < 3 shows Set1 and leaves Set2 loaded for a later call.
            if (a < b)
            {
                Logging.Log("Set1 " + a + " is showing and  Set2 " + b + " is loaded");
                // Set2 is the larger value in this branch, so it can only be Medium or Low, and
                // Set1 only High or Medium; hence just two cases for each.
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
                // The turn passes only on a tie, so three ties in a row show Set1, Set2, Set1. A
                // set that wins by its tier, or by being the only one ready, leaves the turn where
                // it was.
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
        // From here at most one set is ready, so tiers are not compared: a lone Low ad is shown.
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
            // Both ladders go back to High first, so the new requests start at the top tier and
            // not wherever earlier failures left them. Nothing is shown by this call; the ads
            // serve a later one.
            Interstitial.Tier = High;
            InterstitialSet2.Tier = High;
            LoadInterstitial();
            // Set2 is requested after a delay, so the two sets do not load at the same moment. The
            // method is started by name, so it has to remain callable without arguments.
            Invoke(nameof(LoadInterstitial_Set2), Set2RetryDelay);
        }
    }

    /// <summary>
    /// The video family's ladder and readiness live in VideoFormat; whichever of these members is
    /// used first creates it.
    /// </summary>
    public AdLadder<InterstitialAd> Video => Videos.Video;
    public override bool IsVideoAdReady() => Videos.IsVideoAdReady();
    public override void LoadVideo() => Videos.LoadVideo();
    public override void ShowVideo() => Videos.ShowVideo();
}
