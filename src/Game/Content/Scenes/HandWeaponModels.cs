using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Content;

/// <summary>
/// The weapons the kit carries beside the shop's guns, made of primitives like the guns: a combat
/// knife, a frag grenade held in the hand, a recurve bow with a nocked arrow, and a muzzle flash.
/// Model space as for the guns: +Z forward, +Y up, the grip at the origin, metres.
/// </summary>
public static class HandWeaponModels
{
    private static readonly Color Blade = new(0.62f, 0.64f, 0.66f);
    private static readonly Color Grip = new(0.1f, 0.1f, 0.11f);
    private static readonly Color GrenadeGreen = new(0.24f, 0.3f, 0.18f);
    private static readonly Color Steel = new(0.45f, 0.46f, 0.48f);
    private static readonly Color BowWood = new(0.42f, 0.25f, 0.12f);
    private static readonly Color Glove = new(0.2f, 0.18f, 0.14f);

    private static readonly Dictionary<string, MeshData> cache = new();
    private static readonly object gate = new();

    /// <summary>The merged mesh of a hand model ("knife", "grenade", "bow", "flash", "thrown-grenade"), built once and shared.</summary>
    public static MeshData Mesh(string model)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(model, out var mesh))
            {
                mesh = Build(model).ToMesh();
                cache[model] = mesh;
            }
            return mesh;
        }
    }

    /// <summary>Where a hand model's business end is (the knife's point, the arrow's tip), in model space.</summary>
    public static Vector3 Tip(string model) => model switch
    {
        "knife" => new Vector3(0, 0.01f, 0.27f),
        "bow" => new Vector3(0, 0.0f, 0.55f),
        _ => new Vector3(0, 0.04f, 0.08f),
    };

    private static MeshBuilder Build(string model)
    {
        var b = new MeshBuilder();
        switch (model)
        {
            case "knife":
                b.Box(new(0, 0, 0), new(0.028f, 0.032f, 0.12f), Grip);                                     // handle
                b.Box(new(0, 0.0f, 0.065f), new(0.07f, 0.012f, 0.012f), Steel);                             // guard
                b.Box(new(0, 0.008f, 0.16f), new(0.006f, 0.032f, 0.18f), Blade);                            // blade
                b.Wedge(new(0, 0.008f, 0.26f), new(0.006f, 0.032f, 0.03f), Blade);                           // point
                b.Box(new(0, -0.025f, 0.0f), new(0.04f, 0.03f, 0.09f), Glove);                              // fist
                break;
            case "grenade":
            case "thrown-grenade":
                b.Cylinder(new(0, 0.04f, 0.05f), 0.032f, 0.085f, GrenadeGreen, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), 12); // body
                b.Box(new(0, 0.04f, 0.05f), new(0.068f, 0.01f, 0.068f), GrenadeGreen * 0.8f);              // segment ring
                b.Cylinder(new(0, 0.092f, 0.05f), 0.012f, 0.02f, Steel, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), 8);   // fuse
                b.Box(new(0.018f, 0.075f, 0.05f), new(0.008f, 0.05f, 0.014f), Steel);                       // spoon
                b.Box(new(-0.02f, 0.1f, 0.05f), new(0.022f, 0.022f, 0.004f), Steel);                        // pin ring
                if (model == "grenade") b.Box(new(0, 0.0f, 0.04f), new(0.07f, 0.045f, 0.08f), Glove);      // hand
                break;
            case "bow":
                b.Box(new(0, 0, 0.3f), new(0.03f, 0.12f, 0.035f), Grip);                                     // riser grip
                b.Box(new(0, 0.2f, 0.31f), new(0.018f, 0.3f, 0.025f), BowWood, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.18f));  // upper limb
                b.Box(new(0, -0.2f, 0.31f), new(0.018f, 0.3f, 0.025f), BowWood, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.18f));  // lower limb
                b.Box(new(0, 0.18f, 0.18f), new(0.003f, 0.36f, 0.003f), Steel, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.55f));   // string, upper half
                b.Box(new(0, -0.18f, 0.18f), new(0.003f, 0.36f, 0.003f), Steel, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.55f)); // string, lower half
                b.Box(new(0, 0.0f, 0.3f), new(0.008f, 0.008f, 0.58f), BowWood * 1.2f);                       // arrow shaft
                b.Wedge(new(0, 0.0f, 0.6f), new(0.02f, 0.02f, 0.04f), Steel);                                // arrow head
                b.Box(new(0, 0.012f, 0.04f), new(0.002f, 0.02f, 0.06f), new Color(0.8f, 0.15f, 0.1f));       // fletching
                break;
            case "flash":
                // two crossed blades of fire and a bright core: reads as a star from any roll
                var fire = new Color(1f, 0.82f, 0.45f);
                b.Box(new(0, 0, 0.09f), new(0.012f, 0.11f, 0.18f), fire);
                b.Box(new(0, 0, 0.09f), new(0.11f, 0.012f, 0.18f), fire);
                b.Box(new(0, 0, 0.03f), new(0.075f, 0.075f, 0.05f), new Color(1f, 0.95f, 0.8f));
                break;
        }
        return b;
    }

    /// <summary>Creates a scene object drawing the hand model under <paramref name="parent"/>, with a child "Muzzle" at its tip.</summary>
    public static SceneObject Create(Scene scene, string model, SceneObject parent, string name)
    {
        var o = scene.CreateObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Custom;
        r.Mesh = Mesh(model);
        var tip = scene.CreateObject("Muzzle", o);
        tip.LocalPosition = Tip(model);
        return o;
    }
}
