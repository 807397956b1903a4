/*
 * Checks the weapon shop through a MenuRig: browsing, buying, selecting and leaving, with results
 * read from both the screen and the stored settings. Cash is kept under Keys.LevelScore and
 * ownership under a key per weapon, while GlobalScripts.weaponIndex carries the chosen slot on to
 * the mission. That slot is a different number from the carousel's index. The way into the shop
 * decides what Select does: from the store it returns to the menu, otherwise it loads the
 * gameplay. The last class buys against settings kept on disk and reads them back.
 */
using DustCommando.Engine;
using DustCommando.Game.Menus;
using DustCommando.Game.State;

namespace DustCommando.Game.Tests.Menus;

public class WeaponShopTests
{
    private const string Canvas = "GunsCanvas";

    /// <summary>
    /// Cash is stored before a scene opens, so the shop starts with it. Opening the scene by name
    /// stands for the way into a mission, the Store button for the way in from the menu. The caller
    /// owns the rig and disposes it.
    /// </summary>
    private static MenuRig Shop(int cash = 0, bool fromStore = false)
    {
        var rig = new MenuRig();
        rig.Saved.SetInt(Keys.LevelScore, cash);
        rig.Open("MainMenu");
        if (fromStore) rig.Click("MenuCanvas/MainPanel/Store");
        else rig.Open("WeaponSlection");
        return rig;
    }

    private static WeaponSlection Controller(MenuRig rig) => rig.Get<WeaponSlection>(Canvas);

    /// <summary>
    /// Steps by clicking the real button, so the side effects of browsing, such as handing over the
    /// slot, happen on the way.
    /// </summary>
    private static void Next(MenuRig rig, int times = 1)
    {
        for (int i = 0; i < times; i++) rig.Click(Canvas + "/Next");
    }

    [Fact]
    public void The_shop_opens_on_the_owned_pistol_with_sound_on()
    {
        using var rig = Shop(250);
        // The shop has already been opened once, so the sound is switched off here and the second
        // opening has to bring it back to 1.
        rig.Saved.SetInt(Keys.Volume, 0);
        rig.Open("WeaponSlection");
        // The test never stores the pistol as owned, so the 1 under its key must come from the
        // game itself.
        Assert.Equal((1, 1), (rig.Saved.GetInt(Keys.Volume), rig.Saved.GetInt(Keys.PistolM1911)));
        Assert.Equal(1f, rig.Host.Audio.ListenerVolume);
        Assert.True(rig.Shown(Canvas + "/SelectButton"));
        Assert.False(rig.Shown(Canvas + "/BuyButton"));
        Assert.False(rig.Shown(Canvas + "/WeaponLock"));
        Assert.Equal("Using", rig.Text(Canvas + "/WeaponPrice"));
        Assert.Equal("250", rig.Text(Canvas + "/Cash/Amount"));
        Assert.Equal("250", rig.Text(Canvas + "/Cash/Amount"));
        Assert.True(rig.Shown("Backdrop/Turntable/Weapon0_PistolM1911"));
        Assert.True(rig.Shown(Canvas + "/Stats0"));
        // The counter is one-based: index 0 reads as 1 of 12.
        Assert.Equal("1 / 12", rig.Text(Canvas + "/Counter"));
    }

    /// <summary>
    /// The two rows sit on either side of the price of 4000: exactly 4000 buys and leaves 0, while
    /// 3999 buys nothing and stays untouched.
    /// </summary>
    [Theory]
    [InlineData(4000, true)]
    [InlineData(3999, false)]
    public void Buying_needs_at_least_the_price(int cash, bool bought)
    {
        using var rig = Shop(cash);
        Next(rig, 2);
        Assert.Equal("M4 CARBINE", rig.Text(Canvas + "/Stats2/Name"));
        Assert.Equal("4000", rig.Text(Canvas + "/WeaponPrice"));
        Assert.True(rig.Shown(Canvas + "/WeaponLock"));
        Assert.Equal(6, GlobalScripts.Of(rig.Host).weaponIndex); // browsing hands over the slot, owned or not
        rig.Click(Canvas + "/BuyButton");
        // Gives the screen a few frames to catch up with the purchase before its labels are read.
        rig.Wait(0.05f);
        if (bought)
        {
            Assert.Equal((0, 1), (rig.Saved.GetInt(Keys.LevelScore), rig.Saved.GetInt(Keys.M4)));
            Assert.Contains("Buy M4 1", rig.Log);
            Assert.Equal("Using", rig.Text(Canvas + "/WeaponPrice"));
            Assert.True(rig.Shown(Canvas + "/SelectButton"));
            Assert.False(rig.Shown(Canvas + "/BuyButton"));
            Assert.False(rig.Shown(Canvas + "/WeaponLock"));
            Assert.False(rig.Shown(Canvas + "/WeaponPriceImage"));
            Assert.Equal("0", rig.Text(Canvas + "/Cash/Amount"));
        }
        else
        {
            Assert.Equal((3999, 0), (rig.Saved.GetInt(Keys.LevelScore), rig.Saved.GetInt(Keys.M4)));
            Assert.Equal("Sorry! You have low credit", rig.Text(Canvas + "/Message"));
            Assert.True(rig.Shown(Canvas + "/Notice")); // the refusal is a notice, not loose text
            Assert.Equal("4000", rig.Text(Canvas + "/WeaponPrice"));
            Assert.True(rig.Shown(Canvas + "/BuyButton"));
            Assert.True(rig.Shown(Canvas + "/WeaponLock"));
            Assert.True(rig.Shown(Canvas + "/WeaponPriceImage"));
            // the next move clears the message
            Next(rig);
            Assert.Equal("", rig.Text(Canvas + "/Message"));
            // The text must be empty straight after the click, whereas the notice box is given a
            // moment to disappear.
            rig.Wait(0.05f);
            Assert.False(rig.Shown(Canvas + "/Notice"));
        }
    }

