/*
 * Drives the camera look with scripted mouse movement and fixed frames of 1/60 second, then reads
 * both the stored angles and the object's actual rotation. The two differ on purpose: stored
 * angles jump with the input while the view follows smoothly, so tests let frames pass with a
 * still mouse before they measure the view. Three classes cover the plain mouse look, the variant
 * that turns towards an aim target, and the recoil of a firing player in a full mission.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Look;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Look;

public class SmoothMouseLookOldTests
{
    private sealed class Rig
    {
        /// <summary>
        /// Build fills these fields; Look and Mapper get their values in the scene callback, so
        /// they are null until the scene is loaded.
        /// </summary>
        public GameHost Host = null!;
        public SmoothMouseLookOld Look = null!;
        public InputMapper Mapper = null!;

        /// <summary>Moves the mouse by (dx, dy) pixels this frame; screen y grows downwards.</summary>
        public void Mouse(float dx, float dy, int frames = 1)
        {
            // The movement is set anew before each step, so dx and dy are per frame: 60 frames of
            // -400 add up to -24000 pixels.
            for (int i = 0; i < frames; i++)
            {
                Host.Input.Next.LookDelta = new Vector2(dx, dy);
                Host.Step(1 / 60f);
            }
        }
    }

    private static Rig Build()
    {
        var rig = new Rig { Host = new GameHost() };
        rig.Host.Scenes.Register("Look", s =>
        {
            var player = s.CreateObject("Player");
            rig.Mapper = player.AddComponent<InputMapper>();
            var cam = s.CreateObject("MainCamera", player);
            rig.Look = cam.AddComponent<SmoothMouseLookOld>();
        });
        rig.Host.Scenes.LoadImmediately("Look");
        // One frame passes without mouse movement before a test gets the rig.
        rig.Host.Step(1 / 60f);
        return rig;
    }

    /// <summary>
    /// The remainder comes first and the limit second: 400 leaves 40 and -725 leaves -5, both
    /// within their limits, while 100 is unchanged by the remainder and is then cut to 85.
    /// </summary>
    [Theory]
    [InlineData(30f, -85f, 85f, 30f)]
    [InlineData(400f, -360f, 360f, 40f)]
    [InlineData(-400f, -360f, 360f, -40f)]
    [InlineData(100f, -85f, 85f, 85f)]
    [InlineData(-100f, -85f, 85f, -85f)]
    [InlineData(-725f, -85f, 85f, -5f)]
    public void ClampAngle_reduces_modulo_360_keeping_the_sign_then_limits(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, SmoothMouseLookOld.ClampAngle(angle, min, max), 3);

    [Fact]
    public void Looking_up_and_down_never_leaves_the_pitch_limits_and_the_view_follows_smoothly()
    {
        var rig = Build();
        // drag the mouse up hard for a second: pitch climbs and stops at the limit
        rig.Mouse(0, -400, 60);
        Assert.Equal(85f, rig.Look.rotationY, 3);
        // A second with a still mouse lets the smoothed view catch up; at 85 degrees the forward Y
        // is about 0.996, just above the 0.99 asked for.
        rig.Mouse(0, 0, 60);
        var forward = rig.Look.Owner.Forward;
        Assert.True(forward.Y > 0.99f, $"view should point almost straight up, forward {forward}");
        rig.Mouse(0, 800, 120);
        Assert.Equal(-85f, rig.Look.rotationY, 3);
        rig.Mouse(0, 0, 60);
        Assert.True(rig.Look.Owner.Forward.Y < -0.99f);
        // Pitching from one limit to the other must not leave the camera rolled.
        Assert.Equal(0f, rig.Look.Owner.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Moving_the_mouse_right_turns_the_view_right_by_sensitivity_and_smoothing_lags_behind()
    {
        var rig = Build();
        rig.Mouse(100, 0); // 100 px × 0.025 × 4 = 10 degrees
        Assert.Equal(10f, rig.Look.rotationX, 3);
        Assert.Equal(10f, rig.Look.horizontalDelta, 3);
        float firstFrameYaw = MathX.WrapSigned(rig.Look.Owner.LocalEulerAngles.Y);
        // After one frame the view has to be on its way but not there: 0 would mean no reaction,
        // 10 no smoothing.
        Assert.InRange(firstFrameYaw, 0.5f, 9.5f);
        rig.Mouse(0, 0, 90);
        Assert.Equal(10f, MathX.WrapSigned(rig.Look.Owner.LocalEulerAngles.Y), 1);
        Assert.True(rig.Look.Owner.Forward.X > 0, "positive heading turns to +X, the right");
    }

    [Fact]
    public void While_paused_the_view_does_not_move_and_the_cursor_is_free()
    {
        var rig = Build();
        Assert.True(rig.Host.Input.CursorLocked);
        var before = rig.Look.Owner.LocalRotation;
        rig.Host.Clock.TimeScale = 0;
        rig.Mouse(300, -300, 30);
        Assert.False(rig.Host.Input.CursorLocked);
        // Thirty frames of movement leave no trace in the stored heading, so the view cannot jump
        // when time runs again.
        Assert.Equal(0f, rig.Look.rotationX);
        Assert.Equal(before, rig.Look.Owner.LocalRotation);
        rig.Host.Clock.TimeScale = 1;
        rig.Mouse(0, 0);
        Assert.True(rig.Host.Input.CursorLocked);
    }

    [Fact]
    public void Recoil_lifts_the_view_beyond_the_limits_while_the_pitch_itself_stays_clamped()
    {
        var rig = Build();
        rig.Mouse(0, -400, 60);
        rig.Look.recoilY = 3f;
        rig.Mouse(0, -400, 10);
        // The stored pitch gives way to the recoil: 82 plus a recoil of 3 makes 85, so their sum
        // stays at the limit however hard the mouse pulls.
        Assert.Equal(82f, rig.Look.rotationY, 3);
        Assert.Equal(85f, rig.Look.inputY, 3);
    }
}

public class CameraLookControllerTests
{
    /// <summary>
    /// Stands in for target finding: a null At means no target, and At can be changed in mid-test
    /// to lose it.
    /// </summary>
    private sealed class FixedTarget(Vector3? at) : IAimTargetSource
    {
        public Vector3? At = at;
        public bool TryFindTarget(out Vector3 position)
        {
            position = At ?? default;
            return At.HasValue;
        }
    }

    [Fact]
    public void With_a_target_sideways_swipes_do_not_turn_the_view_which_heads_for_the_target_while_pitch_stays_the_players()
    {
        var host = new GameHost();
        CameraLookController look = null!;
        // Equal X and Z put the target at a heading of 45 degrees from a player at the origin.
        var source = new FixedTarget(new Vector3(10, 0, 10));
        host.Scenes.Register("Look", s =>
        {
            var player = s.CreateObject("Player");
            player.AddComponent<InputMapper>();
            look = s.CreateObject("MainCamera", player).AddComponent<CameraLookController>(l => l.aimTargets = source);
        });
        host.Scenes.LoadImmediately("Look");
        for (int i = 0; i < 120; i++)
        {
            // Two seconds of hard swipes to the left, away from the target, with a slight upward
            // part that should still count.
            host.Input.Next.LookDelta = new Vector2(-200, -20);
            host.Step(1 / 60f);
        }
        // heading went to the target at 45 degrees, not left with the swipes
        Assert.Equal(45f, MathX.WrapSigned(look.Owner.LocalEulerAngles.Y), 0);
        // The stored heading has to follow as well, not just the transform, because swipes
        // continue from it once the target is gone.
        Assert.InRange(MathX.WrapSigned(look.rotationX), 40f, 50f);
        Assert.True(look.rotationY > 30f, "upward swipes still raise the pitch");
        // without a target the swipes turn the view again
        source.At = null;
        float before = look.rotationX;
        host.Input.Next.LookDelta = new Vector2(-100, 0);
        host.Step(1 / 60f);
        // -100 px × 0.025 × 4 = -10 degrees, the same scale as the plain mouse look.
        Assert.Equal(before - 10f, look.rotationX, 2);
    }
}

public class RecoilRecoveryTests
{
    [Fact]
    public void The_view_climb_holds_while_firing_and_settles_back_after_the_trigger_is_let_go()
    {
        // the player bought the AK-47 and took it into the mission: automatic fire
        var p = new DustCommando.Game.Tests.Platform.Kit.Playground(1, 0, s => s.SetInt(DustCommando.Game.State.Keys.AK47, 1), run: g => g.weaponIndex = 5);
        p.Step(0.5f);
        p.Hold(InputAction.Fire);
        p.Step(0.8f);
        // Read while the trigger is still held, as the height that must not sink yet.
        float climbed = p.Look.recoilY;
        Assert.True(climbed > 2f, $"recoil {climbed}");
        p.Hold(InputAction.Fire, false);
        p.Step(0.1f);
        // A tenth of a second after release the recovery has not begun; the reset delay comes
        // first.
        Assert.Equal(climbed, p.Look.recoilY, 2);
        // The time needed is the climb divided by the recovery speed, plus the delay before it
        // starts; 0.2 seconds are spare. The recoil must then be exactly 0, so recovery may
        // neither overshoot nor creep towards it.
        p.Step(climbed / CameraRig.RecoilRecoverySpeed + CameraRig.RecoilResetDelay + 0.2f);
        Assert.Equal(0f, p.Look.recoilY);
    }
}
