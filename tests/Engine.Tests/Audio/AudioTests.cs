/*
 * Runs the engine's audio through a GameHost and checks the result frame by frame, without a real
 * sound card. Rig ties together a manual clock, the host and an optional FakeDevice; each Rig.Step
 * advances the clock, runs a host frame that tops up the device buffer, then lets the device play.
 * Tests create sources through Rig.Speaker, mostly with constant-level clips from Dc, so the level
 * at a frame can be worked out by hand. Rigs made without a device leave no output to read, so
 * those tests check playback state and times instead.
 */
using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Audio;

/// <summary>
/// A sound card that plays in step with the test: it holds a buffer of <see cref="Capacity"/> frames,
/// plays frames as the test advances it, and stalls when told to (takes nothing, plays nothing).
/// Everything written is kept, so frame k of <see cref="Output"/> is timeline frame k.
/// </summary>
internal sealed class FakeDevice : IAudioBackend
{
    /// <summary>
    /// Fraction of a frame carried between Advance calls. At 8000 Hz a 1/60 s step is 133.33
    /// frames, so dropping the remainder would make the device lose about 20 frames each second.
    /// </summary>
    private double owed;
    public FakeDevice(int sampleRate = 8000, int capacity = 400) { SampleRate = sampleRate; Capacity = capacity; }
    public bool HasDevice => true;
    public int SampleRate { get; }
    public int Capacity { get; }
    public bool Stalled { get; set; }
    public List<float> Output { get; } = new();
    public long Written => Output.Count / 2;
    public long FramesPlayed { get; private set; }
    public int WantedCalls { get; private set; }
    /// <summary>
    /// Free space in the buffer: capacity less what is written but not yet played. The Max keeps a
    /// device that has run dry from asking for more than one buffer; with 1000 written and 1300
    /// played it wants 400, not 700.
    /// </summary>
    public int FramesWanted()
    {
        WantedCalls++;
        return Stalled ? 0 : (int)(Capacity - Math.Max(0, Written - FramesPlayed));
    }
    public void Write(ReadOnlySpan<float> interleaved)
    {
        // Samples come as left/right pairs; an odd count would shift the channels for the rest of
        // Output.
        Assert.Equal(0, interleaved.Length % 2);
        // after running dry the device played silence up to now; new frames follow it
        while (Written < FramesPlayed) { Output.Add(0); Output.Add(0); }
        foreach (var s in interleaved) Output.Add(s);
    }
    /// <summary>Plays <paramref name="seconds"/>, unless stalled; past the end of what was written it plays silence.</summary>
    public void Advance(double seconds)
    {
        if (Stalled) return;
        // Whole frames are taken from the running total and the remainder stays in owed. Played
        // frames may pass Written; the gap is filled with zeros only at the next Write.
        owed += seconds * SampleRate;
        long n = (long)owed;
        owed -= n;
        FramesPlayed += n;
    }
    /// <summary>
    /// Works only for k below Written. Left is at 2k and right at 2k + 1, so frame 100 is read from
    /// samples 200 and 201.
    /// </summary>
    public (float L, float R) Frame(long k) => (Output[(int)(2 * k)], Output[(int)(2 * k + 1)]);
    public void Dispose() { }
}

public class AudioTests
{
    private const int Rate = 8000;
    private const float Dt = 1f / 60f;

