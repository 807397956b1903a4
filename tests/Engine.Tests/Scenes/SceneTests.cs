/*
 * Covers how the host changes scenes, steps physics, passes on app pauses and arranges objects in
 * a hierarchy. HostWithScenes registers scenes that each hold one object, named after the scene
 * with "-root" added, carrying a Marker. A test loads a scene, steps the host and reads what the
 * engine's callbacks left in the Marker. Scenes can be loaded by name or by index, which follows
 * the order of registration from 0.
 */
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Scenes;

public class SceneTests
{
    /// <summary>
    /// Counts the engine's calls, so a callback that comes twice or not at all shows up; Pauses
    /// keeps the values in order as well.
    /// </summary>
    private sealed class Marker : Component
    {
        public int Starts, Destroys, Steps;
        public readonly List<bool> Pauses = new();
        protected internal override void OnStarted() => Starts++;
        protected internal override void OnDestroyed() => Destroys++;
        protected internal override void PhysicsStep() => Steps++;
        protected internal override void OnAppPause(bool paused) => Pauses.Add(paused);
    }

    private static GameHost HostWithScenes(params string[] names)
    {
        var host = new GameHost();
        foreach (var n in names) host.Scenes.Register(n, s => s.CreateObject(n + "-root").AddComponent<Marker>());
        return host;
    }

    [Fact]
    public void A_background_load_waits_for_activation_and_kept_objects_survive_the_change()
    {
        using var host = HostWithScenes("Start", "MainMenu", "GamePlay");
        host.Scenes.LoadImmediately(0);
        // An ordinary object of the first scene until KeepAcrossScenes is called, so it would
        // otherwise go with that scene.
        var kept = host.ActiveScene.CreateObject("ad manager");
        var keptMarker = kept.AddComponent<Marker>();
        host.KeepAcrossScenes(kept);
        // Held from before the change, since the counts of a destroyed component can't be reached
        // through Find afterwards.
        var old = host.Find("Start-root")!.GetComponent<Marker>()!;

        var load = host.Scenes.LoadInBackground("MainMenu");
        // Without permission the load stops at 0.9 and the old scene stays active, even after a
        // whole second of frames.
        load.AllowActivation = false;
        host.Step(1f);
        Assert.Equal(0.9f, load.Progress, 3);
        Assert.Equal("Start", host.ActiveScene.Name);
        // The loading itself is finished by now, so a single frame completes the change.
        load.AllowActivation = true;
        host.Step(1 / 60f);
        Assert.True(load.IsDone);
        Assert.Equal(("MainMenu", 1), (host.ActiveScene.Name, host.ActiveScene.BuildIndex));
        Assert.Equal(1, old.Destroys);
        Assert.True(old.IsDestroyed);
        Assert.Null(host.Find("Start-root"));
        Assert.Same(kept, host.Find("ad manager"));
        Assert.False(keptMarker.IsDestroyed);
        // Surviving the change must not start a component a second time.
        Assert.Equal(1, keptMarker.Starts);

        host.Scenes.Load("GamePlay");
        Assert.Equal("MainMenu", host.ActiveScene.Name); // takes effect at the end of the frame
        host.Step(1 / 60f);
        Assert.Equal("GamePlay", host.ActiveScene.Name);
        // The change comes at the end of the frame, so no time has been counted for the new scene
        // yet.
        Assert.Equal(0f, host.Clock.TimeSinceSceneLoad, 3);
    }

    [Fact]
    public void A_scene_change_frees_the_cursor_a_mission_had_locked()
    {
        // a locked cursor makes the UI ignore the pointer: the menus after a mission must get it back
        using var host = HostWithScenes("GamePlay", "MainMenu");
        host.Scenes.LoadImmediately("GamePlay");
        host.Input.CursorLocked = true;
        host.Input.SetVirtual(InputAction.Fire, true);
        host.Scenes.Load("MainMenu");
        // The first frame ends with the scene change; the second runs in the new scene, where
        // neither the lock nor the held button may come back.
        host.Step(1 / 60f);
        host.Step(1 / 60f);
        Assert.False(host.Input.CursorLocked);
        Assert.False(host.Input.Held(InputAction.Fire));
    }

