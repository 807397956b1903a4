/*
 * Checks that random draws can be repeated from a seed, whether they are read directly, through a
 * named stream or through a seed passed to Vary. The simple tests build a RunRandom by hand. The
 * scene tests put one into a GameHost's services, where RunRandom.Of finds it, and load the same
 * scene many times while FirstDraws adds to lists that outlive the scenes.
 */
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Core;

public class RunRandomTests
{
    private static float[] Draw(RunRandom r, int n) => Enumerable.Range(0, n).Select(_ => r.Value()).ToArray();

    [Fact]
    public void The_same_seed_draws_the_same_numbers_and_another_seed_does_not()
    {
        Assert.Equal(Draw(new RunRandom(42), 64), Draw(new RunRandom(42), 64));
        Assert.NotEqual(Draw(new RunRandom(42), 64), Draw(new RunRandom(43), 64));
        // seeds next to each other must not give shifted copies of one sequence
        var a = Draw(new RunRandom(1), 64);
        var b = Draw(new RunRandom(2), 64);
        // Intersect ignores position, so even one float common to both sequences fails; comparing
        // index by index would miss a shifted copy.
        Assert.Empty(a.Intersect(b));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, 3f)]
    [InlineData(0.5f, 0.5f)]
    public void Float_ranges_stay_inside_their_bounds(float min, float max)
    {
        var r = new RunRandom(7);
        for (int i = 0; i < 10000; i++)
        {
            float v = r.Range(min, max);
            Assert.InRange(v, min, max);
            // InRange accepts max itself, so the exclusive upper end needs its own check. The
            // range 0.5 to 0.5 is left out because its only value equals max.
            if (max > min) Assert.True(v < max);
        }
    }

    [Fact]
    public void Whole_number_ranges_reach_every_value_and_an_empty_range_gives_its_start()
    {
        var r = new RunRandom(9);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(3, 9));
        Assert.Equal([3, 4, 5, 6, 7, 8], seen.Order());
        Assert.Equal(5, r.Range(5, 5));
        // A reversed range counts as empty too and gives its first argument.
        Assert.Equal(5, r.Range(5, 2));
        // The width of this range is 2^32 - 1, which overflows an int if computed as max - min.
        Assert.InRange(r.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void A_stream_depends_on_the_seed_and_its_name_only()
    {
        var first = new RunRandom(5);
        var second = new RunRandom(5);
        // draws from the source in between do not move a named stream
        for (int i = 0; i < 100; i++) second.Value();
        Assert.Equal(first.Stream("Soldier 1").Next(), second.Stream("Soldier 1").Next());
        Assert.NotEqual(first.Stream("Soldier 1").Next(), first.Stream("Soldier 2").Next());
        Assert.NotEqual(first.Stream("Soldier 1").Next(), new RunRandom(6).Stream("Soldier 1").Next());
        // the name's hash is ours, not the process's randomised string hash
        Assert.Equal(0xAF63DC4C8601EC8CUL, RunRandom.StableHash("a"));
    }

    private sealed class FirstDraws : Component
    {
        public List<int>? streamed, varied;

        /// <summary>
        /// The lists must already be set when this runs, so the AddComponent callback has to come
        /// first; otherwise the null checks would skip the draws silently.
        /// </summary>
        protected internal override void OnCreated()
        {
            streamed?.Add(RunRandom.Of(Host).Stream("mission dialogs").Next(400, 650));
            varied?.Add(new Random(RunRandom.Of(Host).Vary(4242)).Next(400, 650));
        }
    }

    private static (List<int> streamed, List<int> varied) FirstDrawsOfScenes(int seed, int scenes)
    {
        using var host = new GameHost();
        // Set before any scene loads, since the components ask for the source as they are created
        // and would otherwise get one on the default seed.
        host.Services.Set(new RunRandom(seed));
        var streamed = new List<int>();
        var varied = new List<int>();
        host.Scenes.Register("Mission", s => s.CreateObject("Dialogs").AddComponent<FirstDraws>(d => { d.streamed = streamed; d.varied = varied; }));
        for (int i = 0; i < scenes; i++) host.Scenes.LoadImmediately("Mission");
        return (streamed, varied);
    }

    [Fact]
    public void Every_scene_of_a_run_draws_on_from_the_last_and_the_same_run_again_draws_the_same()
    {
        var (streamed, varied) = FirstDrawsOfScenes(5, 3000);
        foreach (var first in new[] { streamed, varied })
        {
            // the first draw of a component in every fresh scene: a whole number from 400 to 649, each about as often
            Assert.All(first, v => Assert.InRange(v, 400, 649));
            Assert.Contains(400, first);
            Assert.Contains(649, first);
            // 3000 draws over 250 values give each about 12 hits. If every scene restarted its
            // stream, there would be just one distinct value.
            Assert.True(first.Distinct().Count() > 240, $"only {first.Distinct().Count()} of 250 amounts drawn");
        }
        // a run started again from its seed (a replay) draws the same numbers in the same scenes
        var again = FirstDrawsOfScenes(5, 3000);
        Assert.Equal(streamed, again.streamed);
        Assert.Equal(varied, again.varied);
        // the first scene draws what a stream of that name always drew
        Assert.Equal(new RunRandom(5).Stream("mission dialogs").Next(400, 650), streamed[0]);
        Assert.Equal(new Random(new RunRandom(5).Vary(4242)).Next(400, 650), varied[0]);
    }

    [Fact]
    public void A_components_own_seed_is_kept_on_the_default_seed_and_moved_by_any_other()
    {
        // On the default seed the component's own number comes back unchanged.
        Assert.Equal(12345, new RunRandom().Vary(12345));
        Assert.NotEqual(12345, new RunRandom(RunRandom.DefaultSeed + 1).Vary(12345));
        Assert.NotEqual(new RunRandom(1).Vary(12345), new RunRandom(2).Vary(12345));
    }

    [Fact]
    public void Each_host_has_its_own_source_and_a_bare_host_is_repeatable()
    {
        using var one = new GameHost();
        using var two = new GameHost();
        Assert.NotSame(RunRandom.Of(one), RunRandom.Of(two));
        Assert.Equal(RunRandom.DefaultSeed, RunRandom.Of(one).Seed);
        RunRandom.Of(one).Value();
        Assert.Equal(1, RunRandom.Of(one).Draws);
        Assert.Equal(0, RunRandom.Of(two).Draws);
        // Of has already returned a source for this host, so this also shows that a later Set
        // takes effect.
        one.Services.Set(new RunRandom(77));
        Assert.Equal(77, RunRandom.Of(one).Seed);
    }
}
