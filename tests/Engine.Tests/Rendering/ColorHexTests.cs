/*
 * Checks that Color.FromHex reads six or eight digits with or without the #, gives full alpha when
 * only six are present, and throws FormatException for a wrong length or a non-hex digit.
 */
namespace DustCommando.Engine.Tests.Rendering;

public class ColorHexTests
{
    [Theory]
    [InlineData("#4DFF59", 0x4D, 0xFF, 0x59, 0xFF)]
    [InlineData("4dff59", 0x4D, 0xFF, 0x59, 0xFF)]
    [InlineData("#10203040", 0x10, 0x20, 0x30, 0x40)]
    public void A_code_reads_as_its_bytes_and_allocates_nothing(string hex, int r, int g, int b, int a)
    {
        // Warms up, so that one-time allocations don't count against the measured call.
        Color.FromHex(hex);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var c = Color.FromHex(hex);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
    }

    [Theory]
    [InlineData("#4DFF5")]
    [InlineData("#4DFF59Z0")]
    [InlineData("")]
    [InlineData("#")]
    public void A_malformed_code_is_refused(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));
}
