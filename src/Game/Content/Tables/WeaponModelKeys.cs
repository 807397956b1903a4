namespace DustCommando.Game.Content;

/// <summary>The weapons that have a model, one per shop weapon.</summary>
public enum WeaponModel
{
    Pistol, Deagle, M4, M16, PumpShotgun, CombatShotgun, Ump, Ak47, GoldenAk, Sniper, ScarL, M416,
}

/// <summary>Which model shows each weapon the shop sells: the shop's and the weapon table's check reads this.</summary>
public static class WeaponModelKeys
{
    /// <summary>The model of each shop ownership key ("PistolM1911", "dEagle", ... "M416").</summary>
    public static readonly IReadOnlyDictionary<string, WeaponModel> ByOwnershipKey = new Dictionary<string, WeaponModel>
    {
        ["PistolM1911"] = WeaponModel.Pistol, ["dEagle"] = WeaponModel.Deagle, ["M4"] = WeaponModel.M4,
        ["M_16"] = WeaponModel.M16, ["ShotGun"] = WeaponModel.PumpShotgun, ["theShotGun"] = WeaponModel.CombatShotgun,
        ["UMP"] = WeaponModel.Ump, ["AK47"] = WeaponModel.Ak47, ["theAK"] = WeaponModel.GoldenAk,
        ["Snipper"] = WeaponModel.Sniper, ["ScarL"] = WeaponModel.ScarL, ["M416"] = WeaponModel.M416,
    };
}
