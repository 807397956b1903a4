/*
 * Checks how SoundSynth shares clips between background preparation and loads that ask for the
 * same name. Once runs a recipe under a name, and Prepare runs such a call in the background. One
 * test holds a recipe open with events while other threads ask for it; the other uses a recipe
 * that throws.
 */
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Audio;

public class SoundSynthTests
{
    /// <summary>
    /// Bounds the waits, so a deadlock shows up as a failed test and not as a hang.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task A_clip_being_made_in_the_background_is_waited_for_by_the_load_not_made_again()
    {
        // A fresh name per run keeps a clip already made under the same name from being returned.
        string name = "test-slow-" + Guid.NewGuid().ToString("N");
        int made = 0;
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        AudioClip Slow() => SoundSynth.Once(name, () =>
        {
            Interlocked.Increment(ref made);
            started.Set();
            Assert.True(release.Wait(Patience));
            return AudioClip.Create(name, new float[64], 1, SoundSynth.SampleRate);
        });

        var preparing = SoundSynth.Prepare(Slow);
        Assert.True(started.Wait(Patience));
        // loads on other threads ask while the clip is still being made
        var asking = Enumerable.Range(0, 4).Select(_ => Task.Run(Slow)).ToArray();
        // Gives the four tasks time to reach Once while the recipe is still blocked.
        Thread.Sleep(50);
        release.Set();

        var clips = await Task.WhenAll(asking).WaitAsync(Patience);
        await preparing.WaitAsync(Patience);
        Assert.Equal(1, made);
        // The recipe is free to run by now, so a remade clip would be a different object and fail
        // here.
        Assert.All(clips, c => Assert.Same(Slow(), c));
    }

    [Fact]
    public async Task A_recipe_that_fails_in_the_background_fails_with_its_message_where_the_load_asks()
    {
        string name = "test-broken-" + Guid.NewGuid().ToString("N");
        AudioClip Broken() => SoundSynth.Once(name, () => AudioClip.Create(name, new float[3], 2, SoundSynth.SampleRate));

        await Assert.ThrowsAsync<ArgumentException>(() => SoundSynth.Prepare(Broken).WaitAsync(Patience));
        var e = Assert.Throws<ArgumentException>(Broken);
        Assert.Contains("not a whole number of 2-channel frames", e.Message);
    }
}
