/*
 * Compares GameScenes.Names, order included, with the build list that Register fills, so a scene
 * in only one fails.
 */
using DustCommando.Engine;
using DustCommando.Game.Content;

namespace DustCommando.Game.Tests.Content;

public class GameScenesTests
{
    [Fact]
    public void The_names_checked_before_a_window_opens_are_the_build_list()
    {
        using var host = new GameHost();
        GameScenes.Register(host.Scenes);
        Assert.Equal(host.Scenes.BuildList.Select(e => e.Name), GameScenes.Names);
    }
}
