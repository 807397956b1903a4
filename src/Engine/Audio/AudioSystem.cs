using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace DustCommando.Engine;

/// <summary>
/// Where mixed sound goes. The engine mixes on the main thread and writes interleaved stereo
/// float frames; the back end says how many it can take and how many it has played (the audio clock).
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when a real output device is open.</summary>
    bool HasDevice { get; }
    /// <summary>Output frames per second.</summary>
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

/// <summary>The audio clock of a real device: frames played over the sample rate. It stops when the device stops.</summary>
public sealed class DeviceAudioClock : IAudioClock
{
    private readonly IAudioBackend backend;
    public DeviceAudioClock(IAudioBackend backend) => this.backend = backend;
    public double DspTime => (double)backend.FramesPlayed / backend.SampleRate;
}

/// <summary>
/// The host's audio: voices started by <see cref="AudioSource"/>s, the listener, the global listener
/// volume and the mixer. Once per frame the mixer renders exactly the frames the back end wants, on
/// the main thread, into one reused buffer. Positions are kept on a timeline of output frames: with a
/// device the timeline is the frames written (the device plays them <see cref="DeviceAudioClock"/>
/// later), without one it follows the audio clock, so voices still start and end on time unheard.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    /// <summary>Voices that can sound at once; a new one beyond this takes the oldest one's place.</summary>
    public const int MaxVoices = 32;
    /// <summary>Most frames mixed in one frame (two seconds at 48 kHz); a back end asking for more gets the rest next frame.</summary>
    public const int MaxFramesPerUpdate = 96000;
    /// <summary>Distance below which a 3D sound is at full volume, by default.</summary>
    public const float DefaultMinDistance = 1f;
    /// <summary>Distance beyond which a 3D sound is silent, by default.</summary>
    public const float DefaultMaxDistance = 500f;

    private const int FracBits = 32;
    private const double FracOne = 4294967296.0;
    private const float FracScale = 1f / 4294967296f;

    private readonly GameHost host;
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly List<AudioListener> listeners = new();
    private float[] mix = new float[2 * 2048];
    private long cursor;
    private long voiceOrder;
    private float listenerVolume = 1f;
    private readonly float[] channelVolume = [1f, 1f];

    internal AudioSystem(GameHost host, IAudioBackend backend)
    {
        this.host = host;
        Backend = backend;
        if (!backend.HasDevice) cursor = HeadFromClock();
    }

    /// <summary>The clock a host should use with this back end: the device's own, or one that follows real time.</summary>
    internal static IAudioClock ClockFor(IAudioBackend backend, IRealClock real) =>
        backend.HasDevice ? new DeviceAudioClock(backend) : new FollowingAudioClock(real);

    /// <summary>Where the mix goes (a silent one when there is no device).</summary>
    public IAudioBackend Backend { get; }
    /// <summary>Output frames per second.</summary>
    public int SampleRate => Backend.SampleRate;
    /// <summary>The audio clock in seconds (the device's when there is one).</summary>
    public double DspTime => host.Clock.Audio.DspTime;

    /// <summary>Global volume over everything, 0..1; 0 mutes all sound (voices keep running unheard).</summary>
    public float ListenerVolume
    {
        get => listenerVolume;
        set => listenerVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The volume of one channel (effects or music), 0..1, under the listener volume.</summary>
    public float ChannelVolume(AudioChannel channel) => channelVolume[(int)channel];

    public void SetChannelVolume(AudioChannel channel, float volume) =>
        channelVolume[(int)channel] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);

    /// <summary>How loud a source's sounds come out before placing in the world: its volume, its channel's and the listener's.</summary>
    public float VolumeOf(AudioSource source) => source.Volume * ChannelVolume(source.Channel) * listenerVolume;

    /// <summary>The listener spatial sounds are heard from: the most recently enabled one, or null.</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[^1] : null;

    /// <summary>Voices playing, paused or waiting for a scheduled start.</summary>
    public int ActiveVoiceCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < voices.Length; i++) if (voices[i].Clip != null) n++;
            return n;
        }
    }

    /// <summary>The next output frame the mixer will render, on the timeline scheduled starts use.</summary>
    internal long Cursor => cursor;

    /// <summary>Plays a clip once at a point in the world, without a source (an explosion, a distant shot).</summary>
    public void PlayClipAt(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null || clip.Frames == 0) return;
        int slot = Allocate();
        ref var v = ref voices[slot];
        v.Start(clip, null, cursor, volume, false, ++voiceOrder);
        v.FixedPosition = position;
    }

    // ---- voices for sources ----

    internal VoiceHandle Start(AudioClip clip, AudioSource source, long startSample, float volumeScale, bool isMain)
    {
        int slot = Allocate();
        ref var v = ref voices[slot];
        v.Start(clip, source, Math.Max(startSample, cursor), volumeScale, isMain, ++voiceOrder);
        return new VoiceHandle(slot, v.Generation);
    }

    /// <summary>Timeline frame of an audio-clock time.</summary>
    internal long SampleAt(double dspTime) => (long)Math.Round(dspTime * SampleRate);

    internal ref Voice Get(VoiceHandle h, out bool valid)
    {
        if (h.Slot >= 0 && h.Slot < voices.Length && voices[h.Slot].Clip != null && voices[h.Slot].Generation == h.Generation)
        {
            valid = true;
            return ref voices[h.Slot];
        }
        valid = false;
        return ref voices[0];
    }

    internal void Stop(VoiceHandle h)
    {
        ref var v = ref Get(h, out bool ok);
        if (ok) v.Free();
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Clip != null && voices[i].Source == source) voices[i].Free();
    }

    internal int CountOneShots(AudioSource source)
    {
        int n = 0;
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Clip != null && voices[i].Source == source && !voices[i].IsMain) n++;
        return n;
    }

    private int Allocate()
    {
        int oldest = 0;
        for (int i = 0; i < voices.Length; i++)
        {
            if (voices[i].Clip == null) return i;
            if (voices[i].Order < voices[oldest].Order) oldest = i;
        }
        voices[oldest].Free();
        return oldest;
    }

    internal void AddListener(AudioListener l)
    {
        listeners.Remove(l);
        listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    // ---- the frame ----

    private long HeadFromClock()
    {
        double t = host.Clock.Audio.DspTime;
        return double.IsFinite(t) && t > 0 ? (long)Math.Floor(t * SampleRate) : 0;
    }

    internal void Update()
    {
        if (Backend.HasDevice) MixToDevice();
        else
        {
            long head = HeadFromClock();
            if (head > cursor)
            {
                AdvanceUnheard(head - cursor);
                cursor = head;
            }
        }
    }

    private void MixToDevice()
    {
        long played = Backend.FramesPlayed;
        // the device ran dry and played silence we never wrote; move the timeline so scheduled starts stay on the device clock
        if (played > cursor) cursor = played;
        int n = Math.Clamp(Backend.FramesWanted(), 0, MaxFramesPerUpdate);
        if (n == 0) return;
        if (mix.Length < 2 * n) mix = new float[Math.Max(2 * n, mix.Length * 2)];
        var buf = mix.AsSpan(0, 2 * n);
        buf.Clear();
        var listener = Listener;
        for (int i = 0; i < voices.Length; i++)
            if (voices[i].Clip != null) MixVoice(ref voices[i], buf, n, listener);

        float g = listenerVolume;
        for (int j = 0; j < buf.Length; j++) buf[j] = Math.Clamp(buf[j] * g, -1f, 1f);
        Backend.Write(buf);
        cursor += n;
    }

    private void MixVoice(ref Voice v, Span<float> buf, int n, AudioListener? listener)
    {
        if (v.Paused || v.StartSample >= cursor + n) return;
        var clip = v.Clip!;
        Gains(ref v, listener, out float tl, out float tr);
        if (!v.Mixed) { v.GainL = tl; v.GainR = tr; v.Mixed = true; }
        int offset = v.StartSample > cursor ? (int)(v.StartSample - cursor) : 0;
        int span = n - offset;
        // gains glide across the block so moving sources and volume changes do not click
        float gl = v.GainL, gr = v.GainR;
        float dl = (tl - gl) / span, dr = (tr - gr) / span;
        long step = StepOf(ref v);
        bool loop = LoopOf(ref v);
        int frames = clip.Frames;
        long end = (long)frames << FracBits;
        long pos = v.Position;
        bool ended = false;
        ref float src = ref MemoryMarshal.GetArrayDataReference(clip.data);
        ref float dst = ref Unsafe.Add(ref MemoryMarshal.GetReference(buf), 2 * offset);
        if (clip.Channels == 1)
        {
            for (int f = 0; f < span; f++)
            {
                gl += dl; gr += dr;
                int i0 = (int)(pos >> FracBits);
                float frac = (uint)pos * FracScale;
                int i1 = i0 + 1;
                float s0 = Unsafe.Add(ref src, i0);
                float s1 = i1 < frames ? Unsafe.Add(ref src, i1) : loop ? src : 0f;
                float x = s0 + (s1 - s0) * frac;
                ref float o = ref Unsafe.Add(ref dst, 2 * f);
                o += x * gl;
                Unsafe.Add(ref o, 1) += x * gr;
                pos += step;
                if (pos >= end)
                {
                    if (!loop) { ended = true; break; }
                    pos %= end;
                }
            }
        }
        else
        {
            for (int f = 0; f < span; f++)
            {
                gl += dl; gr += dr;
                int i0 = (int)(pos >> FracBits);
                float frac = (uint)pos * FracScale;
                int i1 = i0 + 1 < frames ? i0 + 1 : loop ? 0 : -1;
                float l0 = Unsafe.Add(ref src, 2 * i0), r0 = Unsafe.Add(ref src, 2 * i0 + 1);
                float l1 = i1 >= 0 ? Unsafe.Add(ref src, 2 * i1) : 0f, r1 = i1 >= 0 ? Unsafe.Add(ref src, 2 * i1 + 1) : 0f;
                ref float o = ref Unsafe.Add(ref dst, 2 * f);
                o += (l0 + (l1 - l0) * frac) * gl;
                Unsafe.Add(ref o, 1) += (r0 + (r1 - r0) * frac) * gr;
                pos += step;
                if (pos >= end)
                {
                    if (!loop) { ended = true; break; }
                    pos %= end;
                }
            }
        }
        if (ended) { v.Free(); return; }
        v.Position = pos;
        v.GainL = tl;
        v.GainR = tr;
    }

    private void AdvanceUnheard(long frames)
    {
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Clip == null || v.Paused) continue;
            long until = cursor + frames;
            if (v.StartSample >= until) continue;
            long run = until - Math.Max(v.StartSample, cursor);
            double end = (double)v.Clip.Frames * FracOne;
            // doubles here: after a long stall the run times the step can pass what a long holds
            double pos = v.Position + (double)run * StepOf(ref v);
            if (pos >= end)
            {
                if (!LoopOf(ref v)) { v.Free(); continue; }
                pos %= end;
            }
            v.Position = Math.Min((long)pos, ((long)v.Clip!.Frames << FracBits) - 1);
        }
    }

    /// <summary>Clip frames advanced per output frame, in fixed point: pitch and the clip's own rate.</summary>
    private long StepOf(ref Voice v)
    {
        float pitch = v.Source?.Pitch ?? 1f;
        return (long)Math.Round(pitch * v.Clip!.SampleRate / (double)SampleRate * FracOne);
    }

    /// <summary>Seconds into the clip of a voice's fixed-point position.</summary>
    internal static double Seconds(in Voice v) => v.Position / FracOne / v.Clip!.SampleRate;

    /// <summary>A voice's fixed-point position for a time in seconds, inside the clip.</summary>
    internal static long PositionAt(in Voice v, double seconds)
    {
        double frames = Math.Clamp(seconds * v.Clip!.SampleRate, 0, v.Clip.Frames - 1);
        return (long)(frames * FracOne);
    }

    private static bool LoopOf(ref Voice v) => v.IsMain && v.Source != null && v.Source.Loop;

    /// <summary>Left and right gain of a voice now: volume, then 2D/3D by spatial blend with distance rolloff and balance.</summary>
    private void Gains(ref Voice v, AudioListener? listener, out float left, out float right)
    {
        var s = v.Source;
        float volume = (s?.Volume ?? 1f) * v.VolumeScale * channelVolume[(int)(s?.Channel ?? AudioChannel.Effects)];
        float blend = s?.SpatialBlend ?? 1f;
        float l = 1f, r = 1f;
        if (blend > 0 && listener != null && listener.Owner != null)
        {
            Vector3 at = s != null ? s.Owner.Position : v.FixedPosition;
            float min = s?.MinDistance ?? DefaultMinDistance, max = s?.MaxDistance ?? DefaultMaxDistance;
            var lo = listener.Owner;
            var d = at - lo.Position;
            float dist = d.Length();
            float att = Attenuation(dist, min, max);
            float pan = dist > 1e-4f ? Vector3.Dot(d / dist, lo.Right) : 0f;
            float l3 = att * MathF.Min(1f, 1f - pan), r3 = att * MathF.Min(1f, 1f + pan);
            l += (l3 - l) * blend;
            r += (r3 - r) * blend;
        }
        left = volume * l;
        right = volume * r;
        // a source at a NaN position, or a volume scale divided by a volume of 0, must not poison the mix
        if (!float.IsFinite(left) || !float.IsFinite(right)) left = right = 0f;
    }

    /// <summary>Inverse-distance rolloff: 1 up to <paramref name="min"/>, min/distance beyond, silent past <paramref name="max"/>.</summary>
    public static float Attenuation(float distance, float min, float max)
    {
        if (min <= 0) min = 1e-3f;
        if (distance <= min) return 1f;
        if (distance > max) return 0f;
        return min / distance;
    }

    public void Dispose()
    {
        for (int i = 0; i < voices.Length; i++) voices[i].Free();
        listeners.Clear();
        Backend.Dispose();
    }

    internal readonly record struct VoiceHandle(int Slot, int Generation)
    {
        public static readonly VoiceHandle None = new(-1, 0);
    }

    internal struct Voice
    {
        public AudioClip? Clip;
        public AudioSource? Source;
        public Vector3 FixedPosition;
        /// <summary>Clip frame, 32.32 fixed point: exact steps and cheap to split into index and fraction.</summary>
        public long Position;
        public long StartSample;
        public long Order;
        public float VolumeScale;
        public float GainL, GainR;
        public int Generation;
        public bool IsMain, Paused, Mixed;

        public void Start(AudioClip clip, AudioSource? source, long startSample, float volumeScale, bool isMain, long order)
        {
            Generation++;
            Clip = clip;
            Source = source;
            StartSample = startSample;
            VolumeScale = volumeScale;
            IsMain = isMain;
            Order = order;
            Position = 0;
            Paused = Mixed = false;
        }

        public void Free()
        {
            if (Clip == null) return;
            Clip = null;
            Source = null;
            Generation++;
        }
    }
}
