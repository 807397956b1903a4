using System.Numerics;

namespace DustCommando.Engine.Tests.Physics;

public class BodyTests
{
    [Fact]
    public void A_dropped_crate_lands_on_a_box_and_comes_to_rest_on_it()
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = f.Crate("crate", new Vector3(0.3f, 4, -0.2f));

        f.Step(0.5f);
        Assert.True(crate.Owner.Position.Y < 3.5f, "the crate falls");
        f.Step(3f);

        Assert.InRange(crate.Owner.Position.Y, 0.45f, 0.52f);
        Assert.InRange(crate.Velocity.Length(), 0, 0.05f);
        Assert.True(crate.IsSleeping, "a crate at rest goes to sleep");
        Assert.Equal(0.3f, crate.Owner.Position.X, 0.02f);
    }
}
