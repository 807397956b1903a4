using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Audio;

public class SoundSynthTests
{
    public static TheoryData<string> Names()
    {
        var d = new TheoryData<string>();
        foreach (var n in SoundSynth.All.Keys) d.Add(n);
        return d;
    }

    private static readonly HashSet<string> Loops = ["wind-loop", "alarm-beep", "heartbeat", "menu-music"];

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_sound_is_short_audible_unclipped_and_ends_without_a_click(string name)
    {
        var clip = SoundSynth.All[name]();
        var s = clip.Samples;
        float peak = 0;
        double energy = 0;
        foreach (var v in s) { peak = MathF.Max(peak, MathF.Abs(v)); energy += v * v; }
        Assert.InRange(clip.Length, 0.02f, name == "menu-music" ? 30f : name == "wind-loop" ? 10f : 3f);
        Assert.InRange(peak, 0.2f, 0.96f);     // loud enough to hear, never at the clamp
        Assert.True(Math.Sqrt(energy / s.Length) > 0.01, "nearly silent");
        int ch = clip.Channels;
        for (int c = 0; c < ch; c++)
        {
            float last = s[s.Length - ch + c], first = s[c];
            if (Loops.Contains(name)) Assert.True(MathF.Abs(last - first) < 0.05f, $"loop seam jumps {last} → {first}");
            else Assert.True(MathF.Abs(last) < 0.01f, $"ends on {last}");
        }
    }

    [Fact]
    public void Heavier_guns_ring_longer_and_darker()
    {
        GunSound[] order = [GunSound.Pistol, GunSound.Rifle, GunSound.Shotgun, GunSound.Sniper];
        for (int i = 1; i < order.Length; i++)
            Assert.True(SoundSynth.Gunshot(order[i]).Length > SoundSynth.Gunshot(order[i - 1]).Length);
        // zero crossings per second as a rough brightness: a pistol is brighter than a shotgun
        Assert.True(Crossings(SoundSynth.Gunshot(GunSound.Pistol)) > Crossings(SoundSynth.Gunshot(GunSound.Shotgun)));
    }

    [Fact]
    public void Sounds_are_made_once_and_each_footstep_variant_differs()
    {
        Assert.Same(SoundSynth.Explosion(), SoundSynth.Explosion());
        Assert.Same(SoundSynth.Footstep(1), SoundSynth.Footstep(1 + SoundSynth.FootstepVariants));
        Assert.Same(SoundSynth.Footstep(3), SoundSynth.Footstep(-1));
        Assert.False(SoundSynth.Footstep(0).Samples.SequenceEqual(SoundSynth.Footstep(1).Samples));
        Assert.Equal(2, SoundSynth.WindLoop().Channels);
    }

    private static float Crossings(AudioClip c)
    {
        var s = c.Samples;
        int n = 0;
        for (int i = 1; i < s.Length; i++) if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n / c.Length;
    }
}
