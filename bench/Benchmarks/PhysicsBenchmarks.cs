/*
 * Times physics queries and physics steps in two separate classes, each building its own host and
 * level in Setup from fixed random seeds, so runs can be compared. The query class prepares its
 * rays beforehand and sends the same set through the bare tree and the engine's calls, returning a
 * count so the work cannot be optimised away. The step class keeps changing its world: crates and
 * player go on from wherever the previous call left them.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using DustCommando.Engine;
using Jitter2.LinearMath;

namespace DustCommando.Benchmarks;

/// <summary>
/// Queries through the engine into a level of 500 colliders (boxes, spheres and capsules on six layers,
/// a few of them triggers and bodies), against the same cast straight into Jitter2's tree. Each benchmark
/// runs a fixed set of 256 rays; the figures are per query.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsQueryBenchmarks
{
    /// <summary>
    /// Also serves as OperationsPerInvoke, so a query loop must make exactly this many queries or
    /// its per-query figure is wrong.
    /// </summary>
    private const int Rays = 256;
    private GameHost host = null!;
    private PhysicsWorld world = null!;
    private readonly Vector3[] origins = new Vector3[Rays];
    private readonly Vector3[] directions = new Vector3[Rays];
    /// <summary>
    /// Both lists are reused across calls, so growing a new list does not count towards the
    /// allocated bytes.
    /// </summary>
    private readonly List<RaycastHit> hits = new(64);
    private readonly List<Collider> found = new(64);

    /// <summary>Add a height field under the level (rays that miss the props end on the ground).</summary>
    [Params(false, true)]
    public bool Terrain { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        var rnd = new Random(7);
        host.Scenes.Register("Level", s => { });
        host.Scenes.LoadImmediately("Level");
        var scene = host.ActiveScene;
        // Terrain samples, prop heights and ray origins all come from this one function, which
        // keeps them in agreement. Without terrain it gives 0 and no ground collider exists, so a
        // ray that misses the props hits nothing.
        Func<float, float, float> ground = (x, z) => Terrain ? 2f * MathF.Sin(x * 0.03f) + 1.5f * MathF.Cos(z * 0.02f) : 0f;
        if (Terrain)
        {
            const int n = 129;
            var heights = new float[n, n];
            for (int x = 0; x < n; x++)
                for (int z = 0; z < n; z++)
                    heights[x, z] = ground(x * 2f - 128, z * 2f - 128);
            var t = scene.CreateObject("terrain");
            t.Position = new Vector3(-128, 0, -128);
            t.AddComponent<HeightFieldCollider>(h => { h.CellSize = 2f; h.Heights = heights; });
        }
        for (int i = 0; i < 500; i++)
        {
            float x = rnd.Next(-100, 100), z = rnd.Next(-100, 100);
            var o = scene.CreateObject("prop" + i);
            // Layer and shape both follow from i, so they are tied: boxes are on layers 0 and 3,
            // spheres on 1 and 4, capsules on 2 and 5. The random draws are the same with and
            // without terrain, but an added or removed draw shifts every later prop and ray.
            o.Layer = i % 6;
            o.Position = new Vector3(x, ground(x, z) + (float)rnd.NextDouble() * 6f, z);
            o.Rotation = MathX.FromEuler(0, rnd.Next(0, 360), 0);
            switch (i % 3)
            {
                // Only boxes reach the trigger test, so i must divide by both 3 and 50: props 0,
                // 150, 300 and 450.
                case 0: o.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1 + rnd.Next(3), 1 + rnd.Next(3), 1 + rnd.Next(3)); c.IsTrigger = i % 50 == 0; }); break;
                case 1: o.AddComponent<SphereCollider>(c => c.Radius = 0.5f + (float)rnd.NextDouble()); break;
                default: o.AddComponent<CapsuleCollider>(c => { c.Radius = 0.4f; c.Height = 1.8f; }); break;
            }
            if (i % 25 == 0) o.AddComponent<Body>(b => b.IsKinematic = true);
        }
        for (int i = 0; i < Rays; i++)
        {
            float x = rnd.Next(-90, 90), z = rnd.Next(-90, 90);
            origins[i] = new Vector3(x, ground(x, z) + 1.6f, z);
            // Before normalising, y lies between -0.06 and 0.04 against up to 0.5 sideways, so
            // most rays run nearly level. Unit length makes the 100 and 3 passed to the casts true
            // distances.
            directions[i] = Vector3.Normalize(new Vector3((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() * 0.1f - 0.06f, (float)rnd.NextDouble() - 0.5f));
        }
        host.Step(0.1f);
        world = host.Physics;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Rays, Description = "Jitter2 tree ray cast (no filter)")]
    public int BareJitterRaycast()
    {
        int n = 0;
        var tree = world.Jitter.DynamicTree;
        for (int i = 0; i < Rays; i++)
        {
            var o = new JVector(origins[i].X, origins[i].Y, origins[i].Z);
            var d = new JVector(directions[i].X, directions[i].Y, directions[i].Z);
            // The two nulls are the filters, so triggers and all layers count here. Converting the
            // vectors is part of the baseline's time.
            if (tree.RayCast(o, d, 100f, null, null, out _, out _, out _)) n++;
        }
        return n;
    }

    [Benchmark(OperationsPerInvoke = Rays, Description = "PhysicsWorld.Raycast")]
    public int Raycast()
    {
        int n = 0;
        for (int i = 0; i < Rays; i++)
            if (world.Raycast(origins[i], directions[i], 100f, LayerMask.Everything, out _)) n++;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Rays, Description = "PhysicsWorld.Raycast, two layers")]
    public int RaycastMasked()
    {
        int n = 0;
        // Among the props, layers 1 and 4 hold just the 167 spheres, so this cast has to pass over
        // the boxes and capsules.
        var mask = LayerMask.Of(1, 4);
        for (int i = 0; i < Rays; i++)
            if (world.Raycast(origins[i], directions[i], 100f, mask, out _)) n++;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Rays, Description = "PhysicsWorld.RaycastAll into a list")]
    public int RaycastAll()
    {
        int n = 0;
        // Adds up hits rather than rays, so the result can exceed 256.
        for (int i = 0; i < Rays; i++) n += world.RaycastAll(origins[i], directions[i], 100f, LayerMask.Everything, hits);
        return n;
    }

    [Benchmark(OperationsPerInvoke = Rays, Description = "PhysicsWorld.SphereCast r=0.3, 3 m (melee sweep)")]
    public int SphereCast()
    {
        int n = 0;
        for (int i = 0; i < Rays; i++)
            if (world.SphereCast(origins[i], 0.3f, directions[i], 3f, LayerMask.Everything, out _)) n++;
        return n;
    }

    [Benchmark(OperationsPerInvoke = Rays, Description = "PhysicsWorld.OverlapSphere r=5 (explosion)")]
    public int OverlapSphere()
    {
        int n = 0;
        for (int i = 0; i < Rays; i++) n += world.OverlapSphere(origins[i], 5f, LayerMask.Everything, found);
        return n;
    }
}

/// <summary>One physics step of a level with falling crates and a walking player, and one player move.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PhysicsStepBenchmarks
{
    private GameHost host = null!;
    private CharacterMover mover = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        host.Scenes.Register("Level", s => { });
        host.Scenes.LoadImmediately("Level");
        var scene = host.ActiveScene;
        const int n = 65;
        var heights = new float[n, n];
        for (int x = 0; x < n; x++)
            for (int z = 0; z < n; z++)
                heights[x, z] = 1.5f * MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.15f);
        var t = scene.CreateObject("terrain");
        t.Position = new Vector3(-64, 0, -64);
        t.AddComponent<HeightFieldCollider>(h => { h.CellSize = 2f; h.Heights = heights; });
        var rnd = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            var o = scene.CreateObject("wall" + i);
            o.Position = new Vector3(rnd.Next(-60, 60), 1, rnd.Next(-60, 60));
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 2, 0.3f));
        }
        for (int i = 0; i < 40; i++)
        {
            var o = scene.CreateObject("crate" + i);
            // Crates start with their undersides at 2.6 or higher, clear of the terrain's 1.5 peak
            // and the wall tops at 2.
            o.Position = new Vector3(rnd.Next(-20, 20), 3 + i % 5, rnd.Next(-20, 20));
            o.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.8f));
            o.AddComponent<Body>();
        }
        var p = scene.CreateObject("player");
        p.Position = new Vector3(0, 4, 0);
        // A centre at half the height puts the object's position at the player's feet.
        mover = p.AddComponent<CharacterMover>(m => { m.Radius = 0.4f; m.Height = 1.8f; m.Center = new Vector3(0, 0.9f, 0); });
        // Gives the crates a second to fall before anything is timed.
        host.Step(1f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "PhysicsWorld.Step (40 crates, 200 walls, terrain)")]
    public void Step() => host.Physics.Step(GameClock.FixedStep);

    [Benchmark(Description = "CharacterMover.Move, one frame of walking")]
    public CollisionFlags Move()
    {
        // The heading turns full circle every 600 calls at 0.1 per call, so an unhindered player
        // walks a loop 60 long, about 9.5 in radius, and stays on the terrain. Call 150 heads
        // along +Z. Should frame overflow, the remainder turns negative, which still gives a valid
        // angle.
        float a = (frame++ % 600) / 600f * MathF.Tau;
        return mover.Move(new Vector3(MathF.Cos(a), -0.1f, MathF.Sin(a)) * (6f / 60f));
    }
}
