/*
 * Loads the sandbox scene through the same registration the game uses and checks it running: its
 * contents, the ground's collider against its mesh, the orbiting camera, smoke and tracers, and
 * the panel's button, slider and toggle worked by scripted pointer input. The Sandbox helper gives
 * each test a fresh host, so clicks and fog settings do not carry over. The last test needs no
 * host and examines the ground grid itself.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Sandbox;

namespace DustCommando.Game.Tests.Content;

public class SandboxSceneTests
{
    /// <summary>
    /// Returns a host with the scene loaded; the caller owns it and disposes it.
    /// </summary>
    private static GameHost Sandbox()
    {
        var host = new GameHost();
        GameScenes.Register(host.Scenes);
        host.Scenes.LoadImmediately(GameScenes.Sandbox);
        return host;
    }

    [Fact]
    public void The_sandbox_is_in_the_build_list_and_builds_a_lit_foggy_desert_with_a_camera()
    {
        using var host = Sandbox();
        Assert.Equal(GameScenes.Sandbox, host.ActiveScene.Name);
        var render = host.ActiveScene.Render;
        Assert.True(render.Fog);
        Assert.NotNull(render.Sky);
        Assert.NotNull(Camera.Main(host));
        // Inactive lights are counted too, so a second directional light cannot hide by being
        // switched off.
        var lights = host.FindComponents<Light>(includeInactive: true);
        Assert.Single(lights, l => l.Kind == LightKind.Directional);
        Assert.True(lights.Count(l => l.Kind == LightKind.Point) >= 2);
        Assert.NotNull(host.ActiveScene.Find("Soldier/Head"));
        Assert.NotNull(host.ActiveScene.Find("Crates"));
        Assert.NotNull(host.ActiveScene.Find("Barrels"));
        var terrain = host.ActiveScene.Find("Terrain")!.GetComponent<MeshRenderer>()!;
        Assert.NotNull(terrain.Mesh!.Colors);
        Assert.Equal(0, host.ErrorCount);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(7.3f, -4.1f)]
    [InlineData(-12f, 9f)]
    public void The_terrain_collider_lies_on_the_drawn_ground(float x, float z)
    {
        using var host = Sandbox();
        host.Step(0.1f);
        var mesh = host.ActiveScene.Find("Terrain")!.GetComponent<MeshRenderer>()!.Mesh!;
        // the drawn height under (x, z): the nearest mesh vertex is close enough on this fine grid
        var drawn = mesh.Positions.OrderBy(p => (p.X - x) * (p.X - x) + (p.Z - z) * (p.Z - z)).First().Y;
        // The ray starts at height 50 and goes down 100 m, so it covers ground heights from 50 to
        // -50.
        Assert.True(host.Physics.Raycast(new Vector3(x, 50, z), -Vector3.UnitY, 100, LayerMask.Everything, out var hit));
        // The tolerance of 0.6 m allows for the slope between the point hit and the nearest
        // vertex, which is rarely right under it.
        Assert.Equal(drawn, hit.Point.Y, 0.6f);
    }

    [Fact]
    public void Over_a_few_seconds_the_camera_circles_smoke_rises_and_the_soldier_fires_tracers()
    {
        using var host = Sandbox();
        var cam = Camera.Main(host)!.Owner;
        var start = cam.Position;
        var orbit = cam.GetComponent<OrbitCamera>()!;
        host.Step(3f);
        Assert.NotEqual(start, cam.Position);
        // it keeps its distance from the centre and looks at it
        var flat = new Vector2(cam.Position.X - orbit.Centre.X, cam.Position.Z - orbit.Centre.Z);
        // Compared in plan to two decimals, as the camera's height above the centre is no part of
        // the radius.
        Assert.Equal(orbit.Radius, flat.Length(), 2);
        // Both vectors have unit length, so 0.999 allows about 2.6° between the view and the
        // centre.
        Assert.True(Vector3.Dot(cam.Forward, Vector3.Normalize(orbit.Centre - cam.Position)) > 0.999f);

        var smoke = host.ActiveScene.Find("Campfire/Smoke")!.GetComponent<ParticleEmitter>()!;
        Assert.True(smoke.Count > 20);
        Assert.Contains(smoke.Particles.ToArray(), p => p.Position.Y > smoke.Owner.Position.Y + 1.5f);
        var gun = host.FindComponent<TracerGun>()!;
        Assert.True(gun.Fired >= 6, $"fired {gun.Fired}");
        Assert.Equal(0, host.ErrorCount);
    }

    [Fact]
    public void The_panel_button_counts_clicks_on_its_label()
    {
        using var host = Sandbox();
        var panel = host.FindComponent<SandboxPanel>()!;
        Assert.Equal("0 clicks", panel.ClicksLabel!.Text);
        PointerScript.Click(host, panel.ClickButton!);
        // One click takes the singular, which is why the label is read after the first click as
        // well as after the third.
        Assert.Equal("1 click", panel.ClicksLabel.Text);
        PointerScript.Click(host, panel.ClickButton!);
        PointerScript.Click(host, panel.ClickButton!);
        Assert.Equal(3, panel.Clicks);
        Assert.Equal("3 clicks", panel.ClicksLabel.Text);
    }

    [Fact]
    public void Dragging_the_slider_moves_the_fog_end_and_the_toggle_turns_fog_off_and_on()
    {
        using var host = Sandbox();
        var panel = host.FindComponent<SandboxPanel>()!;
        var render = host.ActiveScene.Render;
        var track = PointerScript.CentreOf(host, panel.FogSlider!);
        var rect = panel.FogSlider!.ScreenRect!.Value;
        // Ends 40 units beyond the track, so the value must stop at its maximum and not run past
        // it.
        PointerScript.Drag(host, track, new Vector2(rect.Right + 40, track.Y));
        Assert.Equal(SandboxPanel.MaxFogEnd, render.FogEnd);
        Assert.Equal("320 m", panel.FogLabel!.Text);
        // Starts just inside the right end, where the first drag left the slider, and ends beyond
        // the left one to test the lower limit.
        PointerScript.Drag(host, new Vector2(rect.Right - 2, track.Y), new Vector2(rect.X - 40, track.Y));
        Assert.Equal(SandboxPanel.MinFogEnd, render.FogEnd);
        // The smallest fog end is where the start could most easily overtake it, so the order is
        // checked here.
        Assert.True(render.FogStart < render.FogEnd);

        PointerScript.Click(host, panel.FogToggle!);
        Assert.False(render.Fog);
        PointerScript.Click(host, panel.FogToggle!);
        Assert.True(render.Fog);
    }

    [Fact]
    public void The_ground_faces_up_and_props_stand_on_it()
    {
        var ground = SandboxScene.Ground();
        var mesh = ground.ToMesh(SandboxScene.GroundColour);
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.3f));
        // The stored normals could point up over triangles wound the wrong way, so the winding is
        // checked from the corners themselves. Only the sign of the cross product's Y matters, so
        // it is not normalised.
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var n = Vector3.Cross(mesh.Positions[mesh.Indices[i + 1]] - a, mesh.Positions[mesh.Indices[i + 2]] - a);
            Assert.True(n.Y > 0);
        }
        // the height between grid points lies on the drawn triangles
        var rng = new Random(3);
        for (int k = 0; k < 200; k++)
        {
            float x = (float)(rng.NextDouble() - 0.5) * 200, z = (float)(rng.NextDouble() - 0.5) * 200;
            float h = ground.HeightAt(x, z);
            float near = MathF.Max(MathF.Abs(h - SandboxScene.GroundHeight(x, z)), 0);
            // The grid joins its samples with flat triangles, so between them it may differ from
            // the height function, here by less than half a metre.
            Assert.True(near < 0.5f, $"at {x},{z}: {h} against {SandboxScene.GroundHeight(x, z)}");
        }
        // On a grid point there is nothing to interpolate, so the height must equal the stored
        // sample.
        Assert.Equal(ground.Sample(10, 20), ground.HeightAt(ground.CoordOf(10), ground.CoordOf(20)), 4);
        // the camp is flat
        Assert.InRange(ground.HeightAt(0, 0), -0.2f, 0.2f);
        Assert.InRange(ground.HeightAt(4, -3), -0.2f, 0.2f);
    }
}
