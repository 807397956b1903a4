using DustCommando.Engine;

namespace DustCommando.Game.Menus;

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
