/*
 * Plays missions through with an Autopilot writing the input, then judges them by the pilot's
 * counters, his result line and the host's log. Play builds a fresh host, loads the level and runs
 * the frame loop; tests that need single frames pass it a watch callback and gather figures in
 * captured variables. The throw test plays no mission: it integrates the grenade's flight itself.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Autoplay;
using DustCommando.Game.Combat;
using DustCommando.Game.Content;
using DustCommando.Game.Look;
using DustCommando.Game.Menus;
using DustCommando.Game.State;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Autoplay;

public class AutopilotTests
{
    /// <summary>Plays mode <paramref name="mode"/> level <paramref name="level"/> (1-based) with the autopilot at the controls, as the headless loop does.</summary>
    internal static (GameHost host, Autopilot pilot) Play(int mode, int level, float spread = 0, int weapon = 0, float maxSeconds = 400,
        Action<GameHost, Autopilot, InputState.DeviceFrame>? watch = null)
    {
        // The stored level is 1-based while CurrLevelIndex counts from 0, so level 3 is stored as
        // 3 and set as index 2, both before the scene loads.
        var saved = new StoredSettings();
        saved.SetInt(Keys.ModeKey(mode), 1);
        saved.SetInt(Keys.TankOf(mode), level);
        var host = new GameHost(new HostOptions { Settings = saved });
        GlobalScripts.Of(host).CurrLevelIndex = level - 1;
        GlobalScripts.Of(host).weaponIndex = weapon;
        GameScenes.Register(host.Scenes);
        host.Scenes.LoadImmediately(SceneNames.GamePlay);
        var pilot = new Autopilot(host, spread, seed: 3);
        var next = host.Input.Next;
        // A mission that does not end stops after maxSeconds of 60 frames each, 24,000 frames at
        // the default 400, so callers must check Done or Won themselves.
        for (int i = 0; i < maxSeconds * 60 && !pilot.Done; i++)
        {
            // The same frame object serves the whole run, so an action left set here could carry
            // over into the next frame.
            Array.Clear(next.Actions);
            pilot.Drive(next);
            // The callback runs between Drive and Frame: it sees the input just chosen, but the
            // world and clock as the previous frame left them.
            watch?.Invoke(host, pilot, next);
            PointerScript.Frame(host);
        }
        return (host, pilot);
    }

    [Fact]
    public void The_autopilot_wins_the_first_mission_with_the_pistol_and_says_how()
    {
        var (host, pilot) = Play(1, 1, weapon: 2);
        Assert.True(pilot.Done, "the mission did not end: " + string.Join(" / ", host.Log.Lines.TakeLast(15)) + $" (time scale {host.Clock.TimeScale})");
        Assert.True(pilot.Won, pilot.Result);
        Assert.Matches(@"^Autoplay: won mode 1 level 1 in \d+ s of 240 s, health \d+ of 200, shots \d+, enemy hits \d+, kills [4-9], grenades [0-3]$", pilot.Result);
        Assert.Contains(pilot.Result!, host.Log.Lines);
        Assert.True(pilot.Shots >= pilot.Hits / 2 && pilot.Hits > 0);
    }

    [Fact]
    public void The_autopilot_throws_a_grenade_into_a_group_and_takes_it_from_the_missions_count()
    {
        int thrownAt = -1, frame = 0, left = -1;
        var (host, pilot) = Play(2, 3, weapon: 6, watch: (host, pilot, next) =>
        {
            frame++;
            if (thrownAt < 0 && next.Actions[(int)InputAction.Grenade]) thrownAt = frame;
            // The last count read is kept when the inventory can't be found; -1 at the end would
            // mean it was never found.
            if (host.FindWithTag("Player")?.FindChild("MainCamera/Weapons")?.GetComponent<WeaponInventory>() is { } inv) left = inv.GrenadesLeft;
        });
        Assert.True(pilot.Won, pilot.Result);
        Assert.InRange(pilot.Grenades, 1, 3);
        Assert.True(thrownAt > 0);
        Assert.Equal(3 - pilot.Grenades, left);
        Assert.Contains("Grenade exploded", host.Log.Lines);
        Assert.EndsWith($"grenades {pilot.Grenades}", pilot.Result);
    }

    [Theory]
    [InlineData(10f, 0f)]
    [InlineData(20f, 0f)]
    [InlineData(20f, 3f)]
    public void A_throw_along_the_pitch_the_autopilot_lays_comes_down_a_step_short_of_its_mark(float distance, float below)
    {
        var eye = new Vector3(0, 1.6f, 0);
        var at = new Vector3(0, 1.6f - 1.6f - below, distance);
        float pitch = Autopilot.ThrowPitch(eye, at)!.Value;
        var view = new Vector3(0, MathF.Sin(pitch * MathX.Deg2Rad), MathF.Cos(pitch * MathX.Deg2Rad));
        // The lift is added before normalising, so it steepens the throw above the line of sight
        // without changing its speed.
        var v = Vector3.Normalize(view + new Vector3(0, Autopilot.ThrowLift, 0)) * Autopilot.ThrowSpeed;
        var p = eye;
        // Steps of 1/600 s run until the grenade is down to the mark's height; for a distance of
        // 10 it must land between 7.5 and 10.
        while (p.Y > at.Y) { p += v / 600f; v.Y -= 9.81f / 600f; }
        Assert.InRange(p.Z, distance - 2.5f, distance);
        Assert.Null(Autopilot.ThrowPitch(eye, new Vector3(0, 0, 80f)));
    }

    [Fact]
    public void The_autopilot_plays_with_a_players_hand_not_a_bots()
    {
        float fastest = 0, quickestReaction = float.MaxValue, closestPulls = float.MaxValue, lastPull = -1;
        int pulls = 0;
        var (_, pilot) = Play(1, 1, weapon: 2, watch: (host, pilot, next) =>
        {
            var player = host.FindWithTag("Player");
            var view = player?.FindChild("MainCamera");
            if (view?.GetComponent<SmoothMouseLookOld>() is not { } look || player!.GetComponent<InputMapper>() is not { } mapper) return;
            // degrees of turn this frame's mouse movement asks for, against the most a hand turns in a frame
            fastest = MathF.Max(fastest, next.LookDelta.Length() * mapper.lookScale * look.sensitivityAmt * 60f);
            // A frame with Fire set counts as one pull, so a trigger held for two frames would
            // show as two pulls one frame apart.
            if (!next.Actions[(int)InputAction.Fire]) return;
            float now = host.Clock.Time;
            pulls++;
            if (pilot.Engaged != null) quickestReaction = MathF.Min(quickestReaction, now - pilot.SpottedAt);
            if (lastPull >= 0) closestPulls = MathF.Min(closestPulls, now - lastPull);
            lastPull = now;
        });
        Assert.True(pilot.Won, pilot.Result);
        Assert.True(pulls >= 4, $"{pulls} trigger pulls");
        // The lower bound proves that turning was measured at all; the factor 1.001 leaves room
        // for rounding.
        Assert.InRange(fastest, 30f, Autopilot.MaxTurnRate * 1.001f);
        Assert.True(quickestReaction >= Autopilot.ReactionTime, $"fired {quickestReaction:0.00} s after first seeing his target");
        Assert.True(closestPulls >= Autopilot.TriggerInterval - 0.001f, $"two pulls {closestPulls:0.000} s apart");
    }
}
