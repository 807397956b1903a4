using System.Collections;
using DustCommando.Engine;

namespace DustCommando.Game.Menus;

/// <summary>What the loading bars share: the label text and when a bar counts as full.</summary>
public static class LoadingBar
{
    /// <summary>A bar at or above this counts as full.</summary>
    public const float FullAt = 0.99f;
    public const string DoneText = "Done!";

    /// <summary>A bar value as a whole percentage ("57%").</summary>
    public static string Percent(float value) => (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100) + "%";

    /// <summary>One frame of a bar that fills in <paramref name="seconds"/>; a time of 0 or less fills it at once.</summary>
    public static float Step(float value, float frameTime, float seconds) =>
        seconds <= 0 ? 1f : value + frameTime / seconds;

    /// <summary>Starts a held-back background load, or logs why it cannot (an unknown scene) and returns null.</summary>
    internal static SceneLoad? StartLoad(Component owner, string sceneName, bool holdActivation)
    {
        if (!owner.Host.Scenes.Has(sceneName))
        {
            owner.Host.Log.Write($"Loading screen '{owner.Name}': there is no scene named '{sceneName}' to load");
            return null;
        }
        var load = owner.Host.Scenes.LoadInBackground(sceneName);
        load.AllowActivation = !holdActivation;
        return load;
    }
}

/// <summary>
/// A loading screen that loads <see cref="sceneName"/> in the background and lets it in when the bar,
/// filling on the real clock in <see cref="time"/> seconds, is full. The bar then drops back to 0.
/// </summary>
public class MainLoadingSlider : Component
{
    public Slider loading = null!;
    public Label loadingpercent = null!;
    public string sceneName = "";
    /// <summary>Seconds of real time to fill.</summary>
    public int time = 3;

    private SceneLoad? load;
    private bool done;

    /// <summary>The bar goes back to 0 once it has let the scene in.</summary>
    protected virtual bool ResetWhenDone => true;

    protected override void OnEnabled()
    {
        done = false;
        load = LoadingBar.StartLoad(this, sceneName, holdActivation: true);
    }

    protected override void Update()
    {
        if (done) return;
        loading.Value = LoadingBar.Step(loading.Value, Time.UnscaledDeltaTime, time);
        loadingpercent.Text = LoadingBar.Percent(loading.Value);
        if (loading.Value < LoadingBar.FullAt) return;
        done = true;
        loading.Value = 1;
        loadingpercent.Text = LoadingBar.DoneText;
        if (load != null) load.AllowActivation = true;
        if (ResetWhenDone) loading.Value = 0;
    }
}

/// <summary>The loading screen on the way home: as <see cref="MainLoadingSlider"/>, but the full bar stays full.</summary>
public sealed class homeLoading : MainLoadingSlider
{
    protected override bool ResetWhenDone => false;
}

/// <summary>A radial bar in front of the gameplay scene's load; the scene takes over as soon as it is loaded.</summary>
public sealed class RadialProgressBar : Component
{
    /// <summary>Game seconds for the ring to fill.</summary>
    public const float FillSeconds = 10f;

    public Image image = null!;
    public Label loadingpercent = null!;

    private SceneLoad? load;
    private bool done;

    protected override void OnEnabled()
    {
        done = false;
        image.FillAmount = 0;
        load = LoadingBar.StartLoad(this, SceneNames.GamePlay, holdActivation: false);
    }

    protected override void Update()
    {
        if (done) return;
        image.FillAmount = Math.Min(1f, image.FillAmount + Time.DeltaTime / FillSeconds);
        loadingpercent.Text = LoadingBar.Percent(image.FillAmount);
        if (image.FillAmount < LoadingBar.FullAt) return;
        done = true;
        image.FillAmount = 1;
        loadingpercent.Text = LoadingBar.DoneText;
        if (load != null) load.AllowActivation = true;
    }
}

/// <summary>
/// A bar that runs an operation when it is full (on the real clock, so it works under a paused game),
/// then empties and hides itself.
/// </summary>
public abstract class OperationBar : Component
{
    public Slider loading = null!;
    public Label loadingpercent = null!;
    public int time = 3;

    protected abstract void WhenFull();

    protected override void Update()
    {
        loading.Value = LoadingBar.Step(loading.Value, Time.UnscaledDeltaTime, time);
        loadingpercent.Text = LoadingBar.Percent(loading.Value);
        if (loading.Value < LoadingBar.FullAt) return;
        loading.Value = 1;
        WhenFull();
        loading.Value = 0;
        Owner.SetActive(false);
    }
}

/// <summary>The success dialog's next-level bar: when full it presses Next for the player.</summary>
public sealed class LvlLoading : OperationBar
{
    /// <summary>The success dialog's Next operation, set by the gameplay scene that carries the bar.</summary>
    public Action? OnTapNext;

    protected override void WhenFull()
    {
        if (OnTapNext != null) OnTapNext();
        else Host.Log.Write($"Loading bar '{Name}' has no next-level operation to run");
    }
}

/// <summary>A bar that opens <see cref="pannelToOpen"/> when full.</summary>
public sealed class exitLoading : OperationBar
{
    public SceneObject? pannelToOpen;

    protected override void WhenFull() => pannelToOpen?.SetActive(true);
}

#pragma warning disable CS8981 // the component keeps the name the screens know it by
/// <summary>A decorative bar that fills on the game clock and completes nothing.</summary>
public sealed class filler : Component
{
    public const float FillSeconds = 10f;

    public Slider Loading_Slider = null!;
    public Label Percent = null!;

    protected override void Update()
    {
        Loading_Slider.Value = Math.Min(1f, Loading_Slider.Value + Time.DeltaTime / FillSeconds);
        Percent.Text = LoadingBar.Percent(Loading_Slider.Value);
    }
}
#pragma warning restore CS8981

/// <summary>
/// A timed overlay: a bar fills for four seconds of real time while a countdown is logged, then the
/// overlay hides itself (an overlay named <see cref="KeptName"/> stays).
/// </summary>
public sealed class loadingscreen1 : Component
{
    /// <summary>An overlay with this name is not hidden when its countdown ends.</summary>
    public const string KeptName = "MainLoading";
    public const float StartValue = 10f, StopAbove = 2f, Tick = 0.5f;

    public Image loadingBar = null!;
    public float waitTime = 10f;
    /// <summary>Runtime: the countdown value.</summary>
    public float currCountdownValue;
    /// <summary>Runtime: the bar is filling.</summary>
    public bool coolingDown;

    protected override void OnEnabled()
    {
        waitTime = 10f;
        StartRoutine(nameof(StartCountdown), StartCountdown());
        coolingDown = true;
        loadingBar.FillAmount = 0;
    }

    protected override void Update()
    {
        if (coolingDown) loadingBar.FillAmount = Math.Min(1f, loadingBar.FillAmount + 3f / waitTime * Time.DeltaTime);
    }

    private IEnumerator StartCountdown()
    {
        currCountdownValue = StartValue;
        do
        {
            Host.Log.Write("Countdown: " + currCountdownValue);
            yield return new WaitRealSeconds(Tick);
            currCountdownValue--;
        } while (currCountdownValue > StopAbove);
        if (Name != KeptName) Owner.SetActive(false);
        coolingDown = false;
    }
}