    /// <summary>
    /// One host with its clock and, unless device is false, a fake sound card. Without one the host
    /// gets a null backend, which is how the tests reach the path where audio follows real time.
    /// </summary>
    private sealed class Rig
    {
        public readonly ManualClock Real = new();
        public readonly FakeDevice? Device;
        public readonly GameHost Host;
        public Rig(bool device = true)
        {
            Device = device ? new FakeDevice(Rate) : null;
            Host = new GameHost(new HostOptions { RealClock = Real, AudioBackend = Device });
        }
        /// <summary>Frames of 1/60 s: the host runs a frame, then the device plays for that long.</summary>
        public void Step(float seconds)
        {
            // Rounds to whole frames, so 0.2 s is 12 frames; even a very short request runs one.
            int n = Math.Max(1, (int)MathF.Round(seconds / Dt));
            for (int i = 0; i < n; i++)
            {
                // The order matters for the frame counts below: the host fills the buffer before
                // the device plays this step, so the last top-up has seen one step less of
                // playback than FramesPlayed shows afterwards.
                Real.Advance(Dt);
                Host.Frame(Dt);
                Device?.Advance(Dt);
            }
        }
        /// <summary>
        /// The source is configured inside AddComponent, after its object has been placed, and is
        /// returned without being played.
        /// </summary>
        public AudioSource Speaker(string name = "speaker", Vector3 at = default, Action<AudioSource>? setup = null)
        {
            var o = Host.ActiveScene.CreateObject(name);
            o.Position = at;
            return o.AddComponent<AudioSource>(s => setup?.Invoke(s));
        }
        public SceneObject Ears(Vector3 at = default)
        {
            var o = Host.ActiveScene.CreateObject("ears");
            o.Position = at;
            o.AddComponent<AudioListener>();
            return o;
        }
    }

    /// <summary>
    /// A constant signal keeps its value under resampling and at any playback position, so a level
    /// in the output shows only gain, panning and how many voices overlap.
    /// </summary>
    private static AudioClip Dc(float value, float seconds = 1f, int rate = Rate) =>
        AudioClip.FromFunction($"dc {value}", seconds, rate, _ => value);

    /// <summary>
    /// Counts written frames with sound in the left channel. A sound panned fully right counts as
    /// zero here, and frames that were played but not yet written are left out.
    /// </summary>
    private static int Audible(FakeDevice d)
    {
        int n = 0;
        for (long k = 0; k < d.Written; k++) if (MathF.Abs(d.Frame(k).L) > 1e-6f) n++;
        return n;
    }

    /// <summary>
    /// Frame 100 lies in the first 400-frame buffer, where both clips are sounding. 0.8 + 0.8 gives
    /// 1.6 and is cut to 1, while 0.9 - 0.5 passes through as 0.4.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.4f, 0.7f)]
    [InlineData(0.8f, 0.8f, 1f)]
    [InlineData(-0.8f, -0.7f, -1f)]
    [InlineData(0.9f, -0.5f, 0.4f)]
    public void Voices_sum_and_the_mix_is_clamped_to_full_scale(float a, float b, float expected)
    {
        var rig = new Rig();
        rig.Speaker("a", setup: s => s.Clip = Dc(a)).Play();
        rig.Speaker("b", setup: s => s.Clip = Dc(b)).Play();
        rig.Step(0.2f);
        var (l, r) = rig.Device!.Frame(100);
        Assert.Equal(expected, l, 5);
        Assert.Equal(expected, r, 5);
        Assert.All(rig.Device.Output, s => Assert.InRange(s, -1f, 1f));
    }

    [Fact]
    public void Each_frame_writes_exactly_what_the_device_wants_as_interleaved_stereo()
    {
        var rig = new Rig();
        rig.Speaker(setup: s => { s.Clip = Dc(0.25f); s.Loop = true; }).Play();
        rig.Step(1f);
        var d = rig.Device!;
        // at each frame the device is topped up: everything played so far plus one buffer, never more
        long playedBeforeLastFrame = 59 * Rate / 60;
        // The 60th top-up comes before the 60th Advance, so it sees 59 steps played: 59 × 8000 /
        // 60 = 7866, plus the 400-frame buffer makes 8266 frames.
        Assert.Equal(playedBeforeLastFrame + d.Capacity, d.Written);
        Assert.Equal(60, d.WantedCalls);
        Assert.All(d.Output, s => Assert.Equal(0.25f, s, 6));
    }