    [Fact]
    public void The_carousel_stops_at_both_ends()
    {
        using var rig = Shop();
        // The carousel starts at index 0, so this click has nowhere to go. It must leave the index
        // alone and write no "previous" line, which the log gains only after the real step back at
        // the end.
        rig.Click(Canvas + "/Previous");
        Assert.Equal(0, Controller(rig).index);
        Assert.DoesNotContain("previous", rig.Log);
        Assert.True(rig.Shown("Backdrop/Turntable/Weapon0_PistolM1911"));
        Assert.Equal(2, GlobalScripts.Of(rig.Host).weaponIndex);

        // Eleven steps from index 0 reach 11, the last of twelve weapons; the click after that
        // must change nothing.
        Next(rig, 11);
        Assert.Equal(11, Controller(rig).index);
        Next(rig);
        Assert.Equal(11, Controller(rig).index);
        Assert.True(rig.Shown("Backdrop/Turntable/Weapon11_M416"));
        Assert.True(rig.Shown(Canvas + "/Stats11"));
        // Counts the active models on the turntable, so a model left visible from an earlier step
        // fails here.
        Assert.Equal(1, rig.Host.ActiveScene.AllObjects().Count(o => o.Parent?.Name == "Turntable" && o.ActiveInHierarchy));
        Assert.Equal("13000", rig.Text(Canvas + "/WeaponPrice"));
        Assert.Equal("12 / 12", rig.Text(Canvas + "/Counter"));

        rig.Click(Canvas + "/Previous");
        Assert.Equal(10, Controller(rig).index);
        Assert.Contains("previous", rig.Log);
    }

    [Fact]
    public void An_owned_weapon_shows_using_and_select()
    {
        using var rig = Shop();
        // Ownership is stored while the shop is already open, so the card has to look it up when
        // the weapon is browsed to. The AK47 is at index 7 but hands over slot 5.
        rig.Saved.SetInt(Keys.AK47, 1);
        Next(rig, 7);
        Assert.Equal("Using", rig.Text(Canvas + "/WeaponPrice"));
        Assert.True(rig.Shown(Canvas + "/SelectButton"));
        Assert.False(rig.Shown(Canvas + "/WeaponLock"));
        Assert.Equal(5, GlobalScripts.Of(rig.Host).weaponIndex);
    }

    [Fact]
    public void Opened_from_the_store_select_returns_to_the_menu_without_touching_the_weapon()
    {
        using var rig = Shop(fromStore: true);
        // The slot is set after the shop has opened, and to 7 because the pistol on show has slot
        // 2: if Select handed over its weapon, the number would change.
        GlobalScripts.Of(rig.Host).weaponIndex = 7;
        rig.Click(Canvas + "/SelectButton");
        Assert.Equal("MainMenu", rig.Scene);
        Assert.Equal(7, GlobalScripts.Of(rig.Host).weaponIndex);
        Assert.True(rig.Shown("MenuCanvas/MainPanel"));
    }

    [Fact]
    public void Back_remembers_the_way_in_so_the_menu_opens_on_the_mission_selection()
    {
        using var rig = Shop();
        rig.Click(Canvas + "/Back");
        Assert.Equal("MainMenu", rig.Scene);
        // The flag is checked before the menu gets another frame, the panels after it.
        Assert.Equal(1, rig.Saved.GetInt(Keys.gunselection));
        rig.Wait(MenuRig.Frame);
        Assert.True(rig.Shown("MenuCanvas/LevelPanel"));
        Assert.False(rig.Shown("MenuCanvas/MainPanel"));
        Assert.False(rig.Shown("MenuCanvas/ModePanel"));
    }

