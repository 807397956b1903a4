using DustCommando.Engine;
using DustCommando.Game.State;
using DustCommando.Platform;

namespace DustCommando.Game.Mission;

/// <summary>
/// The mission timer: the level's time limit counted down on the game clock from the scene load,
/// shown as minutes and seconds; when it runs out the time-up box shows and the fail dialog follows.
/// Once every objective is done the clock stops: a won mission cannot run out of time.
/// </summary>
public sealed class TimeController : Component
{
    public const string TimeUpText = "Time's Up You Are Late ";
    /// <summary>Seconds from the time-up to the fail dialog.</summary>
    public const float FailDelay = 1f;
    /// <summary>Seconds the player gets back from <see cref="starton_failtime"/>.</summary>
    public const float ExtraTime = 10f;

    public int[] timeToCompleteLevels = [];
    public Label? timecounterText;
    public Label? TimeUptext;

    public float timeToCompleteLevel;
    public float remainingTime;
    public int remainder;
    /// <summary>The time-up has fired in this scene.</summary>
    public bool isTimeOver;

    // the clock text changes only when the shown minute or second does, and the texts of the whole
    // limit are made when the mission starts, so counting down allocates nothing
    private int shownMinutes = -1, shownSeconds = -1;
    private string[] texts = [];

    public static TimeController? Of(GameHost host) => SceneParts.Of(host).Get<TimeController>();

    protected override void OnStarted()
    {
        remainder = GlobalScripts.Of(Host).CurrLevelIndex;
        timeToCompleteLevel = remainder >= 0 && remainder < timeToCompleteLevels.Length ? timeToCompleteLevels[remainder] : 0;
        remainingTime = timeToCompleteLevel;
        isTimeOver = false;
        int whole = (int)MathF.Ceiling(MathF.Max(timeToCompleteLevel, ExtraTime));
        texts = new string[whole + 1];
        for (int t = 0; t <= whole; t++) texts[t] = Format(t / 60, t % 60);
    }

    protected override void Update()
    {
        float t = timeToCompleteLevel;
        int minutes = (int)(MathF.Abs(t) / 60f);
        int seconds = (int)t % 60;
        bool won = ObjectiveHandler.Of(Host)?.IsComplete == true;
        if (t >= 0 && !won)
        {
            timeToCompleteLevel -= Time.DeltaTime;
            remainingTime = timeToCompleteLevel;
        }
        if (timeToCompleteLevel < 0 && !isTimeOver)
        {
            var box = TimeUptext?.Owner.Parent;
            box?.SetActive(true);
            if (TimeUptext != null) TimeUptext.Text = TimeUpText;
            // the mission is lost from here: its phase takes the pause button away
            GameDialogs.Of(Host)?.GameFail(FailDelay);
            isTimeOver = true;
        }
        Show(minutes, seconds);
    }

    /// <summary>The clock as the HUD shows it: a leading "0", the minutes, ":" and two-digit seconds.</summary>
    public static string Format(int minutes, int seconds) =>
        "0" + minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" +
        (seconds <= 9 ? "0" : "") + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void Show(int minutes, int seconds)
    {
        if (timecounterText == null || (minutes == shownMinutes && seconds == shownSeconds)) return;
        shownMinutes = minutes;
        shownSeconds = seconds;
        int total = minutes * 60 + seconds;
        timecounterText.Text = total >= 0 && total < texts.Length && seconds >= 0 ? texts[total] : Format(minutes, seconds);
    }

    /// <summary>Gives the player ten more seconds; the time-up can fire again.</summary>
    public void starton_failtime()
    {
        timeToCompleteLevel = ExtraTime;
        remainingTime = ExtraTime;
        isTimeOver = false;
    }
}
