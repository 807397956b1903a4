using System.Diagnostics;
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;
using Raylib_cs;

namespace DustCommando.App.Rendering;

/// <summary>
/// The pictures the UI asks for by name that are stills of the game's own worlds: the mode cards' maps.
/// A still is made the first time it is asked for, between frames: the map is built in a host of its
/// own (nothing of the running game is touched), drawn once from its vantage point into a texture, and
/// the host thrown away; the texture is kept for the run. A still that cannot be made is left out with
/// one log line, and the card keeps its flat colour.
/// </summary>
internal sealed class MapStills : IDisposable
{
    private const string SceneName = "MapStill";

    private readonly Dictionary<string, RenderTexture2D> made = new();
    private readonly HashSet<string> asked = new(), refused = new();
    private readonly PlatformLog log;
    private WorldRenderer? renderer;

    public MapStills(PlatformLog log) => this.log = log;

    /// <summary>The still called <paramref name="name"/> when it is made; otherwise null, and it is made before the next frame.</summary>
    public Texture2D? Get(string name)
    {
        if (made.TryGetValue(name, out var still)) return still.Texture;
        if (!refused.Contains(name)) asked.Add(name);
        return null;
    }

    /// <summary>Makes the stills asked for since the last call (call outside any texture or 3D mode).</summary>
    public void MakeAsked()
    {
        if (asked.Count == 0) return;
        foreach (var name in asked) Make(name);
        asked.Clear();
    }

    private void Make(string name)
    {
        if (MapStillScene.ModeOf(name) is not { } mode)
        {
            refused.Add(name);
            log.Write($"Picture '{name}' is not one this game makes; it is left out");
            return;
        }
        var running = GameHost.Current;
        long began = Stopwatch.GetTimestamp();
        try
        {
            using (var host = new GameHost(new HostOptions { Settings = new StoredSettings(), ScreenSize = new Vector2(MapStillScene.Width, MapStillScene.Height) }))
            {
                host.Scenes.Register(SceneName, scene => MapStillScene.Build(scene, mode));
                host.Scenes.LoadImmediately(SceneName);
                host.Frame(1 / 60f);
                renderer ??= new WorldRenderer();
                var still = Raylib.LoadRenderTexture(MapStillScene.Width, MapStillScene.Height);
                Raylib.BeginTextureMode(still);
                renderer.Draw(host, MapStillScene.Width, MapStillScene.Height);
                Raylib.EndTextureMode();
                Raylib.SetTextureFilter(still.Texture, TextureFilter.Bilinear);
                made[name] = still;
            }
            log.Write($"Map still of mode {mode} made in {Stopwatch.GetElapsedTime(began).TotalMilliseconds:0} ms");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            refused.Add(name);
            log.Write($"Map still of mode {mode} could not be made ({e.GetType().Name}: {e.Message}); the card keeps its colour");
        }
        finally
        {
            running?.MakeCurrent();
        }
    }

    public void Dispose()
    {
        foreach (var still in made.Values) Raylib.UnloadRenderTexture(still);
        made.Clear();
        renderer?.Dispose();
        renderer = null;
    }
}