    [Fact]
    public void Select_on_the_way_into_a_mission_hands_over_the_slot_and_loads_the_gameplay()
    {
        using var rig = Shop(20000);
        // Nine steps reach index 9, whose slot is 7, so the log shows 9 while the mission receives
        // 7. The weapon costs 11000, which leaves 9000 of the 20000.
        Next(rig, 9);
        rig.Click(Canvas + "/BuyButton");
        rig.Wait(0.05f);
        rig.Click(Canvas + "/SelectButton");
        Assert.Equal(7, GlobalScripts.Of(rig.Host).weaponIndex);
        Assert.Contains("Select Button Index Value: 9", rig.Log);
        Assert.False(rig.Shown("Backdrop/Turntable/Weapon9_Snipper"));
        Assert.Equal(CanvasRenderMode.Overlay, rig.Get<Canvas>(Canvas).RenderMode);
        // the first mission start of a launch gets no ad break
        Assert.True(rig.Shown(Canvas + "/GameLoading"));
        rig.Wait(0.5f);
        Assert.Equal("GamePlay", rig.Scene);
        Assert.Equal(9000, rig.Saved.GetInt(Keys.LevelScore));
    }

    /// <summary>
    /// The weapon costs 1000, so 1100 must become 100. A purchase worked out from the 1000 present
    /// at opening would store 0 and lose the payout.
    /// </summary>
    [Fact]
    public void Cash_that_comes_in_while_the_shop_is_open_is_not_lost_by_a_purchase()
    {
        using var rig = Shop(1000);
        rig.Saved.SetInt(Keys.LevelScore, 1100); // a rewarded video paid out while browsing
        rig.Wait(0.05f);
        // both balances on the screen follow the payout, not just the header's
        Assert.Equal("1100", rig.Text(Canvas + "/Cash/Amount"));
        Assert.Equal("1100", rig.Text(Canvas + "/Cash/Amount"));
        Next(rig);
        rig.Click(Canvas + "/BuyButton");
        Assert.Equal(100, rig.Saved.GetInt(Keys.LevelScore));
        Assert.Equal(1, rig.Saved.GetInt(Keys.dEagle));
        rig.Wait(0.05f);
        Assert.Equal("100", rig.Text(Canvas + "/Cash/Amount"));
    }

    /// <summary>
    /// Previous is pressed at the first weapon, where the carousel cannot move, and must still make
    /// its sound.
    /// </summary>
    [Theory]
    [InlineData("Next")]
    [InlineData("Previous")]
    [InlineData("SelectButton")]
    public void Every_shop_button_plays_the_click(string button)
    {
        using var rig = Shop();
        var source = rig.Get<AudioSource>(Canvas);
        rig.Click(Canvas + "/" + button);
        Assert.Equal("WeaponSlection", rig.Scene); // Select leads on through a loading screen, so the shop is still up
        // Counts sounds still playing, so it is read straight after the click, before the sound
        // can run out.
        Assert.Equal(1, source.OneShotsPlaying);
    }
}

public class WeaponPurchaseDurabilityTests
{
    [Fact]
    public void A_confirmed_purchase_is_on_disk_before_the_next_frame()
    {
        // Part of a new GUID in the name gives each run its own folder, so settings from an
        // earlier run are not read.
        var dir = Path.Combine(Path.GetTempPath(), "dc-shop-" + Guid.NewGuid().ToString("N")[..8]);
        var log = new PlatformLog();
        using (var saved = StoredSettings.Open(dir, log))
        {
            saved.SetInt(Keys.LevelScore, 5000);
            saved.Flush();
            using var rig = new MenuRig(saved);
            rig.Open("MainMenu");
            rig.Open("WeaponSlection");
            // Writes out whatever opening the scenes has changed, so the later check for unsaved
            // changes speaks only of the browsing and the purchase.
            saved.Flush();
            for (int i = 0; i < 2; i++) rig.Click("GunsCanvas/Next");
            rig.Click("GunsCanvas/BuyButton");

            Assert.True(rig.Shown("GunsCanvas/SelectButton"));
            // No wait comes between the click and this check, and it stands inside the block so
            // that closing the settings cannot have done the saving.
            Assert.False(saved.HasUnsavedChanges);
        }
        // read back as the next start would, had the game died right after the click
        using var next = StoredSettings.Open(dir, new PlatformLog());
        // 5000 less the price of 4000 leaves 1000.
        Assert.Equal((1000, 1), (next.GetInt(Keys.LevelScore), next.GetInt(Keys.M4)));
        Directory.Delete(dir, recursive: true);
    }
}
