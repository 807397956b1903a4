using DustCommando.Engine;

namespace DustCommando.Game.Ads;

/// <summary>
/// The advertising switches. Nothing writes them while the game runs, so these initial values are
/// the configuration of which ads are used.
/// </summary>
public static class ZEP_AdIDs
{
    static ZEP_AdIDs() => RunState.Register(typeof(ZEP_AdIDs), ResetToStart);

    public static bool IfUseSmallBanner = true;
    public static bool IfUseMRec = true;
    public static bool IfUseInetstitial = true;
    public static bool IfUseInterinsidegameplay = true;
    public static bool IfUseInterbeforegameplay = true;
    public static bool IfUseMRecinsidegameplay = true;
    public static bool IfMRecUseNewRequest = true;
    public static bool IfUseMRecbeforegameplay = true;
    public static bool UseCrossPermotion = false;
    public static bool CanUseCPonfailedtoloadInter = true;
    public static bool CanUseCPonfailedtoloadMRec = true;
    public static bool CanUseCPonfailedtoloadBanner = true;

    // Carried with the switches; nothing consults them.
    public static bool Check_Banner = true;
    public static bool Check_FullScreen = true;
    public static bool Check_Native = true;
    public static bool Check_Firebase, checkAdIcon, icon_firstload, fullinters_firstload, icon_iterate, fullinters_iterate, is_ParsingDone;
    public static List<string> Iconlist = new();
    public static List<string> FullInst_list = new();
    public static string icon_linkKey { get; set; } = "";
    public static string fullinters_linkKey { get; set; } = "";

    /// <summary>Puts every switch back to its initial value (tests change them to try a refusal).</summary>
    public static void ResetToStart()
    {
        IfUseSmallBanner = IfUseMRec = IfUseInetstitial = IfUseInterinsidegameplay = IfUseInterbeforegameplay = true;
        IfUseMRecinsidegameplay = IfMRecUseNewRequest = IfUseMRecbeforegameplay = true;
        UseCrossPermotion = false;
        CanUseCPonfailedtoloadInter = CanUseCPonfailedtoloadMRec = CanUseCPonfailedtoloadBanner = true;
        Check_Banner = Check_FullScreen = Check_Native = true;
        Check_Firebase = checkAdIcon = icon_firstload = fullinters_firstload = icon_iterate = fullinters_iterate = is_ParsingDone = false;
        Iconlist = new();
        FullInst_list = new();
        icon_linkKey = fullinters_linkKey = "";
    }
}
