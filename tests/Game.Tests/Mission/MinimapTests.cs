using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Mission;

namespace DustCommando.Game.Tests.Mission;

public class MinimapTests
{
    private const float Size = 190f, Range = 55f;

    // the map drawn once with the player at the origin facing north, in a 190 px corner disc
    private static (List<UiCommand> pieces, RectF disc) Draw(params MinimapPiece[] pieces)
    {
        using var host = new GameHost(new HostOptions { ScreenSize = new Vector2(1280, 720) });
        var canvas = UiBuilder.Canvas(host.ActiveScene, "Canvas");
        var holder = UiBuilder.Rect(canvas.Owner, "miniMap", Place.TopLeft(20, 74, Size, Size)).Owner;
        var player = host.ActiveScene.CreateObject("Player");
        holder.AddComponent<Minimap>(m => { m.viewRange = Range; m.pieces = pieces; m.player = player; });
        PointerScript.Frame(host);
        var list = host.DrawUi().Commands;
        var disc = list.First(c => c.Kind == UiCommandKind.Shape && c.Color == Minimap.Ground).Rect;
        return (list.Where(c => c.Kind == UiCommandKind.Shape && (c.Color == Minimap.Building || c.Color == Minimap.WallColour)).ToList(), disc);
    }

    private static IEnumerable<Vector2> Corners(UiCommand c)
    {
        float a = c.Rotation * MathX.Deg2Rad;
        var u = new Vector2(MathF.Cos(a), MathF.Sin(a)) * c.Rect.Width / 2;
        var v = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * c.Rect.Height / 2;
        var m = c.Rect.Center;
        return [m + u + v, m + u - v, m - u + v, m - u - v];
    }

    // the clip of the corner map is its square: buildings near the rim and long walls used to poke out
    // into the square's corners, past the ring
    [Theory]
    [InlineData(0f, -50f, 120f, 1f, 0f)]     // a long wall south, across the whole disc
    [InlineData(-30f, 30f, 200f, 1f, -45f)]  // a long wall on a slant through the north-west
    [InlineData(48f, 48f, 14f, 10f, 20f)]    // a building in the north-east corner of the square
    [InlineData(0f, 54f, 16f, 12f, 0f)]      // a building astride the rim
    public void Pieces_that_cross_the_rim_are_cut_at_the_ring_and_never_drawn_outside_the_disc(float x, float z, float w, float d, float yaw)
    {
        var (drawn, disc) = Draw(new MinimapPiece(x, z, w, d, yaw, Wall: d < 2f));
        float radius = disc.Width / 2 + 0.5f;
        foreach (var c in drawn)
            foreach (var corner in Corners(c))
                Assert.True(Vector2.Distance(corner, disc.Center) <= radius, $"a corner at {corner} lies outside the disc (centre {disc.Center}, radius {radius})");
    }

    [Fact]
    public void A_wall_across_the_map_is_cut_to_its_part_inside_and_a_piece_wholly_beyond_is_left_out()
    {
        var (drawn, disc) = Draw(
            new MinimapPiece(0, -30, 300, 1, 0, Wall: true),
            new MinimapPiece(0, 20, 10, 10, 0, Wall: false),
            new MinimapPiece(50, 50, 8, 8, 0, Wall: false));
        Assert.Equal(2, drawn.Count);
        var wall = drawn.Single(c => c.Color == Minimap.WallColour);
        // a chord 30 m south of the centre of a 55 m disc: about 2 × √(55² − 30²) = 92 m long
        float px = disc.Width / 2 / Range;
        Assert.InRange(wall.Rect.Width, 85 * px, 93 * px);
        Assert.Equal(disc.Center.X, wall.Rect.Center.X, 1);
        var house = drawn.Single(c => c.Color == Minimap.Building);
        Assert.Equal(10 * px, house.Rect.Width, 1);
        Assert.Equal(disc.Center.Y - 20 * px, house.Rect.Center.Y, 1);
    }
}
