using System.Collections;
using System.Globalization;
using DustCommando.Engine;
using DustCommando.Platform;

namespace DustCommando.Game.Mission;

/// <summary>
/// The briefing typewriter on the mission panel: after a short pause it types the briefing one
/// character at a time on the game clock, with a key stroke per character, so it stalls while the
/// game clock is stopped.
/// </summary>
public sealed class AutoType : Component
{
    public float letterPause = 0.2f;
    public float StartTime = 0.5f;
    public AudioClip? keyStroke;
    public Label? missionText;
    /// <summary>The briefing to type; the level manager writes it before typing starts.</summary>
    public string message1 = "";
    public string message = "";

    private AudioSource? source;

    public static AutoType? Of(GameHost host) => SceneParts.Of(host).Get<AutoType>();

    /// <summary>True once every character is on the panel.</summary>
    public bool Finished { get; private set; }

    protected override void OnCreated() => source = GetComponent<AudioSource>();

    protected override void OnStarted()
    {
        message = message1;
        if (missionText != null) missionText.Text = "";
        StartRoutine(nameof(TypeText), TypeText());
    }

    private IEnumerator TypeText()
    {
        yield return new WaitSeconds(StartTime);
        var typed = new System.Text.StringBuilder(message.Length);
        var chars = StringInfo.GetTextElementEnumerator(message);
        while (chars.MoveNext())
        {
            typed.Append(chars.GetTextElement());
            if (missionText != null) missionText.Text = typed.ToString();
            if (keyStroke != null) source?.PlayOneShot(keyStroke);
            yield return null;
            yield return new WaitSeconds(letterPause);
        }
        Finished = true;
    }

    /// <summary>Shows the mission countdown bar (the mission panel's controls call it).</summary>
    public void StartLoading() => GameDialogs.Of(Host)?.ShowCountdown();
}

/// <summary>
/// The mission countdown bar: it is up for the mission's countdown phase, which stops the world clock;
/// it fills on the real clock in about ten seconds and then starts the mission by itself, without the
/// start button's sound or the radio chatter.
/// </summary>
public sealed class LoadingSlider : Component
{
    /// <summary>Real seconds the bar takes to fill.</summary>
    public const float FillSeconds = 10f;

    public Slider? loading;
    public Label? loadingpercent;

    protected override void Update()
    {
        if (loading == null) return;
        loading.Value += Time.UnscaledDeltaTime / FillSeconds;
        if (loadingpercent != null) loadingpercent.Text = ((int)(loading.Value * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        if (loading.Value < 0.99f) return;
        loading.Value = 1;
        if (loadingpercent != null) loadingpercent.Text = "Done!";
        GameDialogs.Of(Host)?.StartFromCountdown();
    }
}
