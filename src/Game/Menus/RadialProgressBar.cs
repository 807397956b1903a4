using DustCommando.Engine;

namespace DustCommando.Game.Menus;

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
