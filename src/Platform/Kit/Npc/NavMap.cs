using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// The walk grid of one map, on the map's root: a square of <see cref="halfSize"/> around the object,
/// its blocked cells made from the solid boxes standing in the scene when it is first asked (the map's
/// buildings, walls and cover, a level's barrier and props), so the soldiers' paths go where the
/// physics lets a body go. Soldiers find the map they stand on through <see cref="For"/>.
/// </summary>
public sealed class NavMap : Component
{
    /// <summary>Side of a grid cell, and the soldier's radius the boxes are grown by.</summary>
    public const float CellSize = 1f, AgentRadius = 0.45f;
    /// <summary>A box whose top is less than this above the ground is stepped over (mines, kerbs).</summary>
    public const float StepHeight = 0.45f;

    /// <summary>Half the side of the square the grid covers, around the object's position.</summary>
    public float halfSize = 130f;
    /// <summary>Where the ground is, for the step test (optional).</summary>
    public IGroundHeight? ground;

    private NavGrid? grid;

    /// <summary>The grid, made from the scene's solid boxes on first use.</summary>
    public NavGrid Grid => grid ??= Build();

    protected override void OnEnabled() => NpcWorld.Of(Host).NavMaps.Add(this);
    protected override void OnDisabled() => NpcWorld.Of(Host).NavMaps.Remove(this);

    /// <summary>Makes the grid again from what stands now (a barrier was opened, a wall went up).</summary>
    public void Rebuild() => grid = Build();

    /// <summary>The enabled map whose square holds <paramref name="p"/>, or null.</summary>
    public static NavMap? For(GameHost host, Vector3 p)
    {
        foreach (var m in NpcWorld.Of(host).NavMaps)
        {
            var o = m.Owner.Position;
            if (MathF.Abs(p.X - o.X) <= m.halfSize && MathF.Abs(p.Z - o.Z) <= m.halfSize) return m;
        }
        return null;
    }

    private NavGrid Build()
    {
        ground ??= GetComponent<IGroundHeight>();
        var o = Owner.Position;
        var g = new NavGrid(o.X - halfSize, o.Z - halfSize, halfSize * 2, halfSize * 2, CellSize);
        foreach (var box in Host.FindComponents<BoxCollider>())
        {
            if (!box.Enabled || !box.Owner.ActiveInHierarchy || box.IsTrigger || box.AttachedBody != null) continue;
            int layer = box.Owner.Layer;
            if (layer == KitLayers.Npc || layer == KitLayers.Player || layer == KitLayers.Ignore) continue;
            var world = box.Owner.WorldMatrix;
            var c = Vector3.Transform(box.Center, world);
            var scale = box.Owner.LossyScale;
            var size = box.Size * scale;
            if (MathF.Abs(c.X - o.X) > halfSize + size.X + size.Z || MathF.Abs(c.Z - o.Z) > halfSize + size.X + size.Z) continue;
            float floor = ground?.HeightAt(c.X, c.Z) ?? float.NaN;
            if (!float.IsNaN(floor) && c.Y + size.Y / 2 < floor + StepHeight) continue;
            float yaw = box.Owner.EulerAngles.Y;
            g.BlockBox(c, new Vector2(size.X / 2, size.Z / 2), yaw, AgentRadius);
        }
        return g;
    }
}
