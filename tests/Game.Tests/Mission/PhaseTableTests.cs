using DustCommando.Game.Mission;

namespace DustCommando.Game.Tests.Mission;

/// <summary>
/// The mission's phases against what can happen in each: the phase an event leads to, whether the
/// world clock runs there, and where the mission ends up once its pending requests have run.
/// </summary>
public class PhaseTableTests
{
    public enum Happening
    {
        /// <summary>The mission panel's START.</summary>
        Start,
        /// <summary>The pause button (or Esc) is pressed.</summary>
        Pause,
        /// <summary>The window loses focus and gets it back.</summary>
        FocusLoss,
        /// <summary>The player is killed twice and falls into the fall volume, all before the next frame.</summary>
        TwoDeathsAndAFall,
        /// <summary>The mission clock runs out.</summary>
        TimeUp,
        /// <summary>The last enemy dies with the clock a hair from zero: the kill comes first.</summary>
        WinThenTimeUp,
        /// <summary>The clock runs out in a frame and the last enemy dies right after it.</summary>
        TimeUpThenWin,
    }

    private const string PauseButton = "HeaderThingsCanvas/PauseBtn";

    private static MissionRig At(MissionPhase phase)
    {
        var m = new MissionRig(1, 0);
        switch (phase)
        {
            case MissionPhase.Briefing:
                break;
            case MissionPhase.Countdown:
                m.Click("DialogCanvas/MissionPanel/Box/AutoStart");
                m.Wait(1f);
                break;
            case MissionPhase.Playing:
                m.Begin();
                break;
            case MissionPhase.Paused:
                m.Begin().Tap(PauseButton);
                break;
            case MissionPhase.TestMenu:
                m.Begin().Tap(PauseButton);
                m.Click("DialogCanvas/PausedPanel/Box/TestMenu");
                break;
            case MissionPhase.Won:
                m.Begin().KillAll();
                break;
            case MissionPhase.Lost:
                m.Begin();
                m.Vitals.ApplyDamage(10_000, null, false);
                m.Wait(MissionRig.Frame);
                break;
            case MissionPhase.Succeeded:
                m.Begin();
                m.Dialogs.Dia_Success();
                break;
            case MissionPhase.Failed:
                m.Begin();
                m.Dialogs.Dia_Failed();
                break;
        }
        Assert.Equal(phase, m.Phase);
        return m;
    }

    private static void KillAllButOne(MissionRig m)
    {
        var soldiers = m.LiveSoldiers();
        for (int i = 0; i < soldiers.Count - 1; i++)
        {
            m.Shoot(soldiers[i]);
            m.Wait(MissionRig.Frame);
        }
    }

    private static void Happen(MissionRig m, Happening what)
    {
        switch (what)
        {
            case Happening.Start:
                m.Dialogs.StartGame();
                break;
            case Happening.Pause:
                m.Dialogs.OnTapPause();
                break;
            case Happening.FocusLoss:
                m.Host.SetAppPaused(true);
                m.Host.SetAppPaused(false);
                break;
            case Happening.TwoDeathsAndAFall:
                m.Vitals.ApplyDamage(10_000, null, false);
                m.Vitals.ApplyDamage(10_000, null, false);
                m.Dialogs.GameFail(GameDialogs.DeathFailDelay);
                break;
            case Happening.TimeUp:
                m.Timer.timeToCompleteLevel = 0.001f;
                m.Wait(MissionRig.Frame);
                break;
            case Happening.WinThenTimeUp:
                KillAllButOne(m);
                m.Timer.timeToCompleteLevel = 0.001f;
                m.Shoot(m.LiveSoldiers()[0]);
                m.Wait(MissionRig.Frame);
                break;
            case Happening.TimeUpThenWin:
                KillAllButOne(m);
                m.Timer.timeToCompleteLevel = 0.001f;
                m.Wait(MissionRig.Frame);
                m.Shoot(m.LiveSoldiers()[0]);
                break;
        }
    }

