using DustCommando.Engine;

namespace DustCommando.Platform;

/// <summary>
/// The one controller of each kind that a host's scene holds (the mission's dialogs, tracker and
/// timer, the main menu): each is set once, by the builder that adds it, and read through the host,
/// so no part searches the scene for another at run time. A destroyed one counts as absent.
/// </summary>
public sealed class SceneParts
{
    private readonly Dictionary<Type, Component> parts = new();

    /// <summary>The parts of <paramref name="host"/>.</summary>
    public static SceneParts Of(GameHost host) => host.Services.Get<SceneParts>();

    /// <summary>Makes <paramref name="part"/> the host's <typeparamref name="T"/>.</summary>
    public void Set<T>(T part) where T : Component
    {
        lock (parts) parts[typeof(T)] = part;
    }

    /// <summary>The host's <typeparamref name="T"/>, or null when none was set or it has been destroyed.</summary>
    public T? Get<T>() where T : Component
    {
        lock (parts) return parts.TryGetValue(typeof(T), out var p) && !p.IsDestroyed ? (T)p : null;
    }
}

/// <summary>Adding a scene part.</summary>
public static class ScenePartBuilding
{
    /// <summary>Adds a <typeparamref name="T"/> to <paramref name="owner"/> and makes it its host's one <typeparamref name="T"/>.</summary>
    public static T AddPart<T>(this SceneObject owner, Action<T>? configure = null) where T : Component, new()
    {
        var part = configure == null ? owner.AddComponent<T>() : owner.AddComponent(configure);
        SceneParts.Of(owner.Host).Set(part);
        return part;
    }
}
