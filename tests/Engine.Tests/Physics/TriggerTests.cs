/*
 * Checks the messages that trigger overlaps send: who hears enter, stay and exit, and when. Setup
 * places a ContactLog on the zone, on the ball's body object and on the child that carries its
 * collider, so each test can compare what the three sides heard. Messages arrive while the host
 * steps, so a change to the scene shows up in the logs only after the next Step. ContactLog folds
 * a run of stays into one line, which keeps the expected lists independent of the number of
 * frames.
 */
using System.Numerics;

namespace DustCommando.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A trigger box at the origin and a weightless ball whose collider sits on a child of its body object.</summary>
    private static (PhysicsFixture f, BoxCollider zone, Body ball, ContactLog zoneLog, ContactLog ballLog, ContactLog meshLog) Setup(Vector3 ballAt)
    {
        var f = new PhysicsFixture();
        var zone = f.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var zoneLog = zone.Owner.AddComponent<ContactLog>();
        var root = f.Object("ball", ballAt);
        // The child sits at the same place as its parent. Its name is what the zone reports, since
        // ContactLog writes the name of the collider and not that of the body object.
        var mesh = f.Object("mesh", ballAt, parent: root);
        mesh.AddComponent<SphereCollider>(c => c.Radius = 0.25f);
        var ball = root.AddComponent<Body>(b => b.UseGravity = false);
        return (f, zone, ball, zoneLog, root.AddComponent<ContactLog>(), mesh.AddComponent<ContactLog>());
    }

    [Fact]
    public void A_body_passing_through_a_trigger_is_entered_stayed_and_exited_on_both_sides()
    {
        var (f, _, ball, zoneLog, ballLog, meshLog) = Setup(new Vector3(-3, 0, 0));
        using var _f = f;
        // At 3 m/s the ball's front is at x = -1.25 after half a second, still 0.25 short of the
        // zone's face at -1.
        ball.Velocity = new Vector3(3, 0, 0);

        f.Step(0.5f);
        Assert.Empty(zoneLog.Lines);
        f.Step(0.5f); // the ball's front reaches the box at x = -1.25 after 0.58 s
        Assert.Equal(["enter mesh", "stay mesh"], zoneLog.Lines);
        f.Step(1.5f); // and leaves it after 1.42 s
        Assert.Equal(["enter mesh", "stay mesh", "exit mesh"], zoneLog.Lines);
        Assert.Equal(["enter zone", "stay zone", "exit zone"], ballLog.Lines);
        Assert.Equal(["enter zone", "stay zone", "exit zone"], meshLog.Lines);
    }

    [Fact]
    public void Disabling_or_destroying_either_side_ends_the_overlap_with_an_exit()
    {
        var (f, zone, ball, zoneLog, ballLog, _) = Setup(Vector3.Zero);
        using var _f = f;
        f.Step(0.1f);
        Assert.Equal(["enter mesh", "stay mesh"], zoneLog.Lines);

        // Both sides must get an exit, the disabled zone included.
        zone.Enabled = false;
        f.Step(0.1f);
        Assert.Equal(["enter zone", "stay zone", "exit zone"], ballLog.Lines);
        Assert.Equal("exit mesh", zoneLog.Lines[^1]);

        zone.Enabled = true;
        f.Step(0.1f);
        // The log keeps growing, so a second enter here shows that the overlap was started anew
        // after the exit.
        Assert.Equal(["enter mesh", "stay mesh", "exit mesh", "enter mesh", "stay mesh"], zoneLog.Lines);

        f.Host.Destroy(ball.Owner);
        f.Step(0.1f);
        Assert.Equal("exit mesh", zoneLog.Lines[^1]);
        // A later step must not add a stay or enter from the destroyed ball.
        f.Step(0.5f);
        Assert.Equal("exit mesh", zoneLog.Lines[^1]);
        Assert.Equal(0, f.Host.ErrorCount);
    }

    [Fact]
    public void Overlaps_count_only_where_something_moves_and_the_layers_touch()
    {
        using var f = new PhysicsFixture();
        f.World.SetLayerCollision(5, 6, false);
        var zone = f.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.Owner.AddComponent<ContactLog>();
        f.Box("static crate", new Vector3(1, 0, 0), Vector3.One);
        f.Sphere("static trigger", new Vector3(-1, 0, 0), 0.5f, trigger: true);
        var hidden = f.Ball("other layer", new Vector3(0, 1, 0), 0.3f, layer: 5);
        hidden.UseGravity = false;
        // Set before the first step, so the zone and the ball on layer 5 never overlap under
        // layers that touch.
        zone.Owner.Layer = 6;
        // Has no Body, yet a CharacterMover counts as something that moves, unlike the two static
        // colliders inside the zone.
        var player = f.Object("player", new Vector3(0, -1, 1)).AddComponent<CharacterMover>(m => { m.Radius = 0.3f; m.Height = 1.5f; });

        f.Step(0.2f);

        Assert.Equal(["enter player", "stay player"], zoneLog.Lines);
    }

    [Fact]
    public void A_throwing_handler_is_reported_and_the_other_listeners_still_hear()
    {
        var (f, _, _, zoneLog, ballLog, _) = Setup(Vector3.Zero);
        using var _f = f;
        zoneLog.OnEnter = _ => throw new InvalidOperationException("boom");
        f.Step(0.1f);
        // ContactLog records the line before calling OnEnter, and enter comes once per overlap, so
        // the handler throws exactly once.
        Assert.Equal(1, f.Host.ErrorCount);
        Assert.Contains("enter zone", ballLog.Lines);
    }
}
