using DustCommando.Engine;

namespace DustCommando.Game.Menus;

/// <summary>What the loading bars share: the label text and when a bar counts as full.</summary>
public static class LoadingBar
{
    /// <summary>A bar at or above this counts as full.</summary>
    public const float FullAt = 0.99f;
    public const string DoneText = "Done!";

    /// <summary>A bar value as a whole percentage ("57%").</summary>
    public static string Percent(float value) => (int)MathF.Round(Math.Clamp(value, 0f, 1f) * 100) + "%";

    /// <summary>One frame of a bar that fills in <paramref name="seconds"/>; a time of 0 or less fills it at once.</summary>
    public static float Step(float value, float frameTime, float seconds) =>
        seconds <= 0 ? 1f : value + frameTime / seconds;

    /// <summary>Starts a held-back background load, or logs why it cannot (an unknown scene) and returns null.</summary>
    internal static SceneLoad? StartLoad(Component owner, string sceneName, bool holdActivation)
    {
        if (!owner.Host.Scenes.Has(sceneName))
        {
            owner.Host.Log.Write($"Loading screen '{owner.Name}': there is no scene named '{sceneName}' to load");
            return null;
        }
        var load = owner.Host.Scenes.LoadInBackground(sceneName);
        load.AllowActivation = !holdActivation;
        return load;
    }
}
