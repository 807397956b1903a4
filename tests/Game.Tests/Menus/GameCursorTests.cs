using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Menus;

namespace DustCommando.Game.Tests.Menus;

public class GameCursorTests
{
    [Theory]
    [InlineData(SceneNames.StartScreen)]
    [InlineData(SceneNames.MainMenu)]
    [InlineData(SceneNames.WeaponSlection)]
    [InlineData(SceneNames.GamePlay)]
    public void Every_screen_puts_the_games_pointer_in_place_of_the_systems_with_its_tip_on_the_hotspot(string scene)
    {
        using var rig = new MenuRig();
        Assert.Null(rig.Host.Input.Cursor);
        rig.Open(scene);
        rig.Wait(MenuRig.Frame);
        Assert.Same(GameCursor.Image, rig.Host.Input.Cursor);
        Assert.Equal(System.Numerics.Vector2.Zero, rig.Host.Input.CursorHotspot);
    }

    [Fact]
    public void The_pointer_is_a_sand_arrow_with_a_dark_edge_whose_tip_is_the_top_left_pixel()
    {
        var image = GameCursor.Image;
        Assert.Equal((GameCursor.Size, GameCursor.Size), (image.Width, image.Height));
        // the tip: the first pixel is the edge's ink, opaque
        Assert.True(image.AlphaAt(0, 0) > 200);
        Assert.True(Pixel(image, 0, 0).r < 60);
        // the body below and right of it is the menus' sand
        var body = Pixel(image, 4, 9);
        Assert.Equal(255, image.AlphaAt(4, 9));
        Assert.True(body.r > 220 && body.g is > 140 and < 190 && body.b < 90, $"body {body}");
        // nothing up and right of the tip's slanted edge, nor beyond the arrow
        Assert.Equal(0, image.AlphaAt(20, 3));
        Assert.Equal(0, image.AlphaAt(30, 30));
        Assert.Equal(0, image.AlphaAt(-1, 0));
    }

    private static (byte r, byte g, byte b) Pixel(CursorImage image, int x, int y)
    {
        int i = (y * image.Width + x) * 4;
        return (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2]);
    }
}
