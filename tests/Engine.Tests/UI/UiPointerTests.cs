/*
 * Checks how pointer input reaches UI controls: which element a press lands on, when press and
 * lift count as a click, and what drags and the wheel do to sliders and scroll lists. Each test
 * makes its own UiFixture, adds controls with UiBuilder, drives the host through PointerScript and
 * then reads the counters, lists or control state that result. The script moves a pointer on the
 * host rather than calling the control, so hit testing decides who hears it. Several tests run
 * ui.Frame() first so that the controls are laid out before a position is used.
 */
using System.Numerics;

namespace DustCommando.Engine.Tests.UI;

public class UiPointerTests
{
    /// <summary>
    /// Middle of a 1280 by 720 screen, so it falls inside whatever Place.Center puts there in a
    /// default fixture. The tests at 1920 by 1080 take their press points from the controls' own
    /// rectangles instead.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void Clicking_a_button_plays_its_sound_then_fires_it_once()
    {
        using var ui = new UiFixture(1920, 1080);
        var log = new List<string>();
        var b = UiBuilder.Button(ui.Root, "Play", Place.Center(200, 80), "PLAY", () => log.Add("click"));
        // Both callbacks write to one list, so the list holds their order as well as their number.
        b.ClickSound = () => log.Add("sound");

        PointerScript.Click(ui.Host, b);
        Assert.Equal(["sound", "click"], log);

        // holding on and lifting later is still one click; nothing fires while held
        var at = b.ScreenRect!.Value.Center;
        // Press and release are scripted apart here, so the frames between them can show that a
        // held button reports IsPressed without adding to the two entries already logged.
        PointerScript.Press(ui.Host, at);
        ui.Frames(10);
        Assert.Equal(2, log.Count);
        Assert.True(b.IsPressed);
        PointerScript.Release(ui.Host);
        Assert.Equal(["sound", "click", "sound", "click"], log);
        // Exceptions in listeners are caught and counted by the host, so a zero here rules out a
        // callback that failed quietly.
        Assert.Equal(0, ui.Host.ErrorCount);
    }

    [Fact]
    public void A_press_dragged_off_the_button_or_begun_off_it_does_not_click()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        var b = UiBuilder.Button(ui.Root, "Play", Place.Center(200, 80), "PLAY", () => clicks++);
        ui.Frame();

        // The button covers x 540 to 740 and y 320 to 400, so the press lands on it and the lift
        // at (100, 100) is well outside.
        PointerScript.Drag(ui.Host, Centre, new Vector2(100, 100));
        Assert.Equal(0, clicks);

        // The reverse case: the lift is over the button, but the press was not, so the button must
        // neither fire nor be left pressed.
        PointerScript.Drag(ui.Host, new Vector2(100, 100), Centre);
        Assert.Equal(0, clicks);
        Assert.False(b.IsPressed);

