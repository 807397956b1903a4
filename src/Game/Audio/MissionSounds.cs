using DustCommando.Engine;
using static DustCommando.Engine.SoundSynth;

namespace DustCommando.Game.Audio;

/// <summary>The mission's own sounds: the radio chatter between the commando and his base.</summary>
public static class MissionSounds
{
    private const float TwoPi = MathF.PI * 2f;

    /// <summary>
    /// Radio chatter: the squelch opening, a second and a half of voice-like bursts through a narrow
    /// radio band, and the roger beep closing the channel.
    /// </summary>
    public static AudioClip RadioChatter() => Once("radio-chatter", () =>
    {
        const float length = 1.9f;
        var s = new float[Frames(length)];
        var rng = new Noise(91);
        Svf band = default;
        // syllables: start and length in seconds, and a pitch for the voiced buzz under the noise
        (float at, float len, float pitch)[] syllables =
            [(0.12f, 0.16f, 140f), (0.31f, 0.10f, 165f), (0.45f, 0.22f, 130f), (0.72f, 0.12f, 150f), (0.9f, 0.26f, 120f), (1.22f, 0.14f, 155f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float hiss = 0.05f * rng.Next();
            if (t < 0.06f) hiss += 0.6f * rng.Next() * (1f - t / 0.06f); // the squelch
            float voice = 0;
            foreach (var (at, len, pitch) in syllables)
            {
                if (t < at || t > at + len) continue;
                float k = (t - at) / len;
                float env = MathF.Sin(MathF.PI * k);
                float buzz = MathF.Sign(MathF.Sin(TwoPi * pitch * (1f + 0.1f * k) * t)) * 0.4f + rng.Next() * 0.6f;
                voice += env * buzz;
            }
            float x = band.Band(hiss + voice, 1600f, 0.9f) * 1.6f;
            if (t > 1.5f && t < 1.62f) x += 0.35f * MathF.Sin(TwoPi * 1200f * t); // roger beep
            s[i] = MathF.Max(-1f, MathF.Min(1f, x));
        }
        return Finish("radio-chatter", s, 0.4f);
    });
}
