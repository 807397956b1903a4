/*
 * Drives on-screen touch buttons, the move pad and the look area with a scripted pointer and
 * checks the game input they produce. Each test builds a UiFixture, adds controls and an
 * InputProbe, then lets PointerScript press, move and release while frames run. The probe records
 * the input during its Update, so the tests see what a game component would see, frame by frame.
 * Expected distances are in canvas units, which equal pixels at 1280 by 720 and are 1.5 pixels
 * each at 1920 by 1080.
 */
using System.Numerics;

namespace DustCommando.Engine.Tests.UI;

public class TouchControlTests
{
    /// <summary>Writes down what the game would read from the input each frame.</summary>
    private sealed class InputProbe : Component
    {
        public readonly List<bool> FireHeld = new(), ReloadDown = new();
        public readonly List<Vector2> Moves = new();
        /// <summary>
        /// Adds up the look of all recorded frames, so a test can check a whole drag however it was
        /// split into frames.
        /// </summary>
        public Vector2 LookSum;
        protected internal override void Update()
        {
            FireHeld.Add(Input.Held(InputAction.Fire));
            ReloadDown.Add(Input.Down(InputAction.Reload));
            Moves.Add(Input.Move);
            LookSum += Input.Look;
        }
    }

    /// <summary>
    /// Recording starts with the first frame after this call, so adding the probe earlier or later
    /// shifts the index of its entries.
    /// </summary>
    private static InputProbe Probe(UiFixture ui) => ui.Host.ActiveScene.CreateObject("Probe").AddComponent<InputProbe>();

    [Fact]
    public void A_touch_button_holds_its_action_only_while_pressed()
    {
        using var ui = new UiFixture();
        var fire = UiBuilder.TouchButton(ui.Root, "Fire", Place.BottomRight(40, 40, 140, 140), InputAction.Fire, "fire");
        var probe = Probe(ui);
        var at = PointerScript.CentreOf(ui.Host, fire);
        ui.Frames(2);

        PointerScript.Press(ui.Host, at);
        ui.Frames(5);
        // slide off the button: a fire button keeps firing while the thumb wanders
        PointerScript.MoveTo(ui.Host, new Vector2(600, 300));
        Assert.True(fire.IsHeld);
        PointerScript.Release(ui.Host);
        ui.Frames(3);

        // the UI's pointer step runs before the updates, so the hold counts from the frame of the press
        var held = probe.FireHeld.Skip(3).ToList();
        // The three skipped entries come before the press. Seven trues follow for the press, five
        // held frames and the slide, then four falses for the release and three idle frames.
        Assert.Equal([true, true, true, true, true, true, true, false, false, false, false], held);
        Assert.False(fire.IsHeld);
    }

    [Fact]
    public void Hiding_a_held_touch_button_lets_its_action_go()
    {
        using var ui = new UiFixture();
        var controls = UiBuilder.Panel(ui.Root, "Controls", Place.Fill());
        var fire = UiBuilder.TouchButton(controls, "Fire", Place.BottomRight(40, 40, 140, 140), InputAction.Fire);
        PointerScript.Press(ui.Host, PointerScript.CentreOf(ui.Host, fire));
        ui.Frame();
        Assert.True(ui.Host.Input.Held(InputAction.Fire));

        // The pointer is still down when the parent panel goes inactive, so the button must drop
        // the action without seeing a release. The later release must not bring it back.
        controls.SetActive(false); // a dialog opened mid-fight
        ui.Frames(2);
        Assert.False(ui.Host.Input.Held(InputAction.Fire));
        PointerScript.Release(ui.Host);
        Assert.False(ui.Host.Input.Held(InputAction.Fire));
    }

    [Fact]
    public void A_pulse_button_presses_its_action_for_one_frame_per_press()
    {
        using var ui = new UiFixture();
        var reload = UiBuilder.TouchButton(ui.Root, "Reload", Place.BottomRight(200, 40, 90, 90), InputAction.Reload, "reload", TouchButtonMode.Pulse);
        var probe = Probe(ui);
        var at = PointerScript.CentreOf(ui.Host, reload);
        PointerScript.Press(ui.Host, at);
        ui.Frames(10);
        PointerScript.Release(ui.Host);
        PointerScript.Click(ui.Host, at);
        // Ten frames of holding add one entry and the later click adds the other.
        Assert.Equal(2, probe.ReloadDown.Count(d => d));
    }

