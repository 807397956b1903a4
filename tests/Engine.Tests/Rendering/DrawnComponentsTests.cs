/*
 * Checks that the lists the renderer draws from, host.Drawn, always agree with a fresh search of
 * the live scenes. Host sets up two scenes made by the same Build, plus two templates, and loads
 * the first. The random test then applies a series of changes, running a frame and calling
 * AssertMatches after each, while the other test makes one scene change and checks counts worked
 * out by hand.
 */
using System.Numerics;
using CsCheck;
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Rendering;

public class DrawnComponentsTests
{
    private const float Frame = 1f / 60f;

    /// <summary>What a search of the live scenes finds: the list the renderer's own lists must match.</summary>
    private static HashSet<T> Searched<T>(GameHost host) where T : Component =>
        host.FindComponents<T>().Where(c => c.IsActiveAndEnabled).ToHashSet();

    /// <summary>
    /// Compares as sets, so the order within a list doesn't matter. Sets also swallow repeats,
    /// which is why the mesh list's own count is checked against its set at the end: a mesh listed
    /// twice would pass every other line.
    /// </summary>
    private static void AssertMatches(GameHost host)
    {
        Assert.Equal(Searched<Camera>(host), host.Drawn.Cameras.ToHashSetOf());
        Assert.Equal(Searched<MeshRenderer>(host), host.Drawn.Meshes.ToHashSetOf());
        Assert.Equal(Searched<Light>(host), host.Drawn.Lights.ToHashSetOf());
        Assert.Equal(Searched<ParticleEmitter>(host), host.Drawn.Emitters.ToHashSetOf());
        Assert.Equal(Searched<LineRenderer>(host), host.Drawn.Lines.ToHashSetOf());
        Assert.Equal(host.Drawn.Meshes.Count, host.Drawn.Meshes.ToHashSetOf().Count);
    }

    /// <summary>A scene of three small trees: a parent with a mesh and a light, children with a mesh, particles and a line.</summary>
    private static void Build(Scene s)
    {
        // Each tree is a chain, root to A to B, so switching off or destroying the root affects
        // all three objects. One scene holds nine meshes, three lights, three emitters, three
        // lines and a single camera, on Tree 1.
        for (int t = 0; t < 3; t++)
        {
            var root = s.CreateObject("Tree " + t);
            root.AddComponent<MeshRenderer>();
            root.AddComponent<Light>(l => l.Kind = t == 0 ? LightKind.Directional : LightKind.Point);
            if (t == 1) root.AddComponent<Camera>();
            var a = s.CreateObject("A", root);
            a.AddComponent<MeshRenderer>(r => r.Shape = MeshShape.Sphere);
            a.AddComponent<ParticleEmitter>(e => e.Rate = 0);
            var b = s.CreateObject("B", a);
            b.AddComponent<LineRenderer>();
            b.AddComponent<MeshRenderer>();
        }
    }

    private static GameHost Host()
    {
        var host = new GameHost();
        host.Scenes.Register("One", Build);
        host.Scenes.Register("Two", Build);
        // Templates carry drawable components too, but these must stay out of the drawn lists
        // until a copy is made.
        var template = host.CreateTemplate("Prop");
        template.AddComponent<MeshRenderer>();
        host.CreateTemplate("Lamp").AddComponent<Light>(l => l.Kind = LightKind.Point);
        host.Scenes.LoadImmediately("One");
        return host;
    }

    // every way a component stops or starts being drawn: its own switch, an object or parent turned off
    // or on, a destroy, a copy of a template, an object kept across scenes, and a scene change
    [Fact]
    public void The_drawn_lists_hold_exactly_the_enabled_components_on_live_objects_after_any_mix_of_changes()
    {
        // A step is a kind of change, 0 to 7, and a number used to choose its target; CsCheck
        // shortens a failing series to a smaller one.
        var step = Gen.Int[0, 7].SelectMany(kind => Gen.Int[0, 1000].Select(pick => (kind, pick)));
        step.Array[1, 30].Sample(steps =>
        {
            using var host = Host();
            AssertMatches(host);
            foreach (var (kind, pick) in steps)
            {
                // Gathered anew for each step, because the change before may have destroyed, added
                // or replaced objects.
                var objects = host.Scenes.LiveScenes.SelectMany(sc => sc.AllObjects()).ToList();
                // Earlier destroys can empty the world; this step then loads a scene so that later
                // ones have something to act on.
                if (objects.Count == 0) { host.Scenes.LoadImmediately("Two"); host.Step(Frame); AssertMatches(host); continue; }
                // The remainder keeps any pick in range: 1000 with nine objects chooses index 1.
                var o = objects[pick % objects.Count];
                var components = o.GetComponents<Component>().ToList();
                switch (kind)
                {
                    case 0: o.SetActive(!o.ActiveSelf); break;
                    case 1: if (components.Count > 0) { var c = components[pick % components.Count]; c.Enabled = !c.Enabled; } break;
                    case 2: host.Destroy(o); break;
                    // An even pick puts the copy under the chosen object, which may itself be
                    // switched off; an odd one leaves it without a parent.
                    case 3: host.Instantiate(host.Scenes.Templates.AllObjects().First(t => t.Name == "Prop"), Vector3.Zero, Quaternion.Identity, pick % 2 == 0 ? o : null); break;
                    case 4: host.Instantiate(host.Scenes.Templates.AllObjects().First(t => t.Name == "Lamp")); break;
                    // Only objects without a parent are kept; for a child this step changes
                    // nothing.
                    case 5: if (o.Parent == null) host.KeepAcrossScenes(o); break;
                    case 6: host.Scenes.LoadImmediately(pick % 2 == 0 ? "One" : "Two"); break;
                    default: host.Step(Frame); break;
                }
                host.Step(Frame);
                AssertMatches(host);
            }
        }, iter: 200);
    }

    [Fact]
    public void A_scene_change_leaves_only_the_new_scene_and_what_was_kept()
    {
        using var host = Host();
        // Keeping the root keeps A and B with it, hence three meshes and not one.
        var kept = host.ActiveScene.AllObjects().First(o => o.Name == "Tree 1");
        host.KeepAcrossScenes(kept);
        host.Scenes.LoadImmediately("Two");
        host.Step(Frame);
        // the new scene's nine meshes and the kept tree's three
        Assert.Equal(12, host.Drawn.Meshes.Count);
        // Three lights from the new scene and one on the kept tree; the Lamp template's light
        // would make it five.
        Assert.Equal(4, host.Drawn.Lights.Count);
        AssertMatches(host);
    }
}

internal static class LiveListExtensions
{
    public static HashSet<T> ToHashSetOf<T>(this LiveList<T> list) where T : Component
    {
        var set = new HashSet<T>();
        foreach (var c in list) set.Add(c);
        return set;
    }
}
