using DustCommando.Engine;
using static DustCommando.Engine.SoundSynth;

namespace DustCommando.Platform.Kit;

/// <summary>The kit's own sounds, made from the engine's synthesiser parts: boots on sand and a big explosion.</summary>
public static class KitSounds
{
    /// <summary>Footstep variations; asking for more wraps around.</summary>
    public const int FootstepVariants = 4;

    /// <summary>A boot on sand: a soft thud and a little crunch. <paramref name="variant"/> picks one of <see cref="FootstepVariants"/>.</summary>
    public static AudioClip Footstep(int variant = 0)
    {
        int v = ((variant % FootstepVariants) + FootstepVariants) % FootstepVariants;
        return Once("footstep-" + v, () =>
        {
            var s = new float[Frames(0.2f)];
            var rng = new Noise(101 + (uint)v * 31);
            OnePole thud1 = default, thud2 = default, grit = default;
            float thudCut = 260f + 40f * v;
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / SampleRate;
                float n = rng.Next();
                float thud = thud2.Low(thud1.Low(n, Coef(thudCut)), Coef(thudCut)) * 10f
                    * MathF.Exp(-t / 0.028f) * (1f - MathF.Exp(-t / 0.003f));
                float hp = n - grit.Low(n, Coef(1800f));
                float gate = rng.Unit() > 0.93f - 0.01f * v ? 1f : 0.15f;
                float crunch = hp * gate * 0.5f * MathF.Exp(-(t - 0.012f) * (t - 0.012f) / 0.0012f);
                s[i] = thud + crunch;
            }
            return Finish("footstep-" + v, s, 0.5f);
        });
    }

    /// <summary>A big explosion: a bright blast that darkens, a sub thump, a long rumble and falling debris.</summary>
    public static AudioClip Explosion() => Once("explosion", () =>
    {
        var s = new float[Frames(2.6f)];
        var rng = new Noise(61);
        var debrisRng = new Noise(67);
        OnePole blast1 = default, blast2 = default, rum1 = default, rum2 = default, deb = default;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = rng.Next();
            float cut = 250f + 5500f * MathF.Exp(-t / 0.12f);
            float blast = blast2.Low(blast1.Low(n, Coef(cut)), Coef(cut)) * 3f * MathF.Exp(-t / 0.35f) * (1f - MathF.Exp(-t / 0.002f));
            float rumble = rum2.Low(rum1.Low(n, Coef(140f)), Coef(140f)) * 22f * MathF.Exp(-t / 0.9f) * (1f - MathF.Exp(-t / 0.05f));
            float f = 28f + 40f * MathF.Exp(-t / 0.15f);
            phase += TwoPi * f / SampleRate;
            float sub = MathF.Sin((float)phase) * 1.2f * MathF.Exp(-t / 0.45f);
            float debris = 0f;
            if (t > 0.25f)
            {
                float density = 0.004f * MathF.Exp(-(t - 0.25f) / 0.6f);
                float d = debrisRng.Unit() < density ? debrisRng.Next() * 4f : 0f;
                debris = deb.Low(d, Coef(2500f)) * MathF.Exp(-(t - 0.25f) / 0.8f);
            }
            s[i] = MathF.Tanh(1.3f * (blast + rumble + sub + debris));
        }
        Echo(s, 0.21f, 0.25f, 600f);
        return Finish("explosion", s, 0.95f);
    });
}
