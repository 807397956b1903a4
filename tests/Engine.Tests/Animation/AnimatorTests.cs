/*
 * Drives the engine's Animator through a stepped GameHost and checks which state it is in, how far
 * through it is, which events fire and where posed child objects stand. Most tests take the small
 * weapon graph from GunGraph, put on a fresh host by Gun, while the others build a graph suited to
 * one rule. The pattern is to set a parameter or trigger, step the host, then read the animator,
 * because parameters act on the machine during a step. Expected times follow from state lengths in
 * seconds and from event and exit points given as fractions of a state.
 */
using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// One step of this size is far shorter than the states here (Fire lasts 12 of them), so it
    /// lets the machine react without a state running out.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>A gun: idles, kicks back on "Fire", reloads on "Reload" from anything, sprints while a bool holds.</summary>
    private static AnimatorGraph GunGraph()
    {
        var g = new AnimatorGraph();
        g.AddState("Idle", 1f, loop: true);
        // The pose gets the progress t and fades the kick out: at t = 0 the offset is -0.1 in Z
        // and -10 degrees about X, at t = 0.5 half of that, and at t = 1 nothing.
        g.AddState("Fire", 0.2f, pose: (p, t) => p.Offset("Model", new Vector3(0, 0, -0.1f * (1 - t)), new Vector3(-10 * (1 - t), 0, 0)));
        g.AddState("Reload", 2f).AddEvent(0.5f, "MagOut").AddEvent(0.9f, "MagIn");
        g.AddState("Sprinting", 0.6f, loop: true);
        g.AddTransition("Idle", "Fire").OnTrigger("Fire");
        g.AddTransition("Fire", "Idle").AfterExit();
        // With no condition and no exit time given, this transition waits for the end of Reload;
        // the tests rely on the gun still reloading after half a second.
        g.AddTransition("Reload", "Idle");
        g.AddTransition("Idle", "Sprinting").WhenBool("Sprint", true);
        g.AddTransition("Sprinting", "Idle").WhenBool("Sprint", false);
        g.AddAnyTransition("Reload").OnTrigger("Reload");
        return g;
    }

    /// <summary>
    /// Builds a new host and graph per call, so a test may alter its graph freely. The child must
    /// be named "Model", since the Fire pose finds its part by that name, and its rest position is
    /// not zero so that an offset can be told from an absolute position.
    /// </summary>
    private static (GameHost host, Animator anim, SceneObject model) Gun()
    {
        var host = new GameHost();
        var gun = host.ActiveScene.CreateObject("Weapon");
        var model = host.ActiveScene.CreateObject("Model", gun);
        model.LocalPosition = new Vector3(0.2f, -0.1f, 0.4f);
        var anim = gun.AddComponent<Animator>(a => a.Graph = GunGraph());
        return (host, anim, model);
    }

    [Fact]
    public void A_trigger_moves_the_machine_in_the_same_frame_and_is_used_up()
    {
        var (host, anim, _) = Gun();
        Assert.Equal("Idle", anim.CurrentState);
        anim.SetTrigger("Fire");
        host.Step(Frame);
        Assert.Equal("Fire", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("Fire"));
        // Fire lasts 0.2 s, so 0.25 s carries it past its exit. The further second in Idle would
        // show a second shot if the trigger had not been used up.
        host.Step(0.25f);
        Assert.Equal("Idle", anim.CurrentState); // left when the shot animation ended
        host.Step(1f);
        Assert.Equal("Idle", anim.CurrentState);
    }

    [Fact]
    public void An_unused_trigger_waits_until_a_transition_takes_it_unless_reset()
    {
        var (host, anim, _) = Gun();
        anim.SetBool("Sprint", true);
        host.Step(0.1f);
        Assert.Equal("Sprinting", anim.CurrentState);
        anim.SetTrigger("Fire"); // no way to fire while sprinting
        host.Step(0.5f);
        Assert.True(anim.IsTriggerSet("Fire"));
        // Without this reset the waiting trigger would fire the gun soon after sprinting ends, and
        // the check for Idle below would fail.
        anim.ResetTrigger("Fire");
        anim.SetBool("Sprint", false);
        host.Step(0.1f);
        Assert.Equal("Idle", anim.CurrentState);

        anim.SetBool("Sprint", true);
        host.Step(0.1f);
        anim.SetTrigger("Fire");
        anim.SetBool("Sprint", false);
        // One frame takes one transition: Sprinting to Idle here, with the trigger still set, and
        // Idle to Fire in the next frame.
        host.Step(Frame);
        Assert.Equal("Idle", anim.CurrentState);
        host.Step(Frame);
        Assert.Equal("Fire", anim.CurrentState); // the kept trigger fired as soon as it could
    }

    [Fact]
    public void Any_state_transitions_win_and_do_not_restart_their_own_state()
    {
        var (host, anim, _) = Gun();
        anim.SetBool("Sprint", true);
        host.Step(0.1f);
        // The graph has no transition of its own from Sprinting to Reload, so reaching it proves
        // that the any-state transition applies.
        anim.SetTrigger("Reload");
        host.Step(Frame);
        Assert.Equal("Reload", anim.CurrentState);
        host.Step(0.5f);
        // Progress is at about 0.25 by now. A restart would drop it to nearly 0, so a larger value
        // after the second trigger shows that the state simply ran on.
        float before = anim.NormalizedTime;
        anim.SetTrigger("Reload");
        host.Step(Frame);
        Assert.Equal("Reload", anim.CurrentState);
        Assert.True(anim.NormalizedTime > before);
    }

    /// <summary>
    /// Reload lasts 2 s, so the expected progress is speed × seconds / 2; for example 2 × 1.5 / 2 =
    /// 1.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(2f, 1.5f, 1.5f)]  // a one-shot state passes 1 when done
    [InlineData(0f, 1f, 0f)]      // speed 0 holds
    public void Progress_advances_with_speed(float speed, float seconds, float expected)
    {
        var (host, anim, _) = Gun();
        anim.Play("Reload");
        // Otherwise the cases that reach progress 1 would move on to Idle. The graph belongs to
        // this test's own Gun call, so clearing it affects no other test.
        anim.Graph!["Reload"].transitions.Clear(); // stay in it for the measurement
        anim.Speed = speed;
        host.Step(seconds);
        Assert.Equal("Reload", anim.CurrentState);
        Assert.Equal(expected, anim.NormalizedTime, 2);
    }

    [Fact]
    public void A_looping_state_wraps_its_progress_and_a_speed_parameter_scales_it()
    {
        var g = new AnimatorGraph();
        var walk = g.AddState("Walk", 1f, loop: true);
        walk.SpeedParameter = "Pace";
        // The starting value 1 keeps the first step at normal speed: 1.25 s of a 1 s loop gives
        // 0.25. At pace 2 the next 0.25 s adds 0.5, which gives 0.75.
        g.AddFloat("Pace", 1f);
        var host = new GameHost();
        var anim = host.ActiveScene.CreateObject("Soldier").AddComponent<Animator>(a => a.Graph = g);
        host.Step(1.25f);
        Assert.Equal(0.25f, anim.NormalizedTime, 2);
        anim.SetFloat("Pace", 2f);
        host.Step(0.25f);
        Assert.Equal(0.75f, anim.NormalizedTime, 2);
    }

    [Fact]
    public void Float_conditions_pick_states_by_threshold()
    {
        var g = new AnimatorGraph();
        g.AddState("Idle", 1f, true);
        g.AddState("Walk", 1f, true);
        g.AddState("Run", 1f, true);
        g.AddTransition("Idle", "Walk").WhenFloat("Speed", Compare.Greater, 0.1f);
        g.AddTransition("Walk", "Run").WhenFloat("Speed", Compare.Greater, 4f);
        g.AddTransition("Walk", "Idle").WhenFloat("Speed", Compare.Less, 0.1f);
        g.AddTransition("Run", "Walk").WhenFloat("Speed", Compare.Less, 4f);
        var host = new GameHost();
        var anim = host.ActiveScene.CreateObject("Soldier").AddComponent<Animator>(a => a.Graph = g);
        var seen = new List<string>();
        anim.StateEntered += seen.Add;
        // The repeated 6 holds the machine in Run and must add no entry, so five steps give four
        // entries. At 3 the speed is below Run's limit of 4 but above Walk's lower limit of 0.1,
        // so it settles in Walk.
        foreach (var speed in new[] { 2f, 6f, 6f, 3f, 0f })
        {
            anim.SetFloat("Speed", speed);
            host.Step(Frame);
        }
        Assert.Equal(["Walk", "Run", "Walk", "Idle"], seen);
        Assert.Equal(0f, anim.GetFloat("Speed"));
    }

    [Fact]
    public void A_looping_state_with_an_exit_time_leaves_at_that_point_of_a_pass()
    {
        var g = new AnimatorGraph();
        g.AddState("Aim", 1f, true);
        g.AddState("Lower", 0.5f);
        g.AddTransition("Aim", "Lower").WhenBool("Done", true).AfterExit(0.9f);
        var host = new GameHost();
        var anim = host.ActiveScene.CreateObject("Arms").AddComponent<Animator>(a => a.Graph = g);
        host.Step(1.5f);
        // The condition turns true halfway through the second pass. The exit point 0.9 is met once
        // per pass, so the earliest way out is at 1.9 passes; comparing total progress with 0.9
        // would leave at once.
        anim.SetBool("Done", true);
        host.Step(0.3f);
        Assert.Equal("Aim", anim.CurrentState); // at 1.8 passes, waiting for 1.9
        host.Step(0.15f);
        Assert.Equal("Lower", anim.CurrentState);
    }

    [Fact]
    public void Events_fire_once_as_the_state_passes_them()
    {
        var (host, anim, _) = Gun();
        var events = new List<(string name, float at)>();
        anim.EventFired += e => events.Add((e, host.Clock.Time));
        host.Step(0.5f);
        anim.SetTrigger("Reload");
        // Reload starts at 0.5 s and lasts 2 s, so its events fall at 0.5 + 1.0 = 1.5 and 0.5 +
        // 1.8 = 2.3. The clock shows these times during the call, so a long Step advances in
        // smaller frames; one decimal leaves room for their length.
        host.Step(3f);
        Assert.Equal(["MagOut", "MagIn"], events.Select(e => e.name));
        Assert.Equal(1.5f, events[0].at, 1);
        Assert.Equal(2.3f, events[1].at, 1);
        Assert.Equal("Idle", anim.CurrentState);
    }

    [Fact]
    public void Events_of_a_looping_state_fire_every_pass()
    {
        var g = new AnimatorGraph();
        int steps = 0;
        // An event at 0 fires on entering the first pass as well as on each wrap, which gives
        // LeftFoot three of the five steps and RightFoot two.
        g.AddState("Walk", 0.5f, loop: true).AddEvent(0f, "LeftFoot", () => steps++).AddEvent(0.5f, "RightFoot", () => steps++);
        var host = new GameHost();
        host.ActiveScene.CreateObject("Soldier").AddComponent<Animator>(a => a.Graph = g);
        host.Step(1.1f); // passes at 0, 0.25, 0.5, 0.75, 1.0
        Assert.Equal(5, steps);
    }

    [Fact]
    public void A_pose_moves_the_parts_and_they_return_to_rest_in_states_that_do_not_pose_them()
    {
        var (host, anim, model) = Gun();
        var rest = model.LocalPosition;
        anim.SetTrigger("Fire");
        // The frame that enters Fire poses it at progress 0, so the full kick is visible. A state
        // already one frame old would show about -0.092 and miss the two-decimal check.
        host.Step(Frame);
        // at the start of the shot the model is kicked back and up
        Assert.Equal(rest.Z - 0.1f, model.LocalPosition.Z, 2);
        // The -10 degree pitch reads back as about 350, since the angle comes back in the positive
        // range.
        Assert.True(model.LocalEulerAngles.X > 340f);
        host.Step(0.1f);
        Assert.True(model.LocalPosition.Z > rest.Z - 0.1f && model.LocalPosition.Z < rest.Z);
        host.Step(0.2f);
        Assert.Equal("Idle", anim.CurrentState);
        // Compared exactly, without a tolerance: the rest pose must be put back as it was, with no
        // remainder from the offsets.
        Assert.Equal(rest, model.LocalPosition);
        Assert.Equal(Quaternion.Identity, model.LocalRotation);
    }

    [Fact]
    public void A_blended_transition_moves_part_way_between_two_poses()
    {
        var g = new AnimatorGraph();
        g.AddState("Low", 1f, true, (p, _) => p.Set("Arm", position: new Vector3(0, 0, 0)));
        g.AddState("High", 1f, true, (p, _) => p.Set("Arm", position: new Vector3(0, 2, 0)));
        // The blend lasts 0.5 s. Both poses set absolute positions, so halfway between heights 0
        // and 2 is 1, and 0.55 s after the start the blend is over.
        g.AddTransition("Low", "High").OnTrigger("Raise").Blend(0.5f);
        var host = new GameHost();
        var body = host.ActiveScene.CreateObject("Body");
        var arm = host.ActiveScene.CreateObject("Arm", body);
        var anim = body.AddComponent<Animator>(a => a.Graph = g);
        host.Step(0.1f);
        anim.SetTrigger("Raise");
        host.Step(Frame);
        Assert.True(anim.IsInTransition);
        Assert.Equal(0f, arm.LocalPosition.Y, 4); // the blend starts from the pose being left
        host.Step(0.25f);
        Assert.Equal(1f, arm.LocalPosition.Y, 3);
        host.Step(0.3f);
        Assert.False(anim.IsInTransition);
        Assert.Equal(2f, arm.LocalPosition.Y, 4);
    }

    [Fact]
    public void Game_clock_animators_hold_at_time_scale_zero_and_unscaled_ones_play_on()
    {
        var host = new GameHost();
        var g = new AnimatorGraph();
        g.AddState("Fade", 1f);
        var game = host.ActiveScene.CreateObject("Soldier").AddComponent<Animator>(a => a.Graph = g);
        // Both animators share one graph, so a difference in progress can come only from the clock
        // each of them follows.
        var ui = host.ActiveScene.CreateObject("StartImage").AddComponent<Animator>(a => { a.Graph = g; a.UnscaledTime = true; });
        host.Clock.TimeScale = 0;
        host.Step(0.5f);
        Assert.Equal(0f, game.NormalizedTime);
        Assert.Equal(0.5f, ui.NormalizedTime, 2);
    }

    [Fact]
    public void Play_jumps_and_an_unknown_state_is_reported_once()
    {
        var (host, anim, _) = Gun();
        // Play takes effect at once, without a step, and its second argument is the starting
        // progress.
        anim.Play("Reload", 0.5f);
        Assert.Equal("Reload", anim.CurrentState);
        Assert.Equal(0.5f, anim.NormalizedTime, 3);
        anim.Play("Dance");
        anim.Play("Dance");
        Assert.Equal("Reload", anim.CurrentState);
        // The whole log is compared, so a second line from the repeated call would fail the test.
        // The failed jumps also leave the current state alone.
        Assert.Equal(["Animator on 'Weapon' has no state 'Dance'"], host.Log.Lines);
    }

    [Fact]
    public void A_pose_that_throws_is_reported_and_the_machine_runs_on()
    {
        var g = new AnimatorGraph();
        g.AddState("Broken", 0.2f, pose: (_, _) => throw new InvalidOperationException("no bone"));
        g.AddState("Next", 1f);
        g.AddTransition("Broken", "Next");
        var host = new GameHost();
        var anim = host.ActiveScene.CreateObject("Rig").AddComponent<Animator>(a => a.Graph = g);
        // Long enough to outlast the 0.2 s state, whose pose throws. The exception must neither
        // escape from Step nor keep the transition from being taken.
        host.Step(0.5f);
        Assert.Equal("Next", anim.CurrentState);
        Assert.True(host.ErrorCount > 0);
        Assert.Contains("no bone", host.Log.Lines[0]);
    }

    [Fact]
    public void Copies_of_a_template_share_the_graph_but_not_the_parameters()
    {
        var host = new GameHost();
        var template = host.CreateTemplate("Enemy");
        host.Scenes.Templates.CreateObject("Model", template);
        // The graph is built once, for the template. Its copies refer to that same object, so
        // changing the graph through one copy would change it for the others, while parameter
        // values and the current state belong to each animator.
        template.AddComponent<Animator>(a => a.Graph = GunGraph());
        var a = host.Instantiate(template).GetComponent<Animator>()!;
        var b = host.Instantiate(template).GetComponent<Animator>()!;
        a.SetBool("Sprint", true);
        host.Step(0.1f);
        Assert.Equal("Sprinting", a.CurrentState);
        Assert.Equal("Idle", b.CurrentState);
        Assert.False(b.GetBool("Sprint"));
        Assert.Same(a.Graph, b.Graph);
    }

    [Fact]
    public void A_graph_with_a_bad_entry_fails_while_it_is_built_naming_it()
    {
        var g = new AnimatorGraph();
        g.AddState("Idle", 1f);
        // Each mistake must throw at the call that makes it, with the offending name in the
        // message: a duplicate state, a transition to an undeclared state and a negative length.
        Assert.Contains("'Idle'", Assert.Throws<ArgumentException>(() => g.AddState("Idle", 1f)).Message);
        Assert.Contains("'Jump'", Assert.Throws<ArgumentException>(() => g.AddTransition("Idle", "Jump")).Message);
        Assert.Contains("'Walk'", Assert.Throws<ArgumentException>(() => g.AddState("Walk", -1f)).Message);
        // Event positions are fractions of a state, not seconds, so 1.5 is out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => g["Idle"].AddEvent(1.5f, "late"));
    }
}
