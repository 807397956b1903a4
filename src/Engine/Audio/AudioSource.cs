namespace DustCommando.Engine;

/// <summary>The volume controls a player sets apart: sound effects, and music.</summary>
public enum AudioChannel { Effects, Music }

/// <summary>
/// Plays clips from a scene object. The source's own clip plays on one voice (<see cref="Play"/>,
/// <see cref="PlayScheduled"/>, <see cref="Stop"/>, <see cref="Pause"/>); one-shots play on voices
/// of their own and overlap. Volume, pitch, loop and position are read live each frame, so changing
/// them affects sounds already playing. A source that is disabled (or on an inactive object) is
/// silent: its sounds stop and play requests are ignored.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Lowest and highest pitch; a pitch of 0 would hold a voice forever.</summary>
    public const float MinPitch = 0.01f, MaxPitch = 8f;

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private AudioSystem.VoiceHandle main = AudioSystem.VoiceHandle.None;

    /// <summary>The source's own clip. Changing it stops the clip that is playing.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            clip = value;
            if (Owner != null) Host.Audio.Stop(main);
            main = AudioSystem.VoiceHandle.None;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume { get => volume; set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback rate: 2 plays an octave up in half the time.</summary>
    public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch); }
    /// <summary>0 plays flat in both ears (2D); 1 is fully placed in the world, attenuated by distance to the listener.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); }
    /// <summary>Which volume control the source answers to besides its own: effects (the default) or music.</summary>
    public AudioChannel Channel { get; set; }
    /// <summary>The own clip starts over when it ends.</summary>
    public bool Loop { get; set; }
    /// <summary>Plays the clip whenever the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }
    /// <summary>Full volume up to this distance (3D).</summary>
    public float MinDistance { get; set; } = AudioSystem.DefaultMinDistance;
    /// <summary>Silent beyond this distance (3D).</summary>
    public float MaxDistance { get; set; } = AudioSystem.DefaultMaxDistance;

    /// <summary>True while the own clip plays or waits for its scheduled start; false while paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (Owner == null) return false;
            ref var v = ref Host.Audio.Get(main, out bool ok);
            return ok && !v.Paused;
        }
    }

    /// <summary>True while the own clip is paused.</summary>
    public bool IsPaused
    {
        get
        {
            if (Owner == null) return false;
            ref var v = ref Host.Audio.Get(main, out bool ok);
            return ok && v.Paused;
        }
    }

    /// <summary>One-shots of this source still sounding.</summary>
    public int OneShotsPlaying => Owner == null ? 0 : Host.Audio.CountOneShots(this);

    /// <summary>Playback position of the own clip in seconds (0 when it is not playing). Setting it seeks.</summary>
    public float PlaybackTime
    {
        get
        {
            if (Owner == null) return 0f;
            ref var v = ref Host.Audio.Get(main, out bool ok);
            return ok ? (float)AudioSystem.Seconds(v) : 0f;
        }
        set
        {
            if (Owner == null) return;
            ref var v = ref Host.Audio.Get(main, out bool ok);
            if (!ok || float.IsNaN(value)) return;
            v.Position = AudioSystem.PositionAt(v, value);
        }
    }

    /// <summary>Plays the own clip from the start now (restarting it if it plays).</summary>
    public void Play() => StartMain(-1);

    /// <summary>Plays the own clip from the start at audio-clock time <paramref name="dspTime"/>, to the sample; a time already past starts it now.</summary>
    public void PlayScheduled(double dspTime)
    {
        if (!double.IsFinite(dspTime)) return;
        StartMain(dspTime);
    }

    private void StartMain(double dspTime)
    {
        if (!IsActiveAndEnabled || clip == null || clip.Frames == 0) return;
        var audio = Host.Audio;
        audio.Stop(main);
        long at = dspTime < 0 ? audio.Cursor : audio.SampleAt(dspTime);
        main = audio.Start(clip, this, at, 1f, isMain: true);
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> once over whatever else this source plays, at the source's volume
    /// times <paramref name="volumeScale"/>. Nothing plays while the source's volume is 0.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || oneShot == null || oneShot.Frames == 0) return;
        // a scale of 0.8 / volume at volume 0 is infinite: nothing plays, as at volume 0
        if (!float.IsFinite(volumeScale) || volumeScale <= 0 || volume <= 0) return;
        var audio = Host.Audio;
        audio.Start(oneShot, this, audio.Cursor, volumeScale, isMain: false);
    }

    /// <summary>Stops the own clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (Owner == null) return;
        Host.Audio.StopAll(this);
        main = AudioSystem.VoiceHandle.None;
    }

    /// <summary>Holds the own clip where it is.</summary>
    public void Pause()
    {
        if (Owner == null) return;
        ref var v = ref Host.Audio.Get(main, out bool ok);
        if (ok) v.Paused = true;
    }

    /// <summary>Continues a paused own clip.</summary>
    public void UnPause()
    {
        if (Owner == null) return;
        ref var v = ref Host.Audio.Get(main, out bool ok);
        if (ok) v.Paused = false;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnCloned(Component original) => main = AudioSystem.VoiceHandle.None;
}

/// <summary>The ears of the scene, usually on the camera. Spatial sounds are placed relative to it.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnabled() => Host.Audio.AddListener(this);
    protected internal override void OnDisabled() => Host.Audio.RemoveListener(this);
}
