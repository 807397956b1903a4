using System.Globalization;

namespace DustCommando.Game.Content;

/// <summary>What a weapon is, which decides its rig: empty hands, a blade, a gun, a bow or a thrown grenade.</summary>
public enum WeaponKind { Hands, Knife, Gun, Bow, Grenade }

/// <summary>One weapon of the player's inventory as the weapon table gives it.</summary>
/// <param name="Rate">Seconds between shots.</param>
/// <param name="Spread">Spread of one shot from the hip (half-width of the square, per unit of distance).</param>
/// <param name="PerReload">Bullets inserted per reload step; the magazine size reloads it whole.</param>
/// <param name="Modes">The fire-mode cycle, the first being the mode it starts in ("semi", "auto", "burst").</param>
/// <param name="Kick">Upward view kick of one shot, degrees (the side kick is a third of it).</param>
/// <param name="Zoom">Field of view through the sights.</param>
/// <param name="Tone">Pitch of this weapon's report against its family's sound.</param>
public sealed record WeaponStats(
    int Slot, string Name, WeaponKind Kind, string Model, int Damage, float Rate, int Magazine, int Reserve,
    float Range, int Pellets, float Spread, float Reload, int PerReload, string[] Modes, float Kick, float Zoom,
    string Sound, float Tone, string Icon)
{
    public bool Semi => Modes[0] == "semi";
    public bool Burst => Modes[0] == "burst" || (Modes.Length > 1 && Array.IndexOf(Modes, "burst") >= 0 && Array.IndexOf(Modes, "auto") < 0);
    public bool Selectable => Modes.Length > 1;
    public bool BurstAndAuto => Modes.Length == 3;
    /// <summary>Shots a minute, as the shop's bar shows it.</summary>
    public int RoundsPerMinute => (int)MathF.Round(60f / Rate);
}

/// <summary>
/// The player's weapons: one row per inventory slot, every gun of the shop plus the empty hands, the
/// knife, the grenade and the bow. Read at load; a row that cannot work (no magazine, no fire rate, a
/// model that does not exist) is left out with one message naming the weapon and the field, and the
/// rest of the inventory is built as usual.
/// </summary>
public static class WeaponTable
{
    /// <summary>Inventory slots of the weapons the kit carries beside the shop's.</summary>
    public const int KnifeSlot = 11, GrenadeSlot = 12, BowSlot = 13;

    /// <summary>Model names that are not shop guns.</summary>
    public static readonly string[] HandModels = ["none", "knife", "grenade", "bow"];

