/*
 * Checks the weapon meshes as data, then the tables that lead to them, then an object created from
 * one. Each WeaponModel value goes through the mesh test, so a newly added value is covered
 * without a change here. Mesh must return the same instance on each call, and created objects draw
 * that shared instance.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Content;

namespace DustCommando.Game.Tests.Content;

public class WeaponModelsTests
{
    public static TheoryData<WeaponModel> AllModels()
    {
        var d = new TheoryData<WeaponModel>();
        foreach (var m in Enum.GetValues<WeaponModel>()) d.Add(m);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllModels))]
    public void Every_model_is_one_well_formed_mesh_with_its_muzzle_at_the_front(WeaponModel model)
    {
        var mesh = WeaponModels.Mesh(model);
        // 36 indices are twelve triangles, as many as one plain box needs.
        Assert.True(mesh.Indices.Length >= 36 && mesh.Indices.Length % 3 == 0);
        Assert.Equal(mesh.Positions.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Positions.Length, mesh.Colors!.Length);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Length - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // each triangle winds so that its geometric normal agrees with the stored one (outside faces out)
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]]; var b = mesh.Positions[mesh.Indices[t + 1]]; var c = mesh.Positions[mesh.Indices[t + 2]];
            var geo = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no dependable direction, so its winding is not
            // judged.
            if (geo.LengthSquared() < 1e-14f) continue;
            Assert.True(Vector3.Dot(geo, mesh.Normals[mesh.Indices[t]]) > 0, $"{model}: triangle {t / 3} faces inwards");
        }
        float front = mesh.Positions.Max(p => p.Z), back = mesh.Positions.Min(p => p.Z);
        var muzzle = WeaponModels.Muzzle(model);
        // The muzzle may lie up to 6 cm behind the foremost vertex or 1 cm ahead of it.
        Assert.InRange(muzzle.Z, front - 0.06f, front + 0.01f);
        Assert.True(front - back is > 0.15f and < 1.6f, $"{model} is {front - back} m long");
        Assert.Same(mesh, WeaponModels.Mesh(model));
    }

    [Fact]
    public void Every_shop_key_and_slot_has_a_model_and_key_and_slot_agree()
    {
        string[] keys = ["PistolM1911", "dEagle", "M4", "M_16", "ShotGun", "theShotGun", "UMP", "AK47", "theAK", "Snipper", "ScarL", "M416"];
        int[] slots = [2, 18, 6, 8, 3, 19, 4, 5, 17, 7, 15, 16];
        // The two arrays are read in parallel, so a key and its slot must keep the same position:
        // M4 goes with slot 6.
        for (int i = 0; i < keys.Length; i++)
            Assert.Equal(WeaponModelKeys.ByOwnershipKey[keys[i]], WeaponModels.BySlot[slots[i]]);
        // Twelve distinct values mean that no two of the keys above share a model.
        Assert.Equal(12, WeaponModelKeys.ByOwnershipKey.Values.Distinct().Count());
    }

    [Fact]
    public void A_created_model_draws_the_shared_mesh_and_carries_a_muzzle_child()
    {
        var host = new GameHost();
        SceneObject gun = null!;
        // The builder runs during LoadImmediately, so gun is set only after that call.
        host.Scenes.Register("Shop", s => gun = WeaponModels.Create(s, WeaponModel.Sniper));
        host.Scenes.LoadImmediately("Shop");
        var r = gun.GetComponent<MeshRenderer>()!;
        Assert.Equal(MeshShape.Custom, r.Shape);
        Assert.Same(WeaponModels.Mesh(WeaponModel.Sniper), r.Mesh);
        Assert.Equal(WeaponModels.Muzzle(WeaponModel.Sniper), gun.FindChild("Muzzle")!.LocalPosition);
    }
}
