/*
 * Plays keyframed TransformClips on scene objects through ClipAnimation and checks the transform
 * after each step of the host. The tests cover plain, looping, relative and smoothed playback, the
 * end of a clip, and the game clock's hold over it. Bob supplies the shared clip; the smoothing
 * test makes its own.
 */
using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Animation;

public class ClipAnimationTests
{
    /// <summary>
    /// Rises to 1 and returns within one second while turning 90 degrees, so position and rotation
    /// have different key times and must be sampled separately.
    /// </summary>
    private static TransformClip Bob() => new TransformClip("bob")
        .Position(0f, Vector3.Zero)
        .Position(0.5f, new Vector3(0, 1, 0))
        .Position(1f, Vector3.Zero)
        .Rotation(0f, Vector3.Zero)
        .Rotation(1f, new Vector3(0, 90, 0));

    [Fact]
    public void Keys_are_interpolated_and_the_last_pose_holds_at_the_end()
    {
        var host = new GameHost();
        var pickup = host.ActiveScene.CreateObject("Pickup");
        var clip = pickup.AddComponent<ClipAnimation>(c => c.Clip = Bob());
        bool finished = false;
        clip.Finished += () => finished = true;
        clip.Play();
        // A quarter second is halfway between the first two position keys (0.5) but a quarter of
        // the way between the rotation keys (22.5 degrees).
        host.Step(0.25f);
        Assert.Equal(0.5f, pickup.LocalPosition.Y, 3);
        Assert.Equal(22.5f, pickup.LocalEulerAngles.Y, 1);
        host.Step(0.25f);
        Assert.Equal(1f, pickup.LocalPosition.Y, 3);
        host.Step(1f);
        Assert.True(finished);
        Assert.False(clip.IsPlaying);
        Assert.Equal(0f, pickup.LocalPosition.Y, 4);
        Assert.Equal(90f, pickup.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void A_looping_relative_clip_bobs_around_where_the_object_stands()
    {
        var host = new GameHost();
        var pickup = host.ActiveScene.CreateObject("Pickup");
        pickup.LocalPosition = new Vector3(5, 2, 0);
        var clip = pickup.AddComponent<ClipAnimation>(c => { c.Clip = Bob(); c.Loop = true; c.Relative = true; c.PlayOnEnable = true; });
        // PlayOnEnable starts the clip without a Play call. After two and a half passes the bob is
        // at its top, 1 above the standing height of 2.
        host.Step(2.5f);
        Assert.True(clip.IsPlaying);
        Assert.Equal(3f, pickup.LocalPosition.Y, 3);
        Assert.Equal(5f, pickup.LocalPosition.X, 4);
        // Rewind puts the object back where it stood before the clip at once, without a step.
        clip.Rewind();
        Assert.Equal(new Vector3(5, 2, 0), pickup.LocalPosition);
        host.Clock.TimeScale = 0;
        clip.Play();
        host.Step(0.25f);
        Assert.Equal(2f, pickup.LocalPosition.Y, 4); // game clock: held by the pause
    }

    [Fact]
    public void A_smooth_clip_eases_between_keys_and_channels_without_keys_are_left_alone()
    {
        var host = new GameHost();
        var o = host.ActiveScene.CreateObject("Door");
        o.LocalScale = new Vector3(2, 2, 2);
        var clip = new TransformClip("open") { Smooth = true }.Position(0, Vector3.Zero).Position(1, new Vector3(0, 0, 4));
        Assert.Equal(0.625f, clip.PositionAt(0.25f).Z, 4); // smoothstep(0.25) = 0.15625
        o.AddComponent<ClipAnimation>(c => c.Clip = clip).Play();
        host.Step(2f);
        Assert.Equal(new Vector3(0, 0, 4), o.LocalPosition);
        // The clip has no scale keys, so the scale set beforehand must survive playback.
        Assert.Equal(new Vector3(2, 2, 2), o.LocalScale);
        Assert.Throws<ArgumentException>(() => clip.Position(-1, Vector3.Zero));
    }
}
