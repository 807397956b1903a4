/*
 * Runs the loading bars and overlays against a small host to check when they finish and what they
 * do then. Bench builds a scene "Here" with one hidden panel, and each test's fill callback adds
 * the component under test to it. Show activates the panel, Wait steps the host in 60 Hz frames,
 * and the test then reads the widgets, the active scene or the log. The game clock's scale is
 * chosen in Show, which separates bars on real time from the one on game time.
 */
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Menus;

namespace DustCommando.Game.Tests.Menus;

public class LoadingScreenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A host with a screen "Here" holding one hidden loading panel, and a screen "There" to go to.</summary>
    private sealed class Bench : IDisposable
    {
        public readonly GameHost Host = new(new HostOptions { Settings = new StoredSettings() });
        public SceneObject Panel = null!;
        public Slider Bar = null!;
        public Image Ring = null!;
        public Label Percent = null!;

        /// <summary>
        /// The widgets are assigned inside the scene's build callback, and fill comes last there
        /// because it hands them to the component it adds. LoadImmediately runs that callback, so
        /// the fields are set once the constructor returns. The two empty scenes exist so that a
        /// finished load has somewhere to go.
        /// </summary>
        public Bench(Action<Bench> fill)
        {
            Host.Scenes.Register("Here", s =>
            {
                var root = UiBuilder.Canvas(s, "Canvas").Owner;
                // Starts hidden, so a component added by fill does not begin its run before Show.
                Panel = UiBuilder.Panel(root, "Loading", Place.Fill(), active: false);
                Bar = UiBuilder.ProgressBar(Panel, "Bar", Place.Center(400, 20));
                Ring = UiBuilder.Bar(Panel, "Ring", Place.Center(100, 100), Color.White, FillMethod.Radial, 0);
                Percent = UiBuilder.Label(Panel, "Percent", Place.Center(0, 40, 200, 30), "");
                fill(this);
            });
            Host.Scenes.Register("There", _ => { });
            Host.Scenes.Register(SceneNames.GamePlay, _ => { });
            Host.Scenes.LoadImmediately("Here");
            Host.Step(Frame, Frame);
        }

        public void Show(float timeScale = 1)
        {
            // Set before the panel is activated, so the component runs under this scale from its
            // first frame.
            Host.Clock.TimeScale = timeScale;
            Panel.SetActive(true);
        }

        public void Wait(float seconds) => Host.Step(seconds, Frame);

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // the bar runs on the real clock: a stopped game does not hold it
    public void A_scene_loader_fills_in_its_time_then_lets_the_scene_in(float timeScale)
    {
        using var b = new Bench(b => b.Panel.AddComponent<MainLoadingSlider>(l => { l.loading = b.Bar; l.loadingpercent = b.Percent; l.sceneName = "There"; l.time = 3; }));
        b.Show(timeScale);
        b.Wait(1.5f);
        Assert.Equal(0.5f, b.Bar.Value, 1);
        Assert.Equal("50%", b.Percent.Text);
        // 1.5 + 1.45 = 2.95 of 3 seconds: the scene must not change early. The next 0.05 completes
        // the time, and the switch itself is seen one frame after "Done!".
        b.Wait(1.45f);
        Assert.Equal("Here", b.Host.ActiveScene.Name);
        b.Wait(0.05f);
        Assert.Equal("Done!", b.Percent.Text);
        Assert.Equal(0f, b.Bar.Value); // this loader drops back to empty once it has let the scene in
        b.Wait(Frame);
        Assert.Equal("There", b.Host.ActiveScene.Name);
    }

    /// <summary>
    /// With time = 0 there is no duration to divide by, so the bar counts as full at once, as
    /// LoadingBar.Step(0.2f, 0, 0) giving 1 also shows. The scene still has to wait for the
    /// background load, hence the extra frames.
    /// </summary>
    [Fact]
    public void The_home_loader_stays_full_and_a_zero_time_completes_on_the_first_frame()
    {
        using var b = new Bench(b => b.Panel.AddComponent<homeLoading>(l => { l.loading = b.Bar; l.loadingpercent = b.Percent; l.sceneName = "There"; l.time = 0; }));
        b.Show();
        b.Wait(Frame);
        Assert.Equal(("Done!", 1f), (b.Percent.Text, b.Bar.Value));
        b.Wait(SceneManager.BackgroundLoadFrames * Frame);
        Assert.Equal("There", b.Host.ActiveScene.Name);
    }

    [Fact]
    public void A_loader_for_an_unknown_scene_says_so_and_stays()
    {
        using var b = new Bench(b => b.Panel.AddComponent<MainLoadingSlider>(l => { l.loading = b.Bar; l.loadingpercent = b.Percent; l.sceneName = "Nowhere"; l.time = 1; }));
        b.Show();
        // Twice the loader's time, so it has had every chance to finish. The missing scene is
        // reported as a log line and does not raise the error count.
        b.Wait(2);
        Assert.Contains("Loading screen 'Loading': there is no scene named 'Nowhere' to load", b.Host.Log.Lines);
        Assert.Equal("Here", b.Host.ActiveScene.Name);
        Assert.Equal(0, b.Host.ErrorCount);
    }

    /// <summary>
    /// The scene changes as soon as the background load is ready, not when the ring is full. The
    /// ring is read through Bench's own reference, since its scene is no longer the active one.
    /// </summary>
    [Fact]
    public void The_gameplay_ring_is_overtaken_by_a_fast_load()
    {
        using var b = new Bench(b => b.Panel.AddComponent<RadialProgressBar>(r => { r.image = b.Ring; r.loadingpercent = b.Percent; }));
        b.Show();
        b.Wait((SceneManager.BackgroundLoadFrames + 2) * Frame);
        Assert.Equal(SceneNames.GamePlay, b.Host.ActiveScene.Name);
        Assert.True(b.Ring.FillAmount < 0.05f);
        Assert.NotEqual("Done!", b.Percent.Text);
    }

    [Fact]
    public void Operation_bars_run_their_operation_when_full_even_while_the_game_is_paused()
    {
        int nexts = 0;
        SceneObject opened = null!;
        LvlLoading lvl = null!;
        using var b = new Bench(b =>
        {
            // Kept in a local so that this component can be taken off the panel halfway through
            // the test.
            lvl = b.Panel.AddComponent<LvlLoading>(l => { l.loading = b.Bar; l.loadingpercent = b.Percent; l.time = 2; l.OnTapNext = () => nexts++; });
            opened = b.Panel.Scene.CreateObject("SuccessPanel");
            opened.SetActive(false);
        });
        b.Show(timeScale: 0);
        b.Wait(1.9f);
        Assert.Equal(0, nexts);
        b.Wait(0.1f);
        Assert.Equal(1, nexts);
        Assert.False(b.Panel.ActiveSelf);
        Assert.Equal(0f, b.Bar.Value);

        // The second bar reuses the same panel. If the first component stayed, showing the panel
        // would run it again and nexts would rise past 1, which the last assertion checks.
        b.Host.Destroy(lvl);
        b.Wait(Frame);
        b.Panel.AddComponent<exitLoading>(l => { l.loading = b.Bar; l.loadingpercent = b.Percent; l.time = 1; l.pannelToOpen = opened; });
        b.Show(timeScale: 0);
        b.Wait(1.02f);
        Assert.True(opened.ActiveSelf);
        Assert.False(b.Panel.ActiveSelf);
        Assert.Equal(1, nexts);
    }

    /// <summary>
    /// At scale 0 three real seconds leave the bar empty. At scale 1 five seconds fill half of it,
    /// so a full run takes about ten; after eleven it stays at 100% with the panel still open.
    /// </summary>
    [Fact]
    public void The_decorative_bar_follows_the_game_clock_and_never_finishes_anything()
    {
        using var b = new Bench(b => b.Panel.AddComponent<filler>(f => { f.Loading_Slider = b.Bar; f.Percent = b.Percent; }));
        b.Show(timeScale: 0);
        b.Wait(3);
        Assert.Equal(0f, b.Bar.Value);
        b.Host.Clock.TimeScale = 1;
        b.Wait(5);
        Assert.Equal(0.5f, b.Bar.Value, 1);
        b.Wait(6);
        Assert.Equal(("100%", true), (b.Percent.Text, b.Panel.ActiveSelf));
    }

    /// <summary>
    /// The panel's name decides the ending: after the same countdown "Loading" hides itself and
    /// "MainLoading" stays up. The name is set in fill, before the overlay first runs.
    /// </summary>
    [Theory]
    [InlineData("Loading", false)]
    [InlineData("MainLoading", true)]
    public void The_timed_overlay_counts_down_for_four_real_seconds(string name, bool stays)
    {
        loadingscreen1 overlay = null!;
        using var b = new Bench(b =>
        {
            b.Panel.Name = name;
            overlay = b.Panel.AddComponent<loadingscreen1>(l => l.loadingBar = b.Ring);
        });
        b.Show(timeScale: 1);
        b.Wait(1);
        Assert.Equal(0.3f, b.Ring.FillAmount, 1);
        // 3.95 seconds in all, just short of the end; the next 0.1 passes the four second mark.
        b.Wait(2.95f);
        Assert.True(b.Panel.ActiveSelf);
        b.Wait(0.1f);
        Assert.Equal(stays, b.Panel.ActiveSelf);
        Assert.False(overlay.coolingDown);
        // Eight messages fall within the four seconds, so the numbers are not seconds left, and
        // the count stops at 3 instead of reaching zero.
        Assert.Equal(["Countdown: 10", "Countdown: 9", "Countdown: 8", "Countdown: 7", "Countdown: 6", "Countdown: 5", "Countdown: 4", "Countdown: 3"],
            b.Host.Log.Lines.Where(l => l.StartsWith("Countdown")));
    }

    /// <summary>
    /// 0.567 gives 57%, so the value is rounded and not cut off, and 3 is held at 100%.
    /// </summary>
    [Fact]
    public void Percentages_are_whole_and_bounded()
    {
        Assert.Equal("0%", LoadingBar.Percent(0));
        Assert.Equal("57%", LoadingBar.Percent(0.567f));
        Assert.Equal("100%", LoadingBar.Percent(3));
        Assert.Equal(1f, LoadingBar.Step(0.2f, 0, 0));
    }
}
