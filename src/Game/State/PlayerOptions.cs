using System.Globalization;
using DustCommando.Engine;

namespace DustCommando.Game.State;

/// <summary>The settings screen's sections, in the order its tabs show them.</summary>
public enum OptionSection { Controls, View, Sound, Graphics, Comfort }

/// <summary>How an option is set and stored: a float slider, an on/off switch (int 0/1) or one of a list of choices (int index).</summary>
public enum OptionKind { Slider, Switch, Choice }

/// <summary>
/// One player option: where it is stored, how it reads on the settings screen, its range and its
/// default. A slider is a float; a switch and a choice are integers.
/// </summary>
public sealed record GameOption(string Key, string Label, OptionSection Section, OptionKind Kind, float Default,
    float Min = 0, float Max = 1, float Step = 0, string[]? Choices = null, string Unit = "", bool StoredOff = false)
{
    /// <summary>The value as stored: a switch kept as its "off" flag (1 = off) is turned over.</summary>
    public float ToStored(float value) => StoredOff ? 1 - value : value;
    public float FromStored(float stored) => StoredOff ? 1 - stored : stored;

    /// <summary>True when the value is a whole number (switches and choices).</summary>
    public bool IsInt => Kind != OptionKind.Slider;

    /// <summary>The lowest and highest value the option can hold.</summary>
    public (float min, float max) Range => Kind switch
    {
        OptionKind.Switch => (0, 1),
        OptionKind.Choice => (0, (Choices?.Length ?? 1) - 1),
        _ => (Min, Max),
    };

    /// <summary>True when <paramref name="value"/> is one the option can hold.</summary>
    public bool Accepts(float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value)) return false;
        var (lo, hi) = Range;
        return value >= lo && value <= hi && (!IsInt || value == MathF.Round(value));
    }

    /// <summary>The value as the screen shows it ("65°", "80%", "ON", "HIGH").</summary>
    public string Format(float value) => Kind switch
    {
        OptionKind.Switch => value >= 0.5f ? "ON" : "OFF",
        OptionKind.Choice => Choices![Math.Clamp((int)value, 0, Choices.Length - 1)],
        _ when Unit == "%" => ((int)MathF.Round(value * 100)).ToString(CultureInfo.InvariantCulture) + "%",
        _ when Unit == "x" => value.ToString("0.00", CultureInfo.InvariantCulture) + "x",
        _ => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture) + Unit,
    };
}

/// <summary>
/// Every option a player can set, declared once: key, label, range and default. The keys sit under
/// "Options/" so they can never meet the game's save keys; the two older settings the save format
/// already has (the sound switch "Volume" and the look sensitivity "Sensitivity") keep their keys.
/// </summary>
public static class OptionTable
{
    /// <summary>What every new option key starts with.</summary>
    public const string Prefix = "Options/";

    public static readonly string[] TouchModes = ["AUTOMATIC", "ALWAYS", "NEVER"];
    public static readonly string[] CrosshairStyles = ["CROSS", "DOT", "CROSS + DOT", "CIRCLE"];
    public static readonly string[] CrosshairColours = ["WHITE", "GREEN", "YELLOW", "RED", "CYAN"];
    public static readonly Color[] CrosshairColourValues =
        [Color.White, Color.FromHex("#5CFF6A"), Color.FromHex("#FFE14D"), Color.FromHex("#FF4D4D"), Color.FromHex("#4DF0FF")];
    public static readonly string[] FrameCaps = ["OFF", "30", "60", "120", "144"];
    public static readonly int[] FrameCapValues = [0, 30, 60, 120, 144];
    public static readonly string[] Qualities = ["LOW", "MEDIUM", "HIGH"];
    /// <summary>The aim assist's strengths in the order combat stores them (0 full, 1 low, 2 off).</summary>
    public static readonly string[] AimAssistLevels = ["FULL", "LOW", "OFF"];

    /// <summary>The game's own field of view.</summary>
    public const float DefaultFieldOfView = 65f;

