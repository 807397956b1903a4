/*
 * Follows components through their life in a GameHost: creation, start, updates, routines, timed
 * calls, deactivation, destruction and copying from templates. Recorder writes each callback into
 * a list, and tests compare that list after stepping the host by chosen times. SceneWith builds a
 * one-scene host and loads it at once, so components have been created but not started when a test
 * begins. Holder carries references and collections to show what a template copy shares with its
 * source.
 */
using System.Collections;
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Core;

public class LifeTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Steps = new();
        public string Label = "";
        public int Order;
        /// <summary>
        /// A list common to several recorders. Steps shows the order within one component; this one
        /// shows the order between them, for creation and start only.
        /// </summary>
        public List<string>? Shared;
        public override int CreationOrder => Order;
        protected internal override void OnCreated() { Steps.Add(Label + "created"); Shared?.Add(Label + "created"); }
        protected internal override void OnEnabled() => Steps.Add(Label + "enabled");
        protected internal override void OnStarted() { Steps.Add(Label + "started"); Shared?.Add(Label + "started"); }
        protected internal override void Update() => Steps.Add(Label + "update");
        protected internal override void OnDisabled() => Steps.Add(Label + "disabled");
        protected internal override void OnDestroyed() => Steps.Add(Label + "destroyed");
        public void Ping() => Steps.Add(Label + "ping");
        /// <summary>
        /// Waits 1 s of game time and then 0.5 s of real time, so a test can stop the game clock
        /// and see which of the two waits still ends.
        /// </summary>
        public IEnumerator Sequence()
        {
            Steps.Add(Label + "seq-begin");
            yield return new WaitSeconds(1f);
            Steps.Add(Label + "seq-after-1s");
            yield return new WaitRealSeconds(0.5f);
            Steps.Add(Label + "seq-after-real");
        }
    }

    /// <summary>
    /// The build callback runs inside LoadImmediately, so variables it assigns are set by the time
    /// this returns.
    /// </summary>
    private static (GameHost host, List<string> log) SceneWith(Action<Scene, List<string>> build)
    {
        var shared = new List<string>();
        var host = new GameHost();
        host.Scenes.Register("Test", s => build(s, shared));
        host.Scenes.LoadImmediately("Test");
        return (host, shared);
    }

    [Fact]
    public void A_loaded_scene_creates_everything_first_in_creation_order_then_starts_before_the_first_update()
    {
        Recorder a = null!, b = null!;
        var (host, order) = SceneWith((s, shared) =>
        {
            a = s.CreateObject("a").AddComponent<Recorder>(r => { r.Label = "a:"; r.Shared = shared; });
            b = s.CreateObject("b").AddComponent<Recorder>(r => { r.Label = "b:"; r.Order = -10; r.Shared = shared; });
        });
        Assert.Equal(["b:created", "a:created"], order);
        // every creation ran before any start, b's first by its order though it was added second
        Assert.Equal(["b:created", "b:enabled"], b.Steps);
        Assert.Equal(["a:created", "a:enabled"], a.Steps);
        host.Step(1 / 60f);
        Assert.Equal(["b:created", "b:enabled", "b:started", "b:update"], b.Steps);
        Assert.Equal(["a:created", "a:enabled", "a:started", "a:update"], a.Steps);
    }

    [Fact]
    public void Deactivating_stops_updates_and_routines_and_destroy_takes_effect_at_end_of_frame()
    {
        Recorder r = null!;
        var (host, _) = SceneWith((s, _) => r = s.CreateObject("x").AddComponent<Recorder>());
        host.Step(1 / 60f);
        r.StartRoutine("seq", r.Sequence());
        r.Owner.SetActive(false);
        // 2 s is longer than the routine's 1 s wait, so a routine that still ran would have logged
        // its next step. The last entry being "disabled" also shows that no update came after it.
        host.Step(2f);
        Assert.DoesNotContain("seq-after-1s", r.Steps);
        Assert.Equal("disabled", r.Steps[^1]);
        r.Owner.SetActive(true);
        host.Destroy(r.Owner);
        // Destroy only marks the object; it stays usable until the step below finishes.
        Assert.False(r.IsDestroyed);
        host.Step(1 / 60f);
        Assert.True(r.IsDestroyed);
        Assert.Equal("destroyed", r.Steps[^1]);
    }

    [Fact]
    public void Timed_calls_and_game_waits_hold_at_time_scale_zero_real_waits_do_not()
    {
        Recorder r = null!;
        var (host, _) = SceneWith((s, _) => r = s.CreateObject("x").AddComponent<Recorder>());
        host.Step(0.1f);
        r.Invoke(nameof(Recorder.Ping), 0.5f);
        r.StartRoutine("seq", r.Sequence());
        host.Clock.TimeScale = 0;
        // 3 s outlasts both the 0.5 s call and the 1 s wait, yet neither may fire because no game
        // time passes.
        host.Step(3f);
        Assert.DoesNotContain("ping", r.Steps);
        Assert.DoesNotContain("seq-after-1s", r.Steps);
        host.Clock.TimeScale = 1;
        // Game time now adds up: 0.6 s passes the 0.5 s call, and a further 0.5 s brings the
        // routine to 1.1 s, past its 1 s wait.
        host.Step(0.6f);
        Assert.Contains("ping", r.Steps);
        host.Step(0.5f);
        Assert.Contains("seq-after-1s", r.Steps);
        host.Clock.TimeScale = 0;
        // The game clock is stopped again, so only real time can end the 0.5 s wait that the
        // routine has reached.
        host.Step(0.6f);
        Assert.Contains("seq-after-real", r.Steps);
    }

    [Fact]
    public void Restarting_a_routine_by_name_replaces_the_running_one_and_cancel_all_drops_timed_calls()
    {
        Recorder r = null!;
        var (host, _) = SceneWith((s, _) => r = s.CreateObject("x").AddComponent<Recorder>());
        host.Step(0.1f);
        r.StartRoutine("seq", r.Sequence());
        host.Step(0.5f);
        r.StartRoutine("seq", r.Sequence());
        // The first routine would be at 1.2 s here and have logged its step; the replacement is
        // only at 0.7 s. After 0.4 s more it reaches 1.1 s and logs once.
        host.Step(0.7f);
        Assert.DoesNotContain("seq-after-1s", r.Steps);
        host.Step(0.4f);
        Assert.Single(r.Steps, s => s == "seq-after-1s");
        r.Invoke(nameof(Recorder.Ping), 0.2f);
        r.Invoke(nameof(Recorder.Ping), 0.3f);
        Assert.True(r.IsInvoking(nameof(Recorder.Ping)));
        // Without a name this drops both pending calls, which were due after 0.2 s and 0.3 s.
        r.CancelInvoke();
        host.Step(1f);
        Assert.DoesNotContain("ping", r.Steps);
    }

    /// <summary>
    /// Each field is a different case for copying: a child object, a reference to itself, a list, a
    /// two-dimensional array and an array of objects.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Child;
        public Holder? Self;
        public List<int> Numbers = new() { 1 };
        public float[,] Grid = new float[2, 2];
        public SceneObject?[] Parts = [];
    }

    [Fact]
    public void A_copied_template_points_at_its_own_parts_and_runs_while_the_template_never_does()
    {
        var (host, _) = SceneWith((_, _) => { });
        var t = host.CreateTemplate("enemy");
        var head = t.Scene.CreateObject("head", t);
        // The null entry checks that an empty slot in an array of objects does not break the copy.
        var h = t.AddComponent<Holder>(x => { x.Child = head; x.Parts = [head, null]; });
        h.Self = h;
        var rec = head.AddComponent<Recorder>();
        host.Step(0.1f);
        // Not even the creation callback runs on a template's components.
        Assert.Empty(rec.Steps);
        var copy = host.Instantiate(t, new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        var ch = copy.GetComponent<Holder>()!;
        // References inside the template must lead to the matching parts of the copy; otherwise
        // the copy would act on the template's child.
        Assert.Same(copy.GetChild(0), ch.Child);
        Assert.Same(ch, ch.Self);
        ch.Numbers.Add(2);
        // Adding to the copy's list leaves the template's single entry alone, so the list itself
        // was copied.
        Assert.Single(h.Numbers);
        Assert.Same(copy.GetChild(0), ch.Parts[0]);
        ch.Grid[1, 1] = 5; // a grid (terrain heights) is the copy's own
        Assert.Equal(0, h.Grid[1, 1]);
        host.Step(1 / 60f);
        Assert.Contains("started", copy.GetChild(0).GetComponent<Recorder>()!.Steps);
        Assert.Empty(rec.Steps);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copy.Position);
    }
}
