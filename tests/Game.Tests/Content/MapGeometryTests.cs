using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;

namespace DustCommando.Game.Tests.Content;

public class MapGeometryTests
{
    /// <summary>
    /// The tables name what they may hold and the builders build it: a name a table accepts has a
    /// builder, and a builder nobody can name is dead weight.
    /// </summary>
    [Fact]
    public void Every_name_the_tables_accept_has_its_builder_and_no_builder_is_unnamed()
    {
        Assert.Equal(LayoutTables.Kinds.Order(), EnvironmentBuilder.Pieces.Keys.Order());
        Assert.Equal(LevelTables.Placeable, KitTemplates.Placeable.Keys);
    }

    public static TheoryData<string> MapNames => new(Maps.EnvironmentOrder.Append(Maps.Training).Select(m => m.Name));

    /// <summary>
    /// What a map draws stays on the ground its layout gives each piece: a part drawn beyond its
    /// piece shows a wall the player cannot touch (the colliders follow the layout, not the mesh).
    /// </summary>
    [Theory]
    [MemberData(nameof(MapNames))]
    public void Every_drawn_structure_lies_on_the_footprint_of_a_layout_piece(string name)
    {
        var map = Maps.EnvironmentOrder.Append(Maps.Training).Single(m => m.Name == name);
        var pieces = LayoutTables.Read(map);
        var env = EnvironmentBuilder.CreateTemplate(new GameHost(), map);
        // rubble and steps may spill a little past a piece, palm fronds a few metres
        const float margin = 2.5f, fronds = 4f;
        int checkedVertices = 0;
        foreach (var part in env.Children.Where(c => c.Name.StartsWith("Structures")))
        {
            var mesh = part.GetComponent<MeshRenderer>()!.Mesh!;
            foreach (var v in mesh.Positions)
            {
                checkedVertices++;
                bool onSome = pieces.Any(p =>
                {
                    // into the piece's own axes
                    float yaw = -p.Yaw * MathX.Deg2Rad;
                    float dx = v.X - p.X, dz = v.Z - p.Z;
                    float lx = dx * MathF.Cos(yaw) + dz * MathF.Sin(yaw);
                    float lz = -dx * MathF.Sin(yaw) + dz * MathF.Cos(yaw);
                    if (p.Kind == "palm") return MathF.Sqrt(dx * dx + dz * dz) <= fronds;
                    return MathF.Abs(lx) <= p.W / 2 + margin && MathF.Abs(lz) <= p.D / 2 + margin;
                });
                Assert.True(onSome, $"{name}: a drawn vertex at ({v.X:0.0}, {v.Z:0.0}) lies on no layout piece");
            }
        }
        Assert.True(checkedVertices > 100);
    }
}
