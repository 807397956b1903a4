using System.Numerics;
using BenchmarkDotNet.Attributes;
using DustCommando.Engine;
using DustCommando.Game.Audio;
using DustCommando.Platform.Kit;

namespace DustCommando.Benchmarks.Audio;

/// <summary>
/// One frame of mixing at 60 frames a second on a 44.1 kHz device with every voice busy: a mix of
/// 2D and 3D, mono and stereo, pitched voices. Reports time and bytes allocated per frame (expected 0).
/// </summary>
[MemoryDiagnoser]
public class AudioMixBenchmarks
{
    private sealed class SinkDevice : IAudioBackend
    {
        public bool HasDevice => true;
        public int SampleRate => 44100;
        public int FramesWanted() => 735;
        public void Write(ReadOnlySpan<float> interleaved) => FramesPlayed += interleaved.Length / 2;
        public long FramesPlayed { get; private set; }
        public void Dispose() { }
    }

    private GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new HostOptions { AudioBackend = new SinkDevice() });
        var ears = host.ActiveScene.CreateObject("ears");
        ears.AddComponent<AudioListener>();
        AudioClip[] clips = [GameSounds.Gunshot(GunSound.Rifle), GameSounds.WindLoop(), KitSounds.Explosion(), KitSounds.Footstep(1)];
        for (int i = 0; i < AudioSystem.MaxVoices; i++)
        {
            var o = host.ActiveScene.CreateObject("voice " + i);
            o.Position = new Vector3(i - 16, 0, 5 + i);
            var src = o.AddComponent<AudioSource>(s =>
            {
                s.Clip = clips[i % clips.Length];
                s.Loop = true;
                s.Pitch = 0.8f + 0.02f * i;
                s.SpatialBlend = i % 2;
            });
            src.Play();
        }
        for (int i = 0; i < 10; i++) host.Audio.Update();
    }

    [Benchmark]
    public void MixOneFrame() => host.Audio.Update();
}
