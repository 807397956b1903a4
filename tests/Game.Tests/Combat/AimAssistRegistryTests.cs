using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Game.Look;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Platform;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

/// <summary>
/// The aim assist as a mission wires it: the enemy registry fed by the mission's own soldiers as their
/// group comes in, asked every frame by the camera look controller which enemy is straight ahead.
/// </summary>
public class AimAssistRegistryTests
{
    /// <summary>An enemy: where he stands from the player's eye (degrees to the right, distance, height of his feet), and what befalls him.</summary>
    public readonly record struct Enemy(float Angle, float Distance, float Height = 0f, bool Killed = false, bool Walled = false);

    private sealed class Field
    {
        public readonly Arena Arena;
        public CameraLookController Look = null!;
        public EnemiesFinder Registry = null!;
        public readonly List<SceneObject> Soldiers = new();

        public Field(params Enemy[] enemies)
        {
            Arena = new Arena(Vector3.Zero, playerYaw: 0f);
            GlobalScripts.Of(Arena.Host).training = false;
            foreach (var e in enemies.Where(e => e.Walled))
                Arena.Wall((At(e) * 0.5f) with { Y = 0 }, new Vector3(6, 4, 0.4f), e.Angle);
            Arena.With(s =>
            {
                Arena.Player.AddComponent<InputMapper>();
                Look = Arena.View.AddComponent<CameraLookController>();
                Registry = s.CreateObject("EnemiesFinder").AddPart<EnemiesFinder>();
                // the level's group: off until the mission brings it in, as the mission scene has it
                var group = s.CreateObject("group");
                group.SetActive(false);
                var template = MissionTemplates.For(s.Host).Soldier;
                foreach (var e in enemies)
                {
                    var o = s.Host.Instantiate(template, At(e), MathX.FromEuler(0, e.Angle + 180, 0), group);
                    var brain = o.GetComponent<NpcBrain>()!;
                    brain.standWatch = true;
                    brain.walkSpeed = brain.runSpeed = 0;
                    Soldiers.Add(o);
                }
            }).Build();
            Arena.Host.ActiveScene.FindIncludingInactive("group")!.SetActive(true);
            for (int i = 0; i < enemies.Length; i++)
                if (enemies[i].Killed)
                    Soldiers[i].GetComponent<NpcDamageReceiver>()!.ApplyDamage(1000, Vector3.UnitZ, Vector3.Zero, Arena.Player, true, false);
        }

        // the feet of an enemy that many degrees right of straight ahead from the eye, that far off
        private static Vector3 At(Enemy e)
        {
            float a = e.Angle * MathX.Deg2Rad;
            return new Vector3(MathF.Sin(a) * e.Distance, e.Height, MathF.Cos(a) * e.Distance);
        }

        public float Heading => MathX.WrapSigned(Look.Owner.EulerAngles.Y);
        public float Pitch => MathX.WrapSigned(Look.Owner.EulerAngles.X);
        public void Step(float seconds) => Arena.Step(seconds);
    }

    public static TheoryData<string, Enemy[], float> Cases() => new()
    {
        // the first enemy the cone takes is turned to: his aim point, 1.5 above his feet, 6° right
        { "within range and angle", [new(6f, 15f, Height: 1f)], 6f },
        { "within range, on the left", [new(-5f, 8f)], -5f },
        { "out of range", [new(6f, 21f)], 0f },
        { "outside the cone", [new(12f, 10f)], 0f },
        { "behind him", [new(180f, 6f)], 0f },
        { "killed, his body still lying there", [new(6f, 15f, Killed: true)], 0f },
        // the registry asks only range and angle: a wall between does not stop the turn
        { "behind a wall", [new(6f, 15f, Walled: true)], 6f },
        // the first registered wins, not the nearest
        { "two ahead", [new(5f, 18f), new(-5f, 8f)], 5f },
        { "the first one killed", [new(5f, 18f, Killed: true), new(-5f, 8f)], -5f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_heading_turns_only_to_an_enemy_of_the_registry_within_its_limits_and_the_pitch_never_moves(string what, Enemy[] enemies, float heading)
    {
        var f = new Field(enemies);
        f.Step(0.2f);
        Assert.True(f.Registry.Enemies.Count == enemies.Count(e => !e.Killed), what);
        float pitch = f.Pitch;
        f.Step(1.5f);
        Assert.True(MathF.Abs(f.Heading - heading) < 0.75f, $"{what}: heading {f.Heading:0.##}, expected {heading}");
        Assert.True(MathF.Abs(f.Pitch - pitch) < 0.01f, $"{what}: pitch went from {pitch:0.###} to {f.Pitch:0.###}");
    }
}
