using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Mission;

/// <summary>A solid box of a map (a wall, a building, a crate stack), local to the map.</summary>
public readonly record struct SolidBox(Vector3 Center, Vector3 Size, float Yaw);

/// <summary>
/// On a map's root: the ground height of the map in world coordinates (so the player and the soldiers
/// can stand on it), its solid boxes, and its patrol routes.
/// </summary>
public sealed class MapGround : Component, IGroundHeight
{
    public MapDefinition? map;
    public List<SolidBox> solids = new();
    /// <summary>The map's water surfaces (thin slabs, local to the map): shots strike them and go on beneath.</summary>
    public List<SolidBox> waters = new();

    // the kit's sight test samples every enabled ground of this host
    protected override void OnEnabled() => KitWorld.Of(Host).Grounds.Add(this);
    protected override void OnDisabled() => KitWorld.Of(Host).Grounds.Remove(this);

    protected override void OnCreated()
    {
        // the terrain collider is made on the live copy: its height grid is not copied from the template
        var terrain = Owner.FindChild("Terrain");
        if (map != null && terrain != null && terrain.GetComponent<HeightFieldCollider>() == null)
        {
            var (heights, cell, _) = map.GroundHeights();
            terrain.AddComponent<HeightFieldCollider>(h => { h.CellSize = cell; h.Heights = heights; });
        }
    }

    public float HeightAt(float x, float z)
    {
        if (map == null) return float.NaN;
        var o = Owner.Position;
        float lx = x - o.X, lz = z - o.Z;
        if (!map.Contains(lx, lz)) return float.NaN;
        return o.Y + map.HeightAt(lx, lz);
    }

    /// <summary>World points of a named route of <paramref name="routeMap"/> placed at this map's position, or null.</summary>
    public Vector3[]? RouteOf(MapDefinition routeMap, string name)
    {
        var m = map ?? routeMap;
        if (!m.Routes.TryGetValue(name, out var pts)) return null;
        var o = Owner.Position;
        var r = new Vector3[pts.Length];
        for (int i = 0; i < pts.Length; i++) r[i] = new Vector3(o.X + pts[i].X, o.Y + m.HeightAt(pts[i].X, pts[i].Y), o.Z + pts[i].Y);
        return r;
    }
}
