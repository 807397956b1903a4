using DustCommando.Engine;
using DustCommando.Game.Autoplay;
using DustCommando.Game.Content;
using DustCommando.Game.Menus;
using DustCommando.Game.State;

namespace DustCommando.Game.Tests.Autoplay;

public class AutopilotTests
{
    /// <summary>Plays mode <paramref name="mode"/> level <paramref name="level"/> (1-based) with the autopilot at the controls, as the headless loop does.</summary>
    internal static (GameHost host, Autopilot pilot) Play(int mode, int level, float spread = 0, int weapon = 0, float maxSeconds = 400)
    {
        RunState.ResetToStart();
        var saved = new StoredSettings();
        saved.SetInt(Keys.ModeKey(mode), 1);
        saved.SetInt(Keys.TankOf(mode), level);
        GlobalScripts.CurrLevelIndex = level - 1;
        GlobalScripts.weaponIndex = weapon;
        var host = new GameHost(new HostOptions { Settings = saved });
        GameScenes.Register(host.Scenes);
        host.Scenes.LoadImmediately(SceneNames.GamePlay);
        var pilot = new Autopilot(host, spread, seed: 3);
        var next = host.Input.Next;
        for (int i = 0; i < maxSeconds * 60 && !pilot.Done; i++)
        {
            Array.Clear(next.Actions);
            pilot.Drive(next);
            PointerScript.Frame(host);
        }
        return (host, pilot);
    }

    [Fact]
    public void The_autopilot_wins_the_first_mission_with_the_pistol_and_says_how()
    {
        var (host, pilot) = Play(1, 1, weapon: 2);
        Assert.True(pilot.Done, "the mission did not end");
        Assert.True(pilot.Won, pilot.Result);
        Assert.Matches(@"^Autoplay: won mode 1 level 1 in \d+ s of 240 s, health \d+ of 200, shots \d+, hits \d+, kills [4-9]$", pilot.Result);
        Assert.Contains(pilot.Result!, host.Log.Lines);
        Assert.True(pilot.Shots >= pilot.Hits / 2 && pilot.Hits > 0);
    }
}
