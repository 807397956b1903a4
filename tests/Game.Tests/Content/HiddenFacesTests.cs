using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;

namespace DustCommando.Game.Tests.Content;

public class HiddenFacesTests
{
    private const BoxFaces None = BoxFaces.None, Bottom = BoxFaces.MinusY;
    private const BoxFaces All = BoxFaces.PlusX | BoxFaces.MinusX | BoxFaces.PlusY | BoxFaces.MinusY | BoxFaces.PlusZ | BoxFaces.MinusZ;

    /// <summary>
    /// A piece's boxes as (centre, size) in its own axes, y = 0 its base under the ground; the faces
    /// the first box may leave out. Every case that drops a face must leave it covered by another
    /// box or the ground, and one that keeps a face must keep it where nothing covers it.
    /// </summary>
    public static TheoryData<string, float[][], BoxFaces> Cases => new()
    {
        // standing on the base: only the bottom, which lies under the ground
        { "a wall on the ground", [[0, 1.5f, 0, 10, 3, 0.5f]], Bottom },
        { "a platform on legs", [[0, 2.5f, 0, 3, 0.25f, 3], [1, 1.2f, 1, 0.3f, 2.4f, 0.3f]], None },
        { "a box sunk into the ground", [[0, 0.2f, 0, 1, 1, 1]], Bottom },
        // two boxes in the same place: each face is the other's too, so neither may lose it
        { "the same box twice", [[0, 3, 0, 2, 2, 2], [0, 3, 0, 2, 2, 2]], None },
        { "a box inside a bigger one", [[0, 2, 0, 1, 1, 1], [0, 2, 0, 4, 4, 4]], All },
        // a wall under a wider roof slab: the wall's top meets the slab's underside and faces into it
        { "a wall under a slab", [[0, 1.5f, 0, 4, 3, 4], [0, 3.1f, 0, 4.3f, 0.2f, 4.3f]], Bottom | BoxFaces.PlusY },
        // the slab's underside reaches past the wall: it is seen from beside the wall
        { "a slab over a narrower wall", [[0, 3.1f, 0, 4.3f, 0.2f, 4.3f], [0, 1.5f, 0, 4, 3, 4]], None },
        // a window set half into a wall keeps its outer face and sides, loses the one in the wall
        { "a window half in a wall", [[0, 1.5f, -2, 1, 1, 0.2f], [0, 1.5f, 0, 4, 3, 4]], BoxFaces.PlusZ },
        // two blocks side by side, each hides the other's touching face, but only where it covers it all
        { "a block against a taller one", [[-1, 1, 0, 2, 2, 2], [1, 1.5f, 0, 2, 3, 2]], Bottom | BoxFaces.PlusX },
        { "a tall block against a lower one", [[1, 1.5f, 0, 2, 3, 2], [-1, 1, 0, 2, 2, 2]], Bottom },
        // a parapet on the slab's top, facing down into it
        { "a parapet on a slab", [[0, 3.5f, 2, 4, 0.6f, 0.25f], [0, 3.1f, 0, 4.3f, 0.2f, 4.3f]], Bottom },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_box_leaves_out_only_the_faces_nobody_can_see(string what, float[][] boxes, BoxFaces hidden)
    {
        var list = boxes.Select(b => (new Vector3(b[0], b[1], b[2]), new Vector3(b[3], b[4], b[5]), Color.White)).ToList();
        Assert.True(hidden == PieceSite.HiddenFaces(list, 0), $"{what}: {PieceSite.HiddenFaces(list, 0)}, expected {hidden}");
    }
}
