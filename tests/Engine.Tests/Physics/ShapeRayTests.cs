using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DustCommando.Engine.Tests.Physics;

/// <summary>The exact ray tests written here must agree with Jitter2's general (support-map) ray cast.</summary>
public class ShapeRayTests
{
    private static JVector RandomPoint(Random rnd, float extent) =>
        new((rnd.NextSingle() * 2 - 1) * extent, (rnd.NextSingle() * 2 - 1) * extent, (rnd.NextSingle() * 2 - 1) * extent);

    private static void Agree(RigidBodyShape reference, RigidBodyShape exact, Random rnd, string what, bool smooth = true)
    {
        int hits = 0;
        for (int i = 0; i < 2000; i++)
        {
            var o = RandomPoint(rnd, 4f);
            // aim near the shape most of the time, so hits and grazes are both common
            var target = RandomPoint(rnd, 1.2f);
            var d = JVector.Normalize(target - o);
            bool a = reference.LocalRayCast(o, d, out var na, out float la);
            bool b = exact.LocalRayCast(o, d, out var nb, out float lb);
            // the general cast now and then reports a hit absurdly far away on a near miss
            if (a && la > 50f) a = false;
            Assert.True(a == b, $"{what} ray {i}: {a} vs {b} from {o} along {d}");
            if (!a) continue;
            hits++;
            Assert.Equal(la, lb, 2e-3f);
            if (la <= 0) continue;
            Assert.Equal(1f, nb.Length(), 1e-3f);
            // on a smooth surface the normals agree; on a box they may differ where the ray meets an edge
            if (smooth) Assert.True(JVector.Dot(na, nb) > 0.99f, $"{what} ray {i}: normal {na} vs {nb}");
            else Assert.True(JVector.Dot(nb, d) < 0, $"{what} ray {i}: normal {nb} faces the ray");
        }
        Assert.True(hits > 100, $"{what}: {hits} hits");
    }

    [Theory]
    [InlineData(0.4f, 1.0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(0.2f, 2.4f)]
    public void The_capsule_ray_test_matches_the_general_one(float radius, float length)
    {
        var owner = new CapsuleCollider();
        Agree(new CapsuleShape(radius, length), new CapsulePart(owner, radius, length), new Random(5), $"capsule {radius}/{length}");
    }

    [Fact]
    public void Turned_and_offset_colliders_keep_their_shape_for_rays()
    {
        var owner = new BoxCollider();
        var rot = JMatrix.CreateFromQuaternion(J.Q(MathX.FromEuler(20, 35, -50)));
        var offset = new JVector(0.3f, -0.2f, 0.5f);
        Agree(new TransformedShape(new BoxShape(1.2f, 0.6f, 0.9f), offset, rot),
            new OffsetPart(owner, new BoxShape(1.2f, 0.6f, 0.9f), offset, rot), new Random(9), "turned box", smooth: false);
        Agree(new TransformedShape(new CapsuleShape(0.3f, 1f), offset, rot),
            new OffsetPart(owner, new CapsuleShape(0.3f, 1f), offset, rot), new Random(10), "turned capsule");
    }
}
