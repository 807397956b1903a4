using DustCommando.App.Ui;
using DustCommando.Engine;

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

    [Fact]
    public void Every_named_icon_has_its_own_drawing()
    {
        var names = typeof(UiIcons).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();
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
    public void The_glyph_set_covers_ascii_latin_and_the_game_symbols()
    {
        var cps = UiFonts.Codepoints();
        Assert.Equal(cps.Length, cps.Distinct().Count());
        foreach (var c in "Sorry! You have low credit 7 / 12 €×…•✓") Assert.Contains((int)c, cps);
    }
}
