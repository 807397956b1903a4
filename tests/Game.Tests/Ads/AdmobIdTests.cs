/*
 * Checks that the ad manager's three id records match the network configuration slot by slot, and
 * that they are separate objects, so a change on the game's side does not reach the configuration.
 */
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Platform.AdNetwork;

namespace DustCommando.Game.Tests.Ads;

public class AdmobIdTests
{
    [Fact]
    public void The_manager_gets_its_own_copies_of_every_id_of_the_network_records()
    {
        Assert.Equal(AdUnitIds.SlotNames, AdmobId.FieldNames);

        // Overrides one Android slot, so the comparison also covers an id that came from the
        // parsed text.
        var config = AdNetworkConfig.Parse("android.ADMOB_REWARDED_AD_ID_Low_ECPM = mine/rad/low");
        var host = new GameHost();
        AdmobAdsManager m = null!;
        host.Scenes.Register("Ads", s => m = AdsSetup.AddManager(s, config));
        // Loading runs the scene callback, which assigns m; before this it is null.
        host.Scenes.LoadImmediately("Ads");
        foreach (var (record, ids) in new[] { (m.AndroidAdmob_ID, config.Android), (m.IosAndroid_ID, config.Ios), (m.TestAdmob_ID, config.Test) })
            Assert.All(AdUnitIds.SlotNames, f => Assert.Equal(ids.Get(f), record.Get(f)));
        Assert.Equal("mine/rad/low", m.AndroidAdmob_ID.ADMOB_REWARDED_AD_ID_Low_ECPM);

        // the game's record is a copy: changing it leaves the network's ids alone
        m.AndroidAdmob_ID.ADMOB_REWARDED_AD_ID_Low_ECPM = "changed";
        Assert.Equal("mine/rad/low", config.Android.Get("ADMOB_REWARDED_AD_ID_Low_ECPM"));
        host.Dispose();
    }
}
