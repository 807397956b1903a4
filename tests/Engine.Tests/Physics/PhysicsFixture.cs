using System.Numerics;

namespace DustCommando.Engine.Tests.Physics;

/// <summary>A live, empty scene on a manual clock, with helpers that drop colliders and bodies into it.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        Host = new GameHost();
        Host.Scenes.Register("Physics", _ => { });
        Host.Scenes.LoadImmediately("Physics");
    }

    public GameHost Host { get; }
    public Scene Scene => Host.ActiveScene;
    public PhysicsWorld World => Host.Physics;

    public SceneObject Object(string name, Vector3 position, int layer = 0, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.Layer = layer;
        o.Position = position;
        return o;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false) =>
        Object(name, position, layer).AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = trigger; });

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false) =>
        Object(name, position, layer).AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });

    /// <summary>A dynamic body with one collider made by <paramref name="shape"/>.</summary>
    public Body Dynamic(string name, Vector3 position, Action<SceneObject> shape, float mass = 1f, int layer = 0)
    {
        var o = Object(name, position, layer);
        shape(o);
        return o.AddComponent<Body>(b => b.Mass = mass);
    }

    public Body Ball(string name, Vector3 position, float radius = 0.5f, float mass = 1f, int layer = 0) =>
        Dynamic(name, position, o => o.AddComponent<SphereCollider>(c => c.Radius = radius), mass, layer);

    public Body Crate(string name, Vector3 position, float size = 1f, float mass = 1f, int layer = 0) =>
        Dynamic(name, position, o => o.AddComponent<BoxCollider>(c => c.Size = new Vector3(size)), mass, layer);

    /// <summary>A height field of <paramref name="n"/> × <paramref name="n"/> points, heights from <paramref name="height"/>(x, z) in local units.</summary>
    public HeightFieldCollider Terrain(string name, Vector3 corner, int n, float cell, Func<float, float, float> height, int layer = 0)
    {
        var heights = new float[n, n];
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
                heights[x, z] = height(x * cell, z * cell);
        return Object(name, corner, layer).AddComponent<HeightFieldCollider>(t => { t.CellSize = cell; t.Heights = heights; });
    }

    /// <summary>Runs the game for <paramref name="seconds"/> in 60 Hz frames.</summary>
    public void Step(float seconds) => Host.Step(seconds);

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes down every physics message its object receives, in order.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<Collision> Collisions = new();
    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(Collider other) { Lines.Add("enter " + other.Name); OnEnter?.Invoke(other); }
    protected internal override void OnTriggerStay(Collider other)
    {
        // a run of stays reads as one line
        if (Lines.Count == 0 || Lines[^1] != "stay " + other.Name) Lines.Add("stay " + other.Name);
    }
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit " + other.Name);
    protected internal override void OnCollisionEnter(Collision collision)
    {
        Lines.Add("hit " + collision.Other.Name);
        Collisions.Add(collision);
    }
}
