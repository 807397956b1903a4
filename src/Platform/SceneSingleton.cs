using DustCommando.Engine;

namespace DustCommando.Platform;

/// <summary>
/// The controller of type <typeparamref name="T"/> in the loaded scene: found on first access and
/// cached; a destroyed cached one counts as absent and is searched for again.
/// </summary>
public static class SceneSingleton<T> where T : Component
{
    private static T? cached;
    private static GameHost? cachedHost;

    static SceneSingleton() => RunState.Register(typeof(SceneSingleton<T>), Forget);

    public static T? Instance
    {
        get
        {
            var host = GameHost.Current;
            if (host == null) return null;
            if (cached != null && !cached.IsDestroyed && cachedHost == host) return cached;
            cached = host.FindComponent<T>(includeInactive: true);
            cachedHost = host;
            return cached;
        }
    }

    /// <summary>Forgets the cached one (a new host in tests).</summary>
    public static void Forget()
    {
        cached = null;
        cachedHost = null;
    }
}
