/*
 * Pins how PlayerOptions reads and writes the options declared in OptionTable on top of
 * StoredSettings. The usual path is to call Fresh, plant a raw value under an option's key and
 * read it through Get, Choice or IsOn, with the log showing whether the value was taken as
 * damaged. Writes go the other way, through Set or ResetToDefaults, and are checked in the raw
 * store and in the Changed events. The comfort test needs a GameHost instead, because combat and
 * the options must meet in the same host's settings.
 */
using System.Reflection;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.State;

namespace DustCommando.Game.Tests.State;

public class PlayerOptionsTests
{
    /// <summary>
    /// Hands back the very store and log the options were built on, so a test can plant values the
    /// options did not write and count the lines that reading them causes.
    /// </summary>
    private static (PlayerOptions options, StoredSettings saved, PlatformLog log) Fresh()
    {
        var saved = new StoredSettings();
        var log = new PlatformLog();
        return (new PlayerOptions(saved, log), saved, log);
    }

    [Fact]
    public void New_keys_never_meet_a_save_key_nor_each_other()
    {
        // Only string constants are collected, by reflection, so a constant added to Keys later is
        // checked without touching this test.
        var saveKeys = typeof(Keys).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToHashSet();
        var keys = OptionTable.All.Select(o => o.Key).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // the options the game already stored keep their keys (the sound switch, the look sensitivity, and
        // combat's comfort switches); every other key is new, under the prefix, and no save key
        string[] shared = [Keys.Sensitivity, Keys.Volume, Keys.AimAssist, CombatComfort.SlowMotionCameraOff, CombatComfort.AutoFireOff];
        // Both sides are sorted, so table order does not matter. The comparison works both ways:
        // an unprefixed key that is not listed fails, and so does a listed key that left the
        // table.
        Assert.Equal(shared.Order(), keys.Where(k => !k.StartsWith(OptionTable.Prefix, StringComparison.Ordinal)).Order());
        Assert.DoesNotContain(keys.Where(k => k.StartsWith(OptionTable.Prefix, StringComparison.Ordinal)), saveKeys.Contains);
        // Reserves the prefix from the other side: a constant added to Keys under it fails here
        // even if no option uses that key yet.
        Assert.DoesNotContain(saveKeys, k => k.StartsWith(OptionTable.Prefix, StringComparison.Ordinal));
    }

    [Fact]
    public void Comfort_switches_drive_combats_own_off_flags()
    {
        using var host = new GameHost(new HostOptions { Settings = new StoredSettings() });
        var options = PlayerOptions.For(host);
        Assert.True(options.IsOn(OptionTable.SlowMotionCamera));
        options.Set(OptionTable.SlowMotionCamera, false);
        options.Set(OptionTable.AutoFire, false);
        // Combat is asked through its own methods, so this passes only if the options wrote to the
        // place combat reads.
        Assert.False(CombatComfort.SlowMotionCamera(host));
        Assert.False(CombatComfort.AutoFire(host));
        // The choice is found by its label, but the number stored for it is pinned to 2, since
        // combat reads that number from the save.
        options.Set(OptionTable.AimAssist, OptionTable.AimAssistLevels.ToList().IndexOf("OFF"));
        Assert.Equal(2, host.Settings!.GetInt(Keys.AimAssist));
        // and what combat wrote reads back on the screen
        CombatComfort.SetSlowMotionCamera(host, true);
        // The same options object sees a write it did not make, so it must not answer from a copy
        // taken earlier.
        Assert.True(options.IsOn(OptionTable.SlowMotionCamera));
    }

    [Fact]
    public void Defaults_are_values_the_options_accept()
    {
        // Damaged values are replaced by the default, so a default its own option refuses would
        // leave nothing valid to fall back on.
        foreach (var o in OptionTable.All) Assert.True(o.Accepts(o.Default), o.Key);
        Assert.Equal((60f, 110f), OptionTable.FieldOfView.Range);
        Assert.Equal(0, OptionTable.TouchControls.Default); // automatic
    }

