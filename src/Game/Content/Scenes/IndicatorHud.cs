using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Content;

/// <summary>
/// The damage-direction arrows of the HUD: a box round the crosshair that holds them, the indicator
/// system, and the arrow template (a red arrow on a dark ring segment with the distance under it).
/// </summary>
public static class IndicatorHud
{
    /// <summary>Width and height of the box round the crosshair the arrows circle in, in reference pixels.</summary>
    public const float Width = 2 * DamageIndicator.RingRadiusX + 80, Height = 2 * (DamageIndicator.RingRadiusY + DamageIndicator.TextOffset) + 30;

    public static DISystem Create(SceneObject hudRoot, PlayerVitals vitals)
    {
        var holder = UiBuilder.Rect(hudRoot, "DamageIndicators", Place.Center(Width, Height));
        var view = vitals.cameraRig?.Owner ?? vitals.Owner.FindChild("MainCamera") ?? vitals.Owner;
        return hudRoot.AddComponent<DISystem>(d =>
        {
            d.holder = holder;
            d.player = view;
            d.camera = view.GetComponent<Camera>();
            // made once per host, so every mission load copies the same one
            d.indicatorTemplate = indicatorTemplates.GetValue(hudRoot.Scene.Host, Template);
        });
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameHost, SceneObject> indicatorTemplates = new();

    public static SceneObject Template(GameHost host)
    {
        var t = host.CreateTemplate("DamageIndicator");
        t.Tag = "Indicator";
        t.AddComponent<UiRect>(r => r.Stretch());
        var red = new Color(0.95f, 0.16f, 0.12f);
        var arrowRect = UiBuilder.Rect(t, "Arrow", Place.Center(56, 56));
        UiBuilder.Image(arrowRect.Owner, "Glow", Place.Center(60, 60), new Color(0, 0, 0, 0.35f), UiShape.Circle);
        UiBuilder.Icon(arrowRect.Owner, "Head", Place.Center(0, -2, 46, 46), UiIcons.Arrow, red);
        var label = UiBuilder.Label(t, "Distance", Place.Center(70, 24), "", 18, new Color(1f, 0.9f, 0.85f), bold: true);
        label.AutoShrink = true;
        t.AddComponent<DamageIndicator>(d => { d.DistanceText = label; d.rect = arrowRect; });
        return t;
    }
}
