using DustCommando.Engine;

namespace DustCommando.Game.Ads;

/// <summary>
/// The advertising switches of one run. Nothing writes them while the game runs, so these initial
/// values are the configuration of which ads are used (tests change them to try a refusal).
/// </summary>
public sealed class ZEP_AdIDs
{
    /// <summary>The switches of <paramref name="host"/>'s run.</summary>
    public static ZEP_AdIDs Of(GameHost host) => host.Services.Get<ZEP_AdIDs>();

    public bool IfUseSmallBanner = true;
    public bool IfUseMRec = true;
    public bool IfUseInetstitial = true;
    public bool IfUseInterinsidegameplay = true;
    public bool IfUseInterbeforegameplay = true;
    public bool IfUseMRecinsidegameplay = true;
    public bool IfMRecUseNewRequest = true;
    public bool IfUseMRecbeforegameplay = true;
    public bool UseCrossPermotion = false;
    public bool CanUseCPonfailedtoloadInter = true;
    public bool CanUseCPonfailedtoloadMRec = true;
    public bool CanUseCPonfailedtoloadBanner = true;

    // Carried with the switches; nothing consults them.
    public bool Check_Banner = true;
    public bool Check_FullScreen = true;
    public bool Check_Native = true;
    public bool Check_Firebase, checkAdIcon, icon_firstload, fullinters_firstload, icon_iterate, fullinters_iterate, is_ParsingDone;
    public List<string> Iconlist = new();
    public List<string> FullInst_list = new();
    public string icon_linkKey { get; set; } = "";
    public string fullinters_linkKey { get; set; } = "";
}