    [Theory]
    // a float option stored as garbage of every kind reads its default, with one line
    [InlineData("float", 500f)]
    [InlineData("float", float.NaN)]
    [InlineData("float", 59.5f)]
    [InlineData("int", 90f)]
    public void A_damaged_field_of_view_falls_back_with_one_log_line(string kind, float stored)
    {
        var (options, saved, log) = Fresh();
        // 90 lies inside the range of 60 to 110, so in this case only the stored type, int instead
        // of float, makes the value damaged.
        if (kind == "int") saved.SetInt(OptionTable.FieldOfView.Key, (int)stored);
        else saved.SetFloat(OptionTable.FieldOfView.Key, stored);

        // Five reads must leave one log line: the complaint is made once, not on each read.
        for (int i = 0; i < 5; i++) Assert.Equal(OptionTable.DefaultFieldOfView, options.Get(OptionTable.FieldOfView));
        var line = Assert.Single(log.Lines);
        Assert.Contains(OptionTable.FieldOfView.Key, line);
        Assert.Contains("using the default 65", line);
        // the stored value is left as it was: nothing is lost by reading it
        Assert.True(saved.HasKey(OptionTable.FieldOfView.Key));
    }

    /// <summary>
    /// Three choices have the indexes 0 to 2. Stored 3 or -1 reads as the default 0 and logs one
    /// line, while 2 comes back as it is and logs nothing.
    /// </summary>
    [Theory]
    [InlineData(3, true)]      // past the last choice
    [InlineData(-1, true)]
    [InlineData(2, false)]     // "never" is a real choice
    public void Choices_outside_their_list_are_damaged(int stored, bool damaged)
    {
        var (options, saved, log) = Fresh();
        saved.SetInt(OptionTable.TouchControls.Key, stored);
        Assert.Equal(damaged ? 0 : stored, options.Choice(OptionTable.TouchControls));
        Assert.Equal(damaged ? 1 : 0, log.Lines.Count);
    }

    [Fact]
    public void A_switch_stored_as_a_decimal_is_damaged()
    {
        var (options, saved, log) = Fresh();
        // As a bare number 1 would mean on; reading off shows that the stored type is checked
        // before the value.
        saved.SetFloat(OptionTable.InvertY.Key, 1f);
        Assert.False(options.IsOn(OptionTable.InvertY));
        Assert.Contains("decimal", Assert.Single(log.Lines));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]     // the save format's switch is on only at exactly 1
    public void The_sound_option_is_the_save_formats_switch(int volume, bool on)
    {
        var (options, saved, log) = Fresh();
        saved.SetInt(Keys.Volume, volume);
        Assert.Equal(on, options.IsOn(OptionTable.Sound));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Setting_clamps_rounds_stores_and_tells_listeners_and_reset_puts_defaults_back()
    {
        var (options, saved, _) = Fresh();
        var heard = new List<string>();
        options.Changed += o => heard.Add(o.Key);

        options.Set(OptionTable.FieldOfView, 130);
        // 0.6 rounds to choice 1, where cutting off the fraction would store 0.
        options.Set(OptionTable.Quality, 0.6f);
        options.Set(OptionTable.InvertY, true);
        Assert.Equal(110f, saved.GetFloat(OptionTable.FieldOfView.Key));
        Assert.Equal(1, saved.GetInt(OptionTable.Quality.Key));
        Assert.Equal(1, saved.GetInt(OptionTable.InvertY.Key));
        Assert.Equal([OptionTable.FieldOfView.Key, OptionTable.Quality.Key, OptionTable.InvertY.Key], heard);

        heard.Clear();
        options.ResetToDefaults(OptionSection.View);
        Assert.Equal(OptionTable.DefaultFieldOfView, options.Get(OptionTable.FieldOfView));
        Assert.True(options.IsOn(OptionTable.InvertY)); // another section keeps its value
        // A section's reset tells listeners about each of its options, in the order OptionTable.In
        // gives them.
        Assert.Equal(OptionTable.In(OptionSection.View).Select(o => o.Key), heard);

        options.ResetToDefaults();
        Assert.False(options.IsOn(OptionTable.InvertY));
        Assert.Equal(2, options.Choice(OptionTable.Quality));
    }

    [Fact]
    public void A_fresh_installs_zero_sensitivity_reads_as_the_default()
    {
        var (options, saved, log) = Fresh();
        // Zero counts as not set rather than damaged, so it gives the default 1 without a log
        // line.
        saved.SetFloat(Keys.Sensitivity, 0);
        Assert.Equal(1f, options.Get(OptionTable.LookSensitivity));
        saved.SetFloat(Keys.Sensitivity, 2.5f);
        Assert.Equal(2.5f, options.Get(OptionTable.LookSensitivity));
        Assert.Empty(log.Lines);
    }
}
