namespace DustCommando.Game.Content;

/// <summary>The game's own icon names beside the interface's (<see cref="DustCommando.Engine.UiIcons"/>): weapons and moves, the HUD's marks, the shop's and the rewards'.</summary>
public static class GameIcons
{
    public const string Gun = "gun", Crosshair = "crosshair", Grenade = "grenade", Reload = "reload", Jump = "jump",
        Crouch = "crouch", Scope = "scope", Knife = "knife", Target = "target", Skull = "skull", Heart = "heart",
        Shield = "shield", Flash = "flash", Fire = "fire", Coin = "coin", Cart = "cart", Video = "video", Gift = "gift";

    /// <summary>The ammo box's weapon pictures, one for each weapon of the inventory.</summary>
    public const string M1911 = "m1911", Deagle = "deagle", M4 = "m4", M16 = "m16", ScarL = "scarl", M416 = "m416", Ak47 = "ak47",
        GoldAk = "goldak", Ump = "ump", PumpShotgun = "pumpshotgun", CombatShotgun = "combatshotgun", Sniper = "sniper", Bow = "bow", Fist = "fist";

    /// <summary>The icons a weapon may show in the ammo box.</summary>
    public static readonly string[] Weapons = [M1911, Deagle, M4, M16, ScarL, M416, Ak47, GoldAk, Ump, PumpShotgun, CombatShotgun, Sniper, Bow, Fist, Knife, Grenade];
}
