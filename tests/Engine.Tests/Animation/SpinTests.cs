using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Animation;

public class SpinTests
{
    private static float DegreesAbout(Vector3 axis, SceneObject o)
    {
        // the angle a vector across the axis has been turned through, 0..360
        var across = axis == Vector3.UnitY ? Vector3.UnitZ : Vector3.UnitX;
        var turned = Vector3.Transform(across, o.LocalRotation);
        float a = MathF.Atan2(Vector3.Dot(Vector3.Cross(across, turned), axis), Vector3.Dot(across, turned)) * MathX.Rad2Deg;
        return (a + 360f) % 360f;
    }

    [Fact]
    public void A_pickup_turns_about_the_vertical_on_the_game_clock_and_an_emblem_about_the_screen_on_the_real_clock()
    {
        var host = new GameHost();
        var pickup = host.ActiveScene.CreateObject("Cash");
        pickup.AddComponent<Spin>();
        var emblem = host.ActiveScene.CreateObject("Emblem");
        emblem.AddComponent<Spin>(s => { s.axis = Vector3.UnitZ; s.realTime = true; s.degreesPerSecond = 60f; });

        host.Step(0.5f);
        Assert.Equal(45f, DegreesAbout(Vector3.UnitY, pickup), 1);
        Assert.Equal(30f, DegreesAbout(Vector3.UnitZ, emblem), 1);
        // only about its own axis: the emblem stays flat on the screen, the pickup upright
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitZ, emblem.LocalRotation).X, 4);
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitY, pickup.LocalRotation).Y, 4);

        host.Clock.TimeScale = 0f;
        host.Step(1f);
        Assert.Equal(45f, DegreesAbout(Vector3.UnitY, pickup), 1);   // a paused game holds the pickup
        Assert.Equal(90f, DegreesAbout(Vector3.UnitZ, emblem), 1);   // the loading emblem keeps turning
    }
}
