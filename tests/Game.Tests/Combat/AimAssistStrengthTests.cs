using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Look;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

public class AimAssistStrengthTests
{
    /// <summary>Names one enemy position, or none.</summary>
    private sealed class Target : IAimTargetSource
    {
        /// <summary>
        /// Null means no enemy: TryFindTarget then returns false with a default position.
        /// </summary>
        public Vector3? At;
        public bool TryFindTarget(out Vector3 position) { position = At ?? default; return At.HasValue; }
    }

    private sealed class Rig
    {
        public GameHost Host = null!;
        public CameraLookController Look = null!;
        public readonly Target Enemy = new();
        public float Heading => Look.Owner.LocalEulerAngles.Y;
        public float Pitch => Look.Owner.LocalEulerAngles.X;

        public void Frames(int n, float mouseX = 0, float mouseY = 0)
        {
            for (int i = 0; i < n; i++)
            {
                // The movement is written again before every step, so n frames at mouseX 20 ask
                // for 20 each time, and 30 frames last half a second.
                Host.Input.Next.LookDelta = new Vector2(mouseX, mouseY);
                Host.Step(1 / 60f);
            }
        }
    }

    private static Rig Build(int? strength, bool training = false)
    {
        var settings = new StoredSettings();
        if (strength is { } s) settings.SetInt(Keys.AimAssist, s);
        var rig = new Rig { Host = new GameHost(new HostOptions { Settings = settings }) };
        GlobalScripts.Of(rig.Host).training = training;
        rig.Host.Scenes.Register("Look", sc =>
        {
            var player = sc.CreateObject("Player");
            player.AddComponent<InputMapper>();
            var cam = sc.CreateObject("MainCamera", player);
            cam.LocalPosition = new Vector3(0, 1.6f, 0);
            rig.Look = cam.AddComponent<CameraLookController>(l => l.aimTargets = rig.Enemy);
        });
        rig.Host.Scenes.LoadImmediately("Look");
        rig.Frames(2);
        return rig;
    }

    [Theory]
    [InlineData(null, false, 10f, 10f)]   // absent key: the full aim assist, as the game always had it
    [InlineData(0, false, 10f, 10f)]
    [InlineData(1, false, 2.5f, 9.5f)]    // low: drawn part of the way in the same time
    [InlineData(2, false, 0f, 0f)]        // off
    [InlineData(0, true, 0f, 0f)]         // never on the training range
    public void The_aim_assist_turns_the_heading_towards_the_enemy_as_strongly_as_set_and_never_the_pitch(int? strength, bool training, float least, float most)
    {
        var rig = Build(strength, training);
        // look a little down, then an enemy 10° to the right, 15 away
        rig.Frames(20, 0, 10);
        rig.Frames(30);
        float pitch = rig.Pitch;
        Assert.NotEqual(0f, pitch, 1);
        var eye = rig.Look.Owner.Position;
        rig.Enemy.At = eye + new Vector3(MathF.Sin(10 * MathX.Deg2Rad), 0, MathF.Cos(10 * MathX.Deg2Rad)) * 15f - new Vector3(0, CameraLookController.AimHeight, 0);
        rig.Frames(30);
        Assert.InRange(MathX.WrapSigned(rig.Heading), least - 0.5f, most + 0.5f);
        Assert.Equal(pitch, rig.Pitch, 1);
    }

    [Theory]
    [InlineData(0, 0f)]     // full: horizontal swipes wait while an enemy is ahead
    [InlineData(1, 10f)]    // low: the player still turns away, held back a little
    public void Horizontal_look_with_an_enemy_ahead_is_held_by_the_full_assist_and_not_by_the_low_one(int strength, float atLeast)
    {
        var rig = Build(strength);
        rig.Enemy.At = rig.Look.Owner.Position + new Vector3(0, -1.5f, 12);
        rig.Frames(60, mouseX: 20);
        float heading = MathX.WrapSigned(rig.Heading);
        if (atLeast == 0) Assert.InRange(heading, -0.5f, 0.5f);
        else Assert.True(heading >= atLeast, $"heading {heading}");
        // vertical swipes still work under either
        float pitch = rig.Pitch;
        rig.Frames(20, 0, 80);
        Assert.NotEqual(pitch, rig.Pitch, 1);
    }
}