    public const string Table = """
        # rate: seconds between shots; spread: from the hip; per reload: shells per step (= magazine for a whole magazine)
        slot | weapon      | kind    | model         | damage | rate  | magazine | reserve | range | pellets | spread | reload | per reload | modes           | kick | zoom | sound   | tone | icon
        0    | Hands       | hands   | none          | 0      | 0.5   | 1        | 0       | 1.5   | 1       | 0      | 1      | 1          | semi            | 0    | 65   | none    | 1    | fist
        2    | M1911       | gun     | Pistol        | 24     | 0.2   | 8        | 56      | 50    | 1       | 0.012  | 1.3    | 8          | semi            | 1.1  | 50   | pistol  | 1.06 | m1911
        3    | ShotGun     | gun     | PumpShotgun   | 10     | 0.857 | 6        | 36      | 25    | 8       | 0.07   | 0.55   | 1          | semi            | 3.2  | 50   | shotgun | 1    | pumpshotgun
        4    | UMP-45      | gun     | Ump           | 26     | 0.0923| 25       | 150     | 70    | 1       | 0.022  | 1.7    | 25         | auto/semi       | 0.75 | 48   | rifle   | 1.18 | ump
        5    | AK-47       | gun     | Ak47          | 37     | 0.1   | 30       | 180     | 115   | 1       | 0.02   | 1.9    | 30         | auto/semi       | 1.05 | 45   | rifle   | 0.92 | ak47
        6    | M4          | gun     | M4            | 30     | 0.075 | 30       | 180     | 110   | 1       | 0.016  | 1.8    | 30         | auto/semi/burst | 0.8  | 42   | rifle   | 1.06 | m4
        7    | Sniper      | gun     | Sniper        | 100    | 1.5   | 5        | 30      | 300   | 1       | 0.002  | 2.4    | 5          | semi            | 3.5  | 18   | sniper  | 1    | sniper
        8    | M16         | gun     | M16           | 33     | 0.0857| 30       | 180     | 125   | 1       | 0.015  | 1.9    | 30         | burst/semi      | 0.85 | 42   | rifle   | 1.0  | m16
        11   | Knife       | knife   | knife         | 60     | 0.45  | 1        | 0       | 1.8   | 1       | 0      | 1      | 1          | semi            | 1.5  | 65   | none    | 1    | knife
        12   | Grenade     | grenade | grenade       | 0      | 1.0   | 1        | 3       | 30    | 1       | 0      | 1      | 1          | semi            | 0    | 65   | none    | 1    | grenade
        13   | Bow         | bow     | bow           | 55     | 0.6   | 1        | 12      | 80    | 1       | 0.004  | 1      | 1          | semi            | 0.6  | 45   | none    | 1    | bow
        15   | SCAR-L      | gun     | ScarL         | 39     | 0.096 | 30       | 180     | 140   | 1       | 0.016  | 1.9    | 30         | auto/semi       | 0.95 | 42   | rifle   | 0.97 | scarl
        16   | M416        | gun     | M416          | 42     | 0.08  | 40       | 200     | 150   | 1       | 0.015  | 1.9    | 40         | auto/semi       | 0.85 | 42   | rifle   | 1.03 | m416
        17   | Golden AK   | gun     | GoldenAk      | 40     | 0.0923| 35       | 175     | 120   | 1       | 0.019  | 1.9    | 35         | auto/semi       | 1.0  | 45   | rifle   | 0.89 | goldak
        18   | Desert Eagle| gun     | Deagle        | 45     | 0.3   | 7        | 42      | 60    | 1       | 0.01   | 1.4    | 7          | semi            | 2.2  | 48   | pistol  | 0.86 | deagle
        19   | Combat Shotgun | gun  | CombatShotgun | 13     | 0.333 | 8        | 40      | 30    | 5       | 0.075  | 0.5    | 1          | semi            | 2.6  | 50   | shotgun | 1.12 | combatshotgun
        """;

    private static IReadOnlyList<WeaponStats>? weapons;

    /// <summary>The built-in table, read once (its faults were found by the tests, so it has none).</summary>
    public static IReadOnlyList<WeaponStats> Weapons => weapons ??= Parse(Table, out _);

    /// <summary>
    /// Reads a weapon table. Rows that cannot work are left out; <paramref name="faults"/> gets one
    /// message for each, naming the weapon, its slot and the field. A table whose shape is wrong (a
    /// missing column) fails as a whole with a <see cref="ContentException"/>.
    /// </summary>
    public static IReadOnlyList<WeaponStats> Parse(string text, out List<string> faults)
    {
        faults = new List<string>();
        var rows = TableText.Parse("weapon table", text, "slot", "weapon", "kind", "model", "damage", "rate", "magazine", "reserve",
            "range", "pellets", "spread", "reload", "per reload", "modes", "kick", "zoom", "sound", "tone", "icon");
        var list = new List<WeaponStats>();
        var slots = new HashSet<int>();
        foreach (var r in rows)
        {
            string name = r.Label;
            try
            {
                name = r.Text("weapon");
                var weapon = Read(r, name);
                if (!slots.Add(weapon.Slot)) throw new WeaponFault("slot", $"slot {weapon.Slot} is taken by another weapon");
                list.Add(weapon);
            }
            catch (WeaponFault f)
            {
                faults.Add($"weapon {name} (line {r.Line}): {f.Field} {f.Message}; the weapon is left out");
            }
            catch (ContentException e)
            {
                faults.Add($"weapon {name}: {e.Message}; the weapon is left out");
            }
        }
        return list;
    }

