namespace DustCommando.Engine;

/// <summary>
/// The run's services, one set per host: the game's outside services and the packages' live lists
/// hang here instead of in class-wide fields, so two hosts in one process (two tests) share none of
/// them. Each service is found by its type. Safe to ask from any thread (the ad network's handlers).
/// </summary>
public sealed class HostServices
{
    private readonly Dictionary<Type, object> services = new();

    /// <summary>The service of type <typeparamref name="T"/>, made on first use.</summary>
    public T Get<T>() where T : class, new()
    {
        lock (services)
        {
            if (services.TryGetValue(typeof(T), out var s)) return (T)s;
            var made = new T();
            services[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The service of type <typeparamref name="T"/> when one was set or made, else null.</summary>
    public T? Find<T>() where T : class
    {
        lock (services) return services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    /// <summary>Sets (or with null, removes) the service of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T? service) where T : class
    {
        lock (services)
        {
            if (service == null) services.Remove(typeof(T));
            else services[typeof(T)] = service;
        }
    }
}
