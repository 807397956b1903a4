using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Mission;

/// <summary>One building, wall or piece of cover as the minimap draws it: map units, yaw in degrees.</summary>
public readonly record struct MinimapPiece(float X, float Z, float W, float D, float Yaw, bool Wall);

/// <summary>
/// The corner map: north up, centred on the player, with the map's buildings and walls, the player's
/// arrow turned to his heading, the live enemies of the current kill objective as red dots, and the
/// area the current secure or rescue objective sends him to (pinned to the rim when it lies beyond).
/// </summary>
public sealed class Minimap : UiGraphic
{
    /// <summary>Map units from the centre to the map's edge.</summary>
    public float viewRange = 55f;
    /// <summary>World position of the map's local origin.</summary>
    public Vector3 mapOrigin;
    public MinimapPiece[] pieces = [];
    /// <summary>The player's view (its position and heading are drawn).</summary>
    public SceneObject? player;

    public static readonly Color Ground = new(0.16f, 0.14f, 0.11f, 0.82f);
    public static readonly Color Building = new(0.62f, 0.56f, 0.46f, 0.95f);
    public static readonly Color WallColour = new(0.85f, 0.8f, 0.7f, 1f);
    public static readonly Color Enemy = new(0.95f, 0.25f, 0.2f, 1f);
    public static readonly Color Area = new(1f, 0.82f, 0.27f, 1f);
    public static readonly Color PlayerColour = new(0.45f, 0.95f, 0.5f, 1f);

    public Minimap() => RaycastTarget = false;

    /// <summary>Where a world point lands on the map, in the map's own units (0,0 its top left), and whether it lies inside.</summary>
    public static Vector2 ToMap(RectF r, Vector3 centre, Vector3 world, float range, out bool inside)
    {
        float scale = r.Width * 0.5f / range;
        var d = new Vector2(world.X - centre.X, -(world.Z - centre.Z)) * scale;
        float radius = r.Width * 0.5f;
        inside = d.Length() <= radius;
        return r.Center + d;
    }

    protected override void Draw(UiPainter p)
    {
        var r = p.Rect;
        p.Shape(r, Ground, UiShape.Circle);
        var centre = player?.Position ?? mapOrigin;
        float scale = r.Width * 0.5f / viewRange;
        p.DrawList.PushClip(p.ToScreen(r));
        foreach (var piece in pieces)
        {
            var world = mapOrigin + new Vector3(piece.X, 0, piece.Z);
            var at = ToMap(r, centre, world, viewRange, out _);
            float w = MathF.Max(1.5f, piece.W * scale), h = MathF.Max(1.5f, piece.D * scale);
            if (CutToDisc(r.Center, r.Width * 0.5f, ref at, ref w, ref h, piece.Yaw))
                p.Shape(new RectF(at.X - w / 2, at.Y - h / 2, w, h), piece.Wall ? WallColour : Building, UiShape.Rect, 0, 0, piece.Yaw);
        }
        DrawObjective(p, r, centre);
        p.DrawList.PopClip();
        p.Shape(r, MenuStyleRing, UiShape.Ring, 0, 3);
        // the player's arrow, turned to his heading
        float heading = 0;
        if (player != null)
        {
            var f = player.Forward;
            heading = MathF.Atan2(f.X, f.Z) * MathX.Rad2Deg;
        }
        float a = r.Width * 0.13f;
        p.Icon(new RectF(r.Center.X - a / 2, r.Center.Y - a / 2, a, a), UiIcons.Arrow, PlayerColour, heading);
        p.Text(new RectF(r.Center.X - 12, r.Y + 2, 24, 20), "N", 16, Color.White, TextAlign.Center, true, Color.Black.WithAlpha(0.6f));
    }

    /// <summary>
    /// Cuts a piece (centre <paramref name="at"/>, size <paramref name="w"/> by <paramref name="h"/>, turned
    /// <paramref name="yaw"/> degrees clockwise) along its long side to the part inside the disc, so walls
    /// end at the ring instead of running on into the corners of the map's square; false when nothing is left.
    /// </summary>
    internal static bool CutToDisc(Vector2 centre, float radius, ref Vector2 at, ref float w, ref float h, float yaw)
    {
        float a = yaw * MathX.Deg2Rad;
        bool alongWidth = w >= h;
        var axis = alongWidth ? new Vector2(MathF.Cos(a), MathF.Sin(a)) : new Vector2(-MathF.Sin(a), MathF.Cos(a));
        float half = (alongWidth ? w : h) / 2, thick = alongWidth ? h : w;
        // the long middle line stays within radius less half the thickness: then the corners stay within the disc
        float reach = radius - thick / 2;
        if (reach <= 0) return false;
        var c = at - centre;
        float along = Vector2.Dot(c, axis);
        float disc = along * along - (c.LengthSquared() - reach * reach);
        if (disc <= 0) return false;
        float root = MathF.Sqrt(disc);
        float lo = MathF.Max(-half, -along - root), hi = MathF.Min(half, -along + root);
        if (hi - lo < 0.5f) return false;
        at += axis * ((lo + hi) / 2);
        if (alongWidth) w = hi - lo;
        else h = hi - lo;
        return true;
    }

