/*
 * Tests the text format of recordings without starting the game. Text goes through
 * RecordingHeader's escaping and InputScript.Parse, and a parsed script is then fed to
 * ScriptPlayer one Apply call at a time. The tests cover reading a header back unchanged, refusing
 * malformed lines with a useful message, and playing events by frame instead of by time.
 */
using System.Numerics;
using DustCommando.App.Input;
using DustCommando.Engine;

namespace DustCommando.App.Tests.Replay;

/// <summary>The recording's own lines: the header read back as written, escapes, and frame-by-frame play.</summary>
public class RecordingFormatTests
{
    [Theory]
    [InlineData("plain")]
    [InlineData("")]
    [InlineData("two words")]
    [InlineData("a # not a comment")]
    [InlineData("100% sure")]
    [InlineData("tab\tand\nnewline")]
    [InlineData("Ünïcödé ✓")]
    [InlineData("%41 stays as typed")]
    public void Escaped_text_is_one_word_that_reads_back_the_same(string text)
    {
        var word = RecordingHeader.Escape(text);
        // Whitespace would split the value into several words and # would begin a comment, so
        // neither may appear in escaped text.
        Assert.DoesNotContain(word, c => char.IsWhiteSpace(c) || c == '#');
        Assert.Equal(text, RecordingHeader.Unescape(word));
    }

    /// <summary>
    /// The cases are an escape cut short, one that is not hex, and two lead bytes, C3 and E9, whose
    /// following UTF-8 bytes are missing. The result is null, not a partly decoded string.
    /// </summary>
    [Theory]
    [InlineData("%4")]
    [InlineData("%zz")]
    [InlineData("%C3")]
    [InlineData("%E9")]
    public void A_broken_escape_reads_as_nothing(string word) => Assert.Null(RecordingHeader.Unescape(word));

    [Fact]
    public void A_header_reads_back_as_it_was_written()
    {
        // The fields get distinct values, so one that is lost or swapped with another shows up;
        // the start time includes milliseconds to catch rounding to whole seconds.
        var header = new RecordingHeader
        {
            Version = "2.1.0",
            Scene = "Mission 1",
            Mode = 2,
            Level = 7,
            Offline = true,
            Reachable = false,
            StartUtc = new DateTimeOffset(2026, 12, 24, 23, 59, 58, 123, TimeSpan.Zero),
            MemoryMB = 8192,
            Screen = new Vector2(1600, 900),
            AdAutoClose = 1.5,
            RunSeed = -12345,
            AdSeed = 99,
        };
        header.AdLines.Add("fill.high = 1");
        // The float travels as its raw bits, so even NaN reads back exactly and compares equal as
        // an integer. The names hold a space and a #, which need escaping.
        header.Settings.Add(new StoredEntry("Look Sensitivity", true, BitConverter.SingleToInt32Bits(float.NaN)));
        header.Settings.Add(new StoredEntry("Level#Score", false, int.MinValue));

        var text = string.Join('\n', header.Lines()) + "\n0 frame 0.016 0.016 0.016\n";
        var back = InputScript.Parse(text).Header!;
        Assert.Equal((header.Version, header.Scene, header.Mode, header.Level, header.Offline, header.Reachable),
            (back.Version, back.Scene, back.Mode, back.Level, back.Offline, back.Reachable));
        Assert.Equal((header.StartUtc, header.MemoryMB, header.Screen, header.AdAutoClose, header.RunSeed, header.AdSeed),
            (back.StartUtc, back.MemoryMB, back.Screen, back.AdAutoClose, back.RunSeed, back.AdSeed));
        Assert.Equal(header.AdLines, back.AdLines);
        Assert.Equal(header.Settings, back.Settings);
        // A plain input script has no recording line and so no header, which is how the two kinds
        // are told apart.
        Assert.Null(InputScript.Parse("0 tap Fire").Header);
    }

    /// <summary>
    /// Each case breaks one rule, such as a header line in a plain script, a recording line after
    /// an event, a frame of 0.5 s, or a clock that goes back from 2 to 1.
    /// </summary>
    [Theory]
    [InlineData("0 seed run 1", "belongs to a recording's header")]
    [InlineData("0 frame 0.016 0.016 0", "belong to a recording")]
    [InlineData("0 tap Fire\n0 recording 1", "once, at time 0, before any event")]
    [InlineData("0 recording 1\n0 frame 0.5 0.5 0", "a frame lasts 0 to")]
    [InlineData("0 recording 1\n0 frame 0.01 2 0\n0 frame 0.01 1 0", "not a clock reading of 2 s or more")]
    [InlineData("0 recording 1\n0 start mode 4", "from 1 to 3")]
    [InlineData("0 recording 1\n0 setting float K 0.5", "its bits in hex")]
    [InlineData("0 recording 1\n0 start weather rain", "unknown 'start' line")]
    [InlineData("0 paddown Joystick", "unknown gamepad button")]
    [InlineData("0 screen 0 720", "a screen is 1 to")]
    [InlineData("0 focus maybe", "'focus' is on or off")]
    public void Lines_a_recording_cannot_hold_are_refused_with_what_is_wrong(string text, string words)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "r.rec"));
        Assert.Contains(words, e.Message);
        // The name given to Parse must appear with the line number, so the user can find the bad
        // entry.
        Assert.Contains("'r.rec' line", e.Message);
    }

    [Fact]
    public void A_recording_plays_one_frame_of_events_per_frame_whatever_the_time_says()
    {
        // A frame line closes a frame: the events above it, back to the previous frame line,
        // belong to it. This text has three frames, with a quit after the last.
        var player = new ScriptPlayer(InputScript.Parse("""
            0 recording 1
            0 keydown W
            0 paddown RightTrigger2
            0 frame 0.02 0.02 0.01
            0 focus off
            0 frame 0.3 0.32 0.01
            5 keyup W
            5 frame 0.01 0.33 0.02
            5 quit
            """));
        var frame = new InputState.DeviceFrame();
        var focus = new List<bool>();
        player.FocusChanged = focus.Add;
        Assert.True(player.IsRecording);

        player.Apply(frame, now: 0);
        Assert.True(frame.Keys[(int)Key.W]);
        Assert.True(player.Holds(Control.Of(Pad.RightTrigger2)));
        // The three numbers of a frame line come back in order as the frame's length, its real
        // clock and its audio clock.
        Assert.Equal((true, 0.02f, 0.02, 0.01), (player.FrameReady, player.FrameTime, player.FrameReal, player.FrameAudio));
        Assert.False(player.AtLastFrame);

        player.Apply(frame, now: 0.02f);
        // The focus change stands after the first frame line, so it is reported on the second call
        // and not on the first.
        Assert.Equal([false], focus);
        Assert.Equal(0.32, player.FrameReal);

        // the third frame's events play on the third frame, though their time (5) is far ahead of the game's
        Array.Clear(frame.Keys);
        // The keys were cleared just before, so a W still held by the player would have to be set
        // again by this call.
        player.Apply(frame, now: 0.34f);
        Assert.False(frame.Keys[(int)Key.W]);
        // The third frame counts as the last even though a quit follows it; the quit is seen on
        // the next call, which has no frame ready.
        Assert.True(player.AtLastFrame);
        Assert.False(player.QuitRequested);

        player.Apply(frame, now: 0.35f);
        Assert.False(player.FrameReady);
        Assert.True(player.QuitRequested);
    }
}
