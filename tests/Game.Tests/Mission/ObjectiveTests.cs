/*
 * Exercises ObjectiveHandler, which walks through a level's objectives, and EnemiesFinder, which
 * picks a target among registered enemies. Bench builds a small scene whose objectives are given
 * by each test. Kills are reported with EnemyKilled and other objectives ended with Progressed;
 * Progress moves on at once, but the next objective's objects and count arrive only when the
 * banner has faded in. Tests therefore step the host by times just short of and just past each
 * change.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Platform;

namespace DustCommando.Game.Tests.Mission;

/// <summary>The objective tracker and the enemy registry on a small scene of their own.</summary>
public class ObjectiveTests
{
    /// <summary>A scene with the tracker, the dialogs' success statement and pause button, and objective objects.</summary>
    private sealed class Bench : IDisposable
    {
        public GameHost Host { get; }
        /// <summary>
        /// Filled by the scene callback and not by the constructor itself, so it is set only once
        /// the scene has loaded, and a reload puts the new scene's tracker here.
        /// </summary>
        public ObjectiveHandler Tracker = null!;
        public SceneObject Statement = null!, PauseBtn = null!;
        public readonly List<SceneObject> Objects = new();

        /// <summary>
        /// The order matters: mode and level index are set before the scene loads, because the
        /// tracker takes its first count from them when it starts.
        /// </summary>
        public Bench(params (ObjectiveTypes type, int objects, bool disableOnNext)[] objectives)
        {
            var s = new StoredSettings();
            s.SetInt(Keys.Mode1, 1);
            Host = new GameHost(new HostOptions { Settings = s });
            GlobalScripts.Of(Host).CurrLevelIndex = 0;
            Host.Scenes.Register("Bench", scene =>
            {
                var canvas = UiBuilder.Canvas(scene, "Canvas");
                // Starts transparent and inactive, so a banner seen during a test was brought up
                // by the tracker.
                var banner = UiBuilder.Image(canvas.Owner, "Banner", Place.Center(100, 100), Color.White.WithAlpha(0));
                banner.Owner.SetActive(false);
                var d = canvas.Owner.AddPart<GameDialogs>();
                Statement = scene.CreateObject("Statement");
                Statement.SetActive(false);
                PauseBtn = scene.CreateObject("PauseBtn");
                d.successStatement = Statement;
                d.PauseBtn = PauseBtn;
                var level = new Level { All = new Objective[objectives.Length] };
                for (int i = 0; i < objectives.Length; i++)
                {
                    var (type, n, off) = objectives[i];
                    var assoc = new AssociatedObject[n];
                    for (int k = 0; k < n; k++)
                    {
                        var o = scene.CreateObject($"O{i}.{k}");
                        // Only the first objective's objects start active. A later one found
                        // active was switched on by the tracker.
                        o.SetActive(i == 0);
                        Objects.Add(o);
                        assoc[k] = new AssociatedObject { AObject = o, DisableOnNext = off };
                    }
                    level.All[i] = new Objective { type = type, AsociatedObjects = assoc, title = $"objective {i}" };
                }
                Tracker = scene.CreateObject("Tracker").AddPart<ObjectiveHandler>(t =>
                {
                    t.AllObjectives = [level];
                    // Each table holds one level, and the three numbers differ so that a test can
                    // tell which mode's table was used: 3 for mode 1, 4 for mode 2 and 5 for mode
                    // 3.
                    t.Counter = [3];
                    t.Counter1 = [4];
                    t.Counter2 = [5];
                    t.toFade = banner;
                });
            });
            Host.Scenes.LoadImmediately("Bench");
            // One frame lets the tracker start, so Enemies holds the first count before the test
            // reads it.
            Host.Step(1 / 60f);
        }

        /// <summary>
        /// Finds an object by objective and position, both from 0, so Obj(1, 0) is the first object
        /// of the second objective. Objects of later objectives are inactive, hence the wider
        /// lookup.
        /// </summary>
        public SceneObject Obj(int objective, int k) => Host.ActiveScene.FindIncludingInactive($"O{objective}.{k}")!;
        public void Step(float s) => Host.Step(s);
        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void A_first_kill_objective_needs_the_mode_count_then_the_banner_brings_the_secure_objective_and_only_Progressed_ends_it()
    {
        using var b = new Bench((ObjectiveTypes.Kill, 2, false), (ObjectiveTypes.Secure, 1, true));
        // The count is 3 from the mode's table and not 2 from the objective's objects; only later
        // kill objectives count their objects.
        Assert.Equal(3, b.Tracker.Enemies);
        Assert.Equal(0, b.Host.Settings!.GetInt(Keys.gunselection));
        b.Tracker.EnemyKilled();
        b.Tracker.EnemyKilled();
        Assert.Equal(0, b.Tracker.Progress);
        b.Tracker.EnemyKilled();
        Assert.Equal(1, b.Tracker.Progress);
        // Progress has already moved to 1 while the banner only begins to fade in, so the new
        // objective is current before its objects appear.
        Assert.True(b.Tracker.fadeIn);
        Assert.False(b.Obj(1, 0).ActiveSelf);
        // the switch waits for the banner's peak, about a second of game time
        b.Step(0.8f);
        Assert.False(b.Obj(1, 0).ActiveSelf);
        // Brings the time since the last kill to 1.1 s, just past the peak, where the objects are
        // switched and the fade turns round.
        b.Step(0.3f);
        Assert.True(b.Obj(1, 0).ActiveSelf);
        Assert.True(b.Tracker.fadeOut);
        b.Step(1.2f);
        Assert.False(b.Tracker.fading);
        Assert.False(b.Tracker.toFade!.Owner.ActiveSelf);

        // kills do not count against a secure objective
        b.Tracker.EnemyKilled();
        Assert.Equal(1, b.Tracker.Progress);
        b.Tracker.Progressed();
        Assert.True(b.Tracker.IsComplete);
        // the statement comes five seconds later on the real clock, even with the game clock stopped
        b.Host.Clock.TimeScale = 0;
        b.Step(4.9f);
        Assert.False(b.Statement.ActiveSelf);
        // The statement is due after 5 real seconds: it is absent at 4.9 s and there at 5.1 s,
        // although TimeScale is 0.
        b.Step(0.2f);
        Assert.True(b.Statement.ActiveSelf);
        Assert.False(b.PauseBtn.ActiveSelf);
    }

    [Fact]
    public void A_later_kill_objective_needs_its_own_objects_and_passing_objects_go_when_the_next_objective_begins()
    {
        using var b = new Bench((ObjectiveTypes.Kill, 1, true), (ObjectiveTypes.Kill, 3, false), (ObjectiveTypes.Secure, 1, false));
        // Three kills end the first objective because the mode's table says 3, though it has a
        // single object.
        for (int i = 0; i < 3; i++) b.Tracker.EnemyKilled();
        Assert.True(b.Obj(0, 0).ActiveSelf); // its own objective is over, but it goes only with the next one's start
        b.Step(1.1f);
        Assert.False(b.Obj(0, 0).ActiveSelf);
        Assert.True(b.Obj(1, 2).ActiveSelf);
        Assert.Equal(3, b.Tracker.Enemies);
        b.Tracker.EnemyKilled();
        b.Tracker.EnemyKilled();
        // Two of the second objective's three kills are in, so Progress must not have moved yet.
        Assert.Equal(1, b.Tracker.Progress);
        b.Tracker.EnemyKilled();
        Assert.Equal(2, b.Tracker.Progress);
        // objects without DisableOnNext stay
        b.Step(1.1f);
        Assert.True(b.Obj(1, 0).ActiveSelf);
    }

    /// <summary>
    /// Between the end of one kill objective and the banner's peak the new count has not been
    /// loaded. A kill in that gap finds Enemies at 0 and ends the new objective as well: with three
    /// objectives, Progress goes from 1 to 2 and the second is passed over.
    /// </summary>
    [Fact]
    public void A_kill_during_the_fade_in_of_a_new_kill_objective_advances_once_more_and_reports_after_the_end_are_ignored()
    {
        using var b = new Bench((ObjectiveTypes.Kill, 1, false), (ObjectiveTypes.Kill, 2, false), (ObjectiveTypes.Kill, 2, false));
        for (int i = 0; i < 3; i++) b.Tracker.EnemyKilled();
        Assert.Equal(1, b.Tracker.Progress);
        b.Tracker.EnemyKilled(); // Enemies is still 0 before the switch
        Assert.Equal(2, b.Tracker.Progress);
        b.Step(1.2f);
        // The switch at the peak loads the count of the objective that is current by then, the
        // third with its 2 objects.
        Assert.Equal(2, b.Tracker.Enemies);
        b.Tracker.EnemyKilled();
        b.Tracker.EnemyKilled();
        Assert.True(b.Tracker.IsComplete);
        int progress = b.Tracker.Progress;
        b.Tracker.EnemyKilled();
        Assert.Equal(progress, b.Tracker.Progress);
    }

    /// <summary>
    /// Mode 1 stays selected throughout. With mode 2 also on, both flags are set and the count is
    /// 4, so the later mode's table decides.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 4)]
    [InlineData(3, 5)]
    public void The_first_count_comes_from_the_selected_modes_table_and_a_later_mode_overrides(int mode, int expected)
    {
        using var b = new Bench((ObjectiveTypes.Kill, 1, false));
        var s = b.Host.Settings!;
        s.SetInt(Keys.Mode1, 1);
        s.SetInt(Keys.ModeKey(mode), 1);
        // Bench has already loaded the scene with mode 1 alone. Loading again starts a new tracker
        // that reads the changed settings.
        b.Host.Scenes.LoadImmediately("Bench");
        b.Step(1 / 60f);
        Assert.Equal(expected, ObjectiveHandler.Of(b.Host)!.Enemies);
    }

    /// <summary>
    /// Both calls change the text at once and switch the box around it on and off later. The first
    /// shows it from about 3 s to 15 s after the call, the second for about 5 s with almost no
    /// delay.
    /// </summary>
    [Fact]
    public void The_checkpoint_messages_show_after_their_delays_for_their_times()
    {
        using var b = new Bench((ObjectiveTypes.Kill, 1, false));
        var box = b.Host.ActiveScene.CreateObject("Box");
        var label = UiBuilder.Label(box, "Text", Place.Fill(), "");
        box.SetActive(false);
        b.Tracker.lastcheckpointtext = label;
        b.Tracker.checklastobjective("Checkpoint reached");
        Assert.Equal("Checkpoint reached", label.Text);
        b.Step(2.9f);
        Assert.False(box.ActiveSelf);
        b.Step(0.2f);
        Assert.True(box.ActiveSelf);
        // Reaches 14.9 s since the call, just before the box goes; the next step passes 15 s.
        b.Step(11.8f);
        Assert.True(box.ActiveSelf);
        b.Step(0.2f);
        Assert.False(box.ActiveSelf);

        b.Tracker.settextontext();
        Assert.Equal("", label.Text);
        // With the 4.9 s below this makes 5.05 s, so the box must be on by 0.15 s and off again by
        // then.
        b.Step(0.15f);
        Assert.True(box.ActiveSelf);
        b.Step(4.9f);
        Assert.False(box.ActiveSelf);
    }

    /// <summary>
    /// Order of registration decides, not distance: among enemies inside the cone and range, the
    /// first one added is the answer.
    /// </summary>
    [Fact]
    public void The_registry_answers_the_first_registered_enemy_in_the_cone_within_twenty_units()
    {
        using var b = new Bench((ObjectiveTypes.Kill, 1, false));
        var scene = b.Host.ActiveScene;
        var view = scene.CreateObject("View");
        view.Position = Vector3.Zero;
        var finder = scene.CreateObject("Finder").AddPart<EnemiesFinder>(f => f.Player = view);
        // aim points 1.5 above the feet: an enemy whose feet sit 1.5 below the eye line is dead ahead
        SceneObject Enemy(string name, float z, float x = 0)
        {
            var e = scene.CreateObject(name);
            e.Position = new Vector3(x, -1.5f, z);
            finder.AddEnemy(e);
            return e;
        }
        var far = Enemy("Far", 18f);
        var near = Enemy("Near", 6f);
        // Far is three times as distant as Near but was added first.
        Assert.Same(far, finder.FindTargetEnemy());
        finder.RemoveThisEnemy(far);
        Assert.Same(near, finder.FindTargetEnemy());

        // Empties the list so that Near, still a valid target, can't answer the checks that
        // follow.
        finder.Enemies.Clear();
        Enemy("Beyond", 20.5f);
        Enemy("Aside", 10f, x: 3f); // about 17° off the view
        Assert.Null(finder.FindTargetEnemy());

        // Stands dead ahead at 5 units, so it would be found if it were alive. Once destroyed it
        // is passed over, yet its entry stays in the list until someone removes it.
        var gone = Enemy("Gone", 5f);
        b.Host.Destroy(gone);
        b.Step(1 / 60f);
        Assert.Null(finder.FindTargetEnemy());
        Assert.Contains(gone, finder.Enemies);
    }
}
