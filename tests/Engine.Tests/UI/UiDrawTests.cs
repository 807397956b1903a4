/*
 * Checks the list of paint commands that the UI hands to a renderer: their order, colours,
 * clipping, shapes, text lines and code-drawn additions. Each test builds elements through
 * UiBuilder in a UiFixture, runs a frame so that they are laid out, and then reads the commands
 * with Draw. Describe shortens a command to a string where only order and kind matter; other tests
 * look at the fields themselves. Colours and rectangles in the commands are final values, with
 * group alpha, tint and canvas scale already applied.
 */
using System.Numerics;

namespace DustCommando.Engine.Tests.UI;

public class UiDrawTests
{
    /// <summary>
    /// The icon case has to stand before the general shape case, which would otherwise match it.
    /// Kinds not named here fall through to "unclip".
    /// </summary>
    private static string Describe(UiCommand c) => c.Kind switch
    {
        UiCommandKind.Text => "text " + c.Text,
        UiCommandKind.Shape when c.Shape == UiShape.Icon => "icon " + c.Icon,
        UiCommandKind.Shape => $"{c.Shape} {c.Color.ToHex()}",
        UiCommandKind.Line => "line",
        UiCommandKind.PushClip => "clip",
        _ => "unclip",
    };

    [Fact]
    public void Canvases_paint_back_to_front_parents_before_children_and_siblings_in_order()
    {
        using var ui = new UiFixture();
        var popup = UiBuilder.Canvas(ui.Host.ActiveScene, "Popup", sortOrder: 1);
        UiBuilder.Image(popup.Owner, "Shade", Place.Fill(), Color.Black);
        // Camera mode decides before sort order does: this canvas has the highest number, 50, yet
        // its marker is expected first, behind the overlay canvases.
        var world = UiBuilder.Canvas(ui.Host.ActiveScene, "WorldMarkers", sortOrder: 50, mode: CanvasRenderMode.Camera);
        UiBuilder.Image(world.Owner, "Marker", Place.Center(10, 10), Color.Green);

        var panel = UiBuilder.Panel(ui.Root, "Panel", Place.Fill(), Color.Blue, corner: 0);
        UiBuilder.Label(panel, "Title", Place.TopStrip(60), "Hi");
        UiBuilder.Button(panel, "Ok", Place.Center(200, 60), "OK", color: Color.Red);
        UiBuilder.Icon(ui.Root, "Star", Place.TopLeft(0, 0, 30, 30), UiIcons.Star, Color.Yellow);
        ui.Frame();

        // The popup was created before the panel but paints last because of its sort order. Within
        // the fixture's canvas the panel, its title and its button come out before the star, the
        // panel's later sibling.
        Assert.Equal(
            ["Rect #00FF00", "Rect #0000FF", "text Hi", "RoundedRect #FF0000", "text OK", "icon star", "Rect #000000"],
            ui.Draw().Select(Describe));
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_every_colour_below_it_and_zero_paints_nothing()
    {
        using var ui = new UiFixture();
        var panel = UiBuilder.Panel(ui.Root, "Indicator", Place.Center(100, 100), Color.Red.WithAlpha(0.8f));
        var inner = UiBuilder.Panel(panel, "Inner", Place.Fill(10), Color.White);
        UiBuilder.Label(inner, "Distance", Place.Fill(), "42", color: Color.White);
        var outer = UiBuilder.Group(panel, 0.5f);
        var innerGroup = UiBuilder.Group(inner, 0.5f);
        ui.Frame();

        var cmds = ui.Draw();
        // The panel gives 0.8 * 0.5 = 0.4. The inner panel and its label sit under both groups, so
        // they give 1 * 0.5 * 0.5 = 0.25.
        Assert.Equal([0.4f, 0.25f, 0.25f], cmds.Select(c => MathF.Round(c.Color.A, 3)));
        Assert.Equal(0.25f * 0.6f, cmds[2].Outline.A, 3); // the outline fades with the text

        // The inner group now counts only its own 0.5, while the outer panel stays at 0.4.
        innerGroup.IgnoreParentGroups = true;
        ui.Frame();
        Assert.Equal([0.4f, 0.5f, 0.5f], ui.Draw().Select(c => MathF.Round(c.Color.A, 3)));

        outer.Alpha = 0;
        // This has to be switched back, or the inner panel would ignore the outer zero and still
        // paint.
        innerGroup.IgnoreParentGroups = false;
        ui.Frame();
        Assert.Empty(ui.Draw());
    }

    [Fact]
    public void A_scroll_list_clips_its_content()
    {
        using var ui = new UiFixture();
        var list = UiBuilder.ScrollList(ui.Root, "List", Place.Center(400, 300), background: Color.Gray);
        UiBuilder.Label(list.Content!.Owner, "Item", Place.Sized(0, 50), "first");
        UiBuilder.Label(ui.Root, "After", Place.TopLeft(0, 0, 100, 30), "after");
        ui.Frame();
        var cmds = ui.Draw();
        // The background is painted before the clip begins, and the clip ends before the next
        // sibling, so neither is cut by the list's area.
        Assert.Equal(["Rect #808080", "clip", "text first", "unclip", "text after"], cmds.Select(Describe));
        // The list is centred: (1280 - 400) / 2 = 440 and (720 - 300) / 2 = 210.
        Assert.Equal(new RectF(440, 210, 400, 300), cmds[1].Rect);
    }

    [Fact]
    public void Images_carry_shape_fill_and_rotation_to_the_renderer()
    {
        using var ui = new UiFixture(1920, 1080);
        var timer = UiBuilder.Bar(ui.Root, "AutoFire", Place.Center(100, 100), Color.White, FillMethod.Radial, 0.3f, UiShape.Circle);
        timer.FillClockwise = false;
        var ring = UiBuilder.Image(ui.Root, "Ring", Place.Center(200, 200), Color.White, UiShape.Ring);
        ring.Thickness = 6;
        var bar = UiBuilder.Bar(ui.Root, "Health", Place.TopLeft(20, 20, 300, 20), Color.Green, amount: 0);
        ui.Frame();

        var cmds = ui.Draw();
        Assert.Equal(2, cmds.Count); // an empty bar paints nothing
        Assert.Equal((FillMethod.Radial, 0.3f, false, UiShape.Circle), (cmds[0].Fill, cmds[0].FillAmount, cmds[0].FillClockwise, cmds[0].Shape));
        // At a scale of 1.5 the 100-unit square becomes 150 pixels, centred at 960, 540, so its
        // corner is at 885, 465.
        Assert.Equal(new RectF(885, 465, 150, 150), cmds[0].Rect);
        // The ring's 6 units become 6 * 1.5 = 9 pixels.
        Assert.Equal((UiShape.Ring, 9f), (cmds[1].Shape, cmds[1].Thickness)); // thickness scales with the canvas
        _ = bar;
    }

    [Fact]
    public void Long_text_wraps_into_lines_and_auto_shrink_fits_it()
    {
        using var ui = new UiFixture();
        // with the approximate measure a 20-unit character is 11 units wide: 18 fit in 200
        var label = UiBuilder.Label(ui.Root, "Briefing", Place.TopLeft(0, 0, 200, 200), "Secure the area and eliminate all hostiles", 20, align: TextAlign.Left);
        label.Wrap = true;
        label.VAlign = TextVAlign.Top;
        ui.Frame();
        var lines = ui.Draw();
        // "Secure the area" has 15 characters, and adding " and" would make 19, or 209 units, so
        // the line breaks at the space before it.
        Assert.Equal(["Secure the area", "and eliminate all", "hostiles"], lines.Select(c => c.Text));
        Assert.All(lines, c => Assert.True(ApproximateTextMeasurer.Instance.Measure(c.Text!, c.FontSize, false) <= 200));
        // Lines advance by 24 units, 1.2 times the font size of 20.
        Assert.Equal([0f, 24f, 48f], lines.Select(c => c.Rect.Y));

        var title = UiBuilder.Label(ui.Root, "Title", Place.TopLeft(0, 300, 200, 40), "MISSION ACCOMPLISHED", 40);
        title.AutoShrink = true;
        ui.Frame();
        // The briefing label is still on the canvas and paints too, so the title is picked out by
        // its text.
        var t = ui.Draw().Single(c => c.Text == "MISSION ACCOMPLISHED");
        Assert.True(ApproximateTextMeasurer.Instance.Measure(t.Text!, t.FontSize, false) <= 200);
        // The title has 20 characters of 0.55 times the font size each: 440 units at size 40. It
        // fits 200 at about 18.18, so the upper bound sits just above that, and the lower one
        // stops it shrinking far more than needed.
        Assert.InRange(t.FontSize, 16, 18.2f);
    }

    [Fact]
    public void The_host_measurer_replaces_the_estimate()
    {
        using var ui = new UiFixture();
        ui.Host.Ui.TextMeasurer = new MonospaceTen();
        var label = UiBuilder.Label(ui.Root, "L", Place.TopLeft(0, 0, 100, 200), "aaaa bbbb cccc", 20);
        label.Wrap = true;
        ui.Frame();
        // "aaaa bbbb" measures 9 * 10 = 90 and fits in 100, while all three words would measure
        // 140.
        Assert.Equal(["aaaa bbbb", "cccc"], ui.Draw().Select(c => c.Text));
    }

    private sealed class MonospaceTen : ITextMeasurer
    {
        /// <summary>
        /// Width depends on the character count alone, so font size and weight cannot influence
        /// where lines break.
        /// </summary>
        public float Measure(string text, float fontSize, bool bold) => text.Length * 10;
    }

    [Fact]
    public void Buttons_tint_their_image_when_pressed_and_when_disabled()
    {
        using var ui = new UiFixture();
        var b = UiBuilder.Button(ui.Root, "Buy", Place.Center(200, 80), "BUY", color: Color.White);
        ui.Frame();
        // Draws again on each call and takes the first command, which is the button's own image
        // and not its caption. The image is white, so the painted colour equals the tint.
        Color Tint() => ui.Draw().First().Color;
        Assert.Equal(b.NormalTint, Tint());
        PointerScript.Press(ui.Host, new Vector2(640, 360));
        Assert.Equal(b.PressedTint, Tint());
        PointerScript.Release(ui.Host);
        b.Interactable = false;
        ui.Frame();
        Assert.Equal(b.DisabledTint, Tint());
    }

    private sealed class PauseMenu : Component
    {
        public int Resumes;
        protected internal override void OnGui(ImmediateGui gui)
        {
            // In a 1280 by 720 window this gives x 440 and y 216, the rectangle that the test
            // below clicks.
            var r = new RectF(gui.ScreenWidth * 0.5f - 200, gui.ScreenHeight * 0.3f, 400, 60);
            gui.Box(new RectF(r.X - 10, r.Y - 70, 420, 300), "Paused");
            if (gui.Button(r, "Resume Game")) Resumes++;
            gui.Label(new RectF(0, 0, gui.ScreenWidth, 20), "16.7 ms (60 fps)", 24, Color.White);
        }
    }

    [Fact]
    public void Code_drawn_gui_paints_after_the_retained_ui_and_its_buttons_click_once_and_shield_what_is_under_them()
    {
        using var ui = new UiFixture();
        int retained = 0;
        UiBuilder.Button(ui.Root, "Behind", Place.Fill(), "", () => retained++);
        var menu = ui.Host.ActiveScene.CreateObject("Menu").AddComponent<PauseMenu>();
        ui.Frame();

        var cmds = ui.Draw();
        // The retained button comes first although it fills the screen, and the code-drawn
        // commands follow in the order in which OnGui makes its calls.
        Assert.Equal(["RoundedRect #36404F", "RoundedRect #14171C", "text Paused", "RoundedRect #3D4554", "text Resume Game", "text 16.7 ms (60 fps)"],
            cmds.Select(Describe));

        var button = new RectF(440, 216, 400, 60);
        PointerScript.Click(ui.Host, button);
        Assert.Equal(1, menu.Resumes);
        Assert.Equal(0, retained); // the press went to the code-drawn button on top

        // A press that starts on the button but ends away from it is not a click, for either the
        // menu button or the retained one under the release point.
        PointerScript.Drag(ui.Host, button.Center, new Vector2(10, 700));
        Assert.Equal(1, menu.Resumes);
        // This point lies outside the paused box, which covers x 430 to 850, so the press reaches
        // the button behind.
        PointerScript.Click(ui.Host, new Vector2(100, 600));
        Assert.Equal(1, retained);
    }
}