    /// <summary>
    /// Output frames are clip seconds × device rate / pitch. The 0.1 s clip gives 800 frames at
    /// pitch 1 and 400 at pitch 2. Its own sample rate drops out: 400 samples at 4000 Hz still last
    /// 800 device frames.
    /// </summary>
    [Theory]
    [InlineData(1f, Rate, 800)]
    [InlineData(2f, Rate, 400)]
    [InlineData(0.5f, Rate, 1600)]
    [InlineData(1f, Rate / 2, 800)]   // a clip made at half the rate plays for its own length
    [InlineData(2f, Rate / 2, 400)]
    public void Pitch_resamples_and_changes_the_length(float pitch, int clipRate, int expectedFrames)
    {
        var rig = new Rig();
        var src = rig.Speaker(setup: s => { s.Clip = Dc(0.5f, 0.1f, clipRate); s.Pitch = pitch; });
        src.Play();
        rig.Step(0.5f);
        Assert.Equal(expectedFrames, Audible(rig.Device!));
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Pitch_two_doubles_the_frequency_of_a_tone()
    {
        var rig = new Rig();
        var tone = AudioClip.FromFunction("100 Hz", 1f, Rate, t => 0.5f * MathF.Sin(2 * MathF.PI * 100 * t));
        rig.Speaker(setup: s => { s.Clip = tone; s.Pitch = 2f; }).Play();
        rig.Step(0.6f);
        int crossings = 0;
        // Each change of sign between neighbouring frames is one crossing, and a sine has two per
        // cycle. The accepted range leaves room for a crossing falling at either end of the 4000
        // frames.
        for (long k = 1; k < 4000; k++)
            if ((rig.Device!.Frame(k - 1).L < 0) != (rig.Device.Frame(k).L < 0)) crossings++;
        // 200 Hz for 0.5 s of output: 200 crossings
        Assert.InRange(crossings, 198, 201);
    }

    [Fact]
    public void Listener_volume_zero_silences_everything_but_voices_keep_time()
    {
        var rig = new Rig();
        rig.Host.Audio.ListenerVolume = 0f;
        var src = rig.Speaker(setup: s => s.Clip = Dc(0.5f, 0.5f));
        src.Play();
        src.PlayOneShot(Dc(0.5f, 0.2f));
        rig.Step(0.3f);
        // The 0.5 s clip is still running after 0.3 s. At 0.6 s both it and the 0.2 s one-shot
        // must have ended, which shows that muting does not freeze or drop voices.
        Assert.True(src.IsPlaying);
        Assert.All(rig.Device!.Output, s => Assert.Equal(0f, s));
        rig.Step(0.3f);
        Assert.False(src.IsPlaying);
        Assert.Equal(0, rig.Host.Audio.ActiveVoiceCount);

        rig.Host.Audio.ListenerVolume = 1f;
        src.Play();
        rig.Step(0.2f);
        // All earlier output was checked to be zero up to the first 0.3 s and stayed muted after
        // it, so audible frames come from the replay.
        Assert.True(Audible(rig.Device) > 0);
    }

    /// <summary>
    /// The clip level is 0.5 and the gain is 1 / distance from a distance of 1 on: 0.5 / 4 = 0.125.
    /// Blend mixes that gain with the flat gain of 1, so at distance 4 and blend 0.5 the gain is (1
    /// + 0.25) / 2 = 0.625 and the level 0.3125.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f)]     // at min distance: full
    [InlineData(0f, 0f, 2f, 1f, 0.25f, 0.25f)]   // twice as far: half
    [InlineData(0f, 0f, 8f, 1f, 0.0625f, 0.0625f)]
    [InlineData(0f, 0f, -4f, 1f, 0.125f, 0.125f)] // behind: same distance, same level
    [InlineData(4f, 0f, 0f, 1f, 0f, 0.125f)]     // to the right: right ear only
    [InlineData(-4f, 0f, 0f, 1f, 0.125f, 0f)]
    [InlineData(0f, 0f, 600f, 1f, 0f, 0f)]       // past max distance: silent
    [InlineData(0f, 0f, 4f, 0.5f, 0.3125f, 0.3125f)] // half spatial: halfway between flat and placed
    [InlineData(0f, 0f, 8f, 0f, 0.5f, 0.5f)]     // flat 2D: distance does not matter
    public void Spatial_sounds_fall_off_with_distance_and_pan_to_the_side(float x, float y, float z, float blend, float left, float right)
    {
        var rig = new Rig();
        rig.Ears();
        rig.Speaker(at: new Vector3(x, y, z), setup: s => { s.Clip = Dc(0.5f); s.SpatialBlend = blend; }).Play();
        rig.Step(0.1f);
        var (l, r) = rig.Device!.Frame(200);
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);
    }