    [Theory]
    // the start button starts from the briefing and from the countdown bar (which had stopped the clock)
    [InlineData(MissionPhase.Briefing, Happening.Start, MissionPhase.Playing, true, MissionPhase.Playing)]
    [InlineData(MissionPhase.Countdown, Happening.Start, MissionPhase.Playing, true, MissionPhase.Playing)]
    [InlineData(MissionPhase.Paused, Happening.Start, MissionPhase.Paused, false, MissionPhase.Paused)]
    [InlineData(MissionPhase.Failed, Happening.Start, MissionPhase.Failed, false, MissionPhase.Failed)]
    // the pause is there only while the mission is played
    [InlineData(MissionPhase.Briefing, Happening.Pause, MissionPhase.Briefing, true, MissionPhase.Briefing)]
    [InlineData(MissionPhase.Playing, Happening.Pause, MissionPhase.Paused, false, MissionPhase.Paused)]
    [InlineData(MissionPhase.Won, Happening.Pause, MissionPhase.Won, true, MissionPhase.Succeeded)]
    // a fail on its way is not called off by a pause or a lost focus
    [InlineData(MissionPhase.Lost, Happening.Pause, MissionPhase.Lost, true, MissionPhase.Failed)]
    [InlineData(MissionPhase.Lost, Happening.FocusLoss, MissionPhase.Lost, true, MissionPhase.Failed)]
    // focus lost in each phase
    [InlineData(MissionPhase.Briefing, Happening.FocusLoss, MissionPhase.Briefing, true, MissionPhase.Briefing)]
    [InlineData(MissionPhase.Countdown, Happening.FocusLoss, MissionPhase.Countdown, false, MissionPhase.Playing)]
    [InlineData(MissionPhase.Playing, Happening.FocusLoss, MissionPhase.Paused, false, MissionPhase.Paused)]
    [InlineData(MissionPhase.Paused, Happening.FocusLoss, MissionPhase.Paused, false, MissionPhase.Paused)]
    [InlineData(MissionPhase.TestMenu, Happening.FocusLoss, MissionPhase.TestMenu, false, MissionPhase.TestMenu)]
    [InlineData(MissionPhase.Won, Happening.FocusLoss, MissionPhase.Won, true, MissionPhase.Succeeded)]
    [InlineData(MissionPhase.Succeeded, Happening.FocusLoss, MissionPhase.Succeeded, false, MissionPhase.Succeeded)]
    [InlineData(MissionPhase.Failed, Happening.FocusLoss, MissionPhase.Failed, false, MissionPhase.Failed)]
    // deaths and the clock
    [InlineData(MissionPhase.Playing, Happening.TwoDeathsAndAFall, MissionPhase.Lost, true, MissionPhase.Failed)]
    [InlineData(MissionPhase.Won, Happening.TwoDeathsAndAFall, MissionPhase.Won, true, MissionPhase.Succeeded)]
    [InlineData(MissionPhase.Playing, Happening.TimeUp, MissionPhase.Lost, true, MissionPhase.Failed)]
    [InlineData(MissionPhase.Succeeded, Happening.TimeUp, MissionPhase.Succeeded, false, MissionPhase.Succeeded)]
    // a win and a time-up together: the first one decides
    [InlineData(MissionPhase.Playing, Happening.WinThenTimeUp, MissionPhase.Won, true, MissionPhase.Succeeded)]
    [InlineData(MissionPhase.Playing, Happening.TimeUpThenWin, MissionPhase.Lost, true, MissionPhase.Failed)]
    public void Each_phase_takes_what_happens_to_the_phase_the_rules_give_and_the_clock_runs_only_where_that_phase_says(
        MissionPhase from, Happening what, MissionPhase reached, bool clockRuns, MissionPhase settled)
    {
        using var m = At(from);
        Happen(m, what);
        Assert.Equal(reached, m.Phase);
        Assert.Equal(clockRuns, m.Host.Clock.TimeScale > 0);
        Assert.Equal(MissionPhases.WorldClockRuns(m.Phase), m.Host.Clock.TimeScale > 0);

        // long enough for the success statement and dialog, a fail request and the countdown bar
        for (int i = 0; i < 12 * 60; i++)
        {
            m.Wait(MissionRig.Frame);
            Assert.Equal(MissionPhases.WorldClockRuns(m.Phase), m.Host.Clock.TimeScale > 0);
        }
        Assert.Equal(settled, m.Phase);
        // one end dialog at most, and the one the phase names
        Assert.Equal(settled == MissionPhase.Succeeded, m.Shown("DialogCanvas/SuccessPanel"));
        Assert.Equal(settled == MissionPhase.Failed, m.Shown("DialogCanvas/FailedPanel"));
        if (settled == MissionPhase.Failed) Assert.False(m.Shown("Banners/SuccessStatement"));
    }
}
