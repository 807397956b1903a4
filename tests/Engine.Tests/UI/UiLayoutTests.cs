/*
 * Checks where UI elements end up on screen, in pixels from the top-left corner with Y growing
 * downwards. Each test places rectangles under a UiFixture's canvas, runs a frame so that layout
 * takes place, and compares screen rectangles with values worked out by hand. The tests go from
 * anchors and canvas scaling through local scale and rotation to layout groups and hidden
 * elements. Changes to size, scale, angle or activity are followed by another frame before the
 * result is read.
 */
using System.Numerics;

namespace DustCommando.Engine.Tests.UI;

public class UiLayoutTests
{
    // Each row: window size, then where a corner button, a bottom strip, a centred panel and a child
    // pinned inside the panel's top-left corner end up, in pixels.
    public static TheoryData<float, float, RectF, RectF, RectF, RectF> Windows => new()
    {
        // the reference size: units are pixels
        { 1280, 720, new(1180, 20, 80, 80), new(0, 620, 1280, 100), new(540, 310, 200, 100), new(550, 320, 50, 20) },
        // same shape, bigger: everything scales by 1.5
        { 1920, 1080, new(1770, 30, 120, 120), new(0, 930, 1920, 150), new(810, 465, 300, 150), new(825, 480, 75, 30) },
        // taller than 16:9: the 1280 width fits, the spare height goes to the edges
        { 1280, 1024, new(1180, 20, 80, 80), new(0, 924, 1280, 100), new(540, 462, 200, 100), new(550, 472, 50, 20) },
        // ultra-wide: the 720 height fits, the strip stretches, the corner button stays in its corner
        { 2560, 720, new(2460, 20, 80, 80), new(0, 620, 2560, 100), new(1180, 310, 200, 100), new(1190, 320, 50, 20) },
        // a small window: scaled down by 0.5
        { 640, 360, new(590, 10, 40, 40), new(0, 310, 640, 50), new(270, 155, 100, 50), new(275, 160, 25, 10) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Anchored_rects_land_where_their_anchors_say_at_any_window_size(float w, float h, RectF corner, RectF strip, RectF panel, RectF inner)
    {
        // The expected values use the smaller of width / 1280 and height / 720 as the scale: 0.5
        // for 640 by 360, but 1 for 2560 by 720, where the height is the limit.
        using var ui = new UiFixture(w, h);
        var cornerButton = UiBuilder.Button(ui.Root, "Pause", Place.TopRight(20, 20, 80, 80), "II");
        var bottom = UiBuilder.Rect(ui.Root, "Bar", Place.BottomStrip(100));
        var centre = UiBuilder.Panel(ui.Root, "Dialog", Place.Center(200, 100), Color.Black);
        var child = UiBuilder.Rect(centre, "Title", Place.TopLeft(10, 10, 50, 20));
        ui.Frame();

        UiFixture.Near(corner, ui.Host.Ui.ScreenRectOf(cornerButton));
        UiFixture.Near(strip, ui.Host.Ui.ScreenRectOf(bottom));
        UiFixture.Near(panel, centre.GetComponent<UiRect>()!.ScreenRect);
        UiFixture.Near(inner, ui.Host.Ui.ScreenRectOf(child));
    }

    [Theory]
    [InlineData(CanvasScaleMode.Expand, 0.5f, 1f)]
    [InlineData(CanvasScaleMode.Shrink, 0.5f, 1.4222f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0f, 1f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 1f, 1.4222f)]
    [InlineData(CanvasScaleMode.MatchWidthOrHeight, 0.5f, 1.1926f)]
    [InlineData(CanvasScaleMode.ConstantPixelSize, 0.5f, 1f)]
    public void Scale_modes_turn_reference_units_into_pixels(CanvasScaleMode mode, float match, float expected)
    {
        // In this window the width ratio is 1 and the height ratio is 1024 / 720 = 1.4222. Expand
        // takes the smaller and Shrink the larger. A match of 0 follows the width and 1 the
        // height, while 0.5 gives their geometric mean, the square root of 1.4222, which is
        // 1.1926.
        using var ui = new UiFixture(1280, 1024);
        ui.Canvas.ScaleMode = mode;
        ui.Canvas.MatchWidthOrHeight = match;
        ui.Frame();
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 3);
        // The canvas size is in units, so it is the pixel width divided by the scale: about 1073
        // units at 1.1926.
        Assert.Equal(1280 / expected, ui.Canvas.Size.X, 1);
    }

    [Fact]
    public void A_minimised_window_lays_out_nothing_and_the_next_real_size_brings_it_back()
    {
        using var ui = new UiFixture();
        var b = UiBuilder.Button(ui.Root, "Play", Place.Center(200, 80), "PLAY");
        ui.Host.Ui.ScreenSize = Vector2.Zero;
        ui.Frame();
        // With no area to lay out in, the element reports no rectangle at all, not an empty one,
        // and nothing is painted.
        Assert.Null(b.ScreenRect);
        Assert.Empty(ui.Draw());
        ui.Host.Ui.ScreenSize = new Vector2(1280, 720);
        ui.Frame();
        UiFixture.Near(new RectF(540, 320, 200, 80), b.ScreenRect);
    }

    [Fact]
    public void Local_scale_grows_a_rect_about_its_pivot_and_carries_to_children_and_their_text()
    {
        using var ui = new UiFixture();
        var b = UiBuilder.Button(ui.Root, "Play", Place.Center(200, 100), "PLAY");
        var corner = UiBuilder.Rect(ui.Root, "Corner", Place.TopLeft(100, 100, 100, 50));
        ui.Frame();
        // Taken before the scale changes, as the baseline for the font check at the end.
        float normalFont = ui.Draw().Single(c => c.Kind == UiCommandKind.Text).FontSize;

        b.Owner.LocalScale = new Vector3(1.2f, 1.2f, 1);
        corner.Owner.LocalScale = new Vector3(2, 2, 1);
        ui.Frame();

        // The button's pivot is its centre at 640, 360. Growing from 200 by 100 to 240 by 120
        // therefore moves the corner 20 left and 10 up from 540, 310.
        UiFixture.Near(new RectF(520, 300, 240, 120), b.ScreenRect);
        UiFixture.Near(new RectF(100, 100, 200, 100), corner.ScreenRect); // pivot top-left stays put
        UiFixture.Near(new RectF(520 + 8 * 1.2f, 300, 240 - 16 * 1.2f, 120), b.Caption!.ScreenRect); // caption inset 8 each side, scaled
        var text = ui.Draw().Single(c => c.Kind == UiCommandKind.Text);
        Assert.Equal(normalFont * 1.2f, text.FontSize, 3);
    }

    [Fact]
    public void Rotating_a_parent_swings_its_children_round_its_pivot_and_the_hit_area_turns_with_them()
    {
        using var ui = new UiFixture();
        var ring = UiBuilder.Rect(ui.Root, "Ring", Place.Center(200, 200));
        // The image must be a raycast target for HitTest to find it. The ring is a bare rectangle
        // and is not hit itself, so a miss on the arrow gives null.
        var arrow = UiBuilder.Image(ring.Owner, "Arrow", Place.Top(0, 0, 20, 40), Color.Red, raycastTarget: true);
        ui.Frame();
        UiFixture.Near(new RectF(630, 260, 20, 40), arrow.ScreenRect);
        Assert.Equal(arrow.Owner, ui.Host.Ui.HitTest(new Vector2(640, 270)));

        ring.Angle = 90; // counter-clockwise as seen: the arrow above the centre swings to its left
        ui.Frame();
        // The arrow's centre lies 80 above the pivot at 640, 360 and swings to 80 left of it, at
        // 560, 360. ScreenRect gives the unturned 20 by 40 box around that centre; the turn is
        // carried separately by the command's Rotation.
        UiFixture.Near(new RectF(550, 340, 20, 40), arrow.ScreenRect);
        var cmd = ui.Draw().Single();
        Assert.Equal(-90, cmd.Rotation, 3); // painted rotation is clockwise
        Assert.Null(ui.Host.Ui.HitTest(new Vector2(640, 270)));
        // Once turned, the arrow covers x 540 to 580 and y 350 to 370, so this point is inside it.
        Assert.Equal(arrow.Owner, ui.Host.Ui.HitTest(new Vector2(550, 360)));
        Assert.Null(ui.Host.Ui.HitTest(new Vector2(560, 345))); // inside the unrotated box, outside the turned one
    }

    [Fact]
    public void Offsets_and_stretching_follow_the_anchors()
    {
        using var ui = new UiFixture();
        var r = UiBuilder.Rect(ui.Root, "Inset", Place.Fill(10, 20, 30, 40));
        Assert.Equal(new Vector2(10, 20), r.OffsetMin);
        // The far offsets are measured from the bottom-right anchor, so insets of 30 and 40 are
        // stored as negative numbers.
        Assert.Equal(new Vector2(-30, -40), r.OffsetMax);
        var half = UiBuilder.Rect(ui.Root, "RightHalf", Place.Between(new Vector2(0.5f, 0), Vector2.One));
        half.OffsetMin = new Vector2(5, 5);
        ui.Frame();
        UiFixture.Near(new RectF(10, 20, 1240, 660), r.ScreenRect);
        // The left anchor is at half of 1280, which is 640. The offset of 5 moves the left and top
        // edges inwards and leaves the right and bottom edges where they were.
        UiFixture.Near(new RectF(645, 5, 635, 715), half.ScreenRect);
    }

    [Fact]
    public void A_layout_group_stacks_active_children_and_fits_its_own_height()
    {
        using var ui = new UiFixture();
        // The list starts with a height of 0, so the height checked below can only come from
        // FitContent.
        var list = UiBuilder.Rect(ui.Root, "List", new Place(UiAnchor.TopLeft, UiAnchor.TopLeft, UiAnchor.TopLeft, new Vector2(100, 50), new Vector2(300, 0)));
        var g = UiBuilder.Arrange(list.Owner, LayoutKind.Vertical, spacing: 10, padding: new UiInsets(5));
        g.FitContent = true;
        var a = UiBuilder.Rect(list.Owner, "A", Place.Sized(0, 40));
        var hidden = UiBuilder.Rect(list.Owner, "Hidden", Place.Sized(0, 500));
        var b = UiBuilder.Rect(list.Owner, "B", Place.Sized(0, 60));
        // An inactive child must take neither its 500 units nor a gap, or B would not start at 55
        // + 40 + 10 = 105.
        hidden.Owner.SetActive(false);
        ui.Frame();

        // The child asked for a width of 0, but the vertical group stretches it to the list's 300
        // less 5 of padding on each side.
        UiFixture.Near(new RectF(105, 55, 290, 40), a.ScreenRect);
        UiFixture.Near(new RectF(105, 105, 290, 60), b.ScreenRect);
        UiFixture.Near(new RectF(100, 50, 300, 5 + 40 + 10 + 60 + 5), list.ScreenRect);
        Assert.Null(hidden.ScreenRect);
    }

    [Fact]
    public void A_grid_wraps_cells_into_rows()
    {
        using var ui = new UiFixture();
        var grid = UiBuilder.Rect(ui.Root, "Grid", Place.TopLeft(0, 0, 350, 400));
        var g = UiBuilder.Arrange(grid.Owner, LayoutKind.Grid, spacing: 10);
        g.CellSize = new Vector2(100, 50);
        // The cells ask for 1 by 1, so the sizes checked below come from the grid's CellSize.
        var cells = Enumerable.Range(0, 5).Select(i => UiBuilder.Rect(grid.Owner, "Cell" + i, Place.Sized(1, 1))).ToList();
        ui.Frame();
        // 350 wide fits three 100-wide cells with 10 between
        UiFixture.Near(new RectF(0, 0, 100, 50), cells[0].ScreenRect);
        UiFixture.Near(new RectF(220, 0, 100, 50), cells[2].ScreenRect);
        // Three cells need 320 units and a fourth would need 430, so index 4 is the second cell of
        // the second row: x 100 + 10, y 50 + 10.
        UiFixture.Near(new RectF(110, 60, 100, 50), cells[4].ScreenRect);
    }

    [Fact]
    public void Hidden_subtrees_and_disabled_canvases_are_not_on_screen()
    {
        using var ui = new UiFixture();
        var panel = UiBuilder.Panel(ui.Root, "Panel", Place.Fill(), Color.Black);
        var label = UiBuilder.Label(panel, "Title", Place.TopStrip(50), "Hello");
        ui.Frame();
        Assert.NotNull(label.ScreenRect);

        panel.SetActive(false);
        ui.Frame();
        Assert.Null(label.ScreenRect);
        Assert.Empty(ui.Draw());

        // The panel is switched on again first, so that the missing label below is due to the
        // disabled canvas alone.
        panel.SetActive(true);
        ui.Canvas.Enabled = false;
        ui.Frame();
        Assert.Null(label.ScreenRect);
        // A disabled canvas is left out of this list, although its object still exists in the
        // scene.
        Assert.Empty(ui.Host.Ui.Canvases);
    }
}
