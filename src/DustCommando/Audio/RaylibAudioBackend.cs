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

    private readonly object gate = new();
    private readonly float[] ring = new float[RingFrames * 2];
    private int readFrame, fill;
    private long played;
    private AudioStream stream;
    private bool disposed;

    private RaylibAudioBackend() { }

    public bool HasDevice => !disposed;
    public int SampleRate => Rate;

    public long FramesPlayed { get { lock (gate) return played; } }

    public int FramesWanted() { lock (gate) return disposed ? 0 : RingFrames - fill; }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        lock (gate)
        {
            int frames = Math.Min(interleaved.Length / 2, RingFrames - fill);
            int write = (readFrame + fill) % RingFrames;
            for (int i = 0; i < frames; i++)
            {
                ring[write * 2] = interleaved[i * 2];
                ring[write * 2 + 1] = interleaved[i * 2 + 1];
                write = (write + 1) % RingFrames;
            }
            fill += frames;
        }
    }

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
        var b = open;
        var output = new Span<float>(buffer, (int)frames * 2);
        if (b == null) { output.Clear(); return; }
        lock (b.gate)
        {
            int take = Math.Min((int)frames, b.fill);
            for (int i = 0; i < take; i++)
            {
                output[i * 2] = b.ring[b.readFrame * 2];
                output[i * 2 + 1] = b.ring[b.readFrame * 2 + 1];
                b.readFrame = (b.readFrame + 1) % RingFrames;
            }
            output[(take * 2)..].Clear();
            b.fill -= take;
            b.played += frames;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
        lock (gate) disposed = true;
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
