namespace DustCommando.Engine;

/// <summary>A loaded scene: its root objects and the render settings it was built with.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();

    internal Scene(GameHost host, string name, int buildIndex, bool live)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
        IsLive = live;
    }

    public GameHost Host { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    /// <summary>False for the template store: objects there never run.</summary>
    public bool IsLive { get; internal set; }
    /// <summary>True while the scene's builder runs; components are created once it is done.</summary>
    internal bool Building { get; set; }
    public bool IsUnloaded { get; internal set; }
    public RenderSettings Render { get; } = new();

    public IReadOnlyList<SceneObject> Roots => roots;

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    /// <summary>Creates an object at the scene root (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, this);
        if (parent == null) roots.Add(o);
        else { o.Scene = parent.Scene; o.SetParentInitial(parent); }
        o.RefreshActive();
        return o;
    }

    public IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in roots.ToArray())
            foreach (var o in r.SelfAndDescendants()) yield return o;
    }

    /// <summary>First active object with this name ("a/b" paths walk from a root).</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.Split('/', 2);
            foreach (var r in roots) if (r.Name == parts[0] && r.ActiveInHierarchy) return r.FindChild(parts[1]);
            return null;
        }
        foreach (var o in AllObjects()) if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    /// <summary>First object with this name, active or not.</summary>
    public SceneObject? FindIncludingInactive(string name)
    {
        foreach (var o in AllObjects()) if (o.Name == name) return o;
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects()) if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in AllObjects()) if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            list.AddRange(o.GetComponents<T>());
        }
        return list;
    }

    public override string ToString() => Name;
}
