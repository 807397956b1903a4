/*
 * Builds the still scene of each mode in a host whose screen has the picture's size, runs one
 * frame, and checks the sky, the camera's height and tilt, and how many of the layout's buildings
 * project into the picture. A second test covers the reading of picture names into modes.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;

namespace DustCommando.Game.Tests.Content;

public class MapStillSceneTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_modes_still_looks_down_over_its_own_map_with_its_sky_and_buildings_in_view(int mode)
    {
        var map = Maps.ForMode(mode);
        using var host = new GameHost(new HostOptions { Settings = new StoredSettings(), ScreenSize = new Vector2(MapStillScene.Width, MapStillScene.Height) });
        host.Scenes.Register("Still", scene => MapStillScene.Build(scene, mode));
        host.Scenes.LoadImmediately("Still");
        host.Frame(1 / 60f);
        Assert.Equal(0, host.ErrorCount);
        Assert.Equal(map.Sky.Name, host.ActiveScene.Render.Sky!.Name);
        var camera = Camera.Main(host)!;
        Assert.True(camera.Owner.Forward.Y < -0.1f, "the still looks down on the map");
        Assert.True(camera.Owner.Position.Y > map.Origin.Y + map.HeightAt(0, 0) + 20, "from above it");
        // most of the map's buildings stand in the picture
        var pieces = LayoutTables.Read(map).Where(p => p.Kind is "house" or "building" or "wall" or "tower").ToList();
        Assert.NotEmpty(pieces);
        int seen = pieces.Count(p =>
        {
            // Layout places are relative to the map, so its origin is added to reach world space.
            var at = map.Origin + new Vector3(p.X, map.HeightAt(p.X, p.Z), p.Z);
            // A point behind the camera can still project to coordinates within the screen, so the
            // front flag is needed too.
            var (screen, front) = camera.WorldToScreen(at, host.Ui.ScreenSize);
            return front && screen.X is >= 0 and <= MapStillScene.Width && screen.Y is >= 0 and <= MapStillScene.Height;
        });
        // Passes from a third upwards, in whole numbers: of 10 buildings 4 must be seen, as 3 * 3
        // is less than 10.
        Assert.True(seen * 3 >= pieces.Count, $"{seen} of {pieces.Count} buildings in view");
    }

    /// <summary>
    /// A number after the prefix is not enough: 4 and -1 give null, as does an empty ending.
    /// </summary>
    [Theory]
    [InlineData("map-still-1", 1)]
    [InlineData("map-still-3", 3)]
    [InlineData("map-still-4", null)]
    [InlineData("map-still-", null)]
    [InlineData("map-still--1", null)]
    [InlineData("gun", null)]
    public void Picture_names_stand_for_the_three_modes_only(string name, int? mode) => Assert.Equal(mode, MapStillScene.ModeOf(name));
}
