/*
 * Exercises NavGrid by stamping boxes into it with BlockBox and then asking Walkable, LineClear
 * and FindPath about the result. WithWall supplies the common grid, while the turned box and the
 * closed yard build their own. FindPath writes its points into a list the caller owns, which lets
 * the last test reuse one list and demand that repeated queries allocate nothing.
 */
using System.Numerics;
using DustCommando.Platform.Kit;

namespace DustCommando.Platform.Tests.Kit;

public class NavGridTests
{
    /// <summary>40 × 40 cells from (−20, −20), a wall along z = 0 from x = −10 to 10.</summary>
    private static NavGrid WithWall()
    {
        var g = new NavGrid(-20, -20, 40, 40, 1);
        // The second argument holds half extents, so 10 spans x from -10 to 10; the last one grows
        // the box by 0.45.
        g.BlockBox(new Vector3(0, 0, 0), new Vector2(10, 0.5f), 0, 0.45f);
        return g;
    }

    /// <summary>
    /// Counts the first leg from the start point, so the path need not contain it.
    /// </summary>
    private static float Length(Vector3 from, List<Vector3> path)
    {
        float len = 0;
        var at = from;
        foreach (var p in path) { len += Vector3.Distance(at, p); at = p; }
        return len;
    }

    [Fact]
    public void A_path_goes_round_the_end_of_a_wall_in_few_straight_legs_never_through_a_blocked_cell()
    {
        var g = WithWall();
        var from = new Vector3(0, 0, -8);
        var to = new Vector3(0, 0, 8);
        var path = new List<Vector3>();
        Assert.True(g.FindPath(from, to, path));
        Assert.Equal(to, path[^1]);
        Assert.InRange(path.Count, 2, 4);
        // round the end: about 2 × √(11² + 8²) ≈ 27, far shorter than a grid staircase would be
        Assert.InRange(Length(from, path), 26f, 30f);
        var at = from;
        foreach (var p in path) { Assert.True(g.LineClear(at, p), $"leg {at} → {p} crosses the wall"); at = p; }
    }

    /// <summary>
    /// The grown wall ends at x = 10.45, yet 10.9 is blocked: the answer holds for a whole cell of
    /// size 1, not for the exact point.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]      // on the wall
    [InlineData(0f, 0.9f, true)]    // within a soldier's radius of it
    [InlineData(0f, 1.6f, false)]
    [InlineData(10.9f, 0f, true)]
    [InlineData(11.2f, 0f, false)]
    public void The_wall_blocks_its_footprint_grown_by_a_soldiers_radius(float x, float z, bool blocked) =>
        Assert.Equal(!blocked, WithWall().Walkable(new Vector3(x, 0, z)));

    [Fact]
    public void A_turned_box_blocks_along_its_own_axes()
    {
        var g = new NavGrid(-20, -20, 40, 40, 0.5f);
        g.BlockBox(Vector3.Zero, new Vector2(8, 0.5f), 90, 0);   // turned to run along z
        // Unturned, the box would block (6, 0.1) and leave (0.1, 6) free; the quarter turn swaps
        // the two answers.
        Assert.False(g.Walkable(new Vector3(0.1f, 0, 6)));
        Assert.True(g.Walkable(new Vector3(6, 0, 0.1f)));
    }

    [Fact]
    public void A_goal_shut_in_is_unreachable_and_a_goal_inside_a_wall_is_taken_from_beside_it()
    {
        var g = new NavGrid(-20, -20, 40, 40, 1);
        // a closed yard round (10, 10)
        g.BlockBox(new Vector3(10, 0, 6), new Vector2(5, 0.5f), 0, 0);
        // Each wall reaches from 5 to 15 while the walls crossing it stand at 6 and 14, so the
        // corners overlap and leave no gap.
        g.BlockBox(new Vector3(10, 0, 14), new Vector2(5, 0.5f), 0, 0);
        g.BlockBox(new Vector3(6, 0, 10), new Vector2(0.5f, 5), 0, 0);
        g.BlockBox(new Vector3(14, 0, 10), new Vector2(0.5f, 5), 0, 0);
        var path = new List<Vector3>();
        Assert.False(g.FindPath(new Vector3(-10, 0, -10), new Vector3(10, 0, 10), path));
        Assert.Empty(path);

        var walled = WithWall();
        Assert.True(walled.FindPath(new Vector3(0, 0, -8), new Vector3(3, 0, 0), path));
        Assert.True(walled.Walkable(path[^1]));
        // The centre of a nearest free cell, (3.5, 1.5), is about 1.58 from the goal, just within
        // the limit.
        Assert.True(Vector3.Distance(path[^1], new Vector3(3, 0, 0)) < 1.6f);
    }

    [Fact]
    public void Queries_reuse_their_memory()
    {
        var g = WithWall();
        var path = new List<Vector3>(16);
        // Run before measuring, so memory set up by the first search is not counted.
        g.FindPath(new Vector3(0, 0, -8), new Vector3(0, 0, 8), path);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) g.FindPath(new Vector3(i % 5, 0, -8), new Vector3(-(i % 7), 0, 8), path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The warming query and the 50 measured ones make 51.
        Assert.Equal(51, g.Queries);
    }
}
