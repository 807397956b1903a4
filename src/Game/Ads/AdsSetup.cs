using DustCommando.Engine;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;

namespace DustCommando.Game.Ads;

/// <summary>How the run gets its ad network and the first scene its ad manager.</summary>
public static class AdsSetup
{
    /// <summary>
    /// Makes the run's ad network on <paramref name="host"/> (its thread, queue and presenter) and hands
    /// it to the host's services, where the ad manager finds it.
    /// </summary>
    public static SimulatedAdNetwork InstallNetwork(GameHost host, AdNetworkConfig config, IAdFill? fill = null)
    {
        var network = AdNetworkPresenter.Install(host, config, fill);
        GameServices.Of(host).AdNetwork = network;
        return network;
    }

    /// <summary>
    /// Adds the ad manager to <paramref name="scene"/> (normally the first scene), configured with the
    /// ad-unit records and the test switch of <paramref name="config"/>, using <paramref name="network"/>
    /// or the running game's network. The manager keeps itself across scene changes.
    /// </summary>
    public static AdmobAdsManager AddManager(Scene scene, AdNetworkConfig config, SimulatedAdNetwork? network = null)
    {
        var obj = scene.CreateObject("AdsManager");
        return obj.AddComponent<AdmobAdsManager>(m =>
        {
            m.enableTestAds = config.EnableTestAds;
            m.AndroidAdmob_ID = AdmobId.From(config.Android);
            m.IosAndroid_ID = AdmobId.From(config.Ios);
            m.TestAdmob_ID = AdmobId.From(config.Test);
            m.Network = network ?? GameServices.Of(scene.Host).AdNetwork;
            m.UtcClock = GameServices.Of(scene.Host).WallClock;
        });
    }
}
