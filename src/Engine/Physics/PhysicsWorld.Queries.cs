using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DustCommando.Engine;

public sealed partial class PhysicsWorld
{
    // The filters are made once and read the query in progress from these fields, so a query allocates nothing.
    private readonly DynamicTree.RayCastFilterPre rayPre, moverRayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost, rayAllPost;
    private readonly DynamicTree.SweepCastFilterPre sweepPre, moverPre;
    private readonly DynamicTree.SweepCastFilterPost sweepPost;
    private int queryMask;
    private bool queryTriggers;
    private List<RaycastHit>? allHits;
    private Vector3 allOrigin, allDirection;
    private CharacterMover? mover;

    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderProxy p && (queryMask & p.Collider.layerBit) != 0 && (queryTriggers || !p.Collider.IsTrigger);

    // Terrain is searched apart from the tree (see Raycast and SphereCast).
    private bool RayPre(IDynamicTreeProxy proxy) => proxy is not HeightFieldProxy && Accepts(proxy);
    // a ray that starts inside a collider does not hit that collider
    private static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0 || r.Normal.LengthSquared() > 0;
    private bool SweepPre(IDynamicTreeProxy proxy) => proxy is not HeightFieldProxy && Accepts(proxy);
    // nor does a sphere that starts overlapping it
    private static bool SweepPost(DynamicTree.SweepCastResult r) => r.Lambda > 0;

    private bool RayAllPost(DynamicTree.RayCastResult r)
    {
        if (RayPost(r))
            allHits!.Add(new RaycastHit
            {
                Collider = ((IColliderProxy)r.Entity!).Collider,
                Point = allOrigin + allDirection * r.Lambda,
                Normal = J.V(r.Normal),
                Distance = r.Lambda,
            });
        return false; // keep walking: every hit is wanted
    }

    private static bool Valid(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Prepare(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !Valid(origin) || !float.IsFinite(len) || !(maxDistance > 0) || float.IsNaN(maxDistance)) return false;
        direction /= len;
        return true;
    }

