using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Menus;

namespace DustCommando.Game.Overlay;

/// <summary>
/// A strip at the top of every screen while the player's progress cannot be saved (the disk refuses the
/// settings file mid-session, or the start found something in the way), in the menus' colours. It stays
/// until a save works again; the save notice at start says the same thing and hides it meanwhile.
/// </summary>
public sealed class SaveFailureNotice : Component
{
    public const string ObjectName = "SaveFailureNotice";
    public const string Title = "PROGRESS NOT SAVED";
    public const string Detail = "Saving fails right now. The game keeps trying and saves when it can.";

    /// <summary>The strip in reference pixels (1280×720): across the top, clear of the health bar and the pause button.</summary>
    public static readonly RectF Area = new(380, 10, 520, 58);

    /// <summary>Whether the strip is up this frame.</summary>
    public bool Showing { get; private set; }

    /// <summary>Puts the notice on a kept object of <paramref name="host"/> (once).</summary>
    public static SaveFailureNotice Install(GameHost host)
    {
        if (host.FindComponent<SaveFailureNotice>(includeInactive: true) is { } existing) return existing;
        var o = host.Scenes.Persistent.CreateObject(ObjectName);
        host.KeepAcrossScenes(o);
        return o.AddComponent<SaveFailureNotice>();
    }

    protected override void OnGui(ImmediateGui gui)
    {
        Showing = Host.Settings?.SaveFailing == true && Host.Scenes.Active?.Name != SaveNoticeScene.Name;
        if (!Showing) return;
        var area = gui.FromReference(Area);
        float s = gui.ReferenceScale;
        gui.Shape(area, MenuStyle.Night, UiShape.RoundedRect, 10 * s);
        gui.Shape(new RectF(area.X, area.Y, 6 * s, area.Height), MenuStyle.Danger, UiShape.RoundedRect, 3 * s);
        gui.Icon(new RectF(area.X + 16 * s, area.Y + 13 * s, 32 * s, 32 * s), UiIcons.Close, MenuStyle.Danger);
        gui.Label(new RectF(area.X + 60 * s, area.Y + 6 * s, area.Width - 70 * s, 26 * s), Title, 22 * s, MenuStyle.Sand);
        gui.Label(new RectF(area.X + 60 * s, area.Y + 32 * s, area.Width - 70 * s, 20 * s), Detail, 14 * s, Color.White.WithAlpha(0.85f));
    }
}
