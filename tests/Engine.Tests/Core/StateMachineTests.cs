/*
 * Drives a StateMachine through a small Door component and checks the exact order in which its
 * callbacks run. Rig builds a host with one door, steps a single frame so that the door starts in
 * Shut, and empties the log, so a test sees only what it causes itself. The tests then request or
 * switch states, step the host, and compare Door.Log with the expected entries. Time comes only
 * from host.Step, and the one-second wait in each state's routine shows whether that routine lived
 * on, was dropped or was held.
 */
using System.Collections;
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Core;

public class StateMachineTests
{
    /// <summary>Three states that write every step to a log; each has a routine that waits a second.</summary>
    private sealed class Door : Component
    {
        public readonly List<string> Log = new();
        public StateMachine Machine = null!;
        /// <summary>
        /// Null until OnCreated has run; tests compare against these instances to tell which state
        /// a hook was called for.
        /// </summary>
        public MachineState Shut = null!, Opening = null!, Open = null!;
        /// <summary>
        /// Called after the matching log entry is written, so a request made here shows up behind
        /// that entry. Both are unset while Rig starts the door, which keeps the first enter of
        /// Shut free of side effects.
        /// </summary>
        public Action<MachineState>? OnEnter, OnUpdate;

        protected internal override void OnCreated()
        {
            Machine = new StateMachine(this, "door");
            Shut = Add("shut");
            Opening = Add("opening");
            Open = Add("open");
        }

        private MachineState Add(string name)
        {
            // Declared before the call because the enter and update lambdas capture the variable,
            // not its value. They see the finished state as long as they run after Machine.Add has
            // returned, which holds here since Start comes later, in OnStarted.
            MachineState s = null!;
            s = Machine.Add(name,
                enter: () => { Log.Add(name + ":enter"); OnEnter?.Invoke(s); },
                update: () => { Log.Add(name + ":update"); OnUpdate?.Invoke(s); },
                exit: () => Log.Add(name + ":exit"),
                routine: () => Wait(name));
            return s;
        }

        /// <summary>
        /// An iterator body runs only when it is advanced, so ":routine" marks the routine's first
        /// step and ":waited" proves it was resumed after the wait.
        /// </summary>
        private IEnumerator Wait(string name)
        {
            Log.Add(name + ":routine");
            yield return new WaitSeconds(1f);
            Log.Add(name + ":waited");
        }

        protected internal override void OnStarted() => Machine.Start(Shut);
        protected internal override void Update() => Machine.Tick();
    }

    private static (GameHost host, Door door) Rig()
    {
        Door door = null!;
        var host = new GameHost();
        host.Scenes.Register("Test", s => door = s.CreateObject("door").AddComponent<Door>());
        host.Scenes.LoadImmediately("Test");
        // OnStarted enters Shut during this frame, so shut's routine is already waiting when a
        // test begins.
        host.Step(1 / 60f);
        door.Log.Clear();
        return (host, door);
    }

    [Fact]
    public void A_request_is_taken_at_the_next_update_exit_before_enter_and_the_old_routine_never_resumes()
    {
        var (host, door) = Rig();
        door.Machine.Request(door.Opening);
        Assert.Same(door.Shut, door.Machine.Current);
        Assert.Same(door.Opening, door.Machine.Pending);

        // The request is taken ahead of the update, which is why the log ends in opening:update
        // and has no shut:update.
        host.Step(1 / 60f);
        Assert.Equal(["shut:exit", "opening:enter", "opening:routine", "opening:update"], door.Log);
        Assert.Equal("opening", door.Machine.CurrentName);
        Assert.Equal("door: opening", door.Machine.DebugLabel);
        Assert.Same(door.Shut, door.Machine.Previous);

        // shut's routine was one second from its next line when it was left
        host.Step(1.5f);
        Assert.DoesNotContain("shut:waited", door.Log);
        Assert.Contains("opening:waited", door.Log);
        Assert.Equal(0, host.ErrorCount);
    }

    [Fact]
    public void A_request_from_a_states_update_is_taken_in_the_same_frame_and_one_from_enter_right_after_it()
    {
        var (host, door) = Rig();
        door.OnUpdate = s => { if (s == door.Shut) door.Machine.Request(door.Opening); };
        door.OnEnter = s => { if (s == door.Opening) door.Machine.Request(door.Open); };
        // Shut's update asks for opening, and opening's enter asks for open, all in one frame. No
        // open:update follows, because the frame's update had already been spent on shut.
        host.Step(1 / 60f);
        // opening asked to move on while entering: it is left once its enter is over, and its routine never ran
        Assert.Equal(["shut:update", "shut:exit", "opening:enter", "opening:exit", "open:enter", "open:routine"], door.Log);
        Assert.Same(door.Open, door.Machine.Current);
        Assert.Same(door.Opening, door.Machine.Previous);
    }

    [Fact]
    public void A_switch_outside_the_update_is_taken_at_once_and_inside_an_enter_step_after_it()
    {
        var (host, door) = Rig();
        door.Machine.SwitchTo(door.Opening);
        Assert.Equal(["shut:exit", "opening:enter", "opening:routine"], door.Log);
        Assert.Null(door.Machine.Pending);
        // switching to the state it is in runs nothing
        door.Machine.SwitchTo(door.Opening);
        // The three entries are those of the first switch, so the second one added none.
        Assert.Equal(3, door.Log.Count);

        door.Log.Clear();
        door.OnEnter = s => { if (s == door.Open) door.Machine.SwitchTo(door.Shut); };
        door.Machine.SwitchTo(door.Open);
        // open's enter finishes before it is left, and its routine never starts
        Assert.Equal(["opening:exit", "open:enter", "open:exit", "shut:enter", "shut:routine"], door.Log);
        Assert.Same(door.Shut, door.Machine.Current);
        // Longer than the one-second wait, so a routine of opening that was still alive would have
        // logged its line by now.
        host.Step(1.1f);
        Assert.Contains("shut:waited", door.Log);
        Assert.DoesNotContain("opening:waited", door.Log);
        Assert.Equal(0, host.ErrorCount);
    }

