using System.Numerics;

namespace DustCommando.App.Rendering;

/// <summary>Which way round a triangle's corners run on the screen (x right, y up).</summary>
public enum Winding { Clockwise, CounterClockwise }

/// <summary>
/// The bridge from the engine's left-handed world (+X right, +Y up, +Z forward) to OpenGL's
/// right-handed eye space (camera looking down −Z). The view matrix flips Z after moving into the
/// camera's frame, so +X still appears on the right when looking along +Z. The flip turns triangle
/// winding over: faces the engine counts as front (their <see cref="Engine.MeshData.ComputeNormals"/>
/// normal points at the viewer) run clockwise on screen, so the renderer culls GL's counter-clockwise
/// "front" faces. All matrices here are System.Numerics (row vectors, v * M); raylib wants the
/// transpose, see <see cref="ToRaylib"/>.
/// </summary>
public static class ViewMath
{
    /// <summary>The winding the world pass throws away (back faces in the engine's sense).</summary>
    public const Winding CulledWinding = Winding.CounterClockwise;

    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>World → GL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var camera = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(camera, out var toCamera);
        return toCamera * FlipZ;
    }

    /// <summary>OpenGL perspective projection (clip z in −w..w) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fovYDegrees, 1f, 179f) * MathF.PI / 360f);
        aspect = MathF.Max(aspect, 1e-4f);
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        // row-vector form of the usual column-vector GL matrix
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Raylib's matrices are the transpose of System.Numerics ones for the same transform.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Normalised device coordinates of a world point (x right, y up, z depth −1..1) and whether it is in front.</summary>
    public static (Vector3 ndc, bool inFront) Project(Vector3 world, Matrix4x4 view, Matrix4x4 projection)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), view * projection);
        bool front = clip.W > 0;
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return (new Vector3(clip.X / w, clip.Y / w, clip.Z / w), front);
    }

    /// <summary>How a world triangle runs on screen after projection.</summary>
    public static Winding ScreenWinding(Vector3 a, Vector3 b, Vector3 c, Matrix4x4 view, Matrix4x4 projection)
    {
        var pa = Project(a, view, projection).ndc;
        var pb = Project(b, view, projection).ndc;
        var pc = Project(c, view, projection).ndc;
        float area = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
        return area > 0 ? Winding.CounterClockwise : Winding.Clockwise;
    }
}