    [Fact]
    public void An_allowed_background_load_takes_its_stated_number_of_frames()
    {
        using var host = HostWithScenes("Start", "MainMenu");
        host.Scenes.LoadImmediately(0);
        var load = host.Scenes.LoadInBackground(1);
        // Counting from 1 runs one frame fewer than the stated number, so the old scene must still
        // be active; the next step is the last one needed.
        for (int i = 1; i < SceneManager.BackgroundLoadFrames; i++) host.Step(1 / 60f);
        Assert.Equal("Start", host.ActiveScene.Name);
        host.Step(1 / 60f);
        Assert.Equal("MainMenu", host.ActiveScene.Name);
        Assert.True(load.IsDone);
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_their_name()
    {
        using var host = HostWithScenes("Start");
        // Both refusals come from the call itself, not from the later frame in which the change
        // would happen. With one scene registered, only index 0 exists.
        var e = Assert.Throws<ArgumentException>(() => host.Scenes.Load("Mission 9"));
        Assert.Contains("Mission 9", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Scenes.Load(4));
    }

    [Fact]
    public void Physics_steps_run_at_a_fixed_rate_stop_at_time_scale_zero_and_catch_up_is_capped()
    {
        using var host = HostWithScenes("Start");
        host.Scenes.LoadImmediately(0);
        var m = host.Find("Start-root")!.GetComponent<Marker>()!;
        // One second in 1/60 s frames gives about 50 physics steps, so their rate is separate from
        // the frame rate; the range allows one step either way for rounding.
        host.Step(1f, 1 / 60f);
        Assert.InRange(m.Steps, 49, 51);
        host.Clock.TimeScale = 0;
        host.Step(1f);
        Assert.InRange(m.Steps, 49, 51);
        host.Clock.TimeScale = 1;
        int before = m.Steps;
        // At about 50 steps a second, 5 s would need some 250; the lower bound of 1 shows that
        // physics did resume after the freeze.
        host.Frame(5f); // one long hitch: the frame is clipped and the backlog capped
        Assert.InRange(m.Steps - before, 1, GameClock.MaxStepsPerFrame);
    }

    [Fact]
    public void Focus_loss_reaches_components_as_app_pause_and_resume()
    {
        using var host = HostWithScenes("Start");
        host.Scenes.LoadImmediately(0);
        var m = host.Find("Start-root")!.GetComponent<Marker>()!;
        // The repeated call must reach nobody: components hear only of a change of state.
        host.SetAppPaused(true);
        host.SetAppPaused(true);
        host.SetAppPaused(false);
        Assert.Equal([true, false], m.Pauses);
    }

    [Fact]
    public void Hierarchy_poses_compose_and_find_walks_paths()
    {
        using var host = HostWithScenes("Start");
        host.Scenes.LoadImmediately(0);
        var s = host.ActiveScene;
        var body = s.CreateObject("body");
        var arm = s.CreateObject("arm", body);
        var hand = s.CreateObject("hand", arm);
        // The body is moved and turned after the children are attached, so their world poses must
        // follow. The arm's 2 units along the body's forward point to world +X, and the hand sits
        // at the arm's origin: 10 + 2 = 12.
        body.Position = new System.Numerics.Vector3(10, 0, 0);
        body.EulerAngles = new System.Numerics.Vector3(0, 90, 0); // turned right: its forward is world +X
        arm.LocalPosition = new System.Numerics.Vector3(0, 0, 2);
        Assert.Equal(12f, hand.Position.X, 3);
        Assert.Equal(1f, body.Forward.X, 3);
        Assert.Same(hand, s.Find("body/arm/hand"));
        Assert.Same(hand, body.FindDescendant("hand"));
        // Only the arm is switched off, yet the hand below it counts as inactive too and drops out
        // of the normal search.
        arm.SetActive(false);
        Assert.Null(s.Find("hand"));
        Assert.False(hand.ActiveInHierarchy);
        Assert.Same(hand, s.FindIncludingInactive("hand"));
    }
}
