namespace DustCommando.Engine;

/// <summary>
/// A piece of sound: PCM float samples (mono, or stereo interleaved L, R), a sample rate and a name.
/// Clips are immutable once made, so one clip can be shared by any number of sources and hosts.
/// </summary>
public sealed class AudioClip
{
    internal readonly float[] data;

    private AudioClip(string name, float[] data, int channels, int sampleRate)
    {
        Name = name;
        this.data = data;
        Channels = channels;
        SampleRate = sampleRate;
        Frames = data.Length / channels;
    }

    /// <summary>Name shown in logs and tools.</summary>
    public string Name { get; }
    /// <summary>1 (mono) or 2 (stereo, interleaved).</summary>
    public int Channels { get; }
    /// <summary>Frames per second the samples were made at.</summary>
    public int SampleRate { get; }
    /// <summary>Frames in the clip (one frame holds one sample per channel).</summary>
    public int Frames { get; }
    /// <summary>Length at pitch 1, in seconds.</summary>
    public float Length => (float)Frames / SampleRate;
    /// <summary>The samples, interleaved for stereo.</summary>
    public ReadOnlySpan<float> Samples => data;

    /// <summary>
    /// Makes a clip from samples (copied). Samples outside -1..1 are clamped and NaN becomes silence,
    /// so a bad generator cannot blow up the mix.
    /// </summary>
    /// <exception cref="ArgumentException">Channels other than 1 or 2, a rate that is not positive, or a sample count that is not whole frames.</exception>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is not (1 or 2)) throw new ArgumentException($"clip '{name}': channels must be 1 or 2, not {channels}", nameof(channels));
        if (sampleRate <= 0) throw new ArgumentException($"clip '{name}': sample rate must be positive, not {sampleRate}", nameof(sampleRate));
        if (samples.Length % channels != 0) throw new ArgumentException($"clip '{name}': {samples.Length} samples is not a whole number of {channels}-channel frames", nameof(samples));
        var copy = new float[samples.Length];
        for (int i = 0; i < copy.Length; i++)
        {
            float s = samples[i];
            copy[i] = float.IsNaN(s) ? 0f : Math.Clamp(s, -1f, 1f);
        }
        return new AudioClip(name, copy, channels, sampleRate);
    }

    /// <summary>Makes a mono clip of <paramref name="seconds"/> by sampling <paramref name="wave"/> at each frame's time in seconds.</summary>
    public static AudioClip FromFunction(string name, float seconds, int sampleRate, Func<float, float> wave)
    {
        ArgumentNullException.ThrowIfNull(wave);
        if (sampleRate <= 0) throw new ArgumentException($"clip '{name}': sample rate must be positive, not {sampleRate}", nameof(sampleRate));
        int n = Math.Max(0, (int)MathF.Round(seconds * sampleRate));
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = wave((float)i / sampleRate);
        return Create(name, s, 1, sampleRate);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {(Channels == 1 ? "mono" : "stereo")}, {SampleRate} Hz)";
}
