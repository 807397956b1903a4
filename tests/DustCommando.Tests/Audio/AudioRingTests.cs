/*
 * Checks a ring of stereo frames between a writer and an audio device: order, limits and the
 * played-frame clock. Each test builds a small ring, writes numbered frames and compares what a
 * pull hands back.
 */
using DustCommando.App.Audio;

namespace DustCommando.App.Tests.Audio;

public class AudioRingTests
{
    /// <summary>
    /// Left holds the frame number and right its negative, so a lost, swapped or shifted sample
    /// shows: Frames(4, 2) is 4, -4, 5, -5.
    /// </summary>
    private static float[] Frames(int from, int count)
    {
        var s = new float[count * 2];
        for (int i = 0; i < count; i++) { s[i * 2] = from + i; s[i * 2 + 1] = -(from + i); }
        return s;
    }

    [Fact]
    public void The_device_gets_the_frames_in_order_across_the_wrap_and_the_clock_counts_them()
    {
        var ring = new AudioRing(8);
        Assert.Equal(8, ring.Room);
        Assert.Equal(6, ring.Write(Frames(0, 6)));
        var out1 = new float[4 * 2];
        ring.Pull(out1);
        Assert.Equal(Frames(0, 4), out1);
        Assert.Equal(6, ring.Room);
        // this write wraps round the end of the buffer
        Assert.Equal(6, ring.Write(Frames(6, 6)));
        // Two frames were left and six came in, which fills all eight places.
        Assert.Equal(0, ring.Room);
        var out2 = new float[8 * 2];
        ring.Pull(out2);
        Assert.Equal(Frames(4, 8), out2);
        Assert.Equal(12, ring.FramesPlayed);
    }

    [Fact]
    public void A_full_ring_drops_the_excess_and_a_dry_ring_plays_silence_while_its_clock_runs_on()
    {
        var ring = new AudioRing(4);
        Assert.Equal(4, ring.Write(Frames(1, 10)));
        var out1 = new float[6 * 2];
        // The 9s prove that the ring writes the silence itself.
        Array.Fill(out1, 9f);
        ring.Pull(out1);
        Assert.Equal(Frames(1, 4).Concat(new float[4]), out1);
        Assert.Equal(6, ring.FramesPlayed);
        Assert.Equal(0, ring.Queued);
        ring.Pull(new float[10 * 2]);
        Assert.Equal(16, ring.FramesPlayed);
    }

    [Fact]
    public void Half_a_frame_is_not_queued()
    {
        var ring = new AudioRing(4);
        Assert.Equal(1, ring.Write([0.5f, 0.25f, 0.75f]));
        Assert.Equal(1, ring.Queued);
    }
}
