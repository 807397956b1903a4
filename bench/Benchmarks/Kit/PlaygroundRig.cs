using DustCommando.Engine;
using DustCommando.Game.Content;
using DustCommando.Game.Mission;
using DustCommando.Game.State;

namespace DustCommando.Benchmarks.Kit;

/// <summary>The hosts the playground benchmarks measure: a fresh run's playground, and an empty scene to set it against.</summary>
internal static class PlaygroundRig
{
    /// <summary>A host with the playground (mode 1, level 0) loaded, as a fresh run with mode 1 open starts it.</summary>
    public static GameHost Playground()
    {
        var settings = new StoredSettings();
        settings.SetInt(Keys.Mode1, 1);
        var host = new GameHost(new HostOptions { Settings = settings });
        GlobalScripts.Of(host).CurrLevelIndex = 0;
        GameScenes.Register(host.Scenes);
        host.Scenes.LoadImmediately(PlaygroundScene.Name);
        return host;
    }

    /// <summary>A host whose scene holds one empty object: the engine's own frame, the baseline.</summary>
    public static GameHost Empty()
    {
        var empty = new GameHost();
        empty.Scenes.Register("Empty", s => s.CreateObject("nothing"));
        empty.Scenes.LoadImmediately("Empty");
        empty.Run(10);
        return empty;
    }
}
