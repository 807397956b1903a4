namespace DustCommando.Engine;

// Placeholder surface; the audio model replaces this file.

/// <summary>
/// Where mixed sound goes. The engine mixes on the main thread and writes interleaved stereo
/// float frames; the back end says how many it can take and how many it has played (the audio clock).
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when a real output device is open.</summary>
    bool HasDevice { get; }
    int SampleRate { get; }
    /// <summary>Stereo frames the device can accept now without blocking.</summary>
    int FramesWanted();
    /// <summary>Queues interleaved stereo frames (L, R, L, R, ...), each sample -1..1.</summary>
    void Write(ReadOnlySpan<float> interleaved);
    /// <summary>Frames the device has played so far; stalls when the device does.</summary>
    long FramesPlayed { get; }
}

/// <summary>No device: sound is modelled but not heard; nothing is mixed.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool HasDevice => false;
    public int SampleRate => 44100;
    public int FramesWanted() => 0;
    public void Write(ReadOnlySpan<float> interleaved) { }
    public long FramesPlayed => 0;
    public void Dispose() { }
}

/// <summary>The host's audio: clips, sources, listener volume.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameHost host;
    internal AudioSystem(GameHost host, IAudioBackend backend) { this.host = host; Backend = backend; }
    public IAudioBackend Backend { get; }
    public float ListenerVolume { get; set; } = 1f;
    internal void Update() { _ = host; }
    public void Dispose() => Backend.Dispose();
}
