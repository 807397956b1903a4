/*
 * Checks how a turret tracks, fires at and hurts the player in a small built scene. Field sets up
 * the arena and returns it with the turret; a test then steps the arena's clock and reads the
 * turret's state, its shot counter and the health the player has lost. Sight, shots and damage are
 * checked side by side, since the turret may turn without firing but must not hurt a player it
 * cannot see. Time moves only through Step, so position changes made between steps take effect on
 * the next frame.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

public class TurretTests
{
    /// <summary>A turret at the origin (or <paramref name="at"/>), its head facing +z, with the player at <paramref name="player"/>.</summary>
    private static (Arena, Turret) Field(Vector3 player, bool withTarget = true, Action<Arena>? more = null, Vector3 at = default)
    {
        // Filled in by the scene callback, which has run by the time the pair is returned.
        Turret turret = null!;
        var a = new Arena(player);
        more?.Invoke(a);
        a.With(s =>
        {
            var root = s.CreateObject("Turret");
            root.Position = at;
            // Aim and head are siblings, so turning one leaves the other alone, while the muzzle
            // and its flash hang under the head and swing with it.
            var aim = s.CreateObject("Aim", root);
            var head = s.CreateObject("Head", root);
            var muzzle = s.CreateObject("Muzzle", head);
            muzzle.LocalPosition = new Vector3(0, 1.2f, 0.8f);
            var flash = s.CreateObject("Flash", muzzle);
            turret = root.AddComponent<Turret>(t =>
            {
                t.aim = aim; t.head = head; t.muzzlePos.Add(muzzle); t.muzzleFlash = flash;
                t.target = withTarget ? a.Player : null;
            });
        }).Build();
        return (a, turret);
    }

    [Fact]
    public void Facing_the_player_it_fires_once_a_reload_time_and_holds_its_head_still_a_moment_after_each_shot()
    {
        var (a, t) = Field(new Vector3(0, 0, 10));
        var shots = new List<float>();
        int seen = 0;
        for (int f = 0; f < 60 * 5; f++)
        {
            a.Step(1 / 60f);
            // The counter is compared after each single frame, so the recorded time is that of the
            // shot's own frame and the state is read before it can move on.
            if (t.shots != seen) { seen = t.shots; shots.Add(a.Host.Clock.Time); Assert.Equal("hold", t.Machine.CurrentName); }
        }
        Assert.InRange(shots.Count, 5, 6);
        // A shot falls on the first frame after the one-second reload is over, so a gap may run up
        // to one frame long but not short; the last 0.001 covers float rounding.
        for (int i = 1; i < shots.Count; i++) Assert.InRange(shots[i] - shots[i - 1], 1f, 1f + 1 / 60f + 1e-3f);

        // the player steps aside just after a shot: for 0.25 s the head does not follow
        a.Step(1f - (a.Host.Clock.Time - shots[^1]) - 0.5f / 60f);
        while (t.shots == seen) a.Step(1 / 60f);
        // The loop above ends on the frame of a new shot, so the hold has just begun. The step
        // aside changes his bearing from 0 to about 37 degrees (atan 6/8), which a following head
        // could not hide.
        a.Player.Position = new Vector3(6, 0, 8);
        var before = t.head!.Rotation;
        a.Step(0.2f);
        Assert.Equal(before, t.head.Rotation);
        // 0.2 s was still inside the 0.25 s hold; 0.4 s in total is past it.
        a.Step(0.2f);
        Assert.NotEqual(before, t.head.Rotation);
        Assert.Equal("track", t.Machine.CurrentName);
        Assert.Contains("-----------canSee", a.Host.Log.Lines);
    }

    [Theory]
    [InlineData(1 / 30f)]
    [InlineData(1 / 60f)]
    [InlineData(1 / 144f)]
    public void The_damage_follows_the_time_the_muzzle_ray_rests_on_the_player_not_the_frame_rate(float frame)
    {
        var (a, t) = Field(new Vector3(0, 0, 10));
        // Two seconds at 12 per second is 24. A frame at 30 fps is worth 0.4, so the half point of
        // slack forgives about one frame of difference.
        a.Step(2f, frame);
        // no armed soldier in the field: the turret's own 12 per second
        Assert.InRange(a.Lost, 2 * 12f - 0.5f, 2 * 12f + 0.5f);
        Assert.InRange(a.Lost - t.damageDealt, -0.2f, 0.2f);
    }

    [Fact]
    public void Behind_a_wall_it_stops_firing_but_keeps_turning_towards_him()
    {
        // The wall is wide enough to hide him after he moves as well: the line to (10, 0, 10)
        // crosses z = 4 at x = 4.
        var (a, t) = Field(new Vector3(0, 0, 10), more: a => a.Wall(new Vector3(0, 0, 4), new Vector3(40, 3, 0.4f)));
        a.Step(1f);
        Assert.False(t.canSee);
        Assert.Equal(0, t.shots);
        Assert.Equal(0f, a.Lost);
        a.Player.Position = new Vector3(10, 0, 10);
        a.Step(1f);
        // His new bearing is 45 degrees; the lower bound lets the head still be closing the last
        // few degrees.
        Assert.InRange(t.head!.EulerAngles.Y, 40f, 45.5f);
        Assert.Equal(0, t.shots);
    }

    [Fact]
    public void Without_a_target_it_stays_idle_and_never_fires()
    {
        // He stands in plain view, so only the missing target can keep the turret quiet.
        var (a, t) = Field(new Vector3(0, 0, 10), withTarget: false);
        a.Step(3f);
        Assert.Equal("idle", t.Machine.CurrentName);
        Assert.Equal(0, t.shots);
        Assert.False(t.muzzleFlash!.ActiveSelf);
    }

    /// <summary>
    /// Positive pitch looks down. The steep rows are cut off by the limits: 6 down over 2 across is
    /// about 72 degrees, held at 55, and 10 up over 5 is about 63, held at 20 upwards.
    /// </summary>
    [Theory]
    [InlineData(6f, 10f, 0f, 33.2f, true)]     // on a tower: tips down onto him and hits
    [InlineData(6f, 16f, 0f, 21.8f, true)]     // farther off: less steep, still within reach
    [InlineData(6f, 2f, 0f, 55f, false)]       // right under it: stops at its lowest and fires past him
    [InlineData(0f, 5f, 10f, -20f, false)]     // he is on a roof above it: stops at its highest
    [InlineData(0f, 10f, 0f, 1.9f, true)]      // both on the ground: all but level
    public void A_raised_head_tilts_down_to_a_player_below_and_never_past_its_limits(float height, float distance, float playerHeight, float pitch, bool hits)
    {
        var (a, t) = Field(new Vector3(0, playerHeight, distance), at: new Vector3(0, height, 0));
        // Both extremes are sampled on each frame, so a swing past a limit that later settles back
        // still fails.
        float most = float.MinValue, least = float.MaxValue;
        for (int f = 0; f < 60 * 3; f++)
        {
            a.Step(1 / 60f);
            most = MathF.Max(most, t.Pitch);
            least = MathF.Min(least, t.Pitch);
        }
        Assert.InRange(t.Pitch, pitch - 1f, pitch + 1f);
        Assert.InRange(most, -t.pitchUp, t.pitchDown + 0.01f);
        Assert.InRange(least, -t.pitchUp - 0.01f, t.pitchDown);
        Assert.Equal(hits, t.canSee);
        Assert.Equal(hits, a.Lost > 0);
        Assert.Equal(hits, t.shots > 0);
    }

    [Fact]
    public void Every_frame_the_muzzle_ray_rests_on_the_player_logs_the_sight_and_that_frames_damage()
    {
        var (a, t) = Field(new Vector3(0, 0, 10));
        // The first second gets the head onto him, so the counts below start from steady fire.
        a.Step(1f);
        Assert.True(t.canSee);
        int Count(string start) => a.Host.Log.Lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));
        int sight = Count("-----------canSee"), damage = Count("Damage ");
        a.Step(0.5f, 1 / 60f);
        // Half a second at 60 fps is 30 frames, give or take one for rounding. The damage line
        // below is 12 / 60 = 0.2.
        Assert.InRange(Count("-----------canSee") - sight, 29, 31);
        Assert.InRange(Count("Damage ") - damage, 29, 31);
        // a frame's share of the damage per second
        Assert.Contains("Damage 0.2", a.Host.Log.Lines);
    }
}
