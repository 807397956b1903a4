using DustCommando.Engine;
using DustCommando.Platform.Kit;
using static DustCommando.Engine.SoundSynth;

namespace DustCommando.Game.Audio;

/// <summary>How heavy a gunshot sounds.</summary>
public enum GunSound { Pistol, Rifle, Shotgun, Sniper }

/// <summary>
/// The game's sounds, made in code from the synthesiser's parts: shots, reload and empty clicks,
/// interface clicks and dings, ambience, alarms and music. The kit's own footsteps and explosion are
/// listed here too, so every sound the game plays can be found by name.
/// </summary>
public static class GameSounds
{
    /// <summary>Every sound by name, for tools and tests.</summary>
    public static IReadOnlyDictionary<string, Func<AudioClip>> All { get; } = new Dictionary<string, Func<AudioClip>>
    {
        ["pistol"] = () => Gunshot(GunSound.Pistol),
        ["rifle"] = () => Gunshot(GunSound.Rifle),
        ["shotgun"] = () => Gunshot(GunSound.Shotgun),
        ["sniper"] = () => Gunshot(GunSound.Sniper),
        ["reload"] = Reload,
        ["reload-click"] = ReloadClick,
        ["shell-insert"] = ShellInsert,
        ["empty-click"] = EmptyClick,
        ["footstep-0"] = () => KitSounds.Footstep(0),
        ["footstep-1"] = () => KitSounds.Footstep(1),
        ["footstep-2"] = () => KitSounds.Footstep(2),
        ["footstep-3"] = () => KitSounds.Footstep(3),
        ["explosion"] = KitSounds.Explosion,
        ["ui-click"] = UiClick,
        ["headshot-ding"] = HeadshotDing,
        ["hit-marker"] = HitMarker,
        ["wind-loop"] = WindLoop,
        ["typing-tick"] = TypingTick,
        ["alarm-beep"] = AlarmBeep,
        ["cash"] = Cash,
        ["heartbeat"] = Heartbeat,
        ["menu-music"] = MenuMusic,
    };

    /// <summary>
    /// Starts making the sounds a mission's load asks for on spare cores, the eight-second wind on one
    /// and the short ones on another, so the loading bar does not wait for them one after another.
    /// </summary>
    public static void PrepareForMission()
    {
        SoundSynth.Prepare(WindLoop);
        SoundSynth.Prepare(
            Cash, HeadshotDing, () => Gunshot(GunSound.Rifle), EmptyClick, () => Gunshot(GunSound.Pistol), Reload, ReloadClick,
            () => Gunshot(GunSound.Shotgun), ShellInsert, () => Gunshot(GunSound.Sniper), UiClick, MissionSounds.RadioChatter,
            TypingTick, AlarmBeep, () => KitSounds.Footstep(0), () => KitSounds.Footstep(1), () => KitSounds.Footstep(2), () => KitSounds.Footstep(3));
    }

    // ---- shots ----

    private readonly record struct ShotShape(
        float Length, float Crack, float BodyCutoff, float BodyDecay, float BodyGain,
        float ThumpFrom, float ThumpTo, float ThumpDecay, float ThumpGain,
        float TailCutoff, float TailDecay, float TailGain, float EchoDelay, float EchoGain, uint Seed);

    private static ShotShape ShapeOf(GunSound weight) => weight switch
    {
        GunSound.Pistol => new(0.45f, 0.004f, 3600f, 0.045f, 1.0f, 190f, 70f, 0.05f, 0.8f, 900f, 0.12f, 0.5f, 0.09f, 0.18f, 11),
        GunSound.Rifle => new(0.7f, 0.005f, 2800f, 0.06f, 1.1f, 140f, 50f, 0.07f, 1.0f, 700f, 0.2f, 0.8f, 0.11f, 0.22f, 23),
        GunSound.Shotgun => new(0.9f, 0.006f, 1900f, 0.1f, 1.3f, 100f, 38f, 0.11f, 1.3f, 500f, 0.28f, 1.0f, 0.13f, 0.25f, 37),
        _ => new(1.5f, 0.007f, 3200f, 0.07f, 1.2f, 120f, 40f, 0.1f, 1.2f, 600f, 0.45f, 1.1f, 0.28f, 0.35f, 41),
    };

