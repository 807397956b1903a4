using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Menus;

namespace DustCommando.Game.Content;

/// <summary>
/// The loading screens, built hidden so a button can show them: a full-screen cover with a caption,
/// a tip and a bar (or ring) whose loading component starts work when the cover appears.
/// </summary>
public static class LoadingPanels
{
    /// <summary>Tips shown on loading screens, one picked per screen.</summary>
    public static readonly string[] Tips =
    [
        "TIP: A headshot drops any terrorist with one bullet.",
        "TIP: Reload behind cover, never in the open.",
        "TIP: Sniper rifles pay off at long range; shotguns up close.",
        "TIP: Every cleared mission pays cash for new weapons.",
        "TIP: Turn on auto-fire to shoot as soon as you are on target.",
    ];

    /// <summary>A cover with a bar that loads <paramref name="sceneName"/> (a <see cref="MainLoadingSlider"/> or <see cref="homeLoading"/>).</summary>
    public static SceneObject SceneLoader<T>(SceneObject parent, string name, string sceneName, int seconds, string caption, Place barBox)
        where T : MainLoadingSlider, new()
    {
        var cover = Cover(parent, name, caption);
        var (bar, percent) = MenuStyle.LoadingBar(cover, "Loading", barBox);
        cover.AddComponent<T>(l => { l.loading = bar; l.loadingpercent = percent; l.sceneName = sceneName; l.time = seconds; });
        return cover;
    }

    /// <summary>A cover with a ring that fills in front of the gameplay scene's load (<see cref="RadialProgressBar"/>).</summary>
    public static SceneObject GameLoader(SceneObject parent, string name, string caption)
    {
        var cover = Cover(parent, name, caption);
        var ring = UiBuilder.Rect(cover, "Ring", Place.Center(0, 30, 200, 200)).Owner;
        UiBuilder.Image(ring, "Track", Place.Fill(), MenuStyle.Night, UiShape.Ring).Thickness = 16;
        var fill = UiBuilder.Bar(ring, "Fill", Place.Fill(), MenuStyle.Sand, FillMethod.Radial, 0, UiShape.Ring);
        fill.Thickness = 16;
        var percent = UiBuilder.Label(ring, "Percent", Place.Fill(), "0%", 42, Color.White, bold: true);
        cover.AddComponent<RadialProgressBar>(r => { r.image = fill; r.loadingpercent = percent; });
        return cover;
    }

    /// <summary>A cover with a bar that runs an operation when full (<see cref="LvlLoading"/>, <see cref="exitLoading"/>).</summary>
    public static T OperationLoader<T>(SceneObject parent, string name, int seconds, string caption, Place barBox) where T : OperationBar, new()
    {
        var cover = Cover(parent, name, caption);
        var (bar, percent) = MenuStyle.LoadingBar(cover, "Loading", barBox);
        return cover.AddComponent<T>(l => { l.loading = bar; l.loadingpercent = percent; l.time = seconds; });
    }

    /// <summary>A short "get ready" cover with a decorative bar (<see cref="filler"/>) in front of a timed overlay bar (<see cref="loadingscreen1"/>).</summary>
    public static SceneObject ReadyCover(SceneObject parent, string name, string caption, Place barBox)
    {
        var cover = Cover(parent, name, caption);
        var (bar, percent) = MenuStyle.LoadingBar(cover, "Filler", barBox);
        cover.AddComponent<filler>(f => { f.Loading_Slider = bar; f.Percent = percent; });
        var overlay = UiBuilder.Rect(cover, "Briefing", Place.Center(0, -10, 520, 16)).Owner;
        UiBuilder.Image(overlay, "Track", Place.Fill(), MenuStyle.Night, UiShape.RoundedRect, 8);
        var fill = UiBuilder.Bar(overlay, "Fill", Place.Fill(), MenuStyle.OliveBright, FillMethod.Horizontal, 0, UiShape.RoundedRect);
        fill.Corner = 8;
        UiBuilder.Label(overlay, "Caption", Place.Top(0, -40, 520, 32), "RECEIVING MISSION ORDERS", 22, Color.White.WithAlpha(0.85f), bold: true);
        overlay.AddComponent<loadingscreen1>(l => l.loadingBar = fill);
        return cover;
    }

    private static SceneObject Cover(SceneObject parent, string name, string caption)
    {
        var cover = UiBuilder.Panel(parent, name, Place.Fill(), Color.FromHex("#0B0E12"), corner: 0, active: false);
        UiBuilder.Image(cover, "Glow", Place.Center(0, -20, 300, 300), MenuStyle.Sand.WithAlpha(0.06f), UiShape.Circle);
        var emblem = UiBuilder.Icon(cover, "Emblem", Place.Center(0, -20, 140, 140), GameIcons.Crosshair, MenuStyle.Sand.WithAlpha(0.85f));
        emblem.Owner.AddComponent<Spin>(s => { s.axis = Vector3.UnitZ; s.realTime = true; });
        UiBuilder.Image(cover, "Band", Place.Center(0, -190, 2000, 3), MenuStyle.Sand.WithAlpha(0.5f));
        UiBuilder.Label(cover, "Caption", Place.Center(0, -235, 900, 70), caption, 46, MenuStyle.Sand, bold: true).AutoShrink = true;
        UiBuilder.Label(cover, "Game", Place.TopLeft(30, 24, 400, 40), "DUST COMMANDO", 26, Color.White.WithAlpha(0.5f), TextAlign.Left, bold: true);
        var t = UiBuilder.Label(cover, "Tip", Place.Bottom(0, 24, 1000, 40), Tips[name.Sum(c => c) % Tips.Length], 22, Color.White.WithAlpha(0.75f));
        t.AutoShrink = true;
        return cover;
    }
}