    private sealed class WeaponFault(string field, string message) : Exception(message)
    {
        public string Field { get; } = field;
    }

    private static WeaponStats Read(TableText.Row r, string name)
    {
        int slot = r.Int("slot");
        if (slot < 0 || slot >= 20) throw new WeaponFault("slot", $"{slot} is not an inventory slot (0 to 19)");
        var kindText = r.Text("kind");
        WeaponKind kind = kindText switch
        {
            "hands" => WeaponKind.Hands,
            "knife" => WeaponKind.Knife,
            "gun" => WeaponKind.Gun,
            "bow" => WeaponKind.Bow,
            "grenade" => WeaponKind.Grenade,
            _ => throw new WeaponFault("kind", $"'{kindText}' is not hands, knife, gun, bow or grenade"),
        };
        var model = r.Text("model");
        bool known = Array.IndexOf(HandModels, model) >= 0 || Enum.TryParse<WeaponModel>(model, ignoreCase: false, out _);
        if (!known) throw new WeaponFault("model", $"'{model}' is no weapon model");
        int magazine = r.Int("magazine");
        if (magazine <= 0) throw new WeaponFault("magazine", $"is {magazine}; a weapon needs a magazine of 1 or more");
        float rate = r.Float("rate");
        if (rate <= 0) throw new WeaponFault("rate", $"is {rate.ToString(CultureInfo.InvariantCulture)}; the time between shots must be above 0");
        int damage = r.Int("damage");
        if (damage < 0) throw new WeaponFault("damage", $"is {damage}; damage cannot be negative");
        int reserve = r.Int("reserve");
        if (reserve < 0) throw new WeaponFault("reserve", $"is {reserve}; the reserve cannot be negative");
        float range = r.Float("range");
        if (range <= 0) throw new WeaponFault("range", "must be above 0");
        int pellets = r.Int("pellets");
        if (pellets < 1) throw new WeaponFault("pellets", $"is {pellets}; a shot needs at least one pellet");
        float spread = r.Float("spread");
        if (spread < 0) throw new WeaponFault("spread", "cannot be negative");
        float reload = r.Float("reload");
        if (reload <= 0) throw new WeaponFault("reload", "must be above 0 seconds");
        int perReload = r.Int("per reload");
        if (perReload < 1 || perReload > magazine) throw new WeaponFault("per reload", $"is {perReload}; it must be from 1 to the magazine ({magazine})");
        var modes = r.Text("modes").Split('/');
        foreach (var m in modes)
            if (m is not ("semi" or "auto" or "burst")) throw new WeaponFault("modes", $"'{m}' is not semi, auto or burst");
        if (modes.Length != modes.Distinct().Count()) throw new WeaponFault("modes", "a mode is listed twice");
        float zoom = r.Float("zoom");
        if (zoom < 5 || zoom > 120) throw new WeaponFault("zoom", $"field of view {zoom.ToString(CultureInfo.InvariantCulture)} is not from 5 to 120");
        float tone = r.Float("tone");
        if (tone < 0.5f || tone > 2f) throw new WeaponFault("tone", "must be from 0.5 to 2");
        var sound = r.Text("sound");
        if (sound is not ("none" or "pistol" or "rifle" or "shotgun" or "sniper")) throw new WeaponFault("sound", $"'{sound}' is not pistol, rifle, shotgun, sniper or none");
        if (kind == WeaponKind.Gun && model is "none" or "knife" or "grenade" or "bow") throw new WeaponFault("model", $"a gun cannot be drawn as '{model}'");
        var icon = r.Text("icon");
        if (Array.IndexOf(GameIcons.Weapons, icon) < 0) throw new WeaponFault("icon", $"'{icon}' is no weapon icon");
        return new WeaponStats(slot, name, kind, model, damage, rate, magazine, reserve, range, pellets, spread, reload, perReload,
            modes, r.Float("kick"), zoom, sound, tone, icon);
    }
}