    [Fact]
    public void Moving_the_listener_changes_the_level_of_a_playing_sound()
    {
        var rig = new Rig();
        var ears = rig.Ears();
        rig.Speaker(at: new Vector3(0, 0, 2), setup: s => { s.Clip = Dc(0.5f, 2f); s.SpatialBlend = 1; }).Play();
        rig.Step(0.2f);
        // The newest written frame carries the most recent gain. The distance goes from 2 to 4, so
        // the level falls from 0.5 / 2 to 0.5 / 4; the 2 s clip is long enough to be sounding at
        // both readings.
        float before = rig.Device!.Frame(rig.Device.Written - 1).L;
        ears.Position = new Vector3(0, 0, -2);
        rig.Step(0.2f);
        float after = rig.Device.Frame(rig.Device.Written - 1).L;
        Assert.Equal(0.25f, before, 4);
        Assert.Equal(0.125f, after, 4);
    }

    [Fact]
    public void A_scheduled_start_lands_on_its_sample()
    {
        var rig = new Rig();
        rig.Step(0.5f);
        var src = rig.Speaker(setup: s => s.Clip = Dc(0.5f, 0.2f));
        // DspTime counts seconds of device playback, so multiplying by Rate gives a frame index in
        // Output. The start must lie beyond the 400 frames (0.05 s) that may already be buffered;
        // 0.1 s leaves enough room.
        double at = rig.Host.Clock.Audio.DspTime + 0.1;
        src.PlayScheduled(at);
        Assert.True(src.IsPlaying);  // waiting counts as playing
        rig.Step(0.5f);
        long k = (long)Math.Round(at * Rate);
        Assert.Equal(0f, rig.Device!.Frame(k - 1).L);
        Assert.Equal(0.5f, rig.Device.Frame(k).L);
        // 0.2 s at 8000 Hz is 1600 frames, so the last sounding one is k + 1599 and the next is
        // silent again.
        Assert.Equal(0.5f, rig.Device.Frame(k + 1599).L);
        Assert.Equal(0f, rig.Device.Frame(k + 1600).L);
    }

    [Fact]
    public void Two_channels_scheduled_a_fire_interval_apart_overlap_and_start_exactly_that_far_apart()
    {
        var rig = new Rig();
        rig.Step(0.2f);
        var a = rig.Speaker("shot-1", setup: s => s.Clip = Dc(0.25f, 0.3f));
        var b = rig.Speaker("shot-2", setup: s => s.Clip = Dc(0.25f, 0.3f));
        double t0 = rig.Host.Clock.Audio.DspTime + 0.1;
        a.PlayScheduled(t0);
        b.PlayScheduled(t0 + 0.097);
        rig.Step(0.6f);
        // 0.097 s × 8000 is 776 frames, which is not a multiple of the 133.33 frames in a step, so
        // starts tied to host frames would miss it. Just before kb only the first shot sounds at
        // 0.25; from kb on the two add up to 0.5.
        long ka = (long)Math.Round(t0 * Rate), kb = (long)Math.Round((t0 + 0.097) * Rate);
        Assert.Equal(0.25f, rig.Device!.Frame(kb - 1).L, 5);
        Assert.Equal(0.5f, rig.Device.Frame(kb).L, 5);
        Assert.Equal(776, kb - ka);
    }

