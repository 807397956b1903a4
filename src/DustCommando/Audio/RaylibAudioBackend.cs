using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using DustCommando.Engine;
using Raylib_cs;

namespace DustCommando.App.Audio;

/// <summary>
/// Sound out through raylib: one 44100 Hz stereo float stream pulled by the audio thread. The engine's
/// mixer writes into a small ring; the device's callback takes from it, so <see cref="FramesPlayed"/>
/// counts what the device really consumed (the audio clock) and <see cref="FramesWanted"/> is the
/// room left in the ring. When the ring runs dry the device plays silence and the clock still moves.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    public const int Rate = 44100;
    /// <summary>Frames the ring holds: about 46 ms of latency at most.</summary>
    public const int RingFrames = 2048;
    /// <summary>Frames raylib asks for per callback at most.</summary>
    private const int StreamBufferFrames = 512;

    // raylib calls back into a static function, so the one open backend is kept here
    private static RaylibAudioBackend? open;

    private readonly AudioRing ring = new(RingFrames);
    private AudioStream stream;
    private bool disposed;

    private RaylibAudioBackend() { }

    public bool HasDevice => !disposed;
    public int SampleRate => Rate;

    public long FramesPlayed => ring.FramesPlayed;

    public int FramesWanted() => disposed ? 0 : ring.Room;

    public void Write(ReadOnlySpan<float> interleaved) => ring.Write(interleaved);

    /// <summary>Opens the audio device; null (with a reason) when there is none to open.</summary>
    public static (RaylibAudioBackend? backend, string reason) TryOpen()
    {
        if (open != null) return (null, "the audio device is already open");
        QuietAlsa();
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return (null, "no audio output device could be opened");
        var b = new RaylibAudioBackend();
        b.stream = Raylib.LoadAudioStream(Rate, 32, 2);
        if (!Raylib.IsAudioStreamValid(b.stream))
        {
            Raylib.CloseAudioDevice();
            return (null, "the audio device refused a 44100 Hz stereo stream");
        }
        open = b;
        Raylib.SetAudioStreamCallback(b.stream, &Pull);
        Raylib.PlayAudioStream(b.stream);
        return (b, "");
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        if (open is { } b) b.ring.Pull(output);
        else output.Clear();
    }

    public void Dispose()
    {
        if (disposed) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        disposed = true;
        open = null;
    }

    // ---- keeping ALSA's own complaints off the terminal when there is no sound card ----

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint format) { }

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetAlsaErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { SetAlsaErrorHandler(&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }
}

/// <summary>
/// Interleaved stereo frames between the mixer (main thread) and the device (audio thread). The device
/// always gets as many frames as it asks for: what is queued, then silence. Frames played counts both,
/// since the device plays silence in real time too.
/// </summary>
internal sealed class AudioRing(int capacityFrames)
{
    private readonly object gate = new();
    private readonly float[] samples = new float[capacityFrames * 2];
    private int readFrame, fill;
    private long played;

    public int Capacity => capacityFrames;

    /// <summary>Frames that can be written now.</summary>
    public int Room { get { lock (gate) return capacityFrames - fill; } }

    /// <summary>Frames queued and not yet played.</summary>
    public int Queued { get { lock (gate) return fill; } }

    public long FramesPlayed { get { lock (gate) return played; } }

    /// <summary>Queues whole frames; what does not fit is dropped. Returns the frames taken.</summary>
    public int Write(ReadOnlySpan<float> interleaved)
    {
        lock (gate)
        {
            int frames = Math.Min(interleaved.Length / 2, capacityFrames - fill);
            int write = (readFrame + fill) % capacityFrames;
            for (int i = 0; i < frames; i++)
            {
                samples[write * 2] = interleaved[i * 2];
                samples[write * 2 + 1] = interleaved[i * 2 + 1];
                write = (write + 1) % capacityFrames;
            }
            fill += frames;
            return frames;
        }
    }

    /// <summary>Fills <paramref name="output"/> (interleaved) with queued frames, then silence.</summary>
    public void Pull(Span<float> output)
    {
        int frames = output.Length / 2;
        lock (gate)
        {
            int take = Math.Min(frames, fill);
            for (int i = 0; i < take; i++)
            {
                output[i * 2] = samples[readFrame * 2];
                output[i * 2 + 1] = samples[readFrame * 2 + 1];
                readFrame = (readFrame + 1) % capacityFrames;
            }
            output[(take * 2)..].Clear();
            fill -= take;
            played += frames;
        }
    }
}
