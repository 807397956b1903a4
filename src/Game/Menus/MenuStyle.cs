using DustCommando.Engine;
using DustCommando.Game.Audio;
using DustCommando.Game.Content;

namespace DustCommando.Game.Menus;

/// <summary>
/// The menus' look: desert-military colours, and the pieces every screen repeats (the cash counter,
/// screen titles, the back button, the big action buttons, the click source).
/// </summary>
public static class MenuStyle
{
    public static readonly Color Sand = Color.FromHex("#F2A93B");
    public static readonly Color SandDark = Color.FromHex("#B8741C");
    public static readonly Color Olive = Color.FromHex("#5C6B35");
    public static readonly Color OliveBright = Color.FromHex("#7E9445");
    public static readonly Color Night = Color.FromHex("#10151CEB");
    public static readonly Color Slate = Color.FromHex("#263140F2");
    public static readonly Color SlateLight = Color.FromHex("#3A4A5EF2");
    public static readonly Color Danger = Color.FromHex("#D9412B");
    public static readonly Color Gold = Color.FromHex("#FFD045");
    public static readonly Color Dim = Color.FromHex("#FFFFFF66");
    public static readonly Color Locked = Color.FromHex("#7A7F88");
    public static readonly Color Shade = Color.FromHex("#000000A6");
    public static readonly Color Cash = Color.FromHex("#8EE06A");
    /// <summary>Dark ink for text and icons on the sand accent.</summary>
    public static readonly Color Ink = Color.FromHex("#1B1408");

    /// <summary>The menus' theme. Clicks are played by the screen controllers themselves, so the theme has none.</summary>
    public static readonly UiTheme Theme = UiTheme.Default with
    {
        Panel = Night,
        Button = Slate,
        Accent = Sand,
        Corner = 14,
        FontSize = 24,
        ButtonFontSize = 28,
    };

    /// <summary>A canvas for a menu screen.</summary>
    public static Canvas Canvas(Scene scene, string name, int sortOrder = 0, CanvasRenderMode mode = CanvasRenderMode.Overlay) =>
        UiBuilder.Canvas(scene, name, sortOrder, Theme, mode);

    /// <summary>The click source of a screen controller: an audio source on its object and the click clip.</summary>
    public static AudioClip ClickSource(SceneObject controller)
    {
        if (controller.GetComponent<AudioSource>() == null) controller.AddComponent<AudioSource>();
        return GameSounds.UiClick();
    }

    /// <summary>A click played on <paramref name="controller"/>'s source, for buttons whose operation plays none itself.</summary>
    public static Action Click(SceneObject controller)
    {
        var clip = ClickSource(controller);
        return () => controller.GetComponent<AudioSource>()?.PlayOneShot(clip);
    }

    /// <summary>The cash counter: a coin and the balance on a dark pill.</summary>
    public static Label CashCounter(SceneObject parent, string name, Place place)
    {
        var pill = UiBuilder.Panel(parent, name, place, Night, corner: place.Size.Y / 2);
        float h = place.Size.Y;
        UiBuilder.Image(pill, "Ring", Place.Fill(), Sand.WithAlpha(0.55f), UiShape.RoundedRect, h / 2);
        UiBuilder.Image(pill, "Inner", Place.Fill(2), Night, UiShape.RoundedRect, h / 2 - 2);
        UiBuilder.Icon(pill, "Coin", Place.Left(h * 0.12f, 0, h * 0.76f, h * 0.76f), GameIcons.Coin, Gold);
        var l = UiBuilder.Label(pill, "Amount", Place.Fill(h * 1.0f, 0, h * 0.35f, 0), "0", h * 0.5f, Color.White, TextAlign.Right, bold: true);
        l.AutoShrink = true;
        return l;
    }

    /// <summary>A screen title with a sand underline.</summary>
    public static Label Title(SceneObject parent, string name, Place place, string text)
    {
        var holder = UiBuilder.Rect(parent, name, place).Owner;
        var l = UiBuilder.Label(holder, "Text", Place.Fill(0, 0, 0, 8), text, place.Size.Y * 0.62f, Color.White, bold: true);
        l.AutoShrink = true;
        UiBuilder.Image(holder, "Underline", Place.Bottom(0, 0, place.Size.X * 0.42f, 5), Sand, UiShape.RoundedRect, 2.5f);
        return l;
    }

    /// <summary>A round back button with an arrow; the back key presses it too.</summary>
    public static Button BackButton(SceneObject parent, string name, Place place, Action onClick)
    {
        var b = UiBuilder.IconButton(parent, name, place, UiIcons.Back, onClick, SlateLight);
        b.Owner.AddComponent<BackKey>();
        return b;
    }

    /// <summary>A big call-to-action button in sand with dark text.</summary>
    public static Button ActionButton(SceneObject parent, string name, Place place, string text, Action onClick, string? icon = null, Color? color = null)
    {
        var b = UiBuilder.Button(parent, name, place, text, onClick, icon, color ?? Sand);
        // ink on sand needs no halo: the theme's dark outline round dark letters smeared them into a blur
        foreach (var l in b.Owner.GetComponentsInChildren<Label>(includeInactive: true)) { l.Color = Ink; l.Outline = default; }
        foreach (var i in b.Owner.GetComponentsInChildren<Image>(includeInactive: true))
            if (i.Shape == UiShape.Icon) i.Color = Ink;
        return b;
    }

    /// <summary>A frame of four rounded strips <paramref name="outset"/> units outside its parent's edges (a "selected" marker).</summary>
    public static SceneObject Outline(SceneObject parent, string name, Color color, float thickness, float outset)
    {
        var o = UiBuilder.Rect(parent, name, Place.Fill()).Owner;
        float e = -outset;
        UiBuilder.Image(o, "Top", Place.TopStrip(thickness, e, e, e), color, UiShape.RoundedRect, 3);
        UiBuilder.Image(o, "Bottom", Place.BottomStrip(thickness, e, e, e), color, UiShape.RoundedRect, 3);
        UiBuilder.Image(o, "Left", Place.LeftStrip(thickness, e, e, e), color, UiShape.RoundedRect, 3);
        UiBuilder.Image(o, "Right", Place.RightStrip(thickness, e, e, e), color, UiShape.RoundedRect, 3);
        return o;
    }

    /// <summary>A dark full-screen shade that also stops clicks to what lies under a dialog.</summary>
    public static SceneObject ShadeCover(SceneObject parent, string name, bool active = false) =>
        UiBuilder.Panel(parent, name, Place.Fill(), MenuStyle.Shade, corner: 0, active: active);

    /// <summary>A loading bar: a dark track with a sand fill and a percentage label under it.</summary>
    public static (Slider bar, Label percent) LoadingBar(SceneObject parent, string name, Place place)
    {
        var holder = UiBuilder.Rect(parent, name, place).Owner;
        var bar = UiBuilder.ProgressBar(holder, "Bar", Place.TopStrip(place.Size.Y * 0.22f, place.Size.Y * 0.1f));
        bar.Rounded = true;
        bar.TrackColor = SlateLight;
        var percent = UiBuilder.Label(holder, "Percent", Place.BottomStrip(place.Size.Y * 0.5f), "0%", place.Size.Y * 0.38f, Color.White, bold: true);
        return (bar, percent);
    }

    /// <summary>An object that carries a screen's ad placement, named for where it sits.</summary>
    public static SceneObject AdSlot(SceneObject parent, string name) => UiBuilder.Rect(parent, name, Place.Fill()).Owner;
}
