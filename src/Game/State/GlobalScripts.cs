using DustCommando.Engine;

namespace DustCommando.Game.State;

/// <summary>
/// Run-wide state carried from the scene that sets it to the scene that reads it: one per host (in its
/// services), so a new host is a fresh run. Lives for the whole run and is never saved.
/// </summary>
public sealed class GlobalScripts
{
    /// <summary>0-based index of the level to play in the selected mode.</summary>
    public int CurrLevelIndex = 2;
    /// <summary>Inventory slot of the weapon the mission starts with; 0 keeps the inventory's own first weapon.</summary>
    public int weaponIndex;
    /// <summary>Headshot kills in the current mission.</summary>
    public int headShotcounter;
    /// <summary>Enemy kills in the current mission.</summary>
    public int enemyKillcounter;
    /// <summary>The weapon shop was opened from the main menu's Store button rather than on the way into a mission.</summary>
    public bool store;
    /// <summary>The player is in the training range.</summary>
    public bool training;
    /// <summary>A headshot kill happened and its banner has not been shown yet.</summary>
    public bool headShot;
    /// <summary>The centre of the view is on an enemy body at least 3 units away; the next shot may launch the slow-motion camera.</summary>
    public bool isSloMo;
    /// <summary>A slow-motion bullet is in flight (every weapon shares it).</summary>
    public bool isOneFire;
    /// <summary>The player's hit points as the player vitals controller last left them.</summary>
    public float remaingHealth;
    /// <summary>Set once the start screen has run in this launch; a second visit goes straight on.</summary>
    public int firstcount;

    /// <summary>The run of <paramref name="host"/>.</summary>
    public static GlobalScripts Of(GameHost host) => host.Services.Get<GlobalScripts>();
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
