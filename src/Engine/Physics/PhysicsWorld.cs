using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DustCommando.Engine;

/// <summary>
/// The physics world of a host, on Jitter2: colliders, bodies, triggers, the layer collision matrix and
/// the queries (ray, sphere and line casts, overlaps). <see cref="Step"/> runs once per fixed step; contact
/// and trigger events are delivered after it on the main thread. Queries see the scene as it is: objects
/// moved since the last step are brought up to date before a query runs. Use it from the main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    // Jitter2 wants steps of at most 1/60 s; the fixed step is 0.02 s, so each step is split in two.
    private const int SubSteps = 2;
    private const float StaticFriction = 0.5f;

    private readonly GameHost host;
    private readonly World jworld;
    /// <summary>
    /// Entry a holds one bit for each layer that a touches, and all bits are set at the start.
    /// SetLayerCollision writes both directions, which is why readers look at one entry.
    /// </summary>
    private readonly int[] layerCollides = new int[32];
    /// <summary>
    /// Keyed by PairKey. An entry outlasts Unregister and goes when the ignore is lifted or Forget
    /// is called for one of the colliders.
    /// </summary>
    private readonly HashSet<long> ignoredPairs = new();
    /// <summary>
    /// A collider's registryIndex is its position here, as triggerIndex is in the trigger list.
    /// Removal moves the last element into the gap, so the order means nothing.
    /// </summary>
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> triggers = new();
    private readonly List<Body> bodies = new();
    /// <summary>
    /// Holds terrain that is built. Ray and sphere casts search it apart from the tree.
    /// </summary>
    private readonly List<HeightFieldCollider> heightFields = new();
    /// <summary>
    /// Maps the ShapeId of the current shape to its collider. Terrain is absent, since OwnerOfKey
    /// finds it by id range.
    /// </summary>
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    /// <summary>
    /// Nodes waiting for Sync. A node's Queued flag is set while it is listed, which keeps it from
    /// being listed twice.
    /// </summary>
    private readonly List<PhysicsNode> dirtyNodes = new();
    /// <summary>
    /// Nodes moved by WriteBack itself. They need no sync, but their world matrices are read once
    /// afterwards so that the next change is reported again.
    /// </summary>
    private readonly List<PhysicsNode> touchedNodes = new();
    /// <summary>
    /// The body whose pose is being written to its object, and null outside WriteBack. NodeMoved
    /// uses it to tell the simulation's own moves from those made by game code.
    /// </summary>
    private Body? writebackBody;
    private bool disposed;

    /// <summary>The far end of the query in progress, read by the height field (its ray and sweep tests get no limit from Jitter2).</summary>
    internal float QueryLimit = float.PositiveInfinity;

    internal PhysicsWorld(GameHost host)
    {
        this.host = host;
        // Jitter2 keeps its broad-phase pairs in a set hashed with the process's random hash seed, so each
        // process finds the same contacts in another order; its regular solver works through them in that
        // order and the float results part after the first touch. The deterministic solver sorts them by
        // island and shape ids first, so a seed or a recording plays out the same in every process.
        jworld = new World { SubstepCount = SubSteps, BroadPhaseFilter = new PairFilter(this), SolveMode = SolveMode.Deterministic };
        Array.Fill(layerCollides, ~0);
        rayPre = RayPre;
        rayPost = RayPost;
        rayAllPost = RayAllPost;
        sweepPre = SweepPre;
        sweepPost = SweepPost;
        moverPre = MoverPre;
        moverRayPre = MoverRayPre;
    }

    /// <summary>Gravity in units per second squared (default 9.81 down).</summary>
    public Vector3 Gravity
    {
        get => J.V(jworld.Gravity);
        set => jworld.Gravity = J.V(value);
    }

    /// <summary>Lets Jitter2 spread a step over its worker threads (off by default: the game's worlds are small).</summary>
    public bool MultiThreaded { get; set; }

    /// <summary>Colliders in the world.</summary>
    public int ColliderCount => colliders.Count;
    /// <summary>Bodies in the world.</summary>
    public int BodyCount => bodies.Count;

    internal World Jitter => jworld;

    // ---- layers ----

    /// <summary>Sets whether colliders on layers <paramref name="a"/> and <paramref name="b"/> touch (both ways). Triggers follow it too.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        int ba = LayerMask.Bit(a), bb = LayerMask.Bit(b);
        if (collide)
        {
            // For layers 3 and 5 this sets bit 5 in entry 3 and bit 3 in entry 5. Setting one of
            // them alone would make the answer depend on the order of the colliders.
            layerCollides[a] |= bb;
            layerCollides[b] |= ba;
        }
        else
        {
            layerCollides[a] &= ~bb;
            layerCollides[b] &= ~ba;
        }
    }

    public bool GetLayerCollision(int a, int b) => (layerCollides[a] & LayerMask.Bit(b)) != 0;

    /// <summary>The layers that layer <paramref name="layer"/> touches.</summary>
    public LayerMask CollisionMaskOf(int layer) => new(layerCollides[layer & 31]);

    /// <summary>Makes two colliders pass through each other (or stop doing so).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        long key = PairKey(a, b);
        if (!ignore)
        {
            ignoredPairs.Remove(key);
            return;
        }
        ignoredPairs.Add(key);
        // The pair filter refuses the pair from now on, but an arbiter that already exists still
        // holds its contact, so it is removed here. Arbiters are looked up with the smaller shape
        // id first. Terrain has no shape and skips this.
        if (a.shape != null && b.shape != null)
        {
            ulong ia = a.shape.ShapeId, ib = b.shape.ShapeId;
            if (jworld.GetArbiter(Math.Min(ia, ib), Math.Max(ia, ib), out var arbiter)) jworld.Remove(arbiter);
        }
    }

    public bool IsIgnoringCollision(Collider a, Collider b) => ignoredPairs.Contains(PairKey(a, b));

    /// <summary>
    /// Puts the smaller id in the upper 32 bits and the larger in the lower, so both orders give
    /// one key: ids 7 and 3 give 3 * 2^32 + 7 = 12884901895. Forget takes the halves apart again,
    /// which relies on ids being non-negative ints.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        long x = a.Id, y = b.Id;
        return x < y ? (x << 32) | y : (y << 32) | x;
    }

    /// <summary>
    /// Reads the layer values cached on the colliders, which Register and LayerChanged copy from
    /// the owner.
    /// </summary>
    private bool LayersTouch(Collider a, Collider b) => (layerCollides[a.layer] & b.layerBit) != 0;

    /// <summary>Solid contact between two colliders is allowed.</summary>
    private bool ShouldCollide(Collider a, Collider b) =>
        !a.IsTrigger && !b.IsTrigger && LayersTouch(a, b) && (ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a, b)));

    /// <summary>
    /// Jitter2 asks this about candidate pairs, and false keeps a pair out of its narrow phase.
    /// Terrain has to be tested first, because its contacts are made as a side effect of the
    /// question.
    /// </summary>
    private sealed class PairFilter(PhysicsWorld w) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is HeightFieldProxy ha) return w.TerrainPair(ha, b);
            if (b is HeightFieldProxy hb) return w.TerrainPair(hb, a);
            return a is IColliderProxy pa && b is IColliderProxy pb && w.ShouldCollide(pa.Collider, pb.Collider);
        }
    }

    /// <summary>Terrain pairs are never handed to Jitter2's narrow phase: the height field makes their contacts itself.</summary>
    private bool TerrainPair(HeightFieldProxy terrain, IDynamicTreeProxy other)
    {
        // Contacts are made for dynamic bodies alone; static and kinematic shapes, and other
        // terrain, get none.
        if (other is RigidBodyShape shape && other is IColliderProxy p && shape.RigidBody.MotionType == MotionType.Dynamic
            && ShouldCollide(terrain.Collider, p.Collider))
            terrain.Collide(jworld, shape);
        return false;
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        // A collider belongs to one world at a time, so registering it again has no effect until
        // Unregister has cleared its world.
        if (disposed || c.world != null) return;
        if (c is HeightFieldCollider hf && hf.Problem() is string problem)
        {
            host.Log.Write($"HeightFieldCollider on '{c.Owner.Name}' {problem}; it stays out of the physics world");
            return;
        }
        c.world = this;
        _ = c.Id;
        c.layer = c.Owner.Layer;
        c.layerBit = 1 << c.layer;
        var node = NodeOf(c.Owner);
        node.Colliders.Add(c);
        c.node = node;
        c.registryIndex = colliders.Count;
        colliders.Add(c);
        UpdateTriggerMembership(c);
        // Without a body on the object or above it the collider is built as a static one.
        Build(c, FindBodyFor(c));
    }

    internal void Unregister(Collider c)
    {
        if (c.world != this) return;
        // Must come before Unbuild, which clears the attachedBody that the exit events record.
        EndOverlaps(c);
        if (!disposed) Unbuild(c);
        if (c.triggerIndex >= 0) RemoveAt(triggers, c.triggerIndex, static (x, i) => x.triggerIndex = i);
        c.triggerIndex = -1;
        RemoveAt(colliders, c.registryIndex, static (x, i) => x.registryIndex = i);
        c.registryIndex = -1;
        if (c.node != null)
        {
            c.node.Colliders.Remove(c);
            // The collider has to be off the node's list by now, since Release keeps a node that
            // still holds something.
            Release(c.node);
            c.node = null;
        }
        c.world = null;
    }

    /// <summary>A destroyed collider leaves no ignore pairs behind.</summary>
    internal void Forget(Collider c)
    {
        if (ignoredPairs.Count == 0) return;
        long id = c.Id;
        // The id may sit in either half of the key: the pair 3 and 7 is dropped for id 3 by the
        // upper half and for id 7 by the lower.
        ignoredPairs.RemoveWhere(k => (k >> 32) == id || (k & 0xffffffffL) == id);
    }

    internal void Register(Body b)
    {
        if (disposed || b.jb != null) return;
        var jb = jworld.CreateRigidBody();
        jb.Tag = b;
        // Has to be set before Adopt, because FindBodyFor passes over bodies without a jb.
        b.jb = jb;
        b.world = this;
        b.Configure(jb);
        var m = b.Owner.WorldMatrix;
        jb.Position = J.V(m.Translation);
        jb.Orientation = J.Q(b.Owner.Rotation);
        var node = NodeOf(b.Owner);
        node.Body = b;
        b.node = node;
        b.registryIndex = bodies.Count;
        bodies.Add(b);
        // Takes over colliders on this object and below it that were static or part of a body
        // further up. They are built without a mass update, so RefreshMass follows once for all of
        // them.
        Adopt(b.Owner, b);
        RefreshMass(b);
    }

    internal void Unregister(Body b)
    {
        if (b.world != this || b.jb == null) return;
        if (!disposed) b.Remember();
        // A copy, because Unbuild takes colliders out of the body's own list during the loop, and
        // the same members are built again at the end.
        var members = b.colliders.ToArray();
        if (disposed)
        {
            // the simulation is gone: only forget the links
            foreach (var c in members) c.attachedBody = null;
            b.colliders.Clear();
        }
        else
        {
            foreach (var c in members) Unbuild(c);
            jworld.Remove(b.jb);
        }
        // Must be null before the members are rebuilt, or FindBodyFor would choose this body
        // again.
        b.jb = null;
        RemoveAt(bodies, b.registryIndex, static (x, i) => x.registryIndex = i);
        b.registryIndex = -1;
        if (b.node != null)
        {
            b.node.Body = null;
            Release(b.node);
            b.node = null;
        }
        b.world = null;
        // its colliders stay in the world: static again, or part of a body further up
        if (!disposed)
            foreach (var c in members)
                if (c.world == this) Build(c, FindBodyFor(c));
    }

    /// <summary>
    /// Walks the whole subtree but moves just the colliders whose nearest body is b. Those under a
    /// nested body keep it, and AlwaysStatic ones stay static because FindBodyFor gives null for
    /// them.
    /// </summary>
    private void Adopt(SceneObject o, Body b)
    {
        foreach (var comp in o.components)
            if (comp is Collider c && c.world == this && c.attachedBody != b && FindBodyFor(c) == b)
            {
                Unbuild(c);
                Build(c, b, refreshMass: false);
            }
        foreach (var child in o.Children) Adopt(child, b);
    }

    /// <summary>The nearest body in the world on the collider's object or above it.</summary>
    private static Body? FindBodyFor(Collider c)
    {
        if (c.AlwaysStatic) return null;
        // Starts at the collider's own object, so a body there wins over one on a parent. Bodies
        // without a jb are passed over.
        for (var o = c.Owner; o != null; o = o.Parent)
            foreach (var comp in o.components)
                if (comp is Body b && b.jb != null) return b;
        return null;
    }

    /// <summary>
    /// Brings the trigger list in line with IsTrigger. An index of -1 means not listed, so repeated
    /// calls change nothing.
    /// </summary>
    private void UpdateTriggerMembership(Collider c)
    {
        if (c.IsTrigger && c.triggerIndex < 0)
        {
            c.triggerIndex = triggers.Count;
            triggers.Add(c);
        }
        else if (!c.IsTrigger && c.triggerIndex >= 0)
        {
            RemoveAt(triggers, c.triggerIndex, static (x, i) => x.triggerIndex = i);
            c.triggerIndex = -1;
        }
    }

    /// <summary>
    /// Removes in constant time by moving the last element into the gap: taking index 1 from A, B,
    /// C, D leaves A, D, C, and setIndex tells D it is now at 1. Resetting the index of the removed
    /// element is left to the caller.
    /// </summary>
    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    private static void ColliderPose(Collider c, out Vector3 centre, out Quaternion rotation, out Vector3 scale)
    {
        var m = c.Owner.WorldMatrix;
        // The centre goes through the full matrix, so the object's scale stretches the offset as
        // well.
        centre = Vector3.Transform(c.Center, m);
        rotation = c.Owner.Rotation;
        scale = c.Owner.LossyScale;
    }

    /// <summary>
    /// Creates the Jitter2 side of a collider in one of three ways: terrain gets a proxy, a
    /// collider without a body gets a static holder, and the others become a shape on their body.
    /// The collider must not be built already, or its earlier shape would stay in the simulation
    /// with nothing pointing to it.
    /// </summary>
    private void Build(Collider c, Body? body, bool refreshMass = true)
    {
        ColliderPose(c, out var centre, out var rot, out var scale);
        // Kept so that SyncCollider can see a change of scale, which calls for a new shape.
        c.builtScale = scale;
        if (c is HeightFieldCollider hf)
        {
            var holder = jworld.CreateRigidBody();
            holder.MotionType = MotionType.Static;
            holder.Tag = hf;
            // Heights and pose go in before AddProxy, so that the tree receives the proxy with its
            // final bounding box.
            var proxy = new HeightFieldProxy(hf, this, holder);
            proxy.Build(hf.Heights!, hf.CellSize, scale);
            proxy.SetPose(centre, rot);
            jworld.DynamicTree.AddProxy(proxy, false);
            hf.proxy = proxy;
            heightFields.Add(hf);
            return;
        }
        if (body == null)
        {
            var shape = c.CreateShape(scale, c);
            var holder = jworld.CreateRigidBody();
            holder.MotionType = MotionType.Static;
            holder.Tag = c;
            holder.Friction = StaticFriction;
            holder.AddShape(shape, MassInertiaUpdateMode.Preserve);
            holder.Position = J.V(centre);
            holder.Orientation = J.Q(rot);
            c.holder = holder;
            c.shape = shape;
        }
        else
        {
            RelativePose(body, centre, rot, out var rp, out var rr);
            c.relPosition = rp;
            c.relRotation = rr;
            // A shape centred on the body is added as it is. Otherwise OffsetPart wraps it with
            // the relative pose and carries the collider itself, and the inner shape is created
            // with null in its place.
            RigidBodyShape shape = IsIdentity(rp, rr)
                ? c.CreateShape(scale, c)
                : new OffsetPart(c, c.CreateShape(scale, null), J.V(rp), J.M(rr));
            // Preserve keeps Jitter2 from working out the mass on its own, because RefreshMass
            // sets it for the whole body.
            body.jb!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.colliders.Add(c);
            c.attachedBody = body;
            c.shape = shape;
            if (refreshMass) RefreshMass(body);
        }
        // A rebuild makes a new shape, so the entry is made on every build and Unbuild removes the
        // old one while c.shape still gives its id.
        shapeOwners[c.shape.ShapeId] = c;
    }

    /// <summary>
    /// Undoes Build and leaves the registration, node and list indices alone, so that Build can
    /// follow directly. Calling it on a collider that is not built does nothing.
    /// </summary>
    private void Unbuild(Collider c)
    {
        if (c is HeightFieldCollider hf)
        {
            if (hf.proxy != null)
            {
                jworld.DynamicTree.RemoveProxy(hf.proxy);
                jworld.Remove(hf.proxy.Holder);
                hf.proxy = null;
                heightFields.Remove(hf);
            }
            return;
        }
        if (c.shape != null) shapeOwners.Remove(c.shape.ShapeId);
        if (c.attachedBody is Body b)
        {
            if (b.jb != null && c.shape != null)
            {
                b.jb.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                b.colliders.Remove(c);
                // The body has lost a shape, so the share of mass and inertia of those that remain
                // has changed.
                RefreshMass(b);
            }
            c.attachedBody = null;
        }
        else if (c.holder != null)
        {
            jworld.Remove(c.holder);
            c.holder = null;
        }
        c.shape = null;
    }

    /// <summary>
    /// Expresses a world pose in the body's frame, without dividing by scale. For a body at
    /// (10,0,0) turned 90 degrees about Y, a centre at (10,0,-2) differs by (0,0,-2), which the
    /// inverse rotation turns into (2,0,0).
    /// </summary>
    private static void RelativePose(Body body, Vector3 centre, Quaternion rot, out Vector3 position, out Quaternion rotation)
    {
        var bo = body.Owner;
        var inv = Quaternion.Inverse(bo.Rotation);
        position = Vector3.Transform(centre - bo.WorldMatrix.Translation, inv);
        rotation = Quaternion.Normalize(inv * rot);
    }

    /// <summary>
    /// Accepts offsets under 1e-6 units and turns of up to about 0.16 degrees. Abs is needed
    /// because q and -q are the same rotation.
    /// </summary>
    private static bool IsIdentity(Vector3 p, Quaternion q) => p.LengthSquared() < 1e-12f && MathF.Abs(q.W) > 1f - 1e-6f;

    /// <summary>Mass and inertia from the body's solid colliders (triggers weigh nothing), scaled to its mass.</summary>
    private static void RefreshMass(Body b)
    {
        // Kinematic bodies are skipped; MotionChanged calls this again when the body turns
        // dynamic.
        if (b.jb == null || b.IsKinematic) return;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0;
        foreach (var c in b.colliders)
        {
            if (c.IsTrigger || c.shape == null) continue;
            c.shape.CalculateMassInertia(out var i, out _, out float m);
            // The negated test also rejects NaN, so one degenerate shape cannot spoil the sum.
            if (!(m > 0) || !float.IsFinite(m)) continue;
            inertia = JSymmetricMatrix.Add(inertia, i);
            volume += m;
        }
        // The summed shape mass serves as the volume. With shapes of 1 and 3 and a body mass of 8
        // the factor is 2, so they weigh 2 and 6. A body without a solid shape gets the identity
        // times its mass, and so does one whose inertia SetMassInertia refuses below.
        inertia = volume > 0 ? JSymmetricMatrix.Multiply(inertia, b.Mass / volume) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, b.Mass);
        try { b.jb.SetMassInertia(inertia, b.Mass, false); }
        catch (ArgumentException) { b.jb.SetMassInertia(JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, b.Mass), b.Mass, false); }
    }

    internal void MassChanged(Body b) => RefreshMass(b);

    internal void MotionChanged(Body b)
    {
        var jb = b.jb!;
        if (b.IsKinematic)
        {
            jb.MotionType = MotionType.Kinematic;
            // Otherwise the body would go on moving with the speed it had while dynamic.
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
        }
        else
        {
            jb.MotionType = MotionType.Dynamic;
            // Mass was not refreshed while the body was kinematic, so changes from that time are
            // taken up here, and the body is woken so that gravity acts on it at once.
            RefreshMass(b);
            jb.SetActivationState(true);
        }
    }

    internal void LayerChanged(Collider c)
    {
        c.layer = c.Owner.Layer;
        c.layerBit = 1 << c.layer;
    }

    /// <summary>
    /// Sets a flag and leaves the rebuild to the next sync, so several changes in between cost one
    /// rebuild.
    /// </summary>
    internal void MarkShapeDirty(Collider c)
    {
        c.shapeDirty = true;
        if (c.node != null) Enqueue(c.node);
    }

    // ---- keeping the simulation in step with the scene ----

    private PhysicsNode NodeOf(SceneObject o)
    {
        // Colliders and body on one object share a node, kept in the object's Watcher.
        if (o.Watcher is PhysicsNode n) return n;
        n = new PhysicsNode(o, this);
        o.Watcher = n;
        _ = o.WorldMatrix; // clean now, so the next change is heard
        return n;
    }

    private static void Release(PhysicsNode n)
    {
        if (n.Colliders.Count > 0 || n.Body != null) return;
        if (n.Object.Watcher == n) n.Object.Watcher = null;
    }

    internal void NodeMoved(PhysicsNode n)
    {
        if (n.Queued) return;
        // A node that moves entirely with the body being written back is already right in the
        // simulation. Others under the moved object, such as a child with its own body or a static
        // collider, do need a sync and are queued.
        if (writebackBody != null && n.BelongsTo(writebackBody))
        {
            touchedNodes.Add(n);
            return;
        }
        Enqueue(n);
    }

    private void Enqueue(PhysicsNode n)
    {
        if (n.Queued) return;
        n.Queued = true;
        dirtyNodes.Add(n);
    }

    /// <summary>Brings colliders and bodies of objects moved since the last look up to date.</summary>
    public void SyncTransforms() => SyncIfDirty();

    internal void SyncIfDirty()
    {
        if (dirtyNodes.Count != 0) Sync();
    }

    private void Sync()
    {
        for (int i = 0; i < dirtyNodes.Count; i++)
        {
            var n = dirtyNodes[i];
            // Cleared before the work, so a change made during the sync can queue the node again,
            // and the loop, which reads Count each time, still reaches it.
            n.Queued = false;
            // The node was released after it was queued.
            if (n.Object.Watcher != n) continue;
            // Reading the matrix makes it clean, without which the next move would not be
            // reported.
            _ = n.Object.WorldMatrix;
            if (n.Body is { jb: not null } b) FollowObject(b);
            for (int k = 0; k < n.Colliders.Count; k++) SyncCollider(n.Colliders[k]);
        }
        dirtyNodes.Clear();
    }

    private static void FollowObject(Body b)
    {
        var jb = b.jb!;
        var o = b.Owner;
        var p = J.V(o.WorldMatrix.Translation);
        var q = J.Q(o.Rotation);
        // Assigned only when different, so a node queued for another reason, such as a changed
        // shape, leaves the body's pose untouched.
        if (!p.Equals(jb.Position)) jb.Position = p;
        if (!q.Equals(jb.Orientation)) jb.Orientation = q;
    }

    private void SyncCollider(Collider c)
    {
        if (c.world != this) return;
        var want = FindBodyFor(c);
        ColliderPose(c, out var centre, out var rot, out var scale);
        // Three changes need a new shape: one marked dirty, another scale, or another nearest
        // body, for instance after the object got a new parent. Everything below handles a change
        // of pose alone.
        if (c.shapeDirty || scale != c.builtScale || want != c.attachedBody)
        {
            c.shapeDirty = false;
            if (c is HeightFieldCollider hf && hf.Problem() is string problem)
            {
                host.Log.Write($"HeightFieldCollider on '{c.Owner.Name}' {problem}; it leaves the physics world");
                Unregister(c);
                return;
            }
            Unbuild(c);
            Build(c, want);
            UpdateTriggerMembership(c);
            return;
        }
        if (c is HeightFieldCollider terrain)
        {
            terrain.proxy!.SetPose(centre, rot);
            // The tree keeps its own box for the proxy and has to be told after the pose is set.
            jworld.DynamicTree.Update(terrain.proxy);
            return;
        }
        if (c.attachedBody is Body body)
        {
            RelativePose(body, centre, rot, out var rp, out var rr);
            // The collider moved along with its body, so FollowObject has already dealt with it.
            if (rp == c.relPosition && rr == c.relRotation) return;
            // An offset part is moved in place, so it keeps its shape id. Its world box must be
            // recomputed before the tree update that uses it, and the body is woken to react to
            // its new form.
            if (c.shape is OffsetPart part)
            {
                c.relPosition = rp;
                c.relRotation = rr;
                part.Translation = J.V(rp);
                part.Transformation = J.M(rr);
                RefreshMass(body);
                part.UpdateWorldBoundingBox(0);
                jworld.DynamicTree.Update(part);
                body.jb!.SetActivationState(true);
            }
            else
            {
                // A plain shape has no place for an offset, so it is rebuilt and Build wraps it in
                // an OffsetPart.
                Unbuild(c);
                Build(c, body);
            }
        }
        else if (c.holder != null)
        {
            c.holder.Position = J.V(centre);
            c.holder.Orientation = J.Q(rot);
        }
    }

    // ---- the step ----

    /// <summary>Advances the simulation by one fixed step and delivers its contact and trigger events.</summary>
    internal void Step(float dt)
    {
        if (disposed) return;
        SyncIfDirty();
        // Saved before the solver changes the velocities, for the relative velocity of new
        // contacts.
        foreach (var b in bodies) b.preStepVelocity = b.IsKinematic ? Vector3.Zero : J.V(b.jb!.Velocity);
        jworld.Step(dt, MultiThreaded);
        // Poses are written back first, so handlers see the objects where the simulation left
        // them. Dispatch comes last because handlers may register or remove colliders, which must
        // not happen while the bodies, triggers and contacts are being walked.
        WriteBack();
        FindNewContacts();
        FindOverlaps();
        Dispatch();
    }

    /// <summary>Dynamic bodies that moved put their pose on their objects.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var jb = b.jb!;
            // Inactive bodies have not moved, and for kinematic ones the object leads and the
            // simulation follows.
            if (b.IsKinematic || !jb.IsActive) continue;
            // Set before the pose is assigned, because the setters can call NodeMoved straight
            // away.
            writebackBody = b;
            var o = b.Owner;
            if (!b.FreezeRotation) o.Rotation = J.Q(jb.Orientation);
            o.Position = J.V(jb.Position);
        }
        writebackBody = null;
        // the moved objects and their collider children are already where the simulation has them
        foreach (var n in touchedNodes) _ = n.Object.WorldMatrix;
        touchedNodes.Clear();
    }

    /// <summary>Frees the simulation. Colliders and bodies let go of it first, so nothing reads freed memory afterwards.</summary>
    public void Dispose()
    {
        if (disposed) return;
        foreach (var b in bodies)
        {
            b.Remember();
            b.jb = null;
            b.world = null;
            b.node = null;
            b.colliders.Clear();
            b.registryIndex = -1;
        }
        foreach (var c in colliders)
        {
            // Has to be done while c.node is still set, and leaves a watcher that is not this node
            // in place.
            if (c.node != null && c.node.Object.Watcher == c.node) c.node.Object.Watcher = null;
            c.world = null;
            c.node = null;
            c.attachedBody = null;
            c.holder = null;
            c.shape = null;
            if (c is HeightFieldCollider hf) hf.proxy = null;
            c.registryIndex = c.triggerIndex = -1;
        }
        // Catches objects that carry a body but no collider, which the loop above did not reach.
        // It goes by type because b.node is already null.
        foreach (var b in bodies)
            if (b.Owner.Watcher is PhysicsNode) b.Owner.Watcher = null;
        bodies.Clear();
        colliders.Clear();
        triggers.Clear();
        heightFields.Clear();
        shapeOwners.Clear();
        dirtyNodes.Clear();
        disposed = true;
        jworld.Dispose();
    }
}

/// <summary>The physics side of one scene object: its colliders and body, told when the object moves.</summary>
internal sealed class PhysicsNode(SceneObject obj, PhysicsWorld world) : ITransformWatcher
{
    public readonly SceneObject Object = obj;
    public readonly List<Collider> Colliders = new();
    public Body? Body;
    public bool Queued;

    /// <summary>
    /// Does no physics work, as it runs inside whatever code moves the object; NodeMoved just sorts
    /// the node into a list.
    /// </summary>
    public void WorldPoseChanged() => world.NodeMoved(this);

    /// <summary>Everything here moves with <paramref name="b"/> (so writing its pose back needs no re-sync).</summary>
    public bool BelongsTo(Body b)
    {
        // A different body on this object follows its own simulation, so it does not belong to b
        // even when its object is a child of b's. The same goes for colliders that are static or
        // attached elsewhere, as one of them is enough to require a sync.
        if (Body != null && Body != b) return false;
        foreach (var c in Colliders)
            if (c.attachedBody != b) return false;
        return true;
    }
}
