using DustCommando.Engine;
using DustCommando.Game.State;

namespace DustCommando.Game.Tests.State;

public class ProgressTests
{
    [Theory]
    // mode, finished level, stored count before, count after
    [InlineData(1, 4, 5, 6)]    // the highest open level opens the next
    [InlineData(1, 3, 10, 10)]  // replaying an earlier level opens nothing
    [InlineData(1, 4, 4, 4)]    // a count at the level played (it was not open): nothing opens
    [InlineData(1, 4, 2, 2)]    // nor below it
    [InlineData(2, 5, 3, 3)]
    [InlineData(1, 19, 20, 21)] // the last level stores 21; the selection clamps it later
    [InlineData(1, 20, 21, 21)] // past the last level the rule does not apply
    [InlineData(1, -1, 0, 0)]
    [InlineData(2, 9, 10, 11)]
    [InlineData(2, 10, 11, 11)]
    [InlineData(3, 0, 1, 2)]
    public void Level_unlock_rule(int mode, int level, int before, int after)
    {
        var s = new StoredSettings();
        s.SetInt(Keys.ModeKey(mode), 1);
        s.SetInt(Keys.TankOf(mode), before);
        Progress.ApplyLevelUnlock(s, level);
        Assert.Equal(after, s.GetInt(Keys.TankOf(mode)));
    }

    [Fact]
    public void Unlock_applies_to_every_mode_whose_key_is_still_set()
    {
        // mode 1 was set by the main menu, mode 2 by the selection: both keys stay 1 until a mode is chosen again
        var s = new StoredSettings();
        s.SetInt(Keys.Mode1, 1);
        s.SetInt(Keys.Mode2, 1);
        s.SetInt(Keys.Tank1, 3);
        s.SetInt(Keys.Tank2, 3);
        s.SetInt(Keys.Tank3, 3);
        Progress.ApplyLevelUnlock(s, 2);
        Assert.Equal((4, 4, 3), (s.GetInt(Keys.Tank1), s.GetInt(Keys.Tank2), s.GetInt(Keys.Tank3)));
    }

    [Theory]
    // Tank1, Tank2, mode 2 open, mode 3 open
    [InlineData(0, 0, false, false)] // fresh install: only mode 1
    [InlineData(5, 0, false, false)]
    [InlineData(6, 0, true, false)]
    [InlineData(11, 5, true, false)]
    [InlineData(12, 0, true, true)]
    [InlineData(1, 6, false, true)]
    public void Mode_locks(int tank1, int tank2, bool two, bool three)
    {
        var s = new StoredSettings();
        if (tank1 != 0) s.SetInt(Keys.Tank1, tank1);
        if (tank2 != 0) s.SetInt(Keys.Tank2, tank2);
        Assert.True(Progress.IsModeOpen(s, 1));
        Assert.Equal(two, Progress.IsModeOpen(s, 2));
        Assert.Equal(three, Progress.IsModeOpen(s, 3));
    }

    [Fact]
    public void Finishing_level_four_with_five_open_opens_mode_two()
    {
        var s = new StoredSettings();
        s.SetInt(Keys.Mode1, 1);
        s.SetInt(Keys.Tank1, 5);
        Assert.False(Progress.IsModeTwoOpen(s));
        Progress.ApplyLevelUnlock(s, 4);
        Assert.True(Progress.IsModeTwoOpen(s));
    }

    [Fact]
    public void Sound_switch_follows_the_stored_value()
    {
        using var host = new GameHost();
        var s = new StoredSettings();
        Progress.ApplySoundSwitch(s, host.Audio);
        Assert.Equal(0f, host.Audio.ListenerVolume); // absent key reads 0: silent until a screen writes 1
        Progress.SetSound(s, host.Audio, true);
        Assert.Equal((1, 1f), (s.GetInt(Keys.Volume), host.Audio.ListenerVolume));
        Progress.SetSound(s, host.Audio, false);
        Progress.ApplySoundSwitch(s, host.Audio);
        Assert.Equal((0, 0f), (s.GetInt(Keys.Volume), host.Audio.ListenerVolume));
    }

    [Fact]
    public void Start_values_and_the_save_format_keys()
    {
        using var host = new GameHost();
        var run = GlobalScripts.Of(host);
        Assert.Equal((2, 0, false, false), (run.CurrLevelIndex, run.weaponIndex, run.store, run.isSloMo));
        Assert.Equal("1", Constantss.Of(host).adsRemoteConfigStatus);
        Assert.Equal("Game Type", Keys.GameType);
        Assert.Equal(12, Keys.WeaponOwnership.Distinct().Count());
    }
}