        // off and back on before letting go still counts
        PointerScript.Press(ui.Host, Centre);
        PointerScript.MoveTo(ui.Host, new Vector2(100, 100));
        // Release takes no position, so the return to the button is staged on the next input and
        // the lift happens there.
        ui.Host.Input.Next.Pointer = Centre;
        PointerScript.Release(ui.Host);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each name must match a case in the switch below. There is no default, so an unmatched name
    /// would leave the button working and the test would fail with one click.
    /// </summary>
    public static TheoryData<string> Blocked => new() { "not interactable", "object hidden", "component disabled", "group not interactable", "covered by a panel", "canvas disabled" };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void A_button_that_cannot_be_used_does_not_fire(string why)
    {
        using var ui = new UiFixture();
        int clicks = 0;
        var b = UiBuilder.Button(ui.Root, "Play", Place.Center(200, 80), "PLAY", () => clicks++);
        // The button is laid out and usable first, so what stops the click is the one change made
        // by the switch.
        ui.Frame();
        switch (why)
        {
            case "not interactable": b.Interactable = false; break;
            case "object hidden": b.Owner.SetActive(false); break;
            case "component disabled": b.Enabled = false; break;
            case "group not interactable": UiBuilder.Group(b.Owner, interactable: false); break;
            // The panel is added after the button under the same parent, so it lies on top. Being
            // half transparent does not let the pointer through.
            case "covered by a panel": UiBuilder.Panel(ui.Root, "Cover", Place.Fill(), Color.Black.WithAlpha(0.5f)); break;
            case "canvas disabled": ui.Canvas.Enabled = false; break;
        }
        // Clicks by position, because the overload that takes a control throws when the control is
        // not on screen, as with a hidden object.
        PointerScript.Click(ui.Host, Centre);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Scripted_clicks_on_something_not_on_screen_say_so()
    {
        using var ui = new UiFixture();
        var dialog = UiBuilder.Dialog(ui.Root, "FailDialog", Place.Center(600, 400), active: false);
        var retry = UiBuilder.Button(dialog, "Retry", Place.Bottom(0, 20, 200, 60), "RETRY");
        // The button itself is active but its dialog is not. The script throws and names the
        // button, so a test cannot pass by clicking on nothing.
        var e = Assert.Throws<InvalidOperationException>(() => PointerScript.Click(ui.Host, retry));
        Assert.Contains("'Retry' is not on screen", e.Message);
        dialog.SetActive(true);
        int clicks = 0;
        retry.OnClick.Add(() => clicks++);
        PointerScript.Click(ui.Host, retry);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_topmost_element_takes_the_click_by_sibling_order_and_canvas_order()
    {
        using var ui = new UiFixture();
        var hits = new List<string>();
        // Under spans x 490 to 790 and Over spans x 590 to 690. Both contain the centre, where the
        // later sibling wins, while x 760 is inside Under alone.
        UiBuilder.Button(ui.Root, "Under", Place.Center(300, 300), "", () => hits.Add("under"));
        UiBuilder.Button(ui.Root, "Over", Place.Center(100, 100), "", () => hits.Add("over"));
        PointerScript.Click(ui.Host, Centre);
        PointerScript.Click(ui.Host, Centre + new Vector2(120, 0)); // only the big one reaches here
        Assert.Equal(["over", "under"], hits);

        // a canvas with a higher sort order is on top even though it was made later... or earlier
        var top = UiBuilder.Canvas(ui.Host.ActiveScene, "Top", sortOrder: 5);
        UiBuilder.Button(top.Owner, "Popup", Place.Center(50, 50), "", () => hits.Add("popup"));
        // The default canvas goes to 10, above Top's 5, so Over wins at the centre. Setting it to
        // 0 further down puts Popup in front.
        ui.Canvas.SortOrder = 10;
        PointerScript.Click(ui.Host, Centre);
        Assert.Equal("over", hits[^1]);
        ui.Canvas.SortOrder = 0;
        PointerScript.Click(ui.Host, Centre);
        Assert.Equal("popup", hits[^1]);

        // overlay canvases are over camera canvases whatever their sort order
        top.RenderMode = CanvasRenderMode.Camera;
        // The sort order is raised to 100 against the other canvas's 0, so order alone would still
        // favour Popup and only the render mode can explain the result.
        top.SortOrder = 100;
        PointerScript.Click(ui.Host, Centre);
        Assert.Equal("over", hits[^1]);
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_lets_the_pointer_through_to_what_is_under_it()
    {
        using var ui = new UiFixture();
        int under = 0, over = 0;
        UiBuilder.Button(ui.Root, "Under", Place.Center(300, 300), "", () => under++);
        var overlay = UiBuilder.Panel(ui.Root, "Indicator", Place.Fill(), Color.Red.WithAlpha(0.3f));
        UiBuilder.Button(overlay, "OverButton", Place.Center(100, 100), "", () => over++);
        // The group sits on the panel and also governs the button inside it, so one flag takes
        // both out of hit testing.
        var g = UiBuilder.Group(overlay);

        PointerScript.Click(ui.Host, Centre);
        Assert.Equal((0, 1), (under, over));

        g.BlocksRaycasts = false;
        PointerScript.Click(ui.Host, Centre);
        Assert.Equal((1, 1), (under, over));

        // invisible but blocking still blocks
        g.BlocksRaycasts = true;
        g.Alpha = 0;
        // x 760 is over Under but outside OverButton, so only the invisible panel can stop this
        // click. Both counts stay as they were.
        PointerScript.Click(ui.Host, Centre + new Vector2(120, 0));
        Assert.Equal((1, 1), (under, over));
    }

    [Fact]
    public void The_ui_claims_the_pointer_only_over_something_that_stops_it_and_not_while_the_cursor_is_locked()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        UiBuilder.Button(ui.Root, "Play", Place.Center(200, 80), "PLAY", () => clicks++);
        UiBuilder.Label(ui.Root, "Caption", Place.TopLeft(0, 0, 400, 100), "labels do not stop the pointer");

        // This point is inside the label's 400 by 100 area, so the label is hit by position but
        // does not claim the pointer.
        PointerScript.MoveTo(ui.Host, new Vector2(100, 50));
        Assert.False(ui.Host.Input.PointerOverUi);
        PointerScript.MoveTo(ui.Host, Centre);
        Assert.True(ui.Host.Input.PointerOverUi);

        // The pointer stays where it was just claimed, so the lock is the only difference: the
        // claim is dropped and the button is not clicked.
        ui.Host.Input.CursorLocked = true;
        PointerScript.Click(ui.Host, Centre);
        Assert.False(ui.Host.Input.PointerOverUi);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_and_reports_each_change()
    {
        using var ui = new UiFixture(1920, 1080);
        var changes = new List<float>();
        var s = UiBuilder.Slider(ui.Root, "Sensitivity", Place.Center(400, 40), 0, 10, 2, changes.Add);
        // Values snap to whole numbers, so a drag over many pixels yields few distinct values and
        // the repeat check below has something to catch.
        s.WholeNumbers = true;
        ui.Frame();
        var r = s.ScreenRect!.Value; // 600 px wide at this window size

        // Halfway along a 0 to 10 range is 5 and 70 percent is 7. The drag also ends 200 pixels
        // lower, which must not matter: only x sets the value, and the slider keeps the drag after
        // the pointer leaves it.
        PointerScript.Drag(ui.Host, new Vector2(r.X + r.Width * 0.5f, r.Center.Y), new Vector2(r.X + r.Width * 0.7f, r.Center.Y + 200));
        Assert.Equal(7, s.Value);
        Assert.Equal(5, changes[0]); // jumps to the press point first
        Assert.Equal(7, changes[^1]);
        // Comparing against the distinct count works because this drag goes one way, so no value
        // is visited twice for a good reason.
        Assert.Equal(changes.Distinct().Count(), changes.Count); // no repeats for unchanged values

        // Ends 300 pixels left of the slider, where the value is held at the minimum of 0 rather
        // than going negative.
        PointerScript.Drag(ui.Host, r.Center, new Vector2(r.X - 300, r.Center.Y));
        Assert.Equal(0, s.Value);

        var bar = UiBuilder.ProgressBar(ui.Root, "Loading", Place.BottomStrip(30), 0.25f);
        // The press lands at the bar's middle, so a bar that followed the pointer would leave 0.25
        // at once.
        PointerScript.Drag(ui.Host, PointerScript.CentreOf(ui.Host, bar), new Vector2(1900, 1070));
        Assert.Equal(0.25f, bar.Value);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        using var ui = new UiFixture();
        var seen = new List<string>();
        var sound = UiBuilder.Toggle(ui.Root, "Sound", Place.TopLeft(10, 10, 300, 40), "Sound", isOn: false, v => seen.Add("sound " + v));
        PointerScript.Click(ui.Host, sound);
        Assert.True(sound.IsOn);
        Assert.True(sound.Checkmark!.Enabled);
        PointerScript.Click(ui.Host, sound);
        Assert.False(sound.IsOn);
        Assert.False(sound.Checkmark.Enabled);
        Assert.Equal(["sound True", "sound False"], seen);

        var group = ui.Root.AddComponent<ToggleGroup>();
        var easy = UiBuilder.Toggle(ui.Root, "Easy", Place.TopLeft(10, 100, 300, 40), "Easy", true, v => seen.Add("easy " + v), group);
        var hard = UiBuilder.Toggle(ui.Root, "Hard", Place.TopLeft(10, 150, 300, 40), "Hard", false, v => seen.Add("hard " + v), group);
        // Drops the entries of the first toggle and anything reported while the pair was built, so
        // the list holds just the switch from Easy to Hard.
        seen.Clear();
        PointerScript.Click(ui.Host, hard);
        Assert.Equal((false, true), (easy.IsOn, hard.IsOn));
        // The toggle being turned off reports before the one being turned on.
        Assert.Equal(["easy False", "hard True"], seen);
        PointerScript.Click(ui.Host, hard); // the one that is on stays on
        Assert.True(hard.IsOn);
        Assert.Equal(hard, group.ActiveToggle);
    }

    [Fact]
    public void A_scroll_list_scrolls_by_drag_and_wheel_and_buttons_in_it_click_only_when_not_dragged()
    {
        using var ui = new UiFixture();
        var list = UiBuilder.ScrollList(ui.Root, "Levels", Place.Center(400, 300), spacing: 0);
        // Without inertia the list stops where the drag ends, so the offsets below are exact.
        list.Inertia = false;
        var clicked = new List<int>();
        var buttons = new List<Button>();
        for (int i = 0; i < 10; i++)
        {
            // A for loop has one variable for all its passes, so each callback needs its own copy.
            // Capturing i would make every button report 10.
            int n = i;
            buttons.Add(UiBuilder.Button(list.Content!.Owner, "Level" + i, Place.Sized(0, 100), "Level " + (i + 1), () => clicked.Add(n)));
        }
        ui.Frame();
        // list at y 210..510; items 100 high from its top
        Assert.Equal(new Vector2(0, 700), list.MaxOffset);
        Assert.Null(ui.Host.Ui.HitTest(new Vector2(640, 560))); // item 3 lies below the viewport: clipped
        Assert.NotEqual(buttons[3].Owner, ui.Host.Ui.HitTest(new Vector2(640, 560)));

        // y 260 is 50 below the list's top, inside item 0.
        PointerScript.Click(ui.Host, new Vector2(640, 260));
        Assert.Equal([0], clicked);

        // a press on a button that moves becomes a scroll, and the button does not fire
        PointerScript.Drag(ui.Host, new Vector2(640, 460), new Vector2(640, 260), frames: 20);
        // Moving the pointer up by 200 scrolls by 200. The same spot, y 260, is then 250 into the
        // content, which is item 2.
        Assert.Equal(200, list.Offset.Y, 1);
        Assert.Equal([0], clicked);
        PointerScript.Click(ui.Host, new Vector2(640, 260));
        Assert.Equal([0, 2], clicked);

        // the wheel scrolls, and the offset stops at the end of the content
        ui.Host.Input.Next.Wheel = -20;
        PointerScript.MoveTo(ui.Host, new Vector2(640, 300));
        ui.Frame();
        Assert.Equal(700, list.Offset.Y, 1);
        // y 460 is 250 into the view, and with 700 scrolled away that is 950 into the content:
        // item 9, the last.
        PointerScript.Click(ui.Host, new Vector2(640, 460));
        Assert.Equal(9, clicked[^1]);
    }

    [Fact]
    public void Hiding_a_pressed_control_cancels_its_press_so_nothing_fires_later()
    {
        using var ui = new UiFixture();
        int clicks = 0;
        var b = UiBuilder.Button(ui.Root, "Play", Place.Center(200, 80), "PLAY", () => clicks++);
        ui.Frame();
        PointerScript.Press(ui.Host, Centre);
        Assert.Same(b, ui.Host.Ui.PressedControl);
        // The button is hidden for one frame and shown again while the pointer is still held, so
        // it is back under the pointer at the lift. Only a cancelled press keeps the count at
        // zero.
        b.Owner.SetActive(false);
        ui.Frame();
        b.Owner.SetActive(true);
        PointerScript.Release(ui.Host);
        Assert.Equal(0, clicks);
        Assert.Null(ui.Host.Ui.PressedControl);
    }

    [Fact]
    public void A_listener_that_throws_is_reported_and_the_others_still_run()
    {
        using var ui = new UiFixture();
        int after = 0;
        var b = UiBuilder.Button(ui.Root, "Play", Place.Center(200, 80), "PLAY", () => throw new InvalidOperationException("broken"));
        // Added after the listener that throws, so it runs only if the failure does not end the
        // round of calls.
        b.OnClick.Add(() => after++);
        PointerScript.Click(ui.Host, b);
        Assert.Equal(1, after);
        Assert.Equal(1, ui.Host.ErrorCount);
        // The logged line must carry both the exception's message and the control's name, so the
        // failing button can be found.
        Assert.Contains(ui.Host.Log.Lines, l => l.Contains("broken") && l.Contains("Play"));
    }

    [Fact]
    public void A_copied_button_has_its_own_listeners()
    {
        using var ui = new UiFixture();
        int original = 0, copy = 0;
        var b = UiBuilder.Button(ui.Root, "Play", Place.Center(200, 80), "PLAY", () => original++);
        var clone = ui.Host.Instantiate(b.Owner, Vector3.Zero, Quaternion.Identity, ui.Root).GetComponent<Button>()!;
        // Moves the copy 200 away, more than the button's height of 80, so each click reaches just
        // one of the two.
        clone.Owner.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, 200);
        clone.OnClick.Add(() => copy++);
        PointerScript.Click(ui.Host, clone);
        Assert.Equal((1, 1), (original, copy)); // the copy runs the copied listener and its own
        PointerScript.Click(ui.Host, b);
        Assert.Equal((2, 1), (original, copy)); // the original did not get the copy's
    }
}
