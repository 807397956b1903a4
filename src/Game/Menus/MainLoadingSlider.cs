using DustCommando.Engine;

namespace DustCommando.Game.Menus;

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
