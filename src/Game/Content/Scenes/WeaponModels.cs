/*
 * Turns a WeaponModel value into drawable geometry and the measurements that go with it. Build
 * picks a recipe (Pistol, Carbine, Kalashnikov, Ump, Shotgun or Sniper), which adds coloured
 * boxes, cylinders and wedges to a fresh MeshBuilder. Mesh merges that builder's parts and caches
 * the result under a lock, and Muzzle and Create go through Mesh, so they work from the same
 * geometry. Length measures a newly built set of parts instead. Part positions are hand-placed
 * numbers that depend on each other, so moving a barrel or receiver usually means moving its
 * neighbours, and BoreHeight has to follow the barrel's height.
 */
using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Content;

/// <summary>
/// Weapon models made of primitives, each merged into one mesh so a held or displayed weapon costs a
/// single draw. Model space: +Z is the muzzle direction, +Y up, the grip at the origin, units in metres.
/// </summary>
public static class WeaponModels
{
    private static readonly Color Gunmetal = new(0.17f, 0.17f, 0.19f);
    private static readonly Color Black = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Steel = new(0.42f, 0.43f, 0.45f);
    private static readonly Color Wood = new(0.46f, 0.27f, 0.12f);
    private static readonly Color Tan = new(0.62f, 0.53f, 0.37f);
    private static readonly Color Olive = new(0.30f, 0.33f, 0.22f);
    private static readonly Color Gold = new(0.86f, 0.68f, 0.22f);
    private static readonly Color Glass = new(0.25f, 0.55f, 0.75f);

    /// <summary>
    /// Filled on demand by Mesh, one entry per model asked for. Read and write it only while
    /// holding gate, since a Dictionary does not support a read during a write.
    /// </summary>
    private static readonly Dictionary<WeaponModel, MeshData> cache = new();
    private static readonly object gate = new();

    /// <summary>The model of each weapon-inventory slot the shop hands out, read through the shop carousel's slots.</summary>
    public static IReadOnlyDictionary<int, WeaponModel> BySlot =>
        bySlot ??= ShopCarousel.Weapons.ToDictionary(w => w.Slot, w => WeaponModelKeys.ByOwnershipKey[w.Key]);

    /// <summary>
    /// Null until BySlot is first read, then kept, so later changes to the carousel do not show.
    /// Two carousel weapons with the same slot make ToDictionary throw at that first read.
    /// </summary>
    private static IReadOnlyDictionary<int, WeaponModel>? bySlot;

