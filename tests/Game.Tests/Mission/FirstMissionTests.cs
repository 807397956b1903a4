/*
 * Plays one whole mission through the interface: agree to the privacy notice, pick mode and level,
 * take a weapon, kill the group, return to the menu. Each step depends on the scene the previous
 * click led to, so WaitFor holds the script until that scene or panel is there. The settings live
 * in a data folder of the test's own, which starts empty and is deleted in Dispose. The pay read
 * from the settings after the win is compared with the cash the main menu shows later.
 */
using DustCommando.Engine;
using DustCommando.Game.Menus;
using DustCommando.Game.Mission;
using DustCommando.Game.State;
using DustCommando.Game.Tests.Menus;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Mission;

/// <summary>A new player's first mission, from a fresh data folder through the menus and back.</summary>
public sealed class FirstMissionTests : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "dust-first-mission-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Checks the condition before each frame, so one that already holds costs no frames. The final
    /// assert turns a timeout into a failure instead of letting the script click on in the wrong
    /// scene.
    /// </summary>
    private static void WaitFor(MenuRig rig, Func<bool> done, float seconds)
    {
        for (float t = 0; t < seconds && !done(); t += MenuRig.Frame) rig.Wait(MenuRig.Frame);
        Assert.True(done(), "waited " + seconds + " s");
    }

    [Fact]
    public void A_new_player_reads_the_briefing_wins_mission_one_is_paid_and_finds_mission_two_open()
    {
        var saved = StoredSettings.Open(dataDir, new PlatformLog());
        using var rig = new MenuRig(saved);
        rig.Open(0);
        rig.Click("StartCanvas/PrivacyNotice/Agree");
        WaitFor(rig, () => rig.Scene == "MainMenu", 25);
        rig.Wait(0.1f);
        rig.Click("MenuCanvas/MainPanel/Play");
        rig.Click("MenuCanvas/ModePanel/Mode1");
        rig.Click("MenuCanvas/ModePanel/PlayBar/LaunchMission");
        // Level 2 has to be closed here, or finding it open at the end would prove nothing about
        // the win.
        Assert.False(rig.Find("MenuCanvas/LevelPanel/Mode1Levels/Content/Level2").GetComponent<Button>()!.Interactable);
        rig.Click("MenuCanvas/LevelPanel/Mode1Levels/Content/Level1");
        WaitFor(rig, () => rig.Scene == "WeaponSlection", 5);
        rig.Wait(0.1f);
        rig.Click("GunsCanvas/SelectButton");
        WaitFor(rig, () => rig.Scene == "GamePlay", 3);
        rig.Wait(3f);

        // the briefing, the objective, the clock, the counter and the map
        Assert.Contains("Follow Map", rig.Text("DialogCanvas/MissionPanel/Box/Briefing/Text"));
        rig.Click("DialogCanvas/MissionPanel/Box/Start");
        rig.Wait(0.1f);
        Assert.Equal("KILL 4 ENEMIES", rig.Text("HeaderThingsCanvas/Objective/Text"));
        Assert.Equal("4 / 4", rig.Text("HeaderThingsCanvas/Enemies/Count"));
        Assert.Matches(@"^0\d:\d\d$", rig.Text("HeaderThingsCanvas/Clock/Time"));
        Assert.True(rig.Shown("HUD/miniMap"));

        var player = rig.Host.FindWithTag("Player")!;
        // ToArray takes a copy, so the loop keeps its own list even if a death changes Enemies
        // while it runs.
        foreach (var e in EnemiesFinder.Of(rig.Host)!.Enemies.ToArray())
        {
            // A body location is chosen, with damage meant to kill in one hit.
            e.GetComponentsInChildren<HitLocation>().First(h => !h.isHead)
                .ApplyDamage(10_000, System.Numerics.Vector3.UnitZ, e.Position, player, true, false);
            rig.Wait(MenuRig.Frame);
        }
        WaitFor(rig, () => rig.Shown("DialogCanvas/SuccessPanel"), 12);
        int paid = rig.Saved.GetInt(Keys.LevelScore);
        Assert.InRange(paid, GameDialogs.MinScore, GameDialogs.MaxScore);
        Assert.Equal(2, rig.Saved.GetInt(Keys.Tank1));

        rig.Click("DialogCanvas/SuccessPanel/Box/Main");
        WaitFor(rig, () => rig.Scene == "MainMenu", 2);
        rig.Wait(0.1f);
        // The store began empty, so the total shown equals this one mission's pay.
        Assert.Equal(paid.ToString(), rig.Text("MenuCanvas/MainPanel/Cash/Amount"));
        rig.Click("MenuCanvas/MainPanel/Play");
        rig.Click("MenuCanvas/ModePanel/Mode1");
        rig.Click("MenuCanvas/ModePanel/PlayBar/LaunchMission");
        Assert.True(rig.Find("MenuCanvas/LevelPanel/Mode1Levels/Content/Level2").GetComponent<Button>()!.Interactable);
    }
}
