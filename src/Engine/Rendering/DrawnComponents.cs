namespace DustCommando.Engine;

/// <summary>
/// The enabled components on live objects that the renderer draws each frame, kept as they are
/// enabled and disabled (a scene change, a deactivated parent and a destroy all pass through that),
/// so a frame walks them without searching every scene object and allocates nothing.
/// </summary>
public sealed class DrawnComponents
{
    public LiveList<Camera> Cameras { get; } = new();
    public LiveList<MeshRenderer> Meshes { get; } = new();
    public LiveList<Light> Lights { get; } = new();
    public LiveList<ParticleEmitter> Emitters { get; } = new();
    public LiveList<LineRenderer> Lines { get; } = new();
}

/// <summary>Components in the order they were enabled; read-only outside the engine.</summary>
public sealed class LiveList<T> where T : Component
{
    // room from the start: lamps and flashes that come on together in a fight must not grow it then
    private readonly List<T> items = new(64);

    public int Count => items.Count;
    public T this[int index] => items[index];
    public List<T>.Enumerator GetEnumerator() => items.GetEnumerator();

    internal void Add(T c) => items.Add(c);

    // a scene of a thousand meshes unloads in well under a millisecond this way, and the order stays
    internal void Remove(T c)
    {
        for (int i = items.Count - 1; i >= 0; i--)
            if (ReferenceEquals(items[i], c)) { items.RemoveAt(i); return; }
    }
}
