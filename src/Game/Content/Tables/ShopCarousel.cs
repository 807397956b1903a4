using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Content;

/// <summary>One weapon of the shop carousel: what it costs, who owns it, where it goes, how it performs.</summary>
/// <param name="PriceText">The price exactly as shown and parsed; null for the weapon that is always owned.</param>
public sealed record ShopWeapon(
    int Index,
    string Key,
    string? PriceText,
    int Slot,
    string Title,
    string Kind,
    int Damage,
    int RoundsPerMinute,
    int Range,
    int Magazine)
{
    public bool AlwaysOwned => PriceText == null;
    /// <summary>The price read back from its text (0 for the weapon that is always owned).</summary>
    public int Price => PriceText == null ? 0 : int.Parse(PriceText, System.Globalization.CultureInfo.InvariantCulture);
    /// <summary>What the buy log line says before the key's new value.</summary>
    public string BuyText => "Buy " + Key + " ";
}

/// <summary>
/// The weapon shop's carousel: twelve weapons in paging order with their ownership key, price text,
/// the weapon-inventory slot the shop hands to the mission, and the figures the stat bars show.
/// </summary>
public static class ShopCarousel
{
    /// <summary>Full-bar values of the stat bars.</summary>
    public const int MaxDamage = 100, MaxRoundsPerMinute = 900, MaxRange = 300, MaxMagazine = 40;

    private const string AlwaysOwnedText = "owned";

    /// <summary>The carousel as it is written: price "owned" marks the starting pistol.</summary>
    public const string Table = """
        # paging order; price is the exact text on the tag; slot is the weapon-inventory slot
        index | key         | price | slot | title          | kind          | damage | rpm | range | magazine
        0     | PistolM1911 | owned | 2    | M1911 Pistol   | Pistol        | 24     | 300 | 50    | 8
        1     | dEagle      | 1000  | 18   | Desert Eagle   | Pistol        | 45     | 200 | 60    | 7
        2     | M4          | 4000  | 6    | M4 Carbine     | Assault rifle | 30     | 800 | 110   | 30
        3     | M_16        | 5000  | 8    | M16 Rifle      | Assault rifle | 33     | 700 | 125   | 30
        4     | ShotGun     | 6000  | 3    | Pump Shotgun   | Shotgun       | 80     | 70  | 25    | 6
        5     | theShotGun  | 7000  | 19   | Combat Shotgun | Shotgun       | 65     | 180 | 30    | 8
        6     | UMP         | 8000  | 4    | UMP-45         | SMG           | 26     | 650 | 70    | 25
        7     | AK47        | 9000  | 5    | AK-47          | Assault rifle | 37     | 600 | 115   | 30
        8     | theAK       | 10000 | 17   | Golden AK      | Assault rifle | 40     | 650 | 120   | 35
        9     | Snipper     | 11000 | 7    | L96 Sniper     | Sniper rifle  | 100    | 40  | 300   | 5
        10    | ScarL       | 12000 | 15   | SCAR-L         | Assault rifle | 39     | 625 | 140   | 30
        11    | M416        | 13000 | 16   | M416           | Assault rifle | 42     | 750 | 150   | 40
        """;

    private static IReadOnlyList<ShopWeapon>? weapons;

    /// <summary>The twelve weapons, read from <see cref="Table"/> and checked once.</summary>
    public static IReadOnlyList<ShopWeapon> Weapons => weapons ??= Parse(Table);

    /// <summary>
    /// Reads a carousel table. The carousel must list the twelve ownership keys of the save format, in
    /// order, indices 0..11, the first always owned and every other with a positive whole-number price,
    /// each with a weapon model and on a slot the inventory can draw; a bad row fails with a message naming it.
    /// </summary>
    public static IReadOnlyList<ShopWeapon> Parse(string text)
    {
        const string name = "shop carousel";
        var rows = TableText.Parse(name, text, "index", "key", "price", "slot", "title", "kind", "damage", "rpm", "range", "magazine");
        var list = new List<ShopWeapon>();
        foreach (var r in rows)
        {
            int index = r.Int("index");
            if (index != list.Count) throw r.Error($"index {index} is out of order, expected {list.Count}");
            if (index >= Keys.WeaponOwnership.Length) throw r.Error($"the carousel holds {Keys.WeaponOwnership.Length} weapons; index {index} is one too many");
            var key = r.Text("key");
            if (key != Keys.WeaponOwnership[index])
                throw r.Error($"key '{key}' is not the saved ownership key '{Keys.WeaponOwnership[index]}' of position {index}");
            if (!WeaponModelKeys.ByOwnershipKey.ContainsKey(key)) throw r.Error($"key '{key}' has no weapon model to show on the turntable");
            var price = r.Text("price");
            string? priceText;
            if (index == 0)
            {
                if (price != AlwaysOwnedText) throw r.Error($"the first weapon is always owned; its price must read '{AlwaysOwnedText}'");
                priceText = null;
            }
            else
            {
                int p = r.Int("price");
                if (p <= 0) throw r.Error($"price {p} must be above 0");
                priceText = price;
            }
            int slot = r.Int("slot");
            if (Array.IndexOf(WeaponInventory.DrawableSlots, slot) < 0) throw r.Error($"slot {slot} is not one the weapon inventory can draw");
            int damage = Positive(r, "damage", MaxDamage), rpm = Positive(r, "rpm", MaxRoundsPerMinute);
            int range = Positive(r, "range", MaxRange), magazine = Positive(r, "magazine", MaxMagazine);
            list.Add(new ShopWeapon(index, key, priceText, slot, r.Text("title"), r.Text("kind"), damage, rpm, range, magazine));
        }
        if (list.Count != Keys.WeaponOwnership.Length)
            throw new ContentException($"{name}: {list.Count} weapons listed, {Keys.WeaponOwnership.Length} needed");
        return list;
    }

    private static int Positive(TableText.Row r, string column, int max)
    {
        int v = r.Int(column);
        if (v <= 0 || v > max) throw r.Error($"{column} {v} must be from 1 to {max}");
        return v;
    }
}
