using System.Numerics;

namespace DustCommando.Engine;

/// <summary>Built-in shapes, each of unit size centred on the object (a plane is 1×1 on XZ, a cylinder 1 tall).</summary>
public enum MeshShape { Cube, Sphere, Cylinder, Capsule, Plane, Cone, Custom }

/// <summary>Triangle mesh data made in code (terrain, props). Bump <see cref="Version"/> after changing it.</summary>
public sealed class MeshData
{
    private static int nextId;
    public int Id { get; } = Interlocked.Increment(ref nextId);
    public Vector3[] Positions { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    /// <summary>Per-vertex colours (optional); multiplied with the renderer's colour.</summary>
    public Color[]? Colors { get; set; }
    public int[] Indices { get; set; } = [];
    public int Version { get; set; }

    /// <summary>Fills <see cref="Normals"/> from the triangles.</summary>
    public void ComputeNormals()
    {
        var n = new Vector3[Positions.Length];
        for (int i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var fn = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            n[a] += fn; n[b] += fn; n[c] += fn;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }
}

/// <summary>Draws a shape or a mesh at its object's pose, lit by the scene's lights.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape = MeshShape.Cube;
    public MeshData? Mesh;
    public Color Color = Color.White;
    /// <summary>Ignores lighting (muzzle flashes, markers, the sun).</summary>
    public bool Unlit;
    /// <summary>Not affected by fog (UI-like world markers).</summary>
    public bool NoFog;
    /// <summary>Extra pose relative to the object, so one object can carry an offset shape.</summary>
    public Vector3 Offset;
    public Vector3 Size = Vector3.One;

    protected internal override void OnEnabled() => Host.Drawn.Meshes.Add(this);
    protected internal override void OnDisabled() => Host.Drawn.Meshes.Remove(this);

    /// <summary>World matrix of what is drawn.</summary>
    public Matrix4x4 DrawMatrix => Matrix4x4.CreateScale(Size) * Matrix4x4.CreateTranslation(Offset) * Owner.WorldMatrix;
}
