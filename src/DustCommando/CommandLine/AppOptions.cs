namespace DustCommando.App.CommandLine;

/// <summary>What the command line asked for; every path is already absolute.</summary>
public sealed record AppOptions
{
    /// <summary>No window: the same frame loop at a fixed frame time.</summary>
    public bool Headless { get; init; }
    /// <summary>Frames to run before quitting; null runs until the game quits.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG written of the window after the last frame (or at frame <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Scene to start in; null starts at build index 0.</summary>
    public string? Scene { get; init; }
    /// <summary>Game mode 1..3 to select before the first scene loads.</summary>
    public int? Mode { get; init; }
    /// <summary>Level of <see cref="Mode"/>, 1-based as the mission selection shows it.</summary>
    public int? Level { get; init; }
    /// <summary>Folder for settings, the log, screenshots and analytics.</summary>
    public string DataDir { get; init; } = "";
    /// <summary>Play as if the network could not be reached.</summary>
    public bool Offline { get; init; }
    /// <summary>Ad-network fill and latency settings.</summary>
    public string? AdsFile { get; init; }
    /// <summary>Replayed input (timed events).</summary>
    public string? ScriptFile { get; init; }
    /// <summary>The autopilot plays the selected mission and the program quits with its result line.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The autopilot's aim error in degrees.</summary>
    public float AimSpread { get; init; }
    /// <summary>The inventory slot the mission starts with, as if bought and chosen in the shop.</summary>
    public int? Weapon { get; init; }
    /// <summary>The run's random seed; null takes a fresh one (a replayed recording keeps its own).</summary>
    public int? Seed { get; init; }
    /// <summary>Where the run's recording goes (null: not recorded).</summary>
    public string? RecordFile { get; init; }
}