    [Fact]
    public void States_that_keep_sending_each_other_back_stop_after_a_bounded_chain_each_frame()
    {
        var (host, door) = Rig();
        // Every enter asks for a state other than the one being entered, so a request is always
        // left over and only the limit can end the chain.
        door.OnEnter = s => door.Machine.Request(s == door.Opening ? door.Open : door.Opening);
        door.Machine.Request(door.Opening);
        // A baseline, so that transitions made while Rig started the door do not count.
        int before = door.Machine.Transitions;
        host.Step(1 / 60f);
        Assert.Equal(StateMachine.MaxTransitionsPerTick * 2, door.Machine.Transitions - before); // before and after the update
        // The request that met the limit is kept for a later frame, not dropped.
        Assert.NotNull(door.Machine.Pending);
        Assert.Equal(0, host.ErrorCount);
    }

    [Theory]
    [InlineData("opening,open", "open")]      // the last request wins
    [InlineData("opening,shut", "shut")]      // asking for the current state cancels the pending one
    [InlineData("shut", "shut")]
    public void Several_requests_before_an_update(string requests, string expected)
    {
        var (host, door) = Rig();
        // Requests are made back to back with no step between them. For "opening,shut" the second
        // names the current state, so the frame logs only shut:update.
        foreach (var name in requests.Split(','))
            door.Machine.Request(door.Machine.States.First(s => s.Name == name));
        host.Step(1 / 60f);
        Assert.Equal(expected, door.Machine.CurrentName);
        // staying in the current state runs no exit or enter
        if (expected == "shut") Assert.Equal(["shut:update"], door.Log);
    }

    [Fact]
    public void At_time_scale_zero_the_routine_and_time_in_state_hold_but_requests_are_still_taken()
    {
        var (host, door) = Rig();
        door.Machine.Request(door.Opening);
        // Stops halfway through opening's one-second wait, so both the routine and TimeInState
        // have progress that could wrongly move on.
        host.Step(0.5f);
        float held = door.Machine.TimeInState;
        host.Clock.TimeScale = 0;
        host.Step(5f);
        Assert.DoesNotContain("opening:waited", door.Log);
        Assert.Equal(held, door.Machine.TimeInState);

        door.Machine.Request(door.Open);
        host.Step(1 / 60f);
        Assert.Same(door.Open, door.Machine.Current);
        // Exactly zero, since the frame that took the request added no scaled time.
        Assert.Equal(0f, door.Machine.TimeInState);

        host.Clock.TimeScale = 1;
        host.Step(1.1f);
        Assert.Contains("open:waited", door.Log);
        // The margin of 0.05 s is three 60 Hz frames, room for rounding and for the frame in which
        // counting begins.
        Assert.InRange(door.Machine.TimeInState, 1.05f, 1.15f);
    }

    [Fact]
    public void Disabling_the_owner_stops_the_routine_keeps_the_state_and_a_restart_runs_it_afresh()
    {
        var (host, door) = Rig();
        door.Enabled = false;
        // Twice the routine's wait, so its silence means it was stopped and not merely late.
        host.Step(2f);
        Assert.DoesNotContain("shut:waited", door.Log);
        Assert.Same(door.Shut, door.Machine.Current);

        door.Enabled = true;
        door.Machine.Restart();
        // Cleared after Restart on purpose: the exit and enter expected below must therefore come
        // from the next update, not from the Restart call itself.
        door.Log.Clear();
        host.Step(1 / 60f);
        Assert.Equal(["shut:exit", "shut:enter", "shut:routine", "shut:update"], door.Log);
        host.Step(1.1f);
        Assert.Contains("shut:waited", door.Log);
    }

    [Fact]
    public void Stop_leaves_the_state_and_foreign_or_duplicate_states_are_refused()
    {
        var (host, door) = Rig();
        // Exit runs inside the call, with no frame needed, and CurrentName then reads as empty
        // text instead of null.
        door.Machine.Stop();
        Assert.Equal(["shut:exit"], door.Log);
        Assert.Null(door.Machine.Current);
        Assert.Equal("", door.Machine.CurrentName);
        host.Step(1.5f);
        Assert.DoesNotContain("shut:waited", door.Log);

        Assert.Throws<ArgumentException>(() => door.Machine.Add("open"));
        // Has the same owner as the door's machine, so the refusal depends on the machine a state
        // was added to, not on the component.
        var other = new StateMachine(door, "other");
        Assert.Throws<ArgumentException>(() => door.Machine.Request(other.Add("elsewhere")));
    }

    [Fact]
    public void A_component_lists_the_machines_made_for_it_and_a_copy_of_a_template_only_its_own()
    {
        var (host, door) = Rig();
        // The result is discarded because constructing the machine is enough to list it on its
        // owner.
        _ = new StateMachine(door, "lock");
        Assert.Equal(["door", "lock"], door.StateMachines.Select(m => m.Name));

        var template = host.CreateTemplate("door template");
        var shape = template.AddComponent<Door>();
        // The template's own list ends up with this machine alone, so OnCreated did not add a
        // "door" there. The copy gets its "door" from its own OnCreated and does not inherit this
        // one.
        var early = new StateMachine(shape, "made before the copy");
        var copy = host.Instantiate(template).GetComponent<Door>()!;
        host.Step(1 / 60f);
        Assert.Equal(["door"], copy.StateMachines.Select(m => m.Name));
        Assert.Same(early, Assert.Single(shape.StateMachines));
    }
}