    // ---- controls ----
    public static readonly GameOption LookSensitivity = new(Keys.Sensitivity, "LOOK SENSITIVITY", OptionSection.Controls, OptionKind.Slider, 1f, 0.2f, 3f, 0.05f, Unit: "x");
    public static readonly GameOption ZoomSensitivity = new(Prefix + "ZoomSensitivity", "ZOOMED SENSITIVITY", OptionSection.Controls, OptionKind.Slider, 0.55f, 0.1f, 1.5f, 0.05f, Unit: "x");
    public static readonly GameOption InvertY = new(Prefix + "InvertY", "INVERT LOOK UP/DOWN", OptionSection.Controls, OptionKind.Switch, 0);
    public static readonly GameOption GamepadSensitivity = new(Prefix + "GamepadSensitivity", "GAMEPAD LOOK SENSITIVITY", OptionSection.Controls, OptionKind.Slider, 1f, 0.2f, 3f, 0.05f, Unit: "x");
    public static readonly GameOption TouchControls = new(Prefix + "TouchControls", "ON-SCREEN TOUCH CONTROLS", OptionSection.Controls, OptionKind.Choice, 0, Choices: TouchModes);

    // ---- view ----
    public static readonly GameOption FieldOfView = new(Prefix + "FieldOfView", "FIELD OF VIEW", OptionSection.View, OptionKind.Slider, DefaultFieldOfView, 60f, 110f, 1f, Unit: "°");
    public static readonly GameOption CrosshairStyle = new(Prefix + "CrosshairStyle", "CROSSHAIR", OptionSection.View, OptionKind.Choice, 2, Choices: CrosshairStyles);
    public static readonly GameOption CrosshairColour = new(Prefix + "CrosshairColour", "CROSSHAIR COLOUR", OptionSection.View, OptionKind.Choice, 0, Choices: CrosshairColours);
    public static readonly GameOption FrameRateOverlay = new(Prefix + "FrameRateOverlay", "SHOW FRAME RATE", OptionSection.View, OptionKind.Switch, 0);

    // ---- sound ----
    public static readonly GameOption Sound = new(Keys.Volume, "SOUND", OptionSection.Sound, OptionKind.Switch, 1);
    public static readonly GameOption MasterVolume = new(Prefix + "MasterVolume", "MASTER VOLUME", OptionSection.Sound, OptionKind.Slider, 1f, 0f, 1f, 0.05f, Unit: "%");
    public static readonly GameOption EffectsVolume = new(Prefix + "EffectsVolume", "EFFECTS VOLUME", OptionSection.Sound, OptionKind.Slider, 1f, 0f, 1f, 0.05f, Unit: "%");
    public static readonly GameOption MusicVolume = new(Prefix + "MusicVolume", "MUSIC VOLUME", OptionSection.Sound, OptionKind.Slider, 1f, 0f, 1f, 0.05f, Unit: "%");
    public static readonly GameOption MuteInBackground = new(Prefix + "MuteInBackground", "MUTE IN BACKGROUND", OptionSection.Sound, OptionKind.Switch, 1);

    // ---- graphics ----
    public static readonly GameOption FullScreen = new(Prefix + "FullScreen", "FULL SCREEN", OptionSection.Graphics, OptionKind.Switch, 0);
    public static readonly GameOption VSync = new(Prefix + "VSync", "VSYNC", OptionSection.Graphics, OptionKind.Switch, 1);
    public static readonly GameOption FrameRateCap = new(Prefix + "FrameRateCap", "FRAME RATE CAP", OptionSection.Graphics, OptionKind.Choice, 0, Choices: FrameCaps);
    public static readonly GameOption Quality = new(Prefix + "Quality", "QUALITY", OptionSection.Graphics, OptionKind.Choice, 2, Choices: Qualities);

    // ---- comfort ----
    // combat keeps these under its own keys, as "off" flags and the aim assist's strength
    public static readonly GameOption SlowMotionCamera = new(Combat.CombatComfort.SlowMotionCameraOff, "SLOW-MOTION KILL CAMERA", OptionSection.Comfort, OptionKind.Switch, 1, StoredOff: true);
    public static readonly GameOption AutoFire = new(Combat.CombatComfort.AutoFireOff, "AUTO-FIRE POWER-UP", OptionSection.Comfort, OptionKind.Switch, 1, StoredOff: true);
    public static readonly GameOption AimAssist = new(Keys.AimAssist, "AIM ASSIST", OptionSection.Comfort, OptionKind.Choice, 0, Choices: AimAssistLevels);

    /// <summary>Every option, in the order the screen lists them within their section.</summary>
    public static readonly IReadOnlyList<GameOption> All =
    [
        LookSensitivity, ZoomSensitivity, InvertY, GamepadSensitivity, TouchControls,
        FieldOfView, CrosshairStyle, CrosshairColour, FrameRateOverlay,
        Sound, MasterVolume, EffectsVolume, MusicVolume, MuteInBackground,
        FullScreen, VSync, FrameRateCap, Quality,
        SlowMotionCamera, AutoFire, AimAssist,
    ];

