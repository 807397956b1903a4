using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>One slot of the object pool: a template and how many copies are made ahead.</summary>
public sealed class PoolSlot
{
    public SceneObject? template;
    public int count = 8;
    internal SceneObject[] items = [];
    internal int next;
}

/// <summary>
/// The object pool: copies of each slot's template are made once when the pool starts; spawning
/// reuses the next copy in turn (the oldest when all are out), so shells, tracers, marks and
/// projectiles cost no allocation per shot.
/// </summary>
public sealed class ObjectPool : Component
{
    /// <summary>The pool of <paramref name="host"/>'s scene, the one created last.</summary>
    public static ObjectPool? Of(GameHost host) => KitWorld.Of(host).Pool;

    /// <summary>Slots by index; index 0 is unused so that 0 can mean "no pooled object".</summary>
    public List<PoolSlot> slots = new();

    protected override void OnCreated()
    {
        KitWorld.Of(Host).Pool = this;
        foreach (var s in slots) Fill(s);
    }

    protected override void OnDestroyed()
    {
        var world = KitWorld.Of(Host);
        if (world.Pool == this) world.Pool = null;
    }

    private void Fill(PoolSlot s)
    {
        if (s.template == null || s.items.Length == s.count) return;
        s.items = new SceneObject[Math.Max(0, s.count)];
        for (int i = 0; i < s.items.Length; i++)
        {
            var o = Host.Instantiate(s.template, Owner.Position, Quaternion.Identity, Owner);
            o.SetActive(false);
            s.items[i] = o;
        }
    }

    /// <summary>Adds a slot for <paramref name="template"/> and returns its index.</summary>
    public int AddSlot(SceneObject template, int count)
    {
        if (slots.Count == 0) slots.Add(new PoolSlot());
        var s = new PoolSlot { template = template, count = count };
        slots.Add(s);
        if (Owner != null && !Owner.Scene.IsUnloaded && IsActiveAndEnabled) Fill(s);
        return slots.Count - 1;
    }

    /// <summary>
    /// Takes the next copy of slot <paramref name="slot"/>, places it and activates it afresh.
    /// Returns null for an empty or unknown slot.
    /// </summary>
    public SceneObject? SpawnPooledObject(int slot, Vector3 position, Quaternion rotation)
    {
        if (slot <= 0 || slot >= slots.Count) return null;
        var s = slots[slot];
        if (s.items.Length == 0) Fill(s);
        if (s.items.Length == 0) return null;
        var o = s.items[s.next];
        s.next = (s.next + 1) % s.items.Length;
        if (o.IsDestroyed) return null;
        o.SetActive(false);
        o.Position = position;
        o.Rotation = rotation;
        o.SetActive(true);
        return o;
    }
}

/// <summary>Returns a pooled object to its pool (deactivates it) a while after it was spawned.</summary>
public sealed class PooledLifetime : Component
{
    public float lifetime = 1f;
    private float spawnedAt;

    protected override void OnEnabled() => spawnedAt = Time.Time;

    protected override void Update()
    {
        if (Time.Time - spawnedAt >= lifetime) Owner.SetActive(false);
    }
}
