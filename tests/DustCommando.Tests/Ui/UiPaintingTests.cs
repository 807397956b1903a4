using DustCommando.App.Rendering;
using DustCommando.App.Ui;
using DustCommando.Engine;
using DustCommando.Game.Content;

namespace DustCommando.App.Tests.Ui;

public class UiPaintingTests
{
    private static readonly RectF Box = new(100, 50, 200, 100);

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.25f, 100f, 50f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, 0.25f, 100f, 125f, 200f, 25f)]
    [InlineData(FillMethod.Vertical, 1f, 100f, 50f, 200f, 100f)]
    public void Linear_fills_grow_from_the_left_and_from_the_bottom(FillMethod fill, float amount, float x, float y, float w, float h) =>
        Assert.Equal(new RectF(x, y, w, h), UiListPainter.LinearPart(Box, fill, amount));

    [Theory]
    [InlineData(-90f, 200f, 50f)]   // straight up to the top edge: where a radial fill starts
    [InlineData(0f, 300f, 100f)]    // right
    [InlineData(90f, 200f, 150f)]   // down (clockwise from right on screen)
    [InlineData(180f, 100f, 100f)]  // left
    [InlineData(45f, 250f, 150f)]   // the diagonal meets the bottom edge first on a wide box
    public void A_radial_sweep_meets_the_box_edge_where_it_should(float degrees, float x, float y)
    {
        var p = UiListPainter.BoxEdge(Box, degrees);
        Assert.Equal(x, p.X, 2);
        Assert.Equal(y, p.Y, 2);
    }

    [Theory]
    [InlineData(36, 360f)]  // discs and line caps
    [InlineData(48, 360f)]  // icon rings
    [InlineData(96, 360f)]  // the largest UI rings
    [InlineData(32, 100f)]  // the speaker's sound arcs
    [InlineData(32, 290f)]  // the reload arrow's arc
    public void Circles_get_no_more_segments_than_the_count_they_had_and_stay_within_the_tolerance(int most, float degrees)
    {
        for (float radius = 0.25f; radius <= 200; radius *= 1.1f)
        {
            int n = UiListPainter.CircleSegments(radius, most, degrees);
            Assert.InRange(n, 1, most);
            // raylib swaps fewer than one segment per quarter turn for its own coarse count
            Assert.True(n >= MathF.Ceiling(degrees / 90), $"{n} segments for {degrees} degrees at radius {radius}");
            if (n == most) continue;
            float step = degrees / n * MathF.PI / 180;
            float sagitta = radius * (1 - MathF.Cos(step / 2));
            Assert.True(sagitta <= UiListPainter.CircleTolerance + 1e-4f, $"radius {radius}: {n} segments stray {sagitta} px");
        }
        Assert.Equal(8, UiListPainter.CircleSegments(1.5f, 36));      // a line's cap
        Assert.Equal(36, UiListPainter.CircleSegments(60, 36));       // a button keeps its drawing
    }

    [Fact]
    public void Every_named_icon_has_its_own_drawing()
    {
        var names = typeof(UiIcons).GetFields().Concat(typeof(GameIcons).GetFields()).Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();
        Assert.NotEmpty(names);
        Assert.Equal(names.OrderBy(n => n), IconPainter.Known.OrderBy(n => n));
    }

    [Fact]
    public void The_font_search_prefers_dejavu_then_liberation_and_finds_bold_beside_it()
    {
        var root = Path.Combine(Path.GetTempPath(), "fonts-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(root, "truetype", "liberation"));
        File.WriteAllText(Path.Combine(root, "truetype", "liberation", "LiberationSans-Regular.ttf"), "");
        Assert.Equal((Path.Combine(root, "truetype", "liberation", "LiberationSans-Regular.ttf"), (string?)null), UiFonts.Find([root]));
        Directory.CreateDirectory(Path.Combine(root, "truetype", "dejavu"));
        File.WriteAllText(Path.Combine(root, "truetype", "dejavu", "DejaVuSans.ttf"), "");
        File.WriteAllText(Path.Combine(root, "truetype", "dejavu", "DejaVuSans-Bold.ttf"), "");
        var found = UiFonts.Find([root])!.Value;
        Assert.EndsWith("DejaVuSans.ttf", found.regular);
        Assert.EndsWith("DejaVuSans-Bold.ttf", found.bold);
        Assert.Null(UiFonts.Find([Path.Combine(root, "missing")]));
    }

    [Fact]
    public void Without_system_fonts_the_search_finds_the_dejavu_shipped_beside_the_game_with_its_licence()
    {
        var found = UiFonts.Find([Path.Combine(Path.GetTempPath(), "no-fonts-" + Guid.NewGuid().ToString("N")), UiFonts.ShippedFolder]);
        Assert.NotNull(found);
        Assert.Equal(Path.Combine(UiFonts.ShippedFolder, "DejaVuSans.ttf"), found.Value.regular);
        Assert.Equal(Path.Combine(UiFonts.ShippedFolder, "DejaVuSans-Bold.ttf"), found.Value.bold);
        Assert.Contains(UiFonts.ShippedFolder, UiFonts.FontFolders);
        Assert.Contains("Bitstream", File.ReadAllText(Path.Combine(UiFonts.ShippedFolder, "LICENSE")));
    }

    [Fact]
    public void The_glyph_set_covers_ascii_latin_and_the_game_symbols()
    {
        var cps = UiFonts.Codepoints();
        Assert.Equal(cps.Length, cps.Distinct().Count());
        foreach (var c in "Sorry! You have low credit 7 / 12 €×…•✓") Assert.Contains((int)c, cps);
    }

    [Theory]
    [InlineData("flash", true)]             // the pain flash over the whole screen, first
    [InlineData("oversized", true)]         // a layer larger than the screen covers it too
    [InlineData("opaque", true)]
    [InlineData("smaller", false)]          // a panel leaves world pixels it must not tint
    [InlineData("rounded", false)]          // rounded corners leave the screen's corners untouched
    [InlineData("partial", false)]          // a partly filled bar covers part of the screen
    [InlineData("rotated", false)]
    [InlineData("invisible", false)]
    [InlineData("not first", false)]        // over other UI, it covers that UI as well as the world
    [InlineData("text", false)]
    [InlineData("empty", false)]
    public void Only_a_flat_layer_over_the_whole_screen_at_the_bottom_goes_to_the_world(string layout, bool folded)
    {
        const int w = 1280, h = 720;
        var pain = new Color(0.8f, 0.05f, 0.02f, 0.2f);
        var screen = new RectF(0, 0, w, h);
        var list = new UiDrawList();
        switch (layout)
        {
            case "flash": list.Shape(screen, pain); break;
            case "oversized": list.Shape(new RectF(-10, -10, w + 20, h + 20), pain); break;
            case "opaque": list.Shape(screen, Color.Black); break;
            case "smaller": list.Shape(new RectF(0, 0, w - 1, h), pain); break;
            case "rounded": list.Shape(screen, pain, UiShape.RoundedRect, corner: 12); break;
            case "partial": list.Filled(screen, pain, FillMethod.Horizontal, 0.5f); break;
            case "rotated": list.Shape(screen, pain, rotation: 5); break;
            case "invisible": list.Shape(screen, pain.WithAlpha(0)); break;
            case "not first": list.Text(new RectF(10, 10, 100, 20), "HUD", 16, Color.White); list.Shape(screen, pain); break;
            case "text": list.Text(screen, "PAUSED", 40, pain); break;
        }
        list.Shape(new RectF(20, 18, 300, 44), Color.Black.WithAlpha(0.45f), UiShape.RoundedRect, 8);
        var layer = UiListPainter.BottomLayer(list, w, h);
        Assert.Equal(folded, layer != null);
        if (layout == "flash") Assert.Equal(new Raylib_cs.Color(204, 13, 5, 51), layer!.Value);
    }

    [Theory]
    [InlineData(false, 0.7f)]   // smoke and dust puffs, blended
    [InlineData(true, 0.7f)]    // muzzle flashes and sparks, added light
    [InlineData(false, 0f)]
    public void An_effect_over_the_tinted_world_looks_as_if_the_layer_lay_over_both(bool additive, float alpha)
    {
        var tint = new System.Numerics.Vector4(0.8f, 0.05f, 0.02f, 0.2f);
        var under = new Color(0.9f, 0.7f, 0.4f);
        var effect = new Color(0.3f, 0.5f, 0.6f, alpha);
        static Color Over(Color dst, Color src, bool add) => add
            ? new Color(dst.R + src.R * src.A, dst.G + src.G * src.A, dst.B + src.B * src.A)
            : new Color(dst.R + (src.R - dst.R) * src.A, dst.G + (src.G - dst.G) * src.A, dst.B + (src.B - dst.B) * src.A);
        var layer = new Color(tint.X, tint.Y, tint.Z, tint.W);
        var painted = Over(Over(under, effect, additive), layer, false);
        var folded = Over(WorldRenderer.Tinted(under, tint, false), WorldRenderer.Tinted(effect, tint, additive), additive);
        Assert.Equal(painted.R, folded.R, 4);
        Assert.Equal(painted.G, folded.G, 4);
        Assert.Equal(painted.B, folded.B, 4);
    }

    [Theory]
    // one opaque texel at (5, 5): each of the eight copies shows it once, at its own shift, at one copy's opacity
    [InlineData(1, 2f, 7, 5, 153)]
    [InlineData(1, 2f, 3, 3, 153)]
    [InlineData(1, 2f, 5, 5, 0)]      // no copy lies on the glyph itself: the glyph is drawn there
    [InlineData(1, 2f, 6, 5, 0)]
    [InlineData(1, 1.5f, 6, 5, 76)]   // a shift between texels reads half of each: 0.6 / 2 of 255, rounded half to even
    [InlineData(1, 1.5f, 7, 5, 76)]
    // a solid 5×5 block: inside, all eight copies overlap and cover it almost wholly; one step outside its edge, three do
    [InlineData(5, 1f, 5, 5, 255)]
    [InlineData(5, 1f, 8, 5, 239)]    // 1 - 0.4³
    [InlineData(5, 1f, 9, 5, 0)]
    public void The_outline_mask_covers_what_the_eight_offset_copies_covered(int block, float reach, int x, int y, int expected)
    {
        const int side = 11;
        var alpha = new byte[side * side];
        for (int j = 0; j < block; j++)
            for (int i = 0; i < block; i++)
                alpha[(5 - block / 2 + j) * side + 5 - block / 2 + i] = 255;
        var mask = UiFonts.OutlineMask(alpha, side, side, reach, 0.6f);
        Assert.Equal(expected, mask[y * side + x]);
    }
}
