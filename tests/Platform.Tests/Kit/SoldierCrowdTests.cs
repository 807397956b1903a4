/*
 * Builds scenes of soldiers made of boxes and checks that the kit's ray casts against them stay
 * right as soldiers move, appear and disappear. The crowd test fires seeded random rays between
 * frames and compares RaycastSoldiers with a walk over the hit locations. The other two tests put
 * a probe component in the scene, whose Update casts one ray first, then changes the soldiers and
 * shoots again within that same frame. Scene objects are made in the registered callback, so
 * LoadImmediately must run before a test reads the crowd or a probe; Step then drives the frames.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Platform.Tests.Kit;

/// <summary>
/// Shots against a crowd go through the grid of soldiers; whatever the grid leaves out must be something
/// the shot could not have hit. Each case compares the kit's ray with a plain test of every box.
/// </summary>
public class SoldierCrowdTests
{
    /// <summary>
    /// Puts the same shot to the kit and to a plain loop. Both answer with the struck object and
    /// its distance, or with null and the full range on a miss, so the two results can be compared
    /// directly.
    /// </summary>
    private sealed class Crowd
    {
        public readonly GameHost Host = new();
        public readonly List<SceneObject> Soldiers = new();
        /// <summary>
        /// Set by the scene callback, so it is null until the constructor's LoadImmediately call;
        /// the test later adds soldiers through it.
        /// </summary>
        public Scene Scene = null!;

        public Crowd(int count, int seed, float spread)
        {
            // The fixed seed gives the same crowd on each run, so a failing shot can be repeated.
            // Adding or reordering draws changes the soldiers that follow.
            var rnd = new Random(seed);
            Host.Scenes.Register("Crowd", s =>
            {
                Scene = s;
                var group = s.CreateObject("group");
                for (int i = 0; i < count; i++)
                {
                    // most in a packed yard, a few far out so the grid spreads wide
                    float r = i % 10 == 9 ? spread * 4 : spread;
                    // The x and z factors run from -1 to 1, so a spread of 20 keeps most soldiers
                    // within 20 of the centre on each axis and every tenth within 80.
                    var at = new Vector3((rnd.NextSingle() * 2 - 1) * r, rnd.NextSingle() * 3, (rnd.NextSingle() * 2 - 1) * r);
                    Soldiers.Add(Soldier(s, group, at, rnd.Next(360), i % 7 == 3 ? 1.6f : 1f));
                }
            });
            Host.Scenes.LoadImmediately("Crowd");
            Host.Step(1 / 60f);
        }

        /// <summary>
        /// Stacks the parts upward from the feet at the given position: at scale 1 the shin and leg
        /// fill heights 0 to 1, the torso 1 to 1.62 and the head 1.62 to 1.89. The probes aim 1.3
        /// above the feet, which falls in the torso, so changing these sizes can spoil their shots.
        /// </summary>
        public static SceneObject Soldier(Scene s, SceneObject? parent, Vector3 at, float yaw, float scale = 1f)
        {
            var root = s.CreateObject("soldier", parent);
            root.Position = at;
            root.Rotation = MathX.FromEuler(0, yaw, 0);
            root.LocalScale = new Vector3(scale);
            root.AddComponent<NpcDamageReceiver>();
            SceneObject Part(string name, SceneObject under, Vector3 local, Vector3 size, Vector3 offset)
            {
                var o = s.CreateObject(name, under);
                o.LocalPosition = local;
                o.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Cube; r.Size = size; r.Offset = offset; });
                // The collider matches the drawn box but starts disabled, because Plain passes
                // over a part whose collider is enabled.
                o.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = offset; c.Enabled = false; });
                o.AddComponent<HitLocation>();
                return o;
            }
            Part("torso", root, new Vector3(0, 1f, 0), new Vector3(0.44f, 0.62f, 0.26f), new Vector3(0, 0.31f, 0));
            Part("head", root, new Vector3(0, 1.62f, 0), new Vector3(0.24f, 0.27f, 0.25f), new Vector3(0, 0.135f, 0));
            var leg = Part("leg", root, new Vector3(-0.11f, 1f, 0), new Vector3(0.17f, 0.5f, 0.19f), new Vector3(0, -0.25f, 0));
            // The shin's parent is the leg, not the root, so a check that the hit object's Parent
            // is the soldier would not accept a shin.
            Part("shin", leg, new Vector3(0, -0.5f, 0), new Vector3(0.15f, 0.5f, 0.17f), new Vector3(0, -0.25f, 0));
            var arm = Part("arm", root, new Vector3(0.29f, 1.55f, 0), new Vector3(0.13f, 0.34f, 0.14f), new Vector3(0, -0.17f, 0));
            arm.LocalEulerAngles = new Vector3(-50, 20, 0);
            return root;
        }

        /// <summary>The nearest box of every enabled hit location, tested one by one.</summary>
        public (SceneObject? Object, float Distance) Plain(Vector3 origin, Vector3 dir, float range, SceneObject? ignore)
        {
            SceneObject? best = null;
            float bestT = range;
            foreach (var loc in KitWorld.Of(Host).HitLocations)
            {
                if (loc.box == null || (loc.physicsBox != null && loc.physicsBox.Enabled)) continue;
                if (ignore != null && Under(loc.Owner, ignore)) continue;
                // The best distance so far is also the limit for the next box, and the strict
                // comparison keeps the first box found when two are equally near.
                if (KitPhysics.RayObjectBox(origin, dir, loc.Owner, loc.box.Offset, loc.box.Size / 2, bestT, out float t, out _) && t < bestT)
                {
                    bestT = t;
                    best = loc.Owner;
                }
            }
            return (best, bestT);
        }

        public (SceneObject? Object, float Distance) Kit(Vector3 origin, Vector3 dir, float range, SceneObject? ignore)
        {
            float best = range;
            KitHit hit = default;
            return KitPhysics.RaycastSoldiers(Host, origin, dir, range, ref best, ref hit, ignore) ? (hit.Object, hit.Distance) : (null, range);
        }

        private static bool Under(SceneObject o, SceneObject root)
        {
            // Starts at the object itself, so ignoring a soldier's root leaves out his whole tree,
            // nested shin included.
            for (var p = o; p != null; p = p.Parent) if (p == root) return true;
            return false;
        }
    }

    private static Vector3 RandomRay(Random rnd, Crowd c, out Vector3 dir, out float range)
    {
        var target = c.Soldiers[rnd.Next(c.Soldiers.Count)].Position + new Vector3(0, rnd.NextSingle() * 2, 0);
        var origin = rnd.Next(4) switch
        {
            0 => new Vector3(rnd.NextSingle() * 200 - 100, 1.5f, rnd.NextSingle() * 200 - 100),   // anywhere, often outside the grid
            1 => target + new Vector3(0, 8, 0),                                                    // straight down
            2 => target + new Vector3(rnd.NextSingle() * 30 - 15, 1.4f, 0),                         // along x
            _ => target + new Vector3(rnd.NextSingle() * 6 - 3, rnd.NextSingle() * 2, rnd.NextSingle() * 6 - 3),
        };
        dir = target - origin;
        // The last case can put the origin almost on the target, and normalizing a zero vector
        // would give NaN, so a ray shorter than 0.01 gets a fixed direction.
        if (dir.LengthSquared() < 1e-4f) dir = Vector3.UnitZ;
        dir = Vector3.Normalize(dir);
        // About one ray in three ends short of its target point, which tests that boxes beyond the
        // range are not reported; it may still strike something nearer.
        range = rnd.Next(3) == 0 ? Vector3.Distance(origin, target) * rnd.NextSingle() : 300f;
        return origin;
    }

    [Theory]
    [InlineData(40, 1, 20f)]
    [InlineData(300, 2, 45f)]
    [InlineData(120, 3, 600f)]   // strewn so wide the grid's cells grow
    [InlineData(150, 4, 8f)]     // a throng: soldiers standing in each other, several in every cell
    public void A_shot_through_the_crowd_takes_the_same_nearest_box_as_testing_every_box(int soldiers, int seed, float spread)
    {
        var c = new Crowd(soldiers, seed, spread);
        var rnd = new Random(seed * 31);
        int struck = 0;
        for (int round = 0; round < 4; round++)
        {
            for (int i = 0; i < 500; i++)
            {
                var origin = RandomRay(rnd, c, out var dir, out float range);
                var ignore = i % 5 == 0 ? c.Soldiers[rnd.Next(c.Soldiers.Count)] : null;
                var plain = c.Plain(origin, dir, range, ignore);
                var kit = c.Kit(origin, dir, range, ignore);
                // Two misses pass as well, since both sides are then null with the full range as
                // distance.
                Assert.Same(plain.Object, kit.Object);
                Assert.InRange(kit.Distance, plain.Distance - 1e-3f, plain.Distance + 1e-3f);
                if (kit.Object != null) struck++;
            }
            // the crowd moves, turns, one falls into his ragdoll, one leaves and one comes: the next frame's shots see it all
            foreach (var s in c.Soldiers) s.Position += new Vector3(rnd.NextSingle() * 6 - 3, 0, rnd.NextSingle() * 6 - 3);
            // Enabling one part's collider takes that part out of Plain's search, while the
            // soldier's other parts stay in it.
            c.Soldiers[round].GetComponentsInChildren<BoxCollider>()[0].Enabled = true;
            c.Soldiers[c.Soldiers.Count - 1 - round].SetActive(false);
            c.Soldiers.Add(Crowd.Soldier(c.Scene, null, new Vector3(rnd.NextSingle() * 10, 0, rnd.NextSingle() * 10), rnd.Next(360)));
            c.Host.Step(1 / 60f);
        }
        // Two methods that both found nothing would agree on every ray, so over half of the 4 ×
        // 500 shots must strike.
        Assert.True(struck > 1000, $"only {struck} of 2000 shots struck a soldier");
    }

    /// <summary>Moves a soldier at a run during the frame and shoots at where he is now, after an earlier shot laid the grid.</summary>
    private sealed class RunAndShoot : Component
    {
        public SceneObject soldier = null!;
        public int hits, shots;

        protected override void Update()
        {
            // Aimed up from where the second soldier stands, far from the runner; only its effect
            // of laying the grid before the move matters, so the result is dropped.
            KitPhysics.Raycast(Host, new Vector3(-50, 1.3f, -50), Vector3.UnitY, 1f, out _);
            // At a third of a second a frame this is a step of about 1.67, far wider than the 0.44
            // torso, so a shot judged by his old place would miss.
            soldier.Position += new Vector3(5f * Time.DeltaTime, 0, 0);
            var chest = soldier.Position + new Vector3(0, 1.3f, 0);
            shots++;
            if (KitPhysics.Raycast(Host, chest - new Vector3(0, 0, 10), Vector3.UnitZ, 20f, out var hit) && hit.Object.Parent == soldier) hits++;
        }
    }

    [Theory]
    [InlineData(1 / 60f)]
    [InlineData(1 / 3f)]   // the longest frame the clock lets through
    public void A_soldier_running_away_in_the_same_frame_is_still_hit_where_he_now_stands(float frame)
    {
        var host = new GameHost();
        RunAndShoot probe = null!;
        host.Scenes.Register("Run", s =>
        {
            var soldier = Crowd.Soldier(s, null, Vector3.Zero, 90);
            Crowd.Soldier(s, null, new Vector3(-50, 0, -50), 0);
            probe = s.CreateObject("probe").AddComponent<RunAndShoot>(p => p.soldier = soldier);
        });
        host.Scenes.LoadImmediately("Run");
        host.Step(3f, frame);
        // Without this, zero shots and zero hits would count as equal and pass.
        Assert.True(probe.shots > 5);
        Assert.Equal(probe.shots, probe.hits);
    }

    /// <summary>Within one frame, after a shot has laid the grid: brings one soldier in and takes one away, shooting at each.</summary>
    private sealed class ComeAndGo : Component
    {
        public SceneObject coming = null!, going = null!;
        public bool comingHit, goingHit;

        protected override void Update()
        {
            // Acts in a single frame, so both results come from one laying of the grid and stay
            // false if that frame is never reached.
            if (Time.FrameCount != 3) return;
            KitPhysics.Raycast(Host, new Vector3(50, 1.3f, 50), Vector3.UnitY, 1f, out _);
            coming.SetActive(true);
            going.SetActive(false);
            comingHit = Shoot(coming);
            goingHit = Shoot(going);
        }

        private bool Shoot(SceneObject at)
        {
            var chest = at.Position + new Vector3(0, 1.3f, 0);
            // The Parent check ties the hit to this soldier, so striking another one does not
            // count.
            return KitPhysics.Raycast(Host, chest - new Vector3(0, 0, 10), Vector3.UnitZ, 20f, out var hit) && hit.Object.Parent == at;
        }
    }

    [Fact]
    public void A_soldier_coming_in_during_a_frame_is_hit_by_its_next_shot_and_one_gone_is_not()
    {
        var host = new GameHost();
        ComeAndGo probe = null!;
        host.Scenes.Register("Come", s =>
        {
            var crowd = new List<SceneObject>();
            // The crowd stands at x = 0, 3, up to 33, so the one leaving, at x = 15, has no
            // neighbour in the line of fire. The newcomer at x = -20 appears well outside that
            // row.
            for (int i = 0; i < 12; i++) crowd.Add(Crowd.Soldier(s, null, new Vector3(i * 3f, 0, 0), 90));
            var coming = Crowd.Soldier(s, null, new Vector3(-20, 0, 8), 90);
            coming.SetActive(false);
            probe = s.CreateObject("probe").AddComponent<ComeAndGo>(p => { p.coming = coming; p.going = crowd[5]; });
        });
        host.Scenes.LoadImmediately("Come");
        host.Step(0.1f);
        // This also proves that the probe ran, which the next check needs because goingHit is
        // false by default.
        Assert.True(probe.comingHit);
        Assert.False(probe.goingHit);
    }
}
