/*
 * Turns the contacts and overlaps of a physics step into events and delivers them to the
 * components on both sides. FindNewContacts and FindOverlaps compare this step's collider pairs,
 * identified by PairKey, with those kept from the last step and append what they find to the
 * shared event list. EndOverlaps appends exits to the same list when a collider leaves. Dispatch
 * then walks the list, calls the handlers and empties it, so both searches must run before it for
 * their events to go out in the same step.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DustCommando.Engine;

public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter }

    private struct PhysicsEvent
    {
        public EventKind Kind;
        public Collider A, B;
        public SceneObject? ABody, BBody;   // body objects, kept for exits of colliders that already left
        public Vector3 Point, Normal, RelativeVelocity; // normal points from A to B, velocity is A's relative to B
    }

    private readonly List<PhysicsEvent> events = new();
    /// <summary>
    /// The two sets trade places at the end of FindNewContacts, so between steps contactsBefore
    /// holds the latest touching pairs.
    /// </summary>
    private HashSet<long> contactsNow = new(), contactsBefore = new();
    /// <summary>
    /// Swapped like the contact sets. The colliders are stored beside the key so that an exit can
    /// be raised for a pair that is no longer found.
    /// </summary>
    private Dictionary<long, (Collider A, Collider B)> overlapsNow = new(), overlapsBefore = new();
    private readonly List<IDynamicTreeProxy> candidates = new();
    private readonly List<Arbiter> bodyContacts = new();
    /// <summary>
    /// Orders by Key1, then Key2: (3, 4) comes before (3, 9), which comes before (5, 1).
    /// </summary>
    private static readonly Comparison<Arbiter> ByShapes = static (a, b) =>
    {
        ArbiterKey ka = a.Handle.Data.Key, kb = b.Handle.Data.Key;
        return ka.Key1 != kb.Key1 ? ka.Key1.CompareTo(kb.Key1) : ka.Key2.CompareTo(kb.Key2);
    };

    /// <summary>
    /// A shape's id is looked up directly, while a height field owns a half-open range of ids: with
    /// IdBase 100 and IdEnd 200, key 199 is its own and 200 is not. Null means no collider here
    /// owns the key.
    /// </summary>
    private Collider? OwnerOfKey(ulong key)
    {
        if (shapeOwners.TryGetValue(key, out var c)) return c;
        foreach (var hf in heightFields)
            if (hf.proxy != null && key >= hf.proxy.IdBase && key < hf.proxy.IdEnd) return hf;
        return null;
    }

    private static RigidBody? JitterBodyOf(Collider c) => c is HeightFieldCollider hf ? hf.proxy?.Holder : c.shape?.RigidBody;

    /// <summary>
    /// Uses the velocity stored before the step, since the contact response may already have
    /// changed the live one. A body not tagged with a Body counts as standing still.
    /// </summary>
    private static Vector3 VelocityBefore(RigidBody b) => b.Tag is Body body ? body.preStepVelocity : Vector3.Zero;

    /// <summary>
    /// Collision enter for every collider pair that touches now and did not at the last step. A body's
    /// contacts are gone through by their shapes' ids: Jitter2 holds them in the order it found them,
    /// which changes from one process to the next, and the events (and the point a pair reports when it
    /// touches in several places) should not.
    /// </summary>
    private void FindNewContacts()
    {
        // After the last swap this set still holds the pairs from two steps ago.
        contactsNow.Clear();
        foreach (var b in bodies)
        {
            // A kinematic body's touch with a dynamic one is found from the dynamic side; a touch
            // between two kinematic bodies raises no event.
            if (b.IsKinematic) continue;
            bodyContacts.Clear();
            foreach (var arbiter in b.jb!.Contacts) bodyContacts.Add(arbiter);
            if (bodyContacts.Count > 1) bodyContacts.Sort(ByShapes);
            foreach (var arbiter in bodyContacts)
            {
                ref ContactData cd = ref arbiter.Handle.Data;
                // An arbiter can exist with no contact point in use, which is not a touch.
                uint valid = cd.UsageMask & ContactData.MaskContactAll;
                if (valid == 0) continue;
                var ca = OwnerOfKey(cd.Key.Key1);
                var cb = OwnerOfKey(cd.Key.Key2);
                if (ca == null || cb == null) continue;
                long key = PairKey(ca, cb);
                // Add must come first, so that a continuing touch is recorded again. With the
                // tests the other way round, a pair touching in steps 1, 2 and 3 would be missing
                // from step 2's set and would enter again in step 3. A failed Add means the pair
                // was already handled in this step, for instance through the other body.
                if (!contactsNow.Add(key) || contactsBefore.Contains(key)) continue;

                var b1 = arbiter.Body1;
                // Puts the collider of Body1 in A, because the point, normal and velocity below
                // are all taken from Body1's side.
                if (JitterBodyOf(ca) != b1) (ca, cb) = (cb, ca);
                ref ContactData.Contact first = ref cd.Contact0;
                // Picks the lowest slot in use: with slots 1 and 3 set, Contact1. The last branch
                // needs no test because valid is not zero.
                if ((valid & ContactData.MaskContact0) != 0) first = ref cd.Contact0;
                else if ((valid & ContactData.MaskContact1) != 0) first = ref cd.Contact1;
                else if ((valid & ContactData.MaskContact2) != 0) first = ref cd.Contact2;
                else first = ref cd.Contact3;
                events.Add(new PhysicsEvent
                {
                    Kind = EventKind.CollisionEnter,
                    A = ca,
                    B = cb,
                    Point = J.V(b1.Position + first.RelativePosition1),
                    Normal = J.V(first.Normal),
                    RelativeVelocity = VelocityBefore(b1) - VelocityBefore(arbiter.Body2),
                });
            }
        }
        (contactsNow, contactsBefore) = (contactsBefore, contactsNow);
    }

    /// <summary>Trigger enter, stay and exit from this step's overlaps against the last step's.</summary>
    private void FindOverlaps()
    {
        overlapsNow.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            JBoundingBox box;
            if (t is HeightFieldCollider hf) box = hf.proxy!.WorldBoundingBox;
            else box = t.shape!.WorldBoundingBox;
            candidates.Clear();
            var sink = new ProxySink(candidates);
            // The query compares bounding boxes, so it yields candidates only; Touching makes the
            // exact test.
            jworld.DynamicTree.Query(ref sink, box);
            foreach (var proxy in candidates)
            {
                if (proxy is not IColliderProxy cp) continue;
                var o = cp.Collider;
                if (o == t || o.world != this || !OverlapCounts(t, o)) continue;
                long key = PairKey(t, o);
                // Two triggers that overlap find each other from both sides; the key check drops
                // the second find before the costlier shape test.
                if (overlapsNow.ContainsKey(key) || !Touching(t, o)) continue;
                overlapsNow[key] = (t, o);
                // Remove both tells stay from enter and strikes the pair off, leaving the ended
                // ones behind. With P and Q before and Q and R now, Q stays, R enters and P is
                // left to exit below.
                var kind = overlapsBefore.Remove(key) ? EventKind.TriggerStay : EventKind.TriggerEnter;
                events.Add(new PhysicsEvent { Kind = kind, A = t, B = o, ABody = t.attachedBody?.Owner, BBody = o.attachedBody?.Owner });
            }
        }
        foreach (var (a, b) in overlapsBefore.Values)
            events.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, A = a, B = b, ABody = a.attachedBody?.Owner, BBody = b.attachedBody?.Owner });
        // Emptied before the swap, so this step's pairs become the ones to compare with next time.
        overlapsBefore.Clear();
        (overlapsNow, overlapsBefore) = (overlapsBefore, overlapsNow);
    }

    /// <summary>
    /// Overlaps are reported only where something moves: at least one side is part of a body or is a
    /// character capsule (so static trigger volumes never report the static level around them).
    /// </summary>
    private bool OverlapCounts(Collider t, Collider o)
    {
        if (t.Owner == o.Owner) return false;
        // Without the null test, two colliders with no body would compare equal and be refused,
        // even when one is a character capsule.
        if (t.attachedBody != null && t.attachedBody == o.attachedBody) return false;
        if (t.attachedBody == null && o.attachedBody == null && t is not CharacterMover && o is not CharacterMover) return false;
        return LayersTouch(t, o) && (ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(t, o)));
    }

    /// <summary>
    /// Terrain goes through its proxy's own test, and two height fields never count as touching.
    /// Other colliders must have a shape attached to a Jitter2 body, whose pose is used.
    /// </summary>
    private static bool Touching(Collider a, Collider b)
    {
        if (a is HeightFieldCollider ha) return b is not HeightFieldCollider && OverlapsTerrain(ha, b);
        if (b is HeightFieldCollider hb) return OverlapsTerrain(hb, a);
        RigidBodyShape sa = a.shape!, sb = b.shape!;
        RigidBody ba = sa.RigidBody, bb = sb.RigidBody;
        return NarrowPhase.Overlap(sa, sb, ba.Orientation, bb.Orientation, ba.Position, bb.Position);
    }

    private static bool OverlapsTerrain(HeightFieldCollider hf, Collider c)
    {
        var s = c.shape!;
        return hf.proxy!.Overlaps(s, s.RigidBody.Orientation, s.RigidBody.Position);
    }

    /// <summary>A collider leaving the world ends its overlaps; the exits go out after the next step.</summary>
    private void EndOverlaps(Collider c)
    {
        if (overlapsBefore.Count == 0) return;
        List<long>? ended = null;
        // Keys are gathered first so the dictionary is not changed while it is being walked; the
        // list is created only on a match.
        foreach (var (key, (a, b)) in overlapsBefore)
            if (a == c || b == c) (ended ??= new List<long>()).Add(key);
        if (ended == null) return;
        foreach (var key in ended)
        {
            var (a, b) = overlapsBefore[key];
            // Once removed, the pair gets no second exit from FindOverlaps, and counts as an enter
            // if it overlaps again.
            overlapsBefore.Remove(key);
            events.Add(new PhysicsEvent { Kind = EventKind.TriggerExit, A = a, B = b, ABody = a.attachedBody?.Owner, BBody = b.attachedBody?.Owner });
        }
    }

    private void Dispatch()
    {
        // handlers may end overlaps (disabling colliders) while this runs; those exits are appended and delivered too
        for (int i = 0; i < events.Count; i++)
        {
            // Works on a copy, as handlers can make the list grow during the calls.
            var e = events[i];
            if (e.Kind == EventKind.CollisionEnter)
            {
                // Collision normals point towards the receiver, so A gets the stored one reversed.
                // If A falls at 5 onto a still B, the stored normal is (0, -1, 0): A receives (0,
                // 1, 0) with velocity (0, -5, 0), and B the opposite of both.
                DeliverCollision(e.A, e.B, e.Point, -e.Normal, e.RelativeVelocity);
                DeliverCollision(e.B, e.A, e.Point, e.Normal, -e.RelativeVelocity);
            }
            else
            {
                DeliverTrigger(e.Kind, e.A.Owner, e.ABody, e.B);
                DeliverTrigger(e.Kind, e.B.Owner, e.BBody, e.A);
            }
        }
        events.Clear();
    }

    /// <summary>
    /// A collider on a child object also informs its body's object; the comparison stops one object
    /// from being told twice.
    /// </summary>
    private void DeliverTrigger(EventKind kind, SceneObject self, SceneObject? selfBody, Collider other)
    {
        DeliverTrigger(kind, self, other);
        if (selfBody != null && selfBody != self) DeliverTrigger(kind, selfBody, other);
    }

    private void DeliverTrigger(EventKind kind, SceneObject target, Collider other)
    {
        if (target.IsDestroyed) return;
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            // Checked just before each call, because an earlier handler may have disabled or
            // destroyed this component.
            if (!comp.enabledState || comp.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.TriggerEnter: comp.OnTriggerEnter(other); break;
                    case EventKind.TriggerStay: comp.OnTriggerStay(other); break;
                    default: comp.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                host.ReportError(comp, kind switch { EventKind.TriggerEnter => "trigger enter", EventKind.TriggerStay => "trigger stay", _ => "trigger exit" }, ex);
            }
        }
    }

    private void DeliverCollision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        // One Collision instance is shared by the collider's object and its body's object.
        var collision = new Collision
        {
            Self = self,
            Other = other,
            Point = point,
            Normal = normal,
            RelativeVelocity = relativeVelocity,
            RelativeSpeed = relativeVelocity.Length(),
        };
        DeliverCollision(self.Owner, collision);
        var bodyObject = self.attachedBody?.Owner;
        if (bodyObject != null && bodyObject != self.Owner) DeliverCollision(bodyObject, collision);
    }

    private void DeliverCollision(SceneObject target, Collision collision)
    {
        if (target.IsDestroyed) return;
        var list = target.components;
        for (int i = 0; i < list.Count; i++)
        {
            var comp = list[i];
            if (!comp.enabledState || comp.IsDestroyed) continue;
            // Caught per component, so one failing handler does not keep the event from the rest.
            try { comp.OnCollisionEnter(collision); }
            catch (Exception ex) { host.ReportError(comp, "collision enter", ex); }
        }
    }
}
