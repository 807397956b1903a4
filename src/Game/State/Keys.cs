using DustCommando.Platform.Kit;

namespace DustCommando.Game.State;

/// <summary>
/// Every stored-settings key of the game: this list is the save format, spelled letter for letter
/// (keys are case-sensitive; "Game Type" has a space). All are 32-bit integers except
/// <see cref="Sensitivity"/>, a float. Absent keys read 0 and nothing deletes a key.
/// </summary>
public static class Keys
{
    /// <summary>1 = game mode 1 is the selected mode.</summary>
    public const string Mode1 = "Mode1";
    public const string Mode2 = "Mode2";
    public const string Mode3 = "Mode3";
    /// <summary>Open levels of mode 1 (levels 0 .. Tank1 − 1 can be played).</summary>
    public const string Tank1 = "Tank1";
    public const string Tank2 = "Tank2";
    public const string Tank3 = "Tank3";
    /// <summary>The player's cash balance.</summary>
    public const string LevelScore = "LevelScore";
    /// <summary>Sound switch: 1 = listener volume 1, otherwise 0.</summary>
    public const string Volume = "Volume";
    /// <summary>Look sensitivity (float): the smoothing value of the touch look pad.</summary>
    public const string Sensitivity = "Sensitivity";
    /// <summary>Aim assist in missions: 0 (or absent) full, 1 low, 2 off.</summary>
    public const string AimAssist = "AimAssist";
    /// <summary>1 = the player left the weapon shop with Back on the way into a mission.</summary>
    public const string gunselection = "gunselection";
    public const string PistolM1911 = "PistolM1911";
    public const string dEagle = "dEagle";
    public const string M4 = "M4";
    public const string M_16 = "M_16";
    public const string ShotGun = "ShotGun";
    public const string theShotGun = "theShotGun";
    public const string UMP = "UMP";
    public const string AK47 = "AK47";
    public const string theAK = "theAK";
    public const string Snipper = "Snipper";
    public const string ScarL = "ScarL";
    public const string M416 = "M416";
    /// <summary>1 = the control tutorial is finished.</summary>
    public const string Tutorial = "Tutorial";
    /// <summary>The shooter kit's game type: 0 story, 1 faction war, 2 wave survival.</summary>
    public const string GameType = PlayerVitals.GameTypeKey;
    /// <summary>Base amount of the rewarded cash panel; nothing writes it.</summary>
    public const string Cash = "Cash";
    /// <summary>Running total of the rewarded cash panel (not the balance).</summary>
    public const string TotalCash = "TotalCash";
    /// <summary>A rewarded video for the cash panel is still awaited.</summary>
    public const string Showing2XRewarded = "Showing2XRewarded";
    /// <summary>Outcome of the last rewarded-video show request: 1 = a video started.</summary>
    public const string LoadReward = "LoadReward";
    /// <summary>App-open ads allowed; nothing writes it, so app-open ads stay off.</summary>
    public const string canShowAppOpen = "canShowAppOpen";
    /// <summary>The player accepted the consent notice of the start screen.</summary>
    public const string GDPRConsentAd = "GDPRConsentAd";

    /// <summary>Ownership keys of the shop's weapons, in the order they are listed in the save format.</summary>
    public static readonly string[] WeaponOwnership =
        [PistolM1911, dEagle, M4, M_16, ShotGun, theShotGun, UMP, AK47, theAK, Snipper, ScarL, M416];

    /// <summary>The level-count key of a game mode (1, 2 or 3).</summary>
    public static string TankOf(int mode) => mode switch
    {
        1 => Tank1,
        2 => Tank2,
        3 => Tank3,
        _ => throw new ArgumentOutOfRangeException(nameof(mode), "game modes are 1, 2 and 3"),
    };

    /// <summary>The selection key of a game mode (1, 2 or 3).</summary>
    public static string ModeKey(int mode) => mode switch
    {
        1 => Mode1,
        2 => Mode2,
        3 => Mode3,
        _ => throw new ArgumentOutOfRangeException(nameof(mode), "game modes are 1, 2 and 3"),
    };
}