    /// <summary>A gunshot: a sharp crack, a noisy body, a low thump and a tail with one echo; heavier weights are darker and longer.</summary>
    public static AudioClip Gunshot(GunSound weight) => Once("gunshot-" + weight.ToString().ToLowerInvariant(), () =>
    {
        var p = ShapeOf(weight);
        var s = new float[Frames(p.Length)];
        var rng = new Noise(p.Seed);
        OnePole crackHp = default, body1 = default, body2 = default, tail1 = default, tail2 = default;
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = rng.Next();
            float crack = t < p.Crack ? (n - crackHp.Low(n, Coef(1500f))) * Sq(1f - t / p.Crack) * 1.6f : 0f;
            float cutoff = p.BodyCutoff * (0.3f + 0.7f * MathF.Exp(-t / 0.04f));
            float body = body2.Low(body1.Low(n, Coef(cutoff)), Coef(cutoff)) * MathF.Exp(-t / p.BodyDecay) * p.BodyGain * 3f;
            float f = p.ThumpTo + (p.ThumpFrom - p.ThumpTo) * MathF.Exp(-t / 0.03f);
            phase += TwoPi * f / SampleRate;
            float thump = MathF.Sin((float)phase) * MathF.Exp(-t / p.ThumpDecay) * p.ThumpGain;
            float tail = tail2.Low(tail1.Low(n, Coef(p.TailCutoff)), Coef(p.TailCutoff)) * 6f
                * p.TailGain * MathF.Exp(-t / p.TailDecay) * (1f - MathF.Exp(-t / 0.015f));
            s[i] = MathF.Tanh(1.6f * (crack + body + thump + tail));
        }
        Echo(s, p.EchoDelay, p.EchoGain, 1200f);
        Echo(s, p.EchoDelay * 2.3f, p.EchoGain * 0.5f, 800f);
        return Finish("gunshot-" + weight.ToString().ToLowerInvariant(), s, 0.9f);
    });

    // ---- handling ----

    /// <summary>A whole-magazine reload: release click, magazine out, magazine in and seated, bolt back and forward.</summary>
    public static AudioClip Reload() => Once("reload", () =>
    {
        var s = new float[Frames(1.15f)];
        var rng = new Noise(5);
        Click(s, 0.03f, 2600f, 0.012f, 0.5f, ref rng);
        Slide(s, 0.1f, 0.14f, 1500f, 0.25f, ref rng);
        Slide(s, 0.5f, 0.16f, 1300f, 0.35f, ref rng);
        Click(s, 0.66f, 1900f, 0.02f, 1.0f, ref rng);
        Click(s, 0.69f, 2900f, 0.01f, 0.4f, ref rng);
        Slide(s, 0.86f, 0.07f, 2200f, 0.25f, ref rng);
        Click(s, 0.92f, 3200f, 0.012f, 0.7f, ref rng);
        Click(s, 1.0f, 2300f, 0.018f, 0.85f, ref rng);
        return Finish("reload", s, 0.7f);
    });

    /// <summary>One metallic click (a magazine catch, a fire-mode switch).</summary>
    public static AudioClip ReloadClick() => Once("reload-click", () =>
    {
        var s = new float[Frames(0.12f)];
        var rng = new Noise(7);
        Click(s, 0.002f, 2400f, 0.015f, 1f, ref rng);
        Click(s, 0.012f, 3400f, 0.008f, 0.4f, ref rng);
        return Finish("reload-click", s, 0.6f);
    });

    /// <summary>One shell pushed into a tube magazine.</summary>
    public static AudioClip ShellInsert() => Once("shell-insert", () =>
    {
        var s = new float[Frames(0.3f)];
        var rng = new Noise(13);
        Slide(s, 0.0f, 0.09f, 1100f, 0.4f, ref rng);
        Click(s, 0.09f, 1600f, 0.025f, 1f, ref rng);
        return Finish("shell-insert", s, 0.6f);
    });

    /// <summary>The dry click of a trigger on an empty chamber.</summary>
    public static AudioClip EmptyClick() => Once("empty-click", () =>
    {
        var s = new float[Frames(0.08f)];
        var rng = new Noise(17);
        Click(s, 0.001f, 3800f, 0.007f, 1f, ref rng);
        Click(s, 0.006f, 5200f, 0.004f, 0.3f, ref rng);
        return Finish("empty-click", s, 0.45f);
    });

    // ---- the world ----

    /// <summary>Desert wind, stereo, made to loop without a seam (eight seconds).</summary>
    public static AudioClip WindLoop() => Once("wind-loop", () =>
    {
        const float loop = 8f, fade = 1f;
        int n = Frames(loop), extra = Frames(fade);
        var ch = new float[2][];
        for (int c = 0; c < 2; c++)
        {
            var a = new float[n + extra];
            var rng = new Noise(211 + (uint)c * 17);
            Svf band = default;
            OnePole low1 = default, low2 = default;
            float phi = c * 1.3f;
            for (int i = 0; i < a.Length; i++)
            {
                float t = (float)i / SampleRate;
                float x = rng.Next();
                // whole cycles per loop, so the gusts line up again at the seam
                float cutoff = 420f + 260f * MathF.Sin(TwoPi * t / loop + phi) + 120f * MathF.Sin(TwoPi * 3f * t / loop + 2f * phi);
                float gust = 0.55f + 0.45f * (0.5f + 0.5f * MathF.Sin(TwoPi * 2f * t / loop + phi * 2.1f));
                float whistle = band.Band(x, cutoff, 0.25f) * 0.6f;
                float body = low2.Low(low1.Low(x, Coef(300f)), Coef(300f)) * 3f;
                a[i] = (whistle + body) * gust;
            }
            var outp = new float[n];
            for (int i = 0; i < n; i++)
            {
                if (i < extra)
                {
                    float k = (float)i / extra;
                    outp[i] = a[i] * MathF.Sqrt(k) + a[n + i] * MathF.Sqrt(1f - k);
                }
                else outp[i] = a[i];
            }
            ch[c] = outp;
        }
        var s = new float[2 * n];
        for (int i = 0; i < n; i++) { s[2 * i] = ch[0][i]; s[2 * i + 1] = ch[1][i]; }
        Normalize(s, 0.35f);
        return AudioClip.Create("wind-loop", s, 2, SampleRate);
    });

    /// <summary>An alarm: one bright beep and an equal pause, for looping.</summary>
    public static AudioClip AlarmBeep() => Once("alarm-beep", () =>
    {
        var s = new float[Frames(0.6f)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            if (t >= 0.3f) break;
            float env = MathF.Min(1f, t / 0.005f) * MathF.Min(1f, (0.3f - t) / 0.012f);
            float w = TwoPi * 880f * t;
            s[i] = env * (MathF.Sin(w) + 0.3f * MathF.Sin(3f * w) + 0.12f * MathF.Sin(5f * w));
        }
        return Finish("alarm-beep", s, 0.45f, fadeOut: false);
    });

    /// <summary>A heartbeat, lub-dub, one second long for looping at 60 beats a minute.</summary>
    public static AudioClip Heartbeat() => Once("heartbeat", () =>
    {
        var s = new float[Frames(1f)];
        Thump(s, 0f, 72f, 48f, 0.09f, 1f);
        Thump(s, 0.28f, 80f, 55f, 0.07f, 0.7f);
        OnePole lp = default;
        for (int i = 0; i < s.Length; i++) s[i] = lp.Low(s[i], Coef(400f));
        return Finish("heartbeat", s, 0.7f, fadeOut: false);
    });

    // ---- interface ----

    /// <summary>A short soft click for buttons.</summary>
    public static AudioClip UiClick() => Once("ui-click", () =>
    {
        var s = new float[Frames(0.05f)];
        var rng = new Noise(3);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float env = MathF.Exp(-t / 0.008f);
            s[i] = env * (MathF.Sin(TwoPi * 1800f * t) + 0.4f * MathF.Sin(TwoPi * 2700f * t))
                + (t < 0.001f ? rng.Next() * 0.3f : 0f);
        }
        return Finish("ui-click", s, 0.5f);
    });

    /// <summary>A bright bell ding for a headshot.</summary>
    public static AudioClip HeadshotDing() => Once("headshot-ding", () =>
    {
        var s = new float[Frames(0.8f)];
        Bell(s, 0f, 1320f, 0.35f, 1f);
        return Finish("headshot-ding", s, 0.6f);
    });

    /// <summary>The short tick of a confirmed hit.</summary>
    public static AudioClip HitMarker() => Once("hit-marker", () =>
    {
        var s = new float[Frames(0.06f)];
        var rng = new Noise(29);
        Svf band = default;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float env = MathF.Exp(-t / 0.012f);
            s[i] = env * (band.Band(rng.Next(), 4500f, 0.3f) * 0.8f + 0.7f * MathF.Sin(TwoPi * 3000f * t));
        }
        return Finish("hit-marker", s, 0.5f);
    });

    /// <summary>One typewriter key, for text typed onto the screen.</summary>
    public static AudioClip TypingTick() => Once("typing-tick", () =>
    {
        var s = new float[Frames(0.035f)];
        var rng = new Noise(43);
        Click(s, 0.0005f, 4200f, 0.004f, 0.8f, ref rng);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            s[i] += 0.35f * MathF.Sin(TwoPi * 900f * t) * MathF.Exp(-t / 0.006f);
        }
        return Finish("typing-tick", s, 0.35f);
    });

    /// <summary>Coins: two quick rising bell notes.</summary>
    public static AudioClip Cash() => Once("cash", () =>
    {
        var s = new float[Frames(0.55f)];
        Bell(s, 0f, 987.77f, 0.12f, 0.8f);
        Bell(s, 0.08f, 1318.5f, 0.25f, 1f);
        return Finish("cash", s, 0.55f);
    });

    /// <summary>Calm menu music: four soft pad chords with a bass, stereo, sixteen seconds that loop without a seam.</summary>
    public static AudioClip MenuMusic() => Once("menu-music", () =>
    {
        const float bar = 4f;
        int n = Frames(bar * 4);
        var s = new float[2 * n];
        // A minor, F, C, G: root of the bass and the chord's notes (Hz)
        float[][] chords =
        [
            [110.00f, 220.00f, 261.63f, 329.63f],
            [87.31f, 174.61f, 220.00f, 261.63f],
            [130.81f, 196.00f, 261.63f, 329.63f],
            [98.00f, 196.00f, 246.94f, 293.66f],
        ];
        int len = Frames(bar + 1.5f);
        // the chords are the dearest sound the game makes (it is most of the main menu's build): each is
        // made on a core of its own and then added in chord order, the same sums in the same order as
        // one chord after another
        var parts = new float[chords.Length][];
        Parallel.For(0, chords.Length, c => parts[c] = PadChord(chords[c], bar, len));
        for (int c = 0; c < chords.Length; c++)
        {
            var part = parts[c];
            int start = Frames(c * bar);
            for (int i = 0; i < len; i++)
            {
                int j = (start + i) % n; // a chord's release wraps into the start of the loop
                s[2 * j] += part[2 * i];
                s[2 * j + 1] += part[2 * i + 1];
            }
        }
        Normalize(s, 0.4f);
        return AudioClip.Create("menu-music", s, 2, SampleRate);
    });

    /// <summary>One chord of the menu music, stereo: its pad notes over a soft bass, faded in and out.</summary>
    private static float[] PadChord(float[] notes, float bar, int len)
    {
        var part = new float[2 * len];
        for (int i = 0; i < len; i++)
        {
            float t = (float)i / SampleRate;
            float env = MathF.Min(1f, t / 0.8f) * (t < bar ? 1f : MathF.Max(0f, 1f - (t - bar) / 1.5f));
            float l = 0, r = 0;
            float pluck = t % 2f; // a soft bass note every two seconds, faded out before the next
            float bass = t >= bar ? 0f : MathF.Sin(TwoPi * notes[0] * t) * 0.5f * MathF.Min(1f, pluck / 0.03f) * MathF.Exp(-pluck / 0.45f);
            for (int k = 1; k < notes.Length; k++)
            {
                float f = notes[k];
                float detune = 1f + 0.003f * k;
                float a = MathF.Sin(TwoPi * f * t) + 0.25f * MathF.Sin(TwoPi * 2f * f * t);
                float b = MathF.Sin(TwoPi * f * detune * t) + 0.25f * MathF.Sin(TwoPi * 2f * f * detune * t);
                l += a * (0.5f + 0.1f * k);
                r += b * (0.9f - 0.1f * k);
            }
            part[2 * i] = env * (0.22f * l + bass);
            part[2 * i + 1] = env * (0.22f * r + bass);
        }
        return part;
    }
}
