using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Game.Tests.Platform.Kit;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

public class PistolDuelTests
{
    /// <summary>An objective that still wants a number of kills.</summary>
    private sealed class KillsWanted : Component, IKillsLeft
    {
        public int Enemies { get; set; } = 5;
    }

    [Fact]
    public void A_soldier_ten_units_ahead_falls_to_the_pistol_every_shot_striking_and_the_kill_is_reported_once()
    {
        // the desert base: the nearest soldier of level 0 stands his ground, the others are away, and the
        // objective still wants more kills (so he is not the last enemy, who would die to any hit)
        var p = new Playground(1, 0);
        p.Step(0.5f);
        var soldier = p.Soldiers().OrderBy(s => Vector3.Distance(s.Owner.Position, p.Player.Position)).First();
        foreach (var other in p.Soldiers()) if (other != soldier) other.Owner.SetActive(false);
        var brain = soldier.brain!;
        brain.sightRange = 0;
        brain.walkOnPatrol = false;
        brain.standWatch = true;
        p.Host.ActiveScene.CreateObject("Objective").AddComponent<KillsWanted>();
        var away = Vector3.Normalize((p.Player.Position - soldier.Owner.Position) with { Y = 0 });
        var stand = soldier.Owner.Position + away * 10f;
        p.Movement.Teleport(stand, MathF.Atan2(-away.X, -away.Z) * MathX.Rad2Deg);
        p.Step(0.5f);
        var inv = p.Inventory;
        if (inv.currentWeapon != 2) { inv.SelectWeapon(2); p.Step(1f); }
        var pistol = (WeaponBehavior)inv.CurrentWeapon!;
        Assert.Equal(2, pistol.weaponNumber);
        int kills = 0;
        soldier.Killed += (_, _) => kills++;

        // the script: the mouse turns the view onto his chest, then a shot every 0.35 s until he drops
        var cam = p.Player.FindChild("MainCamera")!;
        var chest = soldier.Owner.FindChild("Torso")!.Position;
        float headStanding = soldier.Owner.FindChild("Head")!.Position.Y;
        var d = chest - cam.Position;
        float yaw = MathX.WrapSigned(MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg - p.Look.rotationX);
        float pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathX.Rad2Deg - p.Look.rotationY;
        float degreesPerPixel = p.Player.GetComponent<InputMapper>()!.lookScale * p.Look.sensitivityAmt;
        p.Host.Input.Next.LookDelta = new Vector2(yaw, -pitch) / degreesPerPixel;
        p.Step(1 / 60f);
        p.Host.Input.Next.LookDelta = Vector2.Zero;
        p.Step(0.5f);
        int shots = 0;
        var taken = new List<float>();
        while (soldier.IsAlive && shots < 20)
        {
            float hp = soldier.hitPoints;
            p.Press(InputAction.Fire);
            shots++;
            taken.Add(hp - soldier.hitPoints);
            p.Step(0.35f);
        }

        Assert.False(soldier.IsAlive);
        // every shot struck him: the pistol's 24 on the chest, four times that on the head (the kick climbs)
        Assert.All(taken.Take(taken.Count - 1), t => Assert.True(MathF.Abs(t - 24f) < 0.01f || MathF.Abs(t - 96f) < 0.01f, $"a shot took {t}"));
        Assert.InRange(shots, 2, 5);
        Assert.Equal(pistol.bulletsPerClip - shots, pistol.bulletsLeft);
        Assert.Equal(1, kills);
        Assert.Single(p.Host.Log.Lines, l => l == "Enemy Killed");
        // and he falls
        float lowest = headStanding;
        for (int i = 0; i < 60; i++)
        {
            p.Step(0.075f);
            lowest = MathF.Min(lowest, soldier.Owner.FindChild("Head")!.Position.Y);
        }
        Assert.True(soldier.ragdollActive);
        Assert.False(brain.Enabled);
        Assert.True(lowest < headStanding - 0.6f, $"his head should go down, lowest {lowest - headStanding} from standing");
        Assert.Equal(0, p.Host.ErrorCount);
    }
}
