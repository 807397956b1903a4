using System.Globalization;
using DustCommando.Engine;

namespace DustCommando.Game.State;

/// <summary>The rules over the saved progress that several screens share.</summary>
public static class Progress
{
    /// <summary>Levels per mode: 20 in mode 1, 10 in modes 2 and 3.</summary>
    public static int LevelCount(int mode) => mode == 1 ? 20 : 10;

    /// <summary>
    /// Level-unlock rule, applied once per mission success: for every mode whose key is 1, when the
    /// finished level <paramref name="levelIndex"/> is the highest open one (stored count = index + 1),
    /// the count becomes index + 2. Replaying an earlier level opens nothing; an index outside the
    /// mode's levels is ignored.
    /// </summary>
    public static void ApplyLevelUnlock(StoredSettings settings, int levelIndex)
    {
        for (int mode = 1; mode <= 3; mode++)
        {
            if (settings.GetInt(Keys.ModeKey(mode)) != 1) continue;
            if (levelIndex < 0 || levelIndex > LevelCount(mode) - 1) continue;
            var key = Keys.TankOf(mode);
            if (settings.GetInt(key) == levelIndex + 1) settings.SetInt(key, levelIndex + 2);
        }
    }

    /// <summary>Mode 1 is always playable.</summary>
    public static bool IsModeOneOpen(StoredSettings settings) => true;

    /// <summary>Mode 2 opens once six levels of mode 1 are open.</summary>
    public static bool IsModeTwoOpen(StoredSettings settings) => settings.GetInt(Keys.Tank1) >= 6;

    /// <summary>Mode 3 opens once twelve levels of mode 1, or six of mode 2, are open.</summary>
    public static bool IsModeThreeOpen(StoredSettings settings) =>
        settings.GetInt(Keys.Tank1) >= 12 || settings.GetInt(Keys.Tank2) >= 6;

    /// <summary>Whether mode 1, 2 or 3 can be played.</summary>
    public static bool IsModeOpen(StoredSettings settings, int mode) => mode switch
    {
        1 => IsModeOneOpen(settings),
        2 => IsModeTwoOpen(settings),
        3 => IsModeThreeOpen(settings),
        _ => false,
    };

    /// <summary>The mode whose key is set (the lowest when several are), or 1 when none is.</summary>
    public static int SelectedMode(StoredSettings settings)
    {
        for (int mode = 1; mode <= 3; mode++) if (settings.GetInt(Keys.ModeKey(mode)) == 1) return mode;
        return 1;
    }

    /// <summary>
    /// Sound switch: when "Volume" is 1 the listener volume is the player's master volume (1 unless
    /// the settings screen turned it down), otherwise 0, so the switch mutes everything whatever the
    /// volumes say.
    /// </summary>
    public static void ApplySoundSwitch(StoredSettings settings, AudioSystem audio) =>
        audio.ListenerVolume = settings.GetInt(Keys.Volume) == 1 ? PlayerOptions.Read(settings, OptionTable.MasterVolume) : 0f;

    /// <summary>Turns sound on or off and stores the switch.</summary>
    public static void SetSound(StoredSettings settings, AudioSystem audio, bool on)
    {
        settings.SetInt(Keys.Volume, on ? 1 : 0);
        ApplySoundSwitch(settings, audio);
    }
}

/// <summary>
/// Values in a loaded save that no screen could have written (negative cash, a sensitivity that is not a
/// number, a level count outside its mode) are put back to the nearest valid value, with one log line for
/// the lot; every other key is left exactly as it is.
/// </summary>
public static class SaveRepair
{
    /// <summary>Repairs <paramref name="settings"/> in place; the number of keys changed.</summary>
    public static int Apply(StoredSettings settings, PlatformLog log)
    {
        var changed = new List<string>();
        void Int(string key, int min, int max)
        {
            if (!settings.HasKey(key)) return;
            int v = settings.GetInt(key);
            int fixedValue = Math.Clamp(v, min, max);
            if (fixedValue == v) return;
            settings.SetInt(key, fixedValue);
            changed.Add(string.Create(CultureInfo.InvariantCulture, $"{key} {v} -> {fixedValue}"));
        }

        Int(Keys.LevelScore, 0, int.MaxValue);
        Int(Keys.TotalCash, 0, int.MaxValue);
        // one past the last level is what finishing the last one stores; the mission selection writes it back
        for (int mode = 1; mode <= 3; mode++) Int(Keys.TankOf(mode), 1, Progress.LevelCount(mode) + 1);

        if (settings.HasKey(Keys.Sensitivity))
        {
            float v = settings.GetFloat(Keys.Sensitivity);
            // 0 is the value of a player who never moved the slider; anything else lies on the slider
            float fixedValue = float.IsNaN(v) ? Content.MainMenuScene.SensitivityDefault
                : v == 0 ? 0
                : Math.Clamp(v, Content.MainMenuScene.SensitivityMin, Content.MainMenuScene.SensitivityMax);
            if (BitConverter.SingleToInt32Bits(fixedValue) != BitConverter.SingleToInt32Bits(v))
            {
                settings.SetFloat(Keys.Sensitivity, fixedValue);
                changed.Add(string.Create(CultureInfo.InvariantCulture, $"{Keys.Sensitivity} {v} -> {fixedValue}"));
            }
        }

        if (changed.Count > 0)
            log.Write($"Saved progress held values no screen writes; set to the nearest valid value: {string.Join(", ", changed)}.");
        return changed.Count;
    }
}
