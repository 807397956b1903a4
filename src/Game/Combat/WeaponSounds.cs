using System.Collections.Concurrent;
using DustCommando.Engine;
using DustCommando.Game.Audio;

namespace DustCommando.Game.Combat;

/// <summary>
/// The weapons' sounds that are their own: each gun's report is its family's shot (pistol, rifle,
/// shotgun, sniper) retuned to the gun, so an M4 and an AK of the same family still sound apart; and
/// the handling sounds a gun never makes (a blade's swing, a bow's creak and twang, a grenade's pin,
/// the last-rounds rattle). Made once per name and shared.
/// </summary>
public static class WeaponSounds
{
    private const int Rate = SoundSynth.SampleRate;
    private static readonly ConcurrentDictionary<string, AudioClip> made = new();

    /// <summary>The report of a gun: its family's shot played at <paramref name="tone"/> (1 = as it is; higher is sharper and shorter).</summary>
    public static AudioClip Shot(string family, float tone)
    {
        var baseClip = GameSounds.Gunshot(family switch
        {
            "pistol" => GunSound.Pistol,
            "shotgun" => GunSound.Shotgun,
            "sniper" => GunSound.Sniper,
            _ => GunSound.Rifle,
        });
        if (MathF.Abs(tone - 1f) < 1e-3f) return baseClip;
        string name = baseClip.Name + "@" + tone.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
        return made.GetOrAdd(name, _ => Retune(name, baseClip, tone));
    }

    private static AudioClip Retune(string name, AudioClip clip, float tone)
    {
        var src = clip.Samples;
        int ch = clip.Channels;
        int frames = (int)(clip.Frames / tone);
        var dst = new float[frames * ch];
        for (int i = 0; i < frames; i++)
        {
            double at = i * (double)tone;
            int a = (int)at;
            float f = (float)(at - a);
            for (int c = 0; c < ch; c++)
            {
                float s0 = src[Math.Min(a, clip.Frames - 1) * ch + c];
                float s1 = src[Math.Min(a + 1, clip.Frames - 1) * ch + c];
                dst[i * ch + c] = s0 + (s1 - s0) * f;
            }
        }
        return AudioClip.Create(name, dst, ch, clip.SampleRate);
    }

    /// <summary>A blade cutting the air: band-passed noise that rises and falls.</summary>
    public static AudioClip Swing() => made.GetOrAdd("swing", static _ =>
    {
        var s = new float[(int)(0.28f * Rate)];
        uint n = 0x1234567;
        float lo = 0, lo2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float env = MathF.Sin(MathF.PI * MathF.Min(1, t / 0.28f));
            n ^= n << 13; n ^= n >> 17; n ^= n << 5;
            float noise = (n & 0xFFFF) / 32768f - 1f;
            float k = 0.05f + 0.25f * env;
            lo += (noise - lo) * k;
            lo2 += (lo - lo2) * 0.5f;
            s[i] = (lo - lo2) * env * env * 2.4f;
        }
        return Finish("swing", s, 0.7f);
    });

    /// <summary>A bow string let go: a low twang with a fast decay.</summary>
    public static AudioClip BowRelease() => made.GetOrAdd("bow-release", static _ =>
    {
        var s = new float[(int)(0.4f * Rate)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            float f = 110f + 60f * MathF.Exp(-t / 0.02f);
            s[i] = (MathF.Sin(MathF.Tau * f * t) + 0.4f * MathF.Sin(MathF.Tau * 2.01f * f * t)) * MathF.Exp(-t / 0.09f);
        }
        return Finish("bow-release", s, 0.8f);
    });

    /// <summary>A bow being drawn, or a grenade's pin pulled: a creak, then a small metallic tick.</summary>
    public static AudioClip Pull() => made.GetOrAdd("pull", static _ =>
    {
        var s = new float[(int)(0.45f * Rate)];
        uint n = 0x9E3779B9;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Rate;
            n ^= n << 13; n ^= n >> 17; n ^= n << 5;
            float noise = (n & 0xFFFF) / 32768f - 1f;
            // creak: noise gated at a slowly rising rate
            float gate = MathF.Max(0, MathF.Sin(MathF.Tau * (30f + 40f * t) * t));
            float creak = noise * gate * gate * 0.35f * MathF.Min(1, t / 0.05f) * MathF.Exp(-t / 0.4f);
            float tick = t > 0.36f ? MathF.Sin(MathF.Tau * 3100f * t) * MathF.Exp(-(t - 0.36f) / 0.012f) * 0.6f : 0;
            s[i] = creak + tick;
        }
        return Finish("pull", s, 0.6f);
    });

    /// <summary>The last rounds rattling in the magazine: two soft clicks.</summary>
    public static AudioClip LowAmmo() => made.GetOrAdd("low-ammo", static _ =>
    {
        var s = new float[(int)(0.2f * Rate)];
        foreach (float at in new[] { 0.0f, 0.09f })
            for (int i = (int)(at * Rate); i < s.Length; i++)
            {
                float t = i / (float)Rate - at;
                s[i] += MathF.Sin(MathF.Tau * 2200f * t) * MathF.Exp(-t / 0.008f);
            }
        return Finish("low-ammo", s, 0.5f);
    });

    private static AudioClip Finish(string name, float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 1e-9f) for (int i = 0; i < s.Length; i++) s[i] *= peak / max;
        int fade = Math.Min(s.Length, Rate / 200);
        for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= (float)i / fade;
        return AudioClip.Create(name, s, 1, Rate);
    }
}