    private static readonly Color MenuStyleRing = new(0.95f, 0.66f, 0.23f, 0.9f);

    private void DrawObjective(UiPainter p, RectF r, Vector3 centre)
    {
        var tracker = ObjectiveHandler.Of(Host);
        var current = tracker?.Current;
        if (current == null) return;
        float dot = MathF.Max(6f, r.Width * 0.045f);
        if (current.type == ObjectiveTypes.Kill)
        {
            var finder = EnemiesFinder.Of(Host);
            if (finder == null) return;
            foreach (var e in finder.Enemies)
            {
                if (e == null || e.IsDestroyed || !e.ActiveInHierarchy) continue;
                if (e.GetComponent<NpcDamageReceiver>() is { IsAlive: false }) continue;
                var at = ToMap(r, centre, e.Position, viewRange, out bool inside);
                if (!inside) continue;
                p.Shape(new RectF(at.X - dot / 2, at.Y - dot / 2, dot, dot), Enemy, UiShape.Circle);
            }
            return;
        }
        foreach (var a in current.AsociatedObjects)
        {
            if (a.AObject == null || !a.AObject.ActiveInHierarchy) continue;
            var area = a.AObject.GetComponent<ObjectiveArea>();
            var at = ToMap(r, centre, a.AObject.Position, viewRange, out bool inside);
            if (!inside)
            {
                // beyond the map's reach: pinned to the rim in its direction
                var d = at - r.Center;
                at = r.Center + Vector2.Normalize(d) * (r.Width * 0.5f - dot);
            }
            float size = inside && area != null ? MathF.Max(dot * 1.6f, area.radius * 2 * r.Width * 0.5f / viewRange) : dot * 1.6f;
            p.Shape(new RectF(at.X - size / 2, at.Y - size / 2, size, size), Area, UiShape.Ring, 0, 2.5f);
            p.Shape(new RectF(at.X - dot / 3, at.Y - dot / 3, dot / 1.5f, dot / 1.5f), Area, UiShape.Circle);
        }
    }
}

/// <summary>
/// The place a secure or rescue objective sends the player to: reaching it completes the objective
/// (once), and for a rescue the hostage is freed.
/// </summary>
public sealed class ObjectiveArea : Component
{
    public ObjectiveTypes kind = ObjectiveTypes.Secure;
    /// <summary>How close the player must come, in map units.</summary>
    public float radius = 5f;
    /// <summary>The hostage a rescue frees (stands up and is marked safe).</summary>
    public SceneObject? hostage;
    public string reachedText = "AREA SECURED";

    public bool Reached { get; private set; }

    /// <summary>Only the current objective's area counts.</summary>
    private bool IsCurrent(ObjectiveHandler tracker)
    {
        var current = tracker.Current;
        if (current == null) return false;
        foreach (var a in current.AsociatedObjects) if (a.AObject == Owner) return true;
        return false;
    }

    private SceneObject? player;

    protected override void Update()
    {
        // the player may come in later than the area (a parachute landing)
        player ??= Host.FindWithTag("Player");
        if (Reached || player == null || !player.ActiveInHierarchy) return;
        if (GameDialogs.Of(Host) is not { } dialogs || !MissionPhases.InPlay(dialogs.Phases.Current)) return;
        var tracker = ObjectiveHandler.Of(Host);
        if (tracker == null || !IsCurrent(tracker)) return;
        var d = player.Position - Owner.Position;
        d.Y = 0;
        if (d.LengthSquared() > radius * radius) return;
        Reached = true;
        Host.Log.Write(reachedText);
        if (hostage?.GetComponent<Hostage>() is { } h) h.Free();
        tracker.settextontext(reachedText);
        tracker.Progressed();
    }
}

/// <summary>A captive waiting to be freed: kneels until the player reaches him, then stands.</summary>
public sealed class Hostage : Component
{
    public bool freed;

    public void Free()
    {
        if (freed) return;
        freed = true;
        Owner.LocalScale = Vector3.One;
    }
}
