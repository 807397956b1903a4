/*
 * Pins down the weapon carousel's content table and the checks its parser makes. One test reads
 * the parsed list and fixes the order, prices and slots of its twelve entries; the others rebuild
 * the table text, spoil a cell or a row and expect the parser to throw with a message that says
 * where. The spoiled text starts from the real table, so editing values or column spacing there
 * can mean editing the replacements here.
 */
using DustCommando.Game.Content;

namespace DustCommando.Game.Tests.Menus;

public class ShopCarouselTests
{
    [Fact]
    public void The_carousel_lists_the_twelve_weapons_with_their_prices_and_slots()
    {
        var w = ShopCarousel.Weapons;
        Assert.Equal(12, w.Count);
        Assert.Equal(
            ["PistolM1911", "dEagle", "M4", "M_16", "ShotGun", "theShotGun", "UMP", "AK47", "theAK", "Snipper", "ScarL", "M416"],
            w.Select(x => x.Key));
        Assert.Equal([0, 1000, 4000, 5000, 6000, 7000, 8000, 9000, 10000, 11000, 12000, 13000], w.Select(x => x.Price));
        Assert.Equal([2, 18, 6, 8, 3, 19, 4, 5, 17, 7, 15, 16], w.Select(x => x.Slot));
        Assert.True(w[0].AlwaysOwned);
        Assert.Equal("4000", w[2].PriceText);
        Assert.Equal("Buy theShotGun ", w[5].BuyText);
    }

    private const string Header = "index | key | price | slot | title | kind | damage | rpm | range | magazine\n";

    /// <summary>
    /// Drops blank lines, # comments and the table's own header, then puts Header in front, so data
    /// row i lands on line i + 2. A change that returns null leaves its row as it was.
    /// </summary>
    private static string Rows(Func<int, string, string>? change = null)
    {
        var lines = ShopCarousel.Table.Split('\n').Where(l => l.Trim().Length > 0 && !l.Trim().StartsWith('#')).Skip(1).ToList();
        var sb = new System.Text.StringBuilder(Header);
        for (int i = 0; i < lines.Count; i++) sb.Append(change?.Invoke(i, lines[i]) ?? lines[i]).Append('\n');
        return sb.ToString();
    }

    [Theory]
    [InlineData(3, "5000", "5 000", "line 5 (3): 'price' is '5 000', not a whole number")]
    [InlineData(4, "| 3    |", "| 9    |", "line 6 (4): slot 9 is not one the weapon inventory can draw")]
    [InlineData(2, "M4 ", "M416 ", "line 4 (2): key 'M416' is not the saved ownership key 'M4' of position 2")]
    [InlineData(0, "owned", "100", "line 2 (0): the first weapon is always owned")]
    [InlineData(7, "9000", "0", "line 9 (7): price 0 must be above 0")]
    [InlineData(9, "| 300   |", "| 301   |", "line 11 (9): range 301 must be from 1 to 300")]
    public void A_bad_row_fails_with_a_message_naming_it(int row, string from, string to, string expected)
    {
        var text = Rows((i, l) => i == row ? l.Replace(from, to) : l);
        var e = Assert.Throws<ContentException>(() => ShopCarousel.Parse(text));
        Assert.StartsWith("shop carousel, ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_short_or_shuffled_table_is_refused()
    {
        // The row becomes a comment, which is not counted, so 11 weapons remain.
        var shortTable = Rows((i, l) => i == 11 ? "# dropped" : l);
        Assert.Equal("shop carousel: 11 weapons listed, 12 needed", Assert.Throws<ContentException>(() => ShopCarousel.Parse(shortTable)).Message);
        var swapped = Rows((i, l) => i == 1 ? l.Replace("1     |", "2     |") : l);
        Assert.Contains("index 2 is out of order, expected 1", Assert.Throws<ContentException>(() => ShopCarousel.Parse(swapped)).Message);
        Assert.Contains("no column 'slot'", Assert.Throws<ContentException>(() => ShopCarousel.Parse("index | key | price\n0 | a | b")).Message);
        Assert.Contains("3 cells where the header has 10", Assert.Throws<ContentException>(() => ShopCarousel.Parse(Header + "0 | a | b\n")).Message);
    }
}
