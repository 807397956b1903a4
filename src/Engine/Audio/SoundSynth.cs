using System.Collections.Concurrent;

namespace DustCommando.Engine;

/// <summary>
/// The parts sounds are made from in code: a fixed-seed noise, filters, clicks, slides, bells, thumps,
/// echoes and the finishing touches (normalise, fade the end). A game writes its recipes from these;
/// every clip is deterministic, made once on first use under its name and shared afterwards.
/// </summary>
public static class SoundSynth
{
    /// <summary>Rate every synthesised clip is made at.</summary>
    public const int SampleRate = 44100;

    /// <summary>One whole turn in radians.</summary>
    public const float TwoPi = MathF.PI * 2f;
    private static readonly ConcurrentDictionary<string, Lazy<AudioClip>> made = new();

    /// <summary>
    /// The clip made under <paramref name="name"/>, made by <paramref name="make"/> on first use and shared
    /// afterwards. A clip being made on another thread is waited for, not made a second time.
    /// </summary>
    public static AudioClip Once(string name, Func<AudioClip> make) =>
        made.GetOrAdd(name, static (_, m) => new Lazy<AudioClip>(m, LazyThreadSafetyMode.ExecutionAndPublication), make).Value;

    /// <summary>
    /// Starts making <paramref name="sounds"/> (each a clip's accessor) one after another on a spare core,
    /// so a load that asks for them later finds them made, or waits only for the one still being made.
    /// A recipe that fails here fails again, with its message, where the load asks for it.
    /// </summary>
    public static Task Prepare(params Func<AudioClip>[] sounds) => Task.Run(() =>
    {
        foreach (var sound in sounds) sound();
    });

    /// <summary>Sample frames in <paramref name="seconds"/>.</summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds * SampleRate);

    public static float Sq(float x) => x * x;

    /// <summary>One-pole low-pass coefficient for a cutoff in Hz.</summary>
    public static float Coef(float cutoff) => 1f - MathF.Exp(-TwoPi * cutoff / SampleRate);

    /// <summary>A metallic click: a tiny noise burst ringing at <paramref name="freq"/> with an inharmonic overtone.</summary>
    public static void Click(float[] s, float at, float freq, float decay, float gain, ref Noise rng)
    {
        int start = Frames(at), len = Frames(decay * 8f);
        Svf ring = default;
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float burst = t < 0.0015f ? rng.Next() : 0f;
            float tone = MathF.Sin(TwoPi * freq * t) + 0.5f * MathF.Sin(TwoPi * freq * 1.48f * t);
            s[start + i] += gain * (ring.Band(burst, freq, 0.08f) * 2f + 0.5f * tone * MathF.Exp(-t / decay));
        }
    }

    /// <summary>Metal sliding on metal: band-passed noise with a rattle, rising then falling over <paramref name="length"/>.</summary>
    public static void Slide(float[] s, float at, float length, float freq, float gain, ref Noise rng)
    {
        int start = Frames(at), len = Frames(length);
        Svf band = default;
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float k = (float)i / len;
            float env = MathF.Sin(MathF.PI * k);
            float rattle = 0.6f + 0.4f * MathF.Abs(rng.Next());
            s[start + i] += gain * env * rattle * band.Band(rng.Next(), freq, 0.4f);
        }
    }

    /// <summary>A decaying bell at <paramref name="freq"/> with inharmonic partials.</summary>
    public static void Bell(float[] s, float at, float freq, float decay, float gain)
    {
        ReadOnlySpan<float> ratio = [1f, 2f, 2.76f, 4.07f];
        ReadOnlySpan<float> amp = [1f, 0.4f, 0.3f, 0.15f];
        ReadOnlySpan<float> dec = [1f, 0.6f, 0.45f, 0.25f];
        int start = Frames(at);
        for (int i = start; i < s.Length; i++)
        {
            float t = (float)(i - start) / SampleRate;
            float attack = MathF.Min(1f, t / 0.002f);
            float v = 0;
            for (int k = 0; k < ratio.Length; k++)
                v += amp[k] * MathF.Sin(TwoPi * freq * ratio[k] * t) * MathF.Exp(-t / (decay * dec[k]));
            s[i] += gain * attack * v;
        }
    }

    /// <summary>A low sine thump whose pitch drops from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static void Thump(float[] s, float at, float from, float to, float decay, float gain)
    {
        int start = Frames(at);
        double phase = 0;
        for (int i = start; i < s.Length; i++)
        {
            float t = (float)(i - start) / SampleRate;
            float f = to + (from - to) * MathF.Exp(-t / 0.04f);
            phase += TwoPi * f / SampleRate;
            s[i] += gain * MathF.Sin((float)phase) * MathF.Min(1f, t / 0.008f) * MathF.Exp(-t / decay);
        }
    }

    /// <summary>Adds one darker, delayed copy of the sound to itself (a wall far away).</summary>
    public static void Echo(float[] s, float delay, float gain, float cutoff)
    {
        int d = Frames(delay);
        if (d <= 0 || d >= s.Length) return;
        OnePole lp = default;
        // the echo is made from the dry sound only, never from itself
        var dry = (float[])s.Clone();
        for (int i = d; i < s.Length; i++) s[i] += gain * lp.Low(dry[i - d], Coef(cutoff));
    }

    /// <summary>Scales the sound so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] s, float peak)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>Normalises to <paramref name="peak"/> and fades the last few milliseconds so the end never clicks.</summary>
    public static AudioClip Finish(string name, float[] s, float peak, bool fadeOut = true)
    {
        Normalize(s, peak);
        if (fadeOut)
        {
            int fade = Math.Min(s.Length, Frames(0.005f));
            for (int i = 0; i < fade; i++) s[s.Length - 1 - i] *= (float)i / fade;
        }
        return AudioClip.Create(name, s, 1, SampleRate);
    }

    /// <summary>White noise from a fixed seed (xorshift), so every run makes the same sounds.</summary>
    public struct Noise(uint seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : seed * 0x9E3779B9u;

        /// <summary>-1..1.</summary>
        public float Next() => Unit() * 2f - 1f;

        /// <summary>0..1.</summary>
        public float Unit()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (1f / 16777216f);
        }
    }

    public struct OnePole
    {
        private float y;
        public float Low(float x, float a) => y += a * (x - y);
    }

    /// <summary>State-variable filter; <c>q</c> is the damping (smaller rings longer).</summary>
    public struct Svf
    {
        private float low, band;
        public float Band(float x, float cutoff, float q)
        {
            float f = 2f * MathF.Sin(MathF.PI * MathF.Min(cutoff, SampleRate / 6f) / SampleRate);
            low += f * band;
            float high = x - low - q * band;
            band += f * high;
            return band;
        }
    }
}
