using DustCommando.Engine;

namespace DustCommando.Game.State;

/// <summary>
/// Run-wide state carried from the scene that sets it to the scene that reads it. Lives for the whole
/// run and is never saved. Main thread only.
/// </summary>
public static class GlobalScripts
{
    static GlobalScripts() => RunState.Register(typeof(GlobalScripts), ResetToStart);

    /// <summary>0-based index of the level to play in the selected mode.</summary>
    public static int CurrLevelIndex = 2;
    /// <summary>Inventory slot of the weapon the mission starts with; 0 keeps the inventory's own first weapon.</summary>
    public static int weaponIndex;
    /// <summary>Headshot kills in the current mission.</summary>
    public static int headShotcounter;
    /// <summary>Enemy kills in the current mission.</summary>
    public static int enemyKillcounter;
    /// <summary>The weapon shop was opened from the main menu's Store button rather than on the way into a mission.</summary>
    public static bool store;
    /// <summary>The player is in the training range.</summary>
    public static bool training;
    /// <summary>A headshot kill happened and its banner has not been shown yet.</summary>
    public static bool headShot;
    /// <summary>The centre of the view is on an enemy body at least 3 units away; the next shot may launch the slow-motion camera.</summary>
    public static bool isSloMo;
    /// <summary>The player's hit points as the player vitals controller last left them.</summary>
    public static float remaingHealth;

    /// <summary>Puts every field back to its value at app start (a new run; tests).</summary>
    public static void ResetToStart()
    {
        CurrLevelIndex = 2;
        weaponIndex = 0;
        headShotcounter = 0;
        enemyKillcounter = 0;
        store = false;
        training = false;
        headShot = false;
        isSloMo = false;
        remaingHealth = 0;
    }
}

/// <summary>Run-wide advertising flags.</summary>
public sealed class Constantss
{
    /// <summary>The values of <paramref name="host"/>'s run.</summary>
    public static Constantss Of(GameHost host) => host.Services.Get<Constantss>();

    /// <summary>Remote advertising switch: while it equals "0" video, rewarded, rewarded-interstitial and app-open loads are refused.</summary>
    public string adsRemoteConfigStatus = "1";
    /// <summary>A full-screen ad (interstitial or video interstitial) is open.</summary>
    public bool isAdPlaying;
}