    [Fact]
    public void The_move_pad_turns_deflection_into_move_input_and_centres_on_release()
    {
        using var ui = new UiFixture(1920, 1080);
        var pad = UiBuilder.TouchPad(ui.Root, "Move", Place.BottomLeft(40, 40, 240, 240));
        var probe = Probe(ui);
        var c = PointerScript.CentreOf(ui.Host, pad);
        // The pad is 240 units wide and the scale is 1920 / 1280 = 1.5, so the radius is 180
        // pixels.
        float radius = 120 * 1.5f; // half the pad, in pixels at this window size

        PointerScript.Press(ui.Host, c);
        ui.Frame();
        Assert.Equal(Vector2.Zero, probe.Moves[^1]); // inside the dead zone

        // Pixel Y grows downwards, so a negative offset is up. Twice the radius must be limited to
        // a full deflection of 1.
        PointerScript.MoveTo(ui.Host, c + new Vector2(0, -radius * 2)); // pushed up past the rim
        ui.Host.Input.Next.PointerHeld = true;
        ui.Frame();
        Assert.Equal(0, probe.Moves[^1].X, 3);
        Assert.Equal(1, probe.Moves[^1].Y, 3); // up the screen is forward

        // The result fits a dead zone of 0.12 of the radius with the rest stretched to 0..1: (0.56
        // - 0.12) / (1 - 0.12) = 0.5.
        ui.Host.Input.Next.Pointer = c + new Vector2(radius * 0.56f, 0);
        ui.Frames(2);
        Assert.Equal(0.5f, probe.Moves[^1].X, 2); // half way past the dead zone
        Assert.Equal(0.5f, pad.Value.X, 2);

        PointerScript.Release(ui.Host);
        ui.Frame();
        Assert.Equal(Vector2.Zero, probe.Moves[^1]);
    }

    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1920, 1080, 2.5f)]
    public void Dragging_the_look_area_turns_the_same_amount_at_any_window_size(float w, float h, float sensitivity)
    {
        using var ui = new UiFixture(w, h);
        var look = UiBuilder.LookArea(ui.Root, "Look", Place.RightStrip(640), sensitivity);
        var probe = Probe(ui);
        // Start and distance are scaled with the window, so at 1920 wide a 300 pixel drag is still
        // 200 units, and a sensitivity of 2.5 makes it 500.
        float k = w / 1280f;
        var from = new Vector2(900, 300) * k;
        ui.Frame();

        PointerScript.Drag(ui.Host, from, from + new Vector2(200, -50) * k, frames: 10);
        ui.Frames(2);

        Assert.Equal(200 * sensitivity, probe.LookSum.X, 2);
        // Unlike the move pad, the look area keeps the screen's sign: dragging up gives a negative
        // Y.
        Assert.Equal(-50 * sensitivity, probe.LookSum.Y, 2);
        Assert.Equal(Vector2.Zero, look.LastLook);
    }

    [Fact]
    public void Smoothing_softens_the_look_without_losing_much_of_it()
    {
        using var ui = new UiFixture();
        var look = UiBuilder.LookArea(ui.Root, "Look", Place.Fill());
        look.Smoothing = 0.5f;
        var probe = Probe(ui);
        ui.Frame();
        PointerScript.Press(ui.Host, new Vector2(600, 300));
        ui.Host.Input.Next.Pointer = new Vector2(700, 300); // one sudden 100-unit jump, then still
        ui.Frame();
        // A smoothing of 0.5 passes on half of what is outstanding each frame: 50, then 25, then
        // 12.5. After this frame and the next eight the sum is about 99.8, hence the range checked
        // below.
        Assert.Equal(50, look.LastLook.X, 2);
        ui.Frames(8);
        PointerScript.Release(ui.Host);
        ui.Frame();
        Assert.InRange(probe.LookSum.X, 99, 100);
        // An excessive value is limited by the setter, not rejected.
        look.Smoothing = 5;
        Assert.Equal(TouchLookArea.MaxSmoothing, look.Smoothing);
    }

    [Fact]
    public void Buttons_on_top_of_the_look_area_take_their_own_presses()
    {
        using var ui = new UiFixture();
        var look = UiBuilder.LookArea(ui.Root, "Look", Place.RightStrip(640));
        // The button is created after the look area, so it lies on top where the two overlap.
        var jump = UiBuilder.TouchButton(ui.Root, "Jump", Place.BottomRight(40, 40, 100, 100), InputAction.Jump, "jump");
        var probe = Probe(ui);
        var at = PointerScript.CentreOf(ui.Host, jump);
        // The drag goes from x 1190 to 890, which stays inside the look strip that begins at 640.
        // A look area that picked up pointers passing over it would therefore add to LookSum.
        PointerScript.Drag(ui.Host, at, at - new Vector2(300, 0));
        Assert.Equal(Vector2.Zero, probe.LookSum);
        Assert.True(ui.Host.Input.PointerOverUi || !ui.Host.Input.PointerHeld);
        Assert.False(look.IsPressed);
    }
}
