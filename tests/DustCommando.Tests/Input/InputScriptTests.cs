/*
 * Plays short text scripts of timed input into a real GameHost and checks the input state that
 * results. Replay joins the host, a ScriptPlayer and an InputRouter: each Frame empties the next
 * input frame, lets the router fill it for the current clock time, then steps the host so the
 * tests can read it. Until repeats that up to a given time. The last two tests use
 * InputScript.Parse alone, for its error messages and for the events it yields.
 */
using System.Numerics;
using DustCommando.App.Input;
using DustCommando.Engine;

namespace DustCommando.App.Tests.Input;

public class InputScriptTests
{
    /// <summary>Plays a script into a real host frame by frame, with nothing else pressing, like the headless loop.</summary>
    private sealed class Replay
    {
        public readonly GameHost Host = new();
        private readonly ScriptPlayer player;
        private readonly InputRouter router;
        public Replay(string script)
        {
            player = new ScriptPlayer(InputScript.Parse(script));
            router = new InputRouter(BindingTable.Default, player);
        }

        public void Frame()
        {
            // Next is the frame being built, and Step makes it the one Host.Input reports. It is
            // wiped first, so whatever the script still holds has to be written again by Route on
            // every frame; without the wipe, a released key could linger.
            var n = Host.Input.Next;
            Array.Clear(n.Actions);
            Array.Clear(n.Keys);
            n.Move = Vector2.Zero;
            n.PointerHeld = false;
            // Route gets the clock as it stands before the step, so an event lands on the first
            // frame that starts at or after its time.
            router.Route(n, Host.Clock.UnscaledTime);
            Host.Step(1 / 60f);
        }

        /// <summary>
        /// The margin absorbs rounding in the summed 1/60 steps. Thirty of them may add up to
        /// slightly less than 0.5, which would otherwise cost an extra frame.
        /// </summary>
        public void Until(float seconds)
        {
            while (Host.Clock.UnscaledTime < seconds - 1e-4f) Frame();
        }

        public bool Quit => player.QuitRequested;
    }

    [Fact]
    public void Held_actions_stay_down_until_released_and_taps_last_exactly_one_frame()
    {
        var r = new Replay("""
            0.10 hold Fire
            0.50 release Fire
            0.50 tap Reload
            """);
        r.Until(0.2f);
        Assert.True(r.Host.Input.Held(InputAction.Fire));
        // Stops after the frame that began at 29/60 = 0.483, so the events at 0.50 have not been
        // played and Fire is still held. The next Frame starts at 0.5 and plays both the release
        // and the tap.
        r.Until(0.5f);
        Assert.True(r.Host.Input.Held(InputAction.Fire));
        r.Frame();
        Assert.False(r.Host.Input.Held(InputAction.Fire));
        Assert.True(r.Host.Input.Down(InputAction.Reload));
        r.Frame();
        Assert.False(r.Host.Input.Held(InputAction.Reload));
    }

    [Fact]
    public void Keys_move_look_pointer_wheel_and_text_reach_the_frame()
    {
        var r = new Replay("""
            0 keydown W
            0 keydown 1
            0 move 0 1
            0 look 12 -3
            0 pointer 640 360
            0 wheel -1
            0 text hello there
            1 keyup W
            """);
        r.Frame();
        // Fetched once and read again after later frames: it shows whichever frame is current, not
        // a snapshot.
        var input = r.Host.Input;
        Assert.True(input.KeyHeld(Key.W));
        Assert.True(input.KeyHeld(Key.D1));
        // W and the move event both push forward here, yet the result stays at 1 and does not add
        // up to 2.
        Assert.Equal(new Vector2(0, 1), input.Move);
        Assert.Equal(new Vector2(12, -3), input.Look);
        Assert.Equal(new Vector2(640, 360), input.PointerPosition);
        Assert.Equal(-1, input.Wheel);
        // The text event takes the rest of the line as one value, spaces included.
        Assert.Equal("hello there", input.TypedText);
        r.Frame();
        // one-frame quantities are gone, held ones stay
        Assert.Equal(Vector2.Zero, input.Look);
        Assert.Equal("", input.TypedText);
        Assert.True(input.KeyHeld(Key.W));
        Assert.Equal(new Vector2(0, 1), input.Move);
        r.Until(1.1f);
        Assert.False(input.KeyHeld(Key.W));
    }

