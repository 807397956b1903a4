using DustCommando.Engine;

namespace DustCommando.Game.Menus;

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