    /// <summary>The merged mesh of a model (built once, then shared).</summary>
    public static MeshData Mesh(WeaponModel model)
    {
        // The lock covers the build as well as the lookup, so two threads asking for the same new
        // model cannot both build it.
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

    /// <summary>Where the muzzle of a model is, in model space (muzzle flash, tracer start): the front of its bore.</summary>
    public static Vector3 Muzzle(WeaponModel model)
    {
        var mesh = Mesh(model);
        // Starts below any real coordinate so the first vertex replaces it. The foremost vertex of
        // the whole mesh counts, whichever part owns it: for the M4 that is the flash hider,
        // centred at 0.47 + 0.26 = 0.73 and 0.05 long, so the front is 0.755.
        float front = float.MinValue;
        foreach (var p in mesh.Positions) front = MathF.Max(front, p.Z);
        return new Vector3(0, BoreHeight(model), front);
    }

    /// <summary>
    /// Repeats by hand the Y of the barrel (or pistol slide) in each recipe, because the mesh no
    /// longer knows which vertices were the barrel. Change a barrel's height there and this must
    /// change too, or flashes and tracers start off the bore. The last arm covers the carbines, the
    /// Ump and the Sniper, whose barrels all lie at 0.045.
    /// </summary>
    private static float BoreHeight(WeaponModel model) => model switch
    {
        WeaponModel.Pistol or WeaponModel.Deagle => 0.045f,
        WeaponModel.Ak47 or WeaponModel.GoldenAk => 0.05f,
        WeaponModel.PumpShotgun or WeaponModel.CombatShotgun => 0.055f,
        _ => 0.045f,
    };

    /// <summary>Overall length of a model in metres (for framing it in a display).</summary>
    public static float Length(WeaponModel model)
    {
        // Builds the parts again on each call and leaves the cache alone. The Z extent runs from
        // butt to muzzle: the Ump's stock ends at -0.26 and its barrel at 0.46, giving 0.72.
        var (min, max) = Build(model).Bounds();
        return max.Z - min.Z;
    }

    /// <summary>
    /// Creates a scene object drawing the model under <paramref name="parent"/> (or at the root of
    /// <paramref name="scene"/>), with a child "Muzzle" at the muzzle.
    /// </summary>
    public static SceneObject Create(Scene scene, WeaponModel model, SceneObject? parent = null, string? name = null)
    {
        var o = scene.CreateObject(name ?? model.ToString(), parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = MeshShape.Custom;
        r.Mesh = Mesh(model);
        var muzzle = scene.CreateObject("Muzzle", o);
        // Set in the weapon's local space, so the marker follows when the weapon is moved, turned
        // or scaled, as the shop display does.
        muzzle.LocalPosition = Muzzle(model);
        return o;
    }

    /// <summary>
    /// The X axis runs across the weapon, so a tilted part leans forward or back and never
    /// sideways.
    /// </summary>
    private static Quaternion Tilt(float degreesAboutX) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degreesAboutX * MathX.Deg2Rad);
    /// <summary>
    /// Cylinders get no turn because the builder's own cylinder axis already lies along Z, the
    /// barrel direction.
    /// </summary>
    private static readonly Quaternion AlongZ = Quaternion.Identity;

    /// <summary>
    /// A new model needs a case here. Without one the builder stays empty, and Muzzle would find no
    /// vertex to measure.
    /// </summary>
    private static MeshBuilder Build(WeaponModel model)
    {
        var b = new MeshBuilder();
        switch (model)
        {
            case WeaponModel.Pistol: Pistol(b, Gunmetal, Wood, 0.20f, 0.030f); break;
            case WeaponModel.Deagle: Pistol(b, Steel, Black, 0.25f, 0.036f); b.Box(new(0, 0.085f, 0.06f), new(0.012f, 0.012f, 0.03f), Black); break;
            case WeaponModel.M4: Carbine(b, Black, Black, barrel: 0.26f, stockLong: false, curvedMag: false, rail: true); break;
            case WeaponModel.M16: Carbine(b, Black, Black, barrel: 0.40f, stockLong: true, curvedMag: false, rail: false); break;
            case WeaponModel.ScarL: Carbine(b, Tan, Black, barrel: 0.26f, stockLong: false, curvedMag: false, rail: true); break;
            case WeaponModel.M416: Carbine(b, Olive, Black, barrel: 0.28f, stockLong: false, curvedMag: false, rail: true); break;
            case WeaponModel.Ak47: Kalashnikov(b, Wood, Gunmetal); break;
            // Same shape as the Ak47 in other colours, so both share muzzle and length.
            case WeaponModel.GoldenAk: Kalashnikov(b, Gold, Gold * 0.8f); break;
            case WeaponModel.Ump: Ump(b); break;
            case WeaponModel.PumpShotgun: Shotgun(b, Wood, 0.62f, pump: true); break;
            case WeaponModel.CombatShotgun: Shotgun(b, Black, 0.50f, pump: false); break;
            case WeaponModel.Sniper: Sniper(b); break;
        }
        return b;
    }

    private static void Pistol(MeshBuilder b, Color metal, Color grip, float slide, float width)
    {
        // The rear end stays at -0.02 whatever the slide's length, and the front falls at slide -
        // 0.02: 0.18 for the Pistol, 0.23 for the Deagle. The front sight is placed from the same
        // length, so it stays 0.01 behind the front.
        b.Box(new(0, 0.045f, slide / 2 - 0.02f), new(width, 0.035f, slide), metal);           // slide
        b.Box(new(0, 0.018f, slide / 2 - 0.03f), new(width * 0.9f, 0.02f, slide * 0.8f), Black); // frame
        b.Box(new(0, -0.04f, -0.005f), new(width * 0.95f, 0.11f, 0.04f), grip, Tilt(-14));      // grip
        b.Box(new(0, 0.0f, 0.035f), new(0.006f, 0.025f, 0.035f), Black);                        // trigger guard
        b.Box(new(0, 0.067f, slide - 0.03f), new(0.006f, 0.01f, 0.008f), Black);                // front sight
        b.Box(new(0, 0.067f, -0.015f), new(0.016f, 0.01f, 0.008f), Black);                      // rear sight
    }

    private static void Carbine(MeshBuilder b, Color body, Color parts, float barrel, bool stockLong, bool curvedMag, bool rail)
    {
        _ = curvedMag;
        b.Box(new(0, 0.04f, 0.10f), new(0.045f, 0.065f, 0.34f), body);                          // receiver
        b.Box(new(0, 0.04f, 0.36f), new(0.05f, 0.055f, 0.20f), body * 0.9f);                      // handguard
        // Half the length is added to the centre so the barrel starts at 0.46, where the handguard
        // ends, and only its front moves with the length.
        b.Cylinder(new(0, 0.045f, 0.46f + barrel / 2), 0.011f, barrel, parts, AlongZ, 8);          // barrel
        b.Cylinder(new(0, 0.045f, 0.47f + barrel), 0.016f, 0.05f, Black, AlongZ, 8);               // flash hider
        b.Box(new(0, -0.045f, 0.12f), new(0.03f, 0.14f, 0.06f), Black, Tilt(8));                   // magazine
        b.Box(new(0, -0.045f, -0.02f), new(0.032f, 0.09f, 0.035f), parts, Tilt(-16));              // pistol grip
        // Both stocks begin at -0.07, the receiver's rear: -0.17 + 0.10 and -0.20 + 0.13. A new
        // length needs its centre moved by half the difference, or a gap opens.
        b.Box(new(0, 0.03f, stockLong ? -0.20f : -0.17f), new(0.04f, 0.07f, stockLong ? 0.26f : 0.20f), parts); // stock
        b.Box(new(0, 0.0f, stockLong ? -0.32f : -0.26f), new(0.042f, 0.12f, 0.03f), parts);        // butt plate
        if (rail)
        {
            b.Box(new(0, 0.078f, 0.18f), new(0.022f, 0.012f, 0.40f), Black);                       // top rail
            b.Box(new(0, 0.1f, 0.12f), new(0.03f, 0.035f, 0.06f), Black);                          // red-dot housing
            // Pokes just out of the housing, whose front face is at 0.15; set further back it
            // would be hidden inside.
            b.Box(new(0, 0.1f, 0.151f), new(0.02f, 0.02f, 0.003f), Glass);
        }
        else
        {
            b.Box(new(0, 0.095f, 0.04f), new(0.02f, 0.05f, 0.12f), body);                          // carry handle
            b.Box(new(0, 0.085f, 0.44f), new(0.008f, 0.05f, 0.01f), body);                         // front sight post
        }
    }

    private static void Kalashnikov(MeshBuilder b, Color furniture, Color metal)
    {
        b.Box(new(0, 0.04f, 0.10f), new(0.045f, 0.06f, 0.32f), metal);                           // receiver
        b.Box(new(0, 0.035f, 0.34f), new(0.05f, 0.05f, 0.16f), furniture);                         // handguard
        b.Cylinder(new(0, 0.05f, 0.55f), 0.011f, 0.26f, metal, AlongZ, 8);                          // barrel
        b.Cylinder(new(0, 0.075f, 0.40f), 0.012f, 0.2f, metal, AlongZ, 8);                          // gas tube
        b.Box(new(0, 0.09f, 0.66f), new(0.008f, 0.04f, 0.012f), metal);                             // front sight
        // One straight box, leaning more than the carbine's 8 degrees, stands for the curve.
        b.Box(new(0, -0.07f, 0.14f), new(0.03f, 0.16f, 0.06f), metal, Tilt(22));                    // curved magazine
        b.Box(new(0, -0.04f, -0.02f), new(0.032f, 0.09f, 0.035f), furniture, Tilt(-16));            // pistol grip
        // The half turn about Y swaps the wedge's front and back while keeping it upright.
        b.Wedge(new(0, 0.0f, -0.2f), new(0.045f, 0.11f, 0.26f), furniture, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)); // stock
    }

