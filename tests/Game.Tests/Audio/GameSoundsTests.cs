/*
 * Tests the game's generated sounds by their samples. GameSounds.All maps a name to a function
 * that makes the clip, and two tests go through it: one sets limits for length, loudness and the
 * ending, the other compares channels, length and a hash with the Heard table. The rest compare
 * guns with one another and check that clips from KitSounds are shared. A new sound is picked up
 * by the limits without a change here, but needs an entry in Heard.
 */
using DustCommando.Engine;
using DustCommando.Game.Audio;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Audio;

public class GameSoundsTests
{
    /// <summary>
    /// Hands out names instead of clips, so each sound is a test case of its own and is made only
    /// when its case runs.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in GameSounds.All.Keys) d.Add(n);
        return d;
    }

    /// <summary>
    /// These are played end to start, so the test looks at the jump across the seam; other sounds
    /// must fade to almost nothing.
    /// </summary>
    private static readonly HashSet<string> Loops = ["wind-loop", "alarm-beep", "heartbeat", "menu-music"];

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_short_audible_unclipped_and_ends_without_a_click(string name)
    {
        var clip = GameSounds.All[name]();
        var s = clip.Samples;
        float peak = 0;
        // Sum of squares; divided by the number of samples and put under a root it gives the
        // average loudness, which one loud peak cannot lift much.
        double energy = 0;
        foreach (var v in s) { peak = MathF.Max(peak, MathF.Abs(v)); energy += v * v; }
        // The limits are in seconds: 30 for the music, 10 for the wind and 3 for the rest.
        Assert.InRange(clip.Length, 0.02f, name == "menu-music" ? 30f : name == "wind-loop" ? 10f : 3f);
        Assert.InRange(peak, 0.2f, 0.96f);     // loud enough to hear, never at the clamp
        Assert.True(Math.Sqrt(energy / s.Length) > 0.01, "nearly silent");
        int ch = clip.Channels;
        for (int c = 0; c < ch; c++)
        {
            // Samples of the channels alternate, so the last frame fills the final ch places. With
            // 2 channels and 1000 samples, channel 0 ends at 998 and channel 1 at 999.
            float last = s[s.Length - ch + c], first = s[c];
            if (Loops.Contains(name)) Assert.True(MathF.Abs(last - first) < 0.05f, $"loop seam jumps {last} → {first}");
            else Assert.True(MathF.Abs(last) < 0.01f, $"ends on {last}");
        }
    }

    [Fact]
    public void Heavier_guns_ring_longer_and_darker()
    {
        // Ordered from short to long; each gun is compared with the one before it, and equal
        // lengths fail.
        GunSound[] order = [GunSound.Pistol, GunSound.Rifle, GunSound.Shotgun, GunSound.Sniper];
        for (int i = 1; i < order.Length; i++)
            Assert.True(GameSounds.Gunshot(order[i]).Length > GameSounds.Gunshot(order[i - 1]).Length);
        // zero crossings per second as a rough brightness: a pistol is brighter than a shotgun
        Assert.True(Crossings(GameSounds.Gunshot(GunSound.Pistol)) > Crossings(GameSounds.Gunshot(GunSound.Shotgun)));
    }

    [Fact]
    public void Sounds_are_made_once_and_each_footstep_variant_differs()
    {
        Assert.Same(KitSounds.Explosion(), KitSounds.Explosion());
        // Variant numbers wrap round, so going one full set further gives the same clip object.
        Assert.Same(KitSounds.Footstep(1), KitSounds.Footstep(1 + KitSounds.FootstepVariants));
        // Negative numbers wrap too: with four variants -1 must give 3, where the plain C#
        // remainder of -1 would stay -1.
        Assert.Same(KitSounds.Footstep(3), KitSounds.Footstep(-1));
        // Compares the samples themselves, since two separate clip objects could still sound the
        // same.
        Assert.False(KitSounds.Footstep(0).Samples.SequenceEqual(KitSounds.Footstep(1).Samples));
        Assert.Equal(2, GameSounds.WindLoop().Channels);
    }

    // Every sound as it was made when the recipes lived beside the synthesiser's parts: length, channels
    // and a hash of the samples rounded to 1/4096, so a recipe or a building block that changes what
    // the player hears fails here.
    private static readonly Dictionary<string, (int Channels, int Samples, ulong Hash)> Heard = new()
    {
        ["pistol"] = (1, 19845, 0x95130C43E0E40B34UL),
        ["rifle"] = (1, 30870, 0xF8112525DB482A91UL),
        ["shotgun"] = (1, 39690, 0x875E1FDBBE387FDCUL),
        ["sniper"] = (1, 66150, 0x496AFC7596EC2C23UL),
        ["reload"] = (1, 50715, 0x591F008BD59DBBDAUL),
        ["reload-click"] = (1, 5292, 0xC1422DC4C47530FCUL),
        ["shell-insert"] = (1, 13230, 0x9EFB0F29B6DCA994UL),
        ["empty-click"] = (1, 3528, 0x0C39E2940C33DADBUL),
        ["footstep-0"] = (1, 8820, 0xCB0EC55502B6EB16UL),
        ["footstep-1"] = (1, 8820, 0x5B9AF592B1959A82UL),
        ["footstep-2"] = (1, 8820, 0x366F4232A5868C9AUL),
        ["footstep-3"] = (1, 8820, 0xF43D27748BB8DB2CUL),
        ["explosion"] = (1, 114660, 0xFC1B7B7CC0316831UL),
        ["ui-click"] = (1, 2205, 0x76EA4F9D476A32AFUL),
        ["headshot-ding"] = (1, 35280, 0x0A047E588A90EF18UL),
        ["hit-marker"] = (1, 2646, 0x49E9BF80CFA4422BUL),
        ["wind-loop"] = (2, 705600, 0xE44DF65976A5A3A2UL),
        ["typing-tick"] = (1, 1544, 0x72FE2BB8291502CAUL),
        ["alarm-beep"] = (1, 26460, 0x52531DE418A5CF95UL),
        ["cash"] = (1, 24255, 0x5A9518D625DA399BUL),
        ["heartbeat"] = (1, 44100, 0x32F8C6985935E08EUL),
        ["menu-music"] = (2, 1411200, 0x9D6D84015736CD3EUL),
    };

    [Fact]
    public void Every_sound_is_made_exactly_as_before()
    {
        // Compares the names in both directions, so a sound missing from either side fails here
        // before the lookup in the loop.
        Assert.Equal(Heard.Keys.Order(), GameSounds.All.Keys.Order());
        foreach (var (name, make) in GameSounds.All)
        {
            var clip = make();
            // The start value and the multiplier below are the 64-bit FNV-1a constants, applied to
            // a whole rounded sample at a time instead of a byte.
            ulong h = 14695981039346656037UL;
            // A sample of 0.5 becomes 2048 and -0.5 becomes -2048; going through long keeps the
            // sign bits when the value turns unsigned. The product wraps at 64 bits, and the order
            // of the samples affects the result.
            foreach (var v in clip.Samples) { h ^= (ulong)(long)MathF.Round(v * 4096f); h *= 1099511628211UL; }
            // The name is part of both tuples only so that a failure says which sound changed.
            Assert.Equal((name, Heard[name]), (name, (clip.Channels, clip.Samples.Length, h)));
        }
    }

    /// <summary>
    /// Counts changes of sign between neighbouring samples, with zero taken as positive. Dividing
    /// by the length in seconds keeps a longer clip from scoring higher just for its length.
    /// Neighbours belong to the same channel only in a mono clip, which the gunshots are.
    /// </summary>
    private static float Crossings(AudioClip c)
    {
        var s = c.Samples;
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n / c.Length;
    }
}
