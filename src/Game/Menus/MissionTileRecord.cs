using System.Globalization;
using DustCommando.Engine;
using DustCommando.Game.State;

namespace DustCommando.Game.Menus;

/// <summary>
/// The record on one mission tile: a won level shows the player's best time and most health left where
/// the caption was, an open one "MISSION", a locked one its padlock and "LOCKED".
/// </summary>
public sealed class MissionTileRecord : Component
{
    public const string OpenText = "MISSION", LockedText = "LOCKED";
    public int mode = 1, level;
    public Label? caption, time, health;
    public SceneObject? record, lockBadge;

    private bool? shownLocked;
    private MissionRecords.Record shown;

    protected override void OnEnabled() => shownLocked = null;

    // the selection opens tiles after they are switched on, so the tile looks again each frame (a few
    // reads of the store, and the labels change only when what they say does)
    protected override void Update()
    {
        var s = Host.Settings;
        if (s == null || caption == null || record == null) return;
        bool locked = lockBadge is { ActiveSelf: true };
        var r = locked ? default : MissionRecords.Of(s, mode, level);
        if (locked == shownLocked && r == shown) return;
        shownLocked = locked;
        shown = r;
        record.SetActive(r.Exists);
        caption.Owner.SetActive(!r.Exists);
        caption.Text = locked ? LockedText : OpenText;
        if (!r.Exists) return;
        if (time != null) time.Text = MissionRecords.Clock(r.Seconds);
        if (health != null) health.Text = r.Health.ToString(CultureInfo.InvariantCulture);
    }
}
