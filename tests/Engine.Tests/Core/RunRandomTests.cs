/*
 * Checks that a seeded random source is repeatable: equal seeds give equal draws, named streams
 * depend on seed and name alone, and each host has its own source. Draw pulls a run of floats so
 * that whole sequences can be compared. The seeds are fixed, so a failure comes back on the next
 * run. The last test goes through GameHost, where RunRandom.Of looks up the source and
 * Services.Set replaces it.
 */
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Core;

public class RunRandomTests
{
    /// <summary>
    /// ToArray draws the numbers once; a lazy sequence would pull new ones from r each time it was
    /// enumerated.
    /// </summary>
    private static float[] Draw(RunRandom r, int n) => Enumerable.Range(0, n).Select(_ => r.Value()).ToArray();

    [Fact]
    public void The_same_seed_draws_the_same_numbers_and_another_seed_does_not()
    {
        Assert.Equal(Draw(new RunRandom(42), 64), Draw(new RunRandom(42), 64));
        Assert.NotEqual(Draw(new RunRandom(42), 64), Draw(new RunRandom(43), 64));
        // seeds next to each other must not give shifted copies of one sequence
        var a = Draw(new RunRandom(1), 64);
        var b = Draw(new RunRandom(2), 64);
        // A single value shared by the two runs fails this, so an overlap at any shift within the
        // 64 draws is caught.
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
            // The upper bound is excluded only when the range has width: Range(0.5, 0.5) has to
            // return 0.5 itself.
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
        // A reversed range counts as empty too and gives its start, 5.
        Assert.Equal(5, r.Range(5, 2));
        // The width of this range, 2^32 - 1, does not fit in an int, so a subtraction done in int
        // would overflow.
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

    [Fact]
    public void A_components_own_seed_is_kept_on_the_default_seed_and_moved_by_any_other()
    {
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
        // Of must return the same source on each call, or the draw made just above would not be
        // counted here.
        Assert.Equal(1, RunRandom.Of(one).Draws);
        Assert.Equal(0, RunRandom.Of(two).Draws);
        one.Services.Set(new RunRandom(77));
        Assert.Equal(77, RunRandom.Of(one).Seed);
    }
}