    /// <summary>
    /// The nearest collider on <paramref name="mask"/> that a ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> hits within <paramref name="maxDistance"/>. A collider the ray starts
    /// inside is not hit. Triggers are hit only when <paramref name="hitTriggers"/> is set.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (disposed || !Prepare(origin, ref direction, maxDistance)) return false;
        SyncIfDirty();
        queryMask = mask.Value;
        queryTriggers = hitTriggers;
        // Terrain first: walking its grid is cheap, and a ground hit shortens the tree walk that follows.
        Collider? collider = null;
        var normal = Vector3.Zero;
        float lambda = maxDistance;
        foreach (var hf in heightFields)
            if (AcceptsCollider(hf) && hf.proxy!.Ray(origin, direction, lambda, out float t, out var n) && t < lambda)
            {
                lambda = t;
                collider = hf;
                normal = n;
            }
        QueryLimit = lambda;
        if (jworld.DynamicTree.RayCast(J.V(origin), J.V(direction), lambda, rayPre, rayPost, out var proxy, out var jn, out float l))
        {
            lambda = l;
            collider = ((IColliderProxy)proxy!).Collider;
            normal = J.V(jn);
        }
        QueryLimit = float.PositiveInfinity;
        if (collider == null) return false;
        hit = new RaycastHit
        {
            Collider = collider,
            Point = origin + direction * lambda,
            Normal = normal,
            Distance = lambda,
        };
        return true;
    }

    private bool AcceptsCollider(Collider c) => (queryMask & c.layerBit) != 0 && (queryTriggers || !c.IsTrigger);

    /// <summary>Ray cast on the default layers.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        Raycast(origin, direction, maxDistance, LayerMask.Default, out hit);

    /// <summary>Whether the ray hits anything.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, bool hitTriggers = false) =>
        Raycast(origin, direction, maxDistance, mask, out _, hitTriggers);

    /// <summary>
    /// Every collider the ray hits within <paramref name="maxDistance"/>, one hit each, into
    /// <paramref name="results"/> (cleared first). The hits are NOT sorted by distance: sort them if the
    /// order matters. Returns the number of hits.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, List<RaycastHit> results, bool hitTriggers = false)
    {
        results.Clear();
        if (disposed || !Prepare(origin, ref direction, maxDistance)) return 0;
        SyncIfDirty();
        queryMask = mask.Value;
        queryTriggers = hitTriggers;
        QueryLimit = maxDistance;
        allHits = results;
        allOrigin = origin;
        allDirection = direction;
        try
        {
            jworld.DynamicTree.RayCast(J.V(origin), J.V(direction), maxDistance, rayPre, rayAllPost, out _, out _, out _);
            foreach (var hf in heightFields)
                if (AcceptsCollider(hf) && hf.proxy!.Ray(origin, direction, maxDistance, out float t, out var n))
                    results.Add(new RaycastHit { Collider = hf, Point = origin + direction * t, Normal = n, Distance = t });
        }
        finally
        {
            allHits = null;
            QueryLimit = float.PositiveInfinity;
        }
        return results.Count;
    }

    /// <summary>Every hit along the ray as a new array (unsorted); the list overload allocates nothing.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, LayerMask mask, bool hitTriggers = false)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, maxDistance, mask, list, hitTriggers);
        return list.ToArray();
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// and reports the first collider it touches within <paramref name="maxDistance"/>. Colliders the sphere
    /// overlaps at the start are skipped. <see cref="RaycastHit.Point"/> is the touching point on the collider,
    /// <see cref="RaycastHit.Distance"/> how far the sphere's centre travelled.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, LayerMask mask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        if (disposed || !(radius > 0) || !float.IsFinite(radius)) return false;
        if (!Prepare(origin, ref direction, maxDistance)) return false;
        SyncIfDirty();
        queryMask = mask.Value;
        queryTriggers = hitTriggers;
        QueryLimit = maxDistance;
        var o = J.V(origin);
        var d = J.V(direction);
        bool found = jworld.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, sweepPost,
            out var proxy, out _, out var pointB, out var normal, out float lambda);
        QueryLimit = float.PositiveInfinity;
        Collider? collider = found ? ((IColliderProxy)proxy!).Collider : null;
        if (heightFields.Count > 0)
        {
            var sphere = SupportPrimitives.CreateSphere(radius);
            float best = found ? lambda : maxDistance;
            foreach (var hf in heightFields)
                if (AcceptsCollider(hf) && hf.proxy!.Sweep(sphere, JQuaternion.Identity, o, d, best, out _, out var pb, out var nn, out float t)
                    && t > 0 && t < best)
                {
                    best = lambda = t;
                    collider = hf;
                    pointB = pb;
                    normal = nn;
                }
        }
        if (collider == null) return false;
        var n = -J.V(normal);
        hit = new RaycastHit
        {
            Collider = collider,
            Point = J.V(pointB),
            Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -direction,
            Distance = lambda,
        };
        return true;
    }

    /// <summary>The first collider on the segment from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public bool Linecast(Vector3 from, Vector3 to, LayerMask mask, out RaycastHit hit, bool hitTriggers = false)
    {
        var d = to - from;
        float len = d.Length();
        hit = default;
        return len > 1e-9f && Raycast(from, d, len, mask, out hit, hitTriggers);
    }

    /// <summary>Whether anything on <paramref name="mask"/> lies on the segment.</summary>
    public bool Linecast(Vector3 from, Vector3 to, LayerMask mask, bool hitTriggers = false) => Linecast(from, to, mask, out _, hitTriggers);

    /// <summary>Linecast on the default layers.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit) => Linecast(from, to, LayerMask.Default, out hit);

    /// <summary>
    /// Every collider on <paramref name="mask"/> touching the sphere, into <paramref name="results"/> (cleared first,
    /// in no particular order). Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, LayerMask mask, List<Collider> results, bool hitTriggers = false)
    {
        results.Clear();
        if (disposed || !(radius > 0) || !float.IsFinite(radius) || !Valid(center)) return 0;
        SyncIfDirty();
        queryMask = mask.Value;
        queryTriggers = hitTriggers;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var c = J.V(center);
        var qi = JQuaternion.Identity;
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        candidates.Clear();
        var sink = new ProxySink(candidates);
        jworld.DynamicTree.Query(ref sink, box);
        foreach (var proxy in candidates)
        {
            if (!Accepts(proxy)) continue;
            var col = ((IColliderProxy)proxy).Collider;
            bool touching = proxy is HeightFieldProxy hf
                ? hf.Overlaps(sphere, qi, c)
                : proxy is RigidBodyShape s && NarrowPhase.Overlap(sphere, s, qi, s.RigidBody.Orientation, c, s.RigidBody.Position);
            if (touching) results.Add(col);
        }
        return results.Count;
    }

    /// <summary>The colliders touching the sphere as a new array; the list overload allocates nothing.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, LayerMask mask, bool hitTriggers = false)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, mask, list, hitTriggers);
        return list.ToArray();
    }

    /// <summary>Whether any collider on <paramref name="mask"/> touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, LayerMask mask, bool hitTriggers = false)
    {
        var list = checkList;
        bool any = OverlapSphere(center, radius, mask, list, hitTriggers) > 0;
        list.Clear();
        return any;
    }

    private readonly List<Collider> checkList = new();

    // ---- character capsule queries ----

    private bool MoverPre(IDynamicTreeProxy proxy) => proxy is IColliderProxy p && MoverBlockedBy(mover!, p.Collider);
    private bool MoverRayPre(IDynamicTreeProxy proxy) => proxy is IColliderProxy p && MoverBlockedBy(mover!, p.Collider);

    private bool MoverBlockedBy(CharacterMover m, Collider c)
    {
        if (c == m || c.IsTrigger || (layerCollides[m.layer] & c.layerBit) == 0) return false;
        if (ignoredPairs.Count != 0 && ignoredPairs.Contains(PairKey(m, c))) return false;
        // the capsule does not collide with things carried under its own object (weapons, hit boxes)
        for (var o = c.Owner; o != null; o = o.Parent)
            if (o == m.Owner) return false;
        return true;
    }

    /// <summary>Sweeps the mover's capsule; the normal points from the surface towards the capsule (zero when it starts inside).</summary>
    internal bool MoverSweep(CharacterMover m, Vector3 centre, float radius, float halfLength, Vector3 direction, float distance,
        out float hitDistance, out Vector3 normal, out Collider? other) =>
        MoverSweep(m, centre, radius, halfLength, direction, distance, out hitDistance, out normal, out _, out other);

    internal bool MoverSweep(CharacterMover m, Vector3 centre, float radius, float halfLength, Vector3 direction, float distance,
        out float hitDistance, out Vector3 normal, out Vector3 point, out Collider? other)
    {
        mover = m;
        QueryLimit = distance;
        var qi = JQuaternion.Identity;
        var c = J.V(centre);
        var d = J.V(direction);
        bool found = jworld.DynamicTree.SweepCastCapsule(radius, halfLength, qi, c, d, distance, moverPre, null,
            out var proxy, out _, out var pointB, out var n, out hitDistance);
        QueryLimit = float.PositiveInfinity;
        mover = null;
        normal = Vector3.Zero;
        point = J.V(pointB);
        other = null;
        if (!found) return false;
        other = ((IColliderProxy)proxy!).Collider;
        var nn = -J.V(n);
        if (hitDistance > 0 && nn.LengthSquared() > 1e-12f) normal = Vector3.Normalize(nn);
        return true;
    }

    /// <summary>A short ray for the mover, against what blocks it.</summary>
    internal bool MoverRay(CharacterMover m, Vector3 origin, Vector3 direction, float distance, out Vector3 normal)
    {
        mover = m;
        QueryLimit = distance;
        bool found = jworld.DynamicTree.RayCast(J.V(origin), J.V(direction), distance, moverRayPre, rayPost, out _, out var n, out _);
        QueryLimit = float.PositiveInfinity;
        mover = null;
        normal = J.V(n);
        return found;
    }

    /// <summary>The deepest overlap of the mover's capsule: the push that frees it, or false when it is free.</summary>
    internal bool MoverPenetration(CharacterMover m, Vector3 centre, float radius, float halfLength, out Vector3 pushNormal, out float depth, out Collider? other)
    {
        pushNormal = Vector3.UnitY;
        depth = 0;
        other = null;
        var capsule = SupportPrimitives.CreateCapsule(radius, halfLength);
        var qi = JQuaternion.Identity;
        var c = J.V(centre);
        var ext = new JVector(radius, radius + halfLength, radius);
        var box = new JBoundingBox(c - ext, c + ext);
        candidates.Clear();
        var sink = new ProxySink(candidates);
        jworld.DynamicTree.Query(ref sink, box);
        foreach (var proxy in candidates)
        {
            if (proxy is not IColliderProxy p || !MoverBlockedBy(m, p.Collider)) continue;
            Vector3 n;
            float pen;
            if (proxy is HeightFieldProxy hf)
            {
                if (!hf.Penetration(capsule, qi, c, out n, out pen)) continue;
            }
            else if (proxy is RigidBodyShape s)
            {
                var b = s.RigidBody;
                if (!NarrowPhase.MprEpa(s, capsule, b.Orientation, qi, b.Position, c, out _, out _, out var jn, out pen, 0.001f)) continue;
                n = J.V(jn);
            }
            else continue;
            if (pen > depth)
            {
                depth = pen;
                pushNormal = n;
                other = p.Collider;
            }
        }
        return depth > 0;
    }

    /// <summary>The height fields in the world, for the capsule's last check against sinking into terrain.</summary>
    internal List<HeightFieldCollider> HeightFields => heightFields;
}