    [Fact]
    public void A_stalled_device_stops_the_audio_clock_and_holds_scheduled_sounds()
    {
        var rig = new Rig();
        var d = rig.Device!;
        rig.Step(0.5f);
        // The device advances after the last host frame, so equality here means DspTime follows
        // the live played count and not a value kept from the start of the frame.
        Assert.Equal((double)d.FramesPlayed / Rate, rig.Host.Clock.Audio.DspTime);

        var src = rig.Speaker(setup: s => s.Clip = Dc(0.5f, 0.2f));
        double at = rig.Host.Clock.Audio.DspTime + 0.1;
        src.PlayScheduled(at);
        d.Stalled = true;
        long written = d.Written;
        double clock = rig.Host.Clock.Audio.DspTime;
        // A full second passes on the real clock while the device takes and plays nothing. The
        // scheduled time is only 0.1 s ahead, so a clock that fell back to real time would start
        // the sound and move PlaybackTime off zero.
        rig.Step(1f);
        Assert.Equal(clock, rig.Host.Clock.Audio.DspTime);
        Assert.Equal(written, d.Written);
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.PlaybackTime);

        d.Stalled = false;
        // After the stall the sound still lands on the frame computed before it. The 0.1 s wait
        // and the 0.2 s clip fit in this 0.5 s, so the source has finished.
        rig.Step(0.5f);
        long k = (long)Math.Round(at * Rate);
        Assert.Equal(0f, d.Frame(k - 1).L);
        Assert.Equal(0.5f, d.Frame(k).L);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void A_one_shot_plays_over_the_source_at_its_scale_and_ends()
    {
        var rig = new Rig();
        var src = rig.Speaker(setup: s => s.Volume = 0.5f);
        var shot = Dc(0.8f, 0.1f);
        src.PlayOneShot(shot, 0.5f);
        src.PlayOneShot(shot, 0.5f);
        // One-shots are counted by OneShotsPlaying and leave IsPlaying alone, so a source with no
        // clip can carry several at once.
        Assert.False(src.IsPlaying);
        Assert.Equal(2, src.OneShotsPlaying);
        rig.Step(0.05f);
        Assert.Equal(0.4f, rig.Device!.Frame(10).L, 5); // two overlapping shots of 0.8 × 0.5 × 0.5
        rig.Step(0.1f);
        Assert.Equal(0, src.OneShotsPlaying);
        Assert.Equal(0, rig.Host.Audio.ActiveVoiceCount);
        // Both shots start on the same frame and cover the same 800 frames (0.1 s), so overlapping
        // them adds level but not length.
        Assert.Equal(800 - 0, Audible(rig.Device));
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void Without_a_device_sounds_still_end_when_the_clip_would_have(float pitch, float length)
    {
        var rig = new Rig(device: false);
        var src = rig.Speaker(setup: s => { s.Clip = Dc(0.5f, 0.5f); s.Pitch = pitch; });
        src.Play();
        rig.Step(length * 0.9f);
        Assert.True(src.IsPlaying);
        // PlaybackTime is a position in the clip, not elapsed time, hence the factor pitch. At
        // pitch 2 the clip lasts 0.25 s, and after about 0.225 s the position is near 0.45 s.
        Assert.InRange(src.PlaybackTime, length * 0.85f * pitch, length * 0.95f * pitch);
        rig.Step(length * 0.2f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Without_a_device_the_audio_clock_follows_real_time_and_scheduled_sounds_wait_for_it()
    {
        var rig = new Rig(device: false);
        rig.Step(1f);
        Assert.Equal(1.0, rig.Host.Clock.Audio.DspTime, 6);
        rig.Host.Clock.TimeScale = 0f; // the audio clock is not the game clock
        var src = rig.Speaker(setup: s => s.Clip = Dc(0.5f, 0.2f));
        src.PlayScheduled(rig.Host.Clock.Audio.DspTime + 0.5);
        // 0.4 s is short of the 0.5 s delay, so the source waits at position 0. The next 0.2 s
        // carries it about 0.1 s into the clip, and another 0.2 s takes it past the 0.2 s end.
        rig.Step(0.4f);
        Assert.True(src.IsPlaying);
        Assert.Equal(0f, src.PlaybackTime);
        rig.Step(0.2f);
        Assert.True(src.PlaybackTime > 0.05f);
        rig.Step(0.2f);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Looping_pausing_and_stopping()
    {
        var rig = new Rig(device: false);
        var src = rig.Speaker(setup: s => { s.Clip = Dc(0.5f, 0.3f); s.Loop = true; });
        src.Play();
        rig.Step(1f);
        Assert.True(src.IsPlaying);
        Assert.InRange(src.PlaybackTime, 0.05f, 0.15f); // 1 s into a 0.3 s loop
        src.Pause();
        float held = src.PlaybackTime;
        rig.Step(0.5f);
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        Assert.Equal(held, src.PlaybackTime);
        src.UnPause();
        rig.Step(0.1f);
        Assert.True(src.IsPlaying);
        // Clearing Loop during playback lets the current pass run to its end. The position is near
        // 0.2 s of 0.3 s by now, so 0.4 s is more than enough.
        src.Loop = false;
        rig.Step(0.4f);
        Assert.False(src.IsPlaying);
        src.Play();
        // Stop takes effect at once: the voice is gone before another frame has run.
        src.Stop();
        Assert.False(src.IsPlaying);
        Assert.Equal(0, rig.Host.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_scene_and_an_inactive_object_is_silent()
    {
        // The host is built by hand because PlayOnAwake is tied to loading a registered scene,
        // while Rig adds its sources to a scene that is already active.
        var real = new ManualClock();
        var host = new GameHost(new HostOptions { RealClock = real });
        AudioSource music = null!, idle = null!;
        host.Scenes.Register("Menu", s =>
        {
            music = s.CreateObject("GameMusic").AddComponent<AudioSource>(a => { a.Clip = Dc(0.2f, 5f); a.Loop = true; a.PlayOnAwake = true; });
            idle = s.CreateObject("Quiet").AddComponent<AudioSource>(a => a.Clip = Dc(0.2f, 5f));
        });
        host.Scenes.LoadImmediately("Menu");
        host.Step(0.1f);
        Assert.True(music.IsPlaying);
        Assert.False(idle.IsPlaying);

        // Deactivating silences the source immediately, without a step in between, and it gives up
        // its play state: the restart below comes from PlayOnAwake, since the Play call made while
        // inactive has no effect.
        music.Owner.SetActive(false);
        Assert.False(music.IsPlaying);
        music.Play(); // ignored while inactive
        Assert.False(music.IsPlaying);
        music.Owner.SetActive(true); // play on awake again
        Assert.True(music.IsPlaying);

        host.Destroy(music.Owner);
        host.Step(0.1f);
        Assert.Equal(0, host.Audio.ActiveVoiceCount);
    }

    [Fact]
    public void Past_the_voice_limit_the_oldest_voice_gives_way()
    {
        var rig = new Rig(device: false);
        var first = rig.Speaker("first", setup: s => s.Clip = Dc(0.1f, 10f));
        first.Play();
        var crowd = rig.Speaker("crowd");
        // One voice is already taken by first, so MaxVoices - 1 one-shots fill the pool exactly
        // and nothing is displaced yet. The next shot pushes out first, leaving crowd with all the
        // voices.
        for (int i = 0; i < AudioSystem.MaxVoices - 1; i++) crowd.PlayOneShot(Dc(0.1f, 10f));
        Assert.Equal(AudioSystem.MaxVoices, rig.Host.Audio.ActiveVoiceCount);
        Assert.True(first.IsPlaying);
        crowd.PlayOneShot(Dc(0.1f, 10f));
        Assert.Equal(AudioSystem.MaxVoices, rig.Host.Audio.ActiveVoiceCount);
        Assert.False(first.IsPlaying);
        Assert.Equal(AudioSystem.MaxVoices, crowd.OneShotsPlaying);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_bad_values_are_clamped()
    {
        var rig = new Rig(device: false);
        var src = rig.Speaker(setup: s => s.Clip = Dc(0.5f));
        src.Play();
        src.Clip = Dc(0.3f);
        Assert.False(src.IsPlaying);
        // NaN volume becomes 0, while values outside a range go to its nearest end. A NaN start
        // time must not leave the source waiting, as no clock value would ever reach it.
        src.Volume = float.NaN;
        src.Pitch = -3;
        src.SpatialBlend = 7;
        Assert.Equal(0f, src.Volume);
        Assert.Equal(AudioSource.MinPitch, src.Pitch);
        Assert.Equal(1f, src.SpatialBlend);
        src.PlayScheduled(double.NaN);
        Assert.False(src.IsPlaying);
        rig.Host.Audio.ListenerVolume = 3;
        Assert.Equal(1f, rig.Host.Audio.ListenerVolume);
    }

    [Fact]
    public void A_one_shot_scaled_against_a_silent_source_and_a_source_at_a_nan_position_stay_silent()
    {
        var rig = new Rig();
        rig.Ears();
        var quiet = rig.Speaker("npc", setup: s => s.Volume = 0f);
        // 0.8 / 0 is positive infinity, and infinity times the source volume of 0 is NaN. Such a
        // shot must take no voice, because one NaN sample added to the mix would spoil the sum for
        // the other sounds.
        quiet.PlayOneShot(Dc(0.5f), 0.8f / quiet.Volume);
        Assert.Equal(0, quiet.OneShotsPlaying);
        var lost = rig.Speaker("lost", at: new Vector3(float.NaN, 0, 0), setup: s => { s.Clip = Dc(0.5f); s.SpatialBlend = 1; });
        lost.Play();
        rig.Speaker("music", setup: s => s.Clip = Dc(0.25f)).Play();
        rig.Step(0.2f);
        // Only the 0.25 music may be heard. The source at a NaN position has a NaN distance, and
        // it must add silence instead of turning the mix into NaN.
        Assert.All(rig.Device!.Output, x => Assert.Equal(0.25f, x, 6));
    }

    [Fact]
    public void A_clip_made_from_bad_samples_is_rejected_or_cleaned()
    {
        // The three rejected inputs are 3 samples that do not fill 2-channel frames, an
        // unsupported count of 6 channels, and a sample rate of 0, which would leave the length
        // undefined.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new float[3], 2, 44100));
        Assert.Throws<ArgumentException>(() => AudioClip.Create("six", new float[6], 6, 44100));
        Assert.Throws<ArgumentException>(() => AudioClip.Create("rate", new float[6], 1, 0));
        var c = AudioClip.Create("wild", [float.NaN, 3f, -2f, 0.5f], 2, 100);
        // Bad sample values are repaired, not rejected: NaN becomes 0 and the rest is clamped to
        // -1..1. Four samples in 2 channels make 2 frames, and 2 / 100 gives 0.02 s.
        Assert.Equal([0f, 1f, -1f, 0.5f], c.Samples.ToArray());
        Assert.Equal(2, c.Frames);
        Assert.Equal(0.02f, c.Length, 6);
    }

    [Fact]
    public void A_device_that_ran_dry_keeps_scheduled_starts_on_its_clock()
    {
        var rig = new Rig();
        var d = rig.Device!;
        rig.Step(0.2f);
        // the game hitches for longer than the device's buffer: it plays everything and then silence
        d.Advance(0.2);
        Assert.True(d.FramesPlayed > d.Written);
        var src = rig.Speaker(setup: s => s.Clip = Dc(0.5f, 0.1f));
        double at = rig.Host.Clock.Audio.DspTime + 0.1;
        src.PlayScheduled(at);
        rig.Step(0.3f);
        long k = (long)Math.Round(at * Rate);
        Assert.Equal(0f, d.Frame(k - 1).L);
        Assert.Equal(0.5f, d.Frame(k).L);
    }
}