    [Fact]
    public void Scripted_keys_buttons_and_wheel_press_the_actions_their_bindings_name()
    {
        // Only raw keys, buttons and wheel steps are scripted, no actions. Whatever actions appear
        // have come through the binding table, as they would from real devices.
        var r = new Replay("""
            0 keydown W
            0 keydown R
            0 buttondown Right
            0 wheel 1
            0.5 keyup W
            0.5 buttonup Right
            0.5 wheel -2
            """);
        r.Frame();
        var input = r.Host.Input;
        Assert.Equal(new Vector2(0, 1), input.Move);
        Assert.True(input.Down(InputAction.Reload));
        Assert.True(input.Held(InputAction.Zoom));
        Assert.True(input.Down(InputAction.NextWeapon));
        Assert.False(input.Held(InputAction.PreviousWeapon));
        r.Frame();
        // the wheel step was one frame; keys and buttons stay down
        Assert.False(input.Held(InputAction.NextWeapon));
        // Runs up to the exact frame that plays the events at 0.5, because Down(PreviousWeapon) is
        // true on that frame only. The cap of 60 frames, one second, makes a release that never
        // comes fail the asserts below instead of looping forever.
        Assert.True(input.Held(InputAction.Zoom));
        // the frame that lets W go also lets the button go and takes the wheel down
        for (int i = 0; i < 60 && input.Move != Vector2.Zero; i++) r.Frame();
        Assert.Equal(Vector2.Zero, input.Move);
        Assert.False(input.Held(InputAction.Zoom));
        Assert.True(input.Down(InputAction.PreviousWeapon));
        Assert.False(input.Held(InputAction.NextWeapon));
    }

    [Fact]
    public void A_click_presses_the_pointer_for_one_frame_and_quit_is_reported()
    {
        // A click is a press with its own release one frame later, while press holds until lift.
        var r = new Replay("""
            0.0 click 100 200
            0.1 press 5 5
            0.2 lift
            0.3 quit
            """);
        r.Frame();
        Assert.True(r.Host.Input.PointerDown);
        r.Frame();
        Assert.True(r.Host.Input.PointerUp);
        r.Until(0.15f);
        Assert.True(r.Host.Input.PointerHeld);
        Assert.Equal(new Vector2(5, 5), r.Host.Input.PointerPosition);
        r.Until(0.25f);
        Assert.False(r.Host.Input.PointerHeld);
        Assert.False(r.Quit);
        // Quit is only a flag on the player; Replay does not stop for it, so Until can run on past
        // 0.3 to 0.4.
        r.Until(0.4f);
        Assert.True(r.Quit);
    }

    [Theory]
    [InlineData("abc hold Fire", "line 1", "'abc' is not a time")]
    [InlineData("-1 hold Fire", "line 1", "not a time")]
    [InlineData("1 hold Fire\n\n# comment\n0.5 release Fire", "line 4", "comes before")]
    [InlineData("0 hold Fyre", "line 1", "unknown action 'Fyre'")]
    [InlineData("0 hold 3", "line 1", "unknown action '3'")]
    [InlineData("0 keydown Banana", "line 1", "unknown key 'Banana'")]
    [InlineData("0 buttondown Thumb", "line 1", "unknown mouse button 'Thumb'")]
    [InlineData("0 jump", "line 1", "unknown event 'jump'")]
    [InlineData("0 move 1", "line 1", "'move' takes 2 values, got 1")]
    [InlineData("0 click 10 y", "line 1", "'y' is not a number")]
    [InlineData("0 quit now", "line 1", "'quit' takes 0 values")]
    [InlineData("0 text", "line 1", "'text' needs the words")]
    [InlineData("0.5", "line 1", "missing after the time")]
    [InlineData("0 wheel NaN", "line 1", "not a number")]
    public void A_bad_line_is_named_with_what_is_wrong(string text, string line, string what)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "demo.txt"));
        Assert.Contains("Script 'demo.txt' " + line, e.Message);
        Assert.Contains(what, e.Message);
    }

    [Fact]
    public void Comments_blank_lines_and_spacing_are_ignored_and_moves_are_clamped()
    {
        var s = InputScript.Parse("  # a demo\n\n 0.25\thold   Jump   # jump\n2 move 3 -4\n");
        Assert.Equal(2, s.Events.Count);
        Assert.Equal((0.25f, ScriptVerb.Hold, InputAction.Jump, 3), (s.Events[0].Time, s.Events[0].Verb, s.Events[0].Action, s.Events[0].Line));
        Assert.Equal(new Vector2(1, -1), s.Events[1].Value);
        Assert.Equal(2f, s.Length);
    }
}