    public static IEnumerable<GameOption> In(OptionSection section) => All.Where(o => o.Section == section);
}

/// <summary>
/// The player's options over the stored settings: read with their defaults, checked (a damaged value
/// — out of range, of the wrong kind, not a number — reads as the default and is reported in one log
/// line per key and run), set, and reset. Everything that applies an option listens to <see cref="Changed"/>.
/// </summary>
public sealed class PlayerOptions
{
    private readonly StoredSettings settings;
    private readonly PlatformLog? log;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public PlayerOptions(StoredSettings settings, PlatformLog? log)
    {
        this.settings = settings;
        this.log = log;
    }

    public StoredSettings Settings => settings;

    /// <summary>The options of <paramref name="host"/>'s stored settings: one set per run, kept with the host's services, logging to its log.</summary>
    public static PlayerOptions For(GameHost host)
    {
        if (host.Services.Find<PlayerOptions>() is { } known) return known;
        var made = new PlayerOptions(host.Settings ?? (host.Settings = new StoredSettings()), host.Log);
        host.Services.Set(made);
        return made;
    }

    /// <summary>Raised after an option's value was set (also once per option by <see cref="ResetToDefaults"/>).</summary>
    public event Action<GameOption>? Changed;

    /// <summary>An option's value straight from a store, without a report for a damaged one (the default is used then too).</summary>
    public static float Read(StoredSettings settings, GameOption o) => new PlayerOptions(settings, null).Get(o);

    /// <summary>The option's value, or its default when it is absent or damaged.</summary>
    public float Get(GameOption o)
    {
        // the save format's sound switch is on only at exactly 1, whatever else it holds
        if (o.Key == Keys.Volume) return settings.GetInt(Keys.Volume) == 1 ? 1 : 0;
        if (!settings.HasKey(o.Key)) return o.Default;
        // a look sensitivity of 0 is a fresh install's, never a choice: the slider cannot go there
        if (o.Key == Keys.Sensitivity && settings.GetFloat(o.Key) == 0) return o.Default;
        float value;
        string held;
        if (o.IsInt)
        {
            // a sentinel that no whole-number option accepts tells "stored as a float" from a real value
            int v = settings.GetInt(o.Key, int.MinValue);
            if (v == int.MinValue)
            {
                float f = settings.GetFloat(o.Key, float.NaN);
                return Damaged(o, "a decimal number " + f.ToString(CultureInfo.InvariantCulture));
            }
            value = v;
            held = v.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            value = settings.GetFloat(o.Key, float.NaN);
            if (float.IsNaN(value) && settings.GetInt(o.Key, int.MinValue) is int i && i != int.MinValue)
                return Damaged(o, "a whole number " + i.ToString(CultureInfo.InvariantCulture));
            held = value.ToString(CultureInfo.InvariantCulture);
        }
        return o.Accepts(value) ? o.FromStored(value) : Damaged(o, held);
    }

    public bool IsOn(GameOption o) => Get(o) >= 0.5f;
    public int Choice(GameOption o) => (int)Get(o);

    private float Damaged(GameOption o, string held)
    {
        if (reported.Add(o.Key))
        {
            var (lo, hi) = o.Range;
            log?.Write(string.Create(CultureInfo.InvariantCulture,
                $"Setting '{o.Key}' holds {held}, not a value from {lo} to {hi}; using the default {o.Default}"));
        }
        return o.Default;
    }

    /// <summary>Stores a value (limited to the option's range, rounded for whole-number options) and tells the listeners.</summary>
    public void Set(GameOption o, float value)
    {
        if (float.IsNaN(value)) value = o.Default;
        var (lo, hi) = o.Range;
        value = Math.Clamp(value, lo, hi);
        if (o.IsInt) settings.SetInt(o.Key, (int)MathF.Round(o.ToStored(value)));
        else settings.SetFloat(o.Key, value);
        reported.Remove(o.Key);
        Changed?.Invoke(o);
    }

    public void Set(GameOption o, bool on) => Set(o, on ? 1 : 0);

    /// <summary>Puts every option of <paramref name="section"/> (all when null) back to its default.</summary>
    public void ResetToDefaults(OptionSection? section = null)
    {
        foreach (var o in OptionTable.All)
            if (section == null || o.Section == section) Set(o, o.Default);
    }
}
