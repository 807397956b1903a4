/*
 * Checks the default data folder worked out from XDG_DATA_HOME and HOME, which come from a
 * dictionary instead of the real environment. An unset, empty or relative XDG_DATA_HOME falls back
 * to .local/share under HOME.
 */
namespace DustCommando.App.Tests;

public class DataFolderTests
{
    [LinuxTheory]
    [InlineData("/data/xdg", "/home/ann", "/data/xdg/dust-commando")]
    [InlineData(null, "/home/ann", "/home/ann/.local/share/dust-commando")]
    [InlineData("", "/home/ann", "/home/ann/.local/share/dust-commando")]
    [InlineData("relative/xdg", "/home/ann", "/home/ann/.local/share/dust-commando")]
    public void The_default_data_folder_follows_the_xdg_rules(string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataFolder.Default(k => env.GetValueOrDefault(k)));
    }
}
