namespace DustCommando.App;

/// <summary>Where the game keeps the player's files when no --data-dir is given.</summary>
public static class DataFolder
{
    public const string Name = "dust-commando";

    /// <summary>
    /// The user's data folder: $XDG_DATA_HOME/dust-commando, else ~/.local/share/dust-commando on
    /// Linux; the local application data folder elsewhere.
    /// </summary>
    public static string Default(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = env("XDG_DATA_HOME");
            // the base-directory rules ignore a relative XDG_DATA_HOME
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, Name);
            var home = env("HOME");
            if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", Name);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Name);
    }
}