    private static void Ump(MeshBuilder b)
    {
        b.Box(new(0, 0.035f, 0.12f), new(0.05f, 0.08f, 0.38f), Black);                            // boxy body
        b.Cylinder(new(0, 0.045f, 0.38f), 0.012f, 0.16f, Gunmetal, AlongZ, 8);                      // barrel
        b.Box(new(0, -0.07f, 0.16f), new(0.03f, 0.13f, 0.05f), Black, Tilt(4));                     // straight magazine
        b.Box(new(0, -0.04f, 0.0f), new(0.032f, 0.09f, 0.035f), Black, Tilt(-12));                  // grip
        b.Box(new(0, 0.03f, -0.16f), new(0.02f, 0.05f, 0.2f), Gunmetal);                            // folding stock
        b.Box(new(0, 0.085f, 0.1f), new(0.02f, 0.02f, 0.2f), Gunmetal);                             // rail
    }

    private static void Shotgun(MeshBuilder b, Color furniture, float barrel, bool pump)
    {
        b.Box(new(0, 0.04f, 0.06f), new(0.05f, 0.07f, 0.24f), Gunmetal);                          // receiver
        b.Cylinder(new(0, 0.055f, 0.18f + barrel / 2), 0.016f, barrel, Gunmetal, AlongZ, 10);      // barrel
        // Starts at 0.15, sunk 0.03 into the receiver, and ends at 0.15 + 0.8 * barrel, short of
        // the muzzle: 0.646 against 0.80 for the pump gun.
        b.Cylinder(new(0, 0.02f, 0.15f + barrel * 0.4f), 0.016f, barrel * 0.8f, Black, AlongZ, 10); // tube magazine
        if (pump) b.Box(new(0, 0.02f, 0.30f), new(0.05f, 0.045f, 0.16f), furniture);               // pump
        else b.Box(new(0, -0.04f, 0.02f), new(0.032f, 0.09f, 0.035f), furniture, Tilt(-16));         // pistol grip
        b.Wedge(new(0, 0.0f, -0.18f), new(0.045f, 0.11f, 0.28f), furniture, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)); // stock
        b.Box(new(0, 0.08f, 0.17f + barrel), new(0.008f, 0.01f, 0.01f), Steel);                    // bead
    }

    private static void Sniper(MeshBuilder b)
    {
        b.Box(new(0, 0.04f, 0.1f), new(0.05f, 0.06f, 0.34f), Olive);                              // receiver
        b.Box(new(0, 0.02f, 0.38f), new(0.055f, 0.05f, 0.26f), Olive * 0.9f);                      // fore-end
        b.Cylinder(new(0, 0.045f, 0.72f), 0.012f, 0.6f, Black, AlongZ, 8);                          // long barrel
        // Reaches 1.03, past the barrel's end at 1.02, so this part sets the muzzle position.
        b.Cylinder(new(0, 0.045f, 1.0f), 0.02f, 0.06f, Black, AlongZ, 8);                           // muzzle brake
        b.Cylinder(new(0, 0.115f, 0.12f), 0.024f, 0.32f, Black, AlongZ, 10);                        // scope tube
        b.Cylinder(new(0, 0.115f, 0.29f), 0.032f, 0.05f, Black, AlongZ, 10);                        // objective bell
        // Lies against the bell's front face at 0.315. Its half diagonal, about 0.028, is under
        // the bell's radius of 0.032, so the square's corners do not stick out.
        b.Box(new(0, 0.115f, 0.317f), new(0.04f, 0.04f, 0.004f), Glass);
        b.Box(new(0, 0.08f, 0.06f), new(0.015f, 0.03f, 0.02f), Black);                              // scope rings
        b.Box(new(0, 0.08f, 0.18f), new(0.015f, 0.03f, 0.02f), Black);
        b.Box(new(0, -0.04f, 0.12f), new(0.03f, 0.07f, 0.06f), Black);                              // box magazine
        b.Box(new(0, -0.04f, -0.03f), new(0.034f, 0.09f, 0.035f), Olive, Tilt(-16));                // grip
        b.Wedge(new(0, 0.01f, -0.22f), new(0.05f, 0.12f, 0.30f), Olive, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)); // stock
        // The legs differ only in the sign of X, so change both together to keep them mirrored.
        b.Box(new(0.015f, 0.02f, 0.5f), new(0.006f, 0.006f, 0.12f), Black, Tilt(55));              // bipod legs
        b.Box(new(-0.015f, 0.02f, 0.5f), new(0.006f, 0.006f, 0.12f), Black, Tilt(55));
    }
}
