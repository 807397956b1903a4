using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace DustCommando.Engine;

/// <summary>
/// A node of a scene: a name, tag and layer, a place in the hierarchy, a transform and its components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();
    private SceneObject? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private Matrix4x4 world = Matrix4x4.Identity;
    private bool worldDirty = true;
    private int layer;
    /// <summary>Told when this object's world pose goes stale (the physics world keeps colliders and bodies in step).</summary>
    internal ITransformWatcher? Watcher;

    internal SceneObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
    }

    public string Name { get; set; }
    /// <summary>Tag used by look-ups and hit tests ("Player", "Flesh", ...). "Untagged" when not set.</summary>
    public string Tag { get; set; } = "Untagged";
    /// <summary>Physics and rendering layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "layers are 0..31");
            layer = value;
            foreach (var c in components) c.OnLayerChanged();
        }
    }
    /// <summary>The scene that owns this object; changes when the object is kept across a scene change.</summary>
    public Scene Scene { get; internal set; }
    public GameHost Host => Scene.Host;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }
    /// <summary>Kept across scene changes.</summary>
    public bool Persistent { get; internal set; }

    public SceneObject? Parent => parent;
    public IReadOnlyList<SceneObject> Children => children;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public SceneObject Root => parent is null ? this : parent.Root;

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    // ---- hierarchy ----

    /// <summary>Moves this object under <paramref name="newParent"/> (null for the scene root), keeping its world pose when asked.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPose = false)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot be its own ancestor");
        Matrix4x4 oldWorld = WorldMatrix;
        if (parent != null) parent.children.Remove(this);
        else Scene.RemoveRoot(this);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (newParent.Scene != Scene) MoveToScene(newParent.Scene);
        }
        else Scene.AddRoot(this);
        if (keepWorldPose)
        {
            Matrix4x4 local = oldWorld;
            if (newParent != null && Matrix4x4.Invert(newParent.WorldMatrix, out var inv)) local = oldWorld * inv;
            Matrix4x4.Decompose(local, out localScale, out localRotation, out localPosition);
        }
        MarkDirty();
        RefreshActive();
    }

    private void MoveToScene(Scene s)
    {
        Scene = s;
        foreach (var c in children) c.MoveToScene(s);
    }

    /// <summary>Finds a direct or nested child by name; a path "a/b" walks down by names.</summary>
    public SceneObject? FindChild(string path)
    {
        SceneObject? cur = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in cur!.children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of the whole subtree (not this object) for the first with that name.</summary>
    public SceneObject? FindDescendant(string name)
    {
        foreach (var c in children)
        {
            if (c.Name == name) return c;
            var d = c.FindDescendant(name);
            if (d != null) return d;
        }
        return null;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in children)
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    // ---- activation ----

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    /// <summary>After a scene's builder ran: marks the tree active without running components (the loader does that in order).</summary>
    internal void RefreshActiveAfterBuild()
    {
        activeInHierarchy = activeSelf && !IsDestroyed && (parent == null ? Scene.IsLive : parent.activeInHierarchy);
    }

    internal void RefreshActive()
    {
        if (Scene.Building) { RefreshActiveAfterBuild(); foreach (var ch in children) ch.RefreshActive(); return; }
        bool should = activeSelf && !IsDestroyed && (parent == null ? Scene.IsLive : parent.activeInHierarchy);
        if (should == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = should;
        // the callbacks may add or remove components and children, so each pass walks a copy; the copies
        // are rented, so switching pooled effects on and off allocates nothing
        var life = Scene.Host.Life;
        if (should)
        {
            ForEachCopy(components, static (c, l) => l.ObjectActivated(c), life);
            ForEachCopy(children, static (ch, _) => ch.RefreshActive(), life);
        }
        else
        {
            ForEachCopy(children, static (ch, _) => ch.RefreshActive(), life);
            ForEachCopy(components, static (c, l) => l.ObjectDeactivated(c), life);
        }
    }

    private static void ForEachCopy<T>(List<T> list, Action<T, Life> act, Life life) where T : class
    {
        int n = list.Count;
        if (n == 0) return;
        var copy = System.Buffers.ArrayPool<T>.Shared.Rent(n);
        list.CopyTo(copy);
        try { for (int i = 0; i < n; i++) act(copy[i], life); }
        finally { System.Buffers.ArrayPool<T>.Shared.Return(copy, clearArray: true); }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    /// <summary>Adds a component configured by <paramref name="configure"/> before its creation step runs.</summary>
    public T AddComponent<T>(Action<T> configure) where T : Component, new()
    {
        var c = new T();
        configure(c);
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.Owner = this;
        components.Add(c);
        Scene.Host.Life.Attached(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.IsDestroyed) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy && o.Scene.IsLive) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in SelfAndDescendants())
        {
            if (!includeInactive && !o.ActiveInHierarchy && o.Scene.IsLive) continue;
            list.AddRange(o.GetComponents<T>());
        }
        return list;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IReadOnlyList<Component> Components => components;

    // ---- transform ----

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(); } }
    /// <summary>Local rotation as Euler angles in degrees (pitch x, yaw y, roll z), applied yaw then pitch then roll.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                world = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                worldDirty = false;
            }
            return world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (parent == null) LocalPosition = value;
            else if (Matrix4x4.Invert(parent.WorldMatrix, out var inv)) LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Normalize(Quaternion.Concatenate(localRotation, parent.Rotation));
        set => LocalRotation = parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.FromEuler(value);
    }

    /// <summary>World scale, assuming no skew (product of the chain's scales).</summary>
    public Vector3 LossyScale => parent == null ? localScale : localScale * parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformPoint(Vector3 worldPoint) =>
        Matrix4x4.Invert(WorldMatrix, out var inv) ? Vector3.Transform(worldPoint, inv) : worldPoint;
    public Vector3 InverseTransformDirection(Vector3 dir) => Vector3.Transform(dir, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so its forward axis (+Z) points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = MathX.LookRotation(dir, Vector3.UnitY);
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Concatenate(MathX.FromEuler(eulerDegrees), localRotation);

    // A clean child implies a clean parent (reading a child's matrix cleans its parents),
    // so a node that is already dirty has dirty descendants and the walk can stop there.
    private void MarkDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        Watcher?.WorldPoseChanged();
        foreach (var c in children) c.MarkDirty();
    }

    // ---- cloning ----

    internal void RemoveChildInternal(SceneObject child) => children.Remove(child);

    internal int LayerRaw { set => layer = value; }
    internal void SetActiveSelfRaw(bool v) => activeSelf = v;
    internal void SetActiveInHierarchyFalseForDestroy()
    {
        activeInHierarchy = false;
        foreach (var c in components.ToArray()) Scene.Host.Life.ObjectDeactivated(c);
    }
    internal void MoveToSceneInternal(Scene s) => MoveToScene(s);

    internal void SetParentInitial(SceneObject p)
    {
        parent = p;
        p.children.Add(this);
    }

    internal void DetachForDestroy()
    {
        if (parent != null) parent.children.Remove(this);
        else Scene.RemoveRoot(this);
        parent = null;
    }

    public override string ToString() => Name;
}

/// <summary>Hears that an object's world pose changed; reading <see cref="SceneObject.WorldMatrix"/> re-arms it.</summary>
internal interface ITransformWatcher
{
    void WorldPoseChanged();
}
