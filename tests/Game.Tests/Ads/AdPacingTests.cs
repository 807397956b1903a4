/*
 * Checks when a mission start may carry an ad break, feeding made-up times in seconds to a pacing
 * object and reading the answers as a string of A and -. The pacing object shares its run state
 * with the test, which sets the playing flag there; xUnit builds both anew for each test case.
 */
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.Menus;
using DustCommando.Game.State;

namespace DustCommando.Game.Tests.Ads;

public class AdPacingTests
{
    private readonly Constantss run = new();
    private readonly AdPacing pacing;

    public AdPacingTests() => pacing = new AdPacing(run);

    /// <summary>Mission starts at these real times; which of them get an ad break.</summary>
    private string Breaks(params double[] starts) =>
        string.Concat(starts.Select(t => pacing.TakeMissionBreak(t) ? "A" : "-"));

    /// <summary>
    /// After the break at 200, the starts at 320 and 340 meet the count but come 120 and 140
    /// seconds later, too soon; 400 is late enough.
    /// </summary>
    [Fact]
    public void Never_on_the_first_start_and_at_most_every_second_start_with_time_between()
    {
        // quick missions: the time rule holds breaks back even when the count allows one
        Assert.Equal("-A---A-A", Breaks(10, 200, 260, 320, 340, 400, 450, 700));
    }

    [Fact]
    public void No_break_within_a_minute_after_a_rewarded_video()
    {
        Assert.Equal("-", Breaks(10));
        pacing.NoteRewardedVideo(170);
        Assert.Equal("-", Breaks(200));
        Assert.Equal("A", Breaks(231));
    }

    [Theory]
    [InlineData(59.0, false)]
    [InlineData(59.9, false)]
    [InlineData(60.0, true)]
    public void The_quiet_after_a_rewarded_video_lasts_a_full_minute(double after, bool breaks)
    {
        Assert.Equal("-", Breaks(10));
        pacing.NoteRewardedVideo(300);
        Assert.Equal(breaks, pacing.MayBreak(300 + after));
    }

    [Fact]
    public void No_break_over_another_full_screen_ad()
    {
        Assert.Equal("-", Breaks(10));
        run.isAdPlaying = true;
        Assert.Equal("-", Breaks(400));
        run.isAdPlaying = false;
        // The start refused at 400 did not use up the break.
        Assert.Equal("A", Breaks(410));
    }
}
