/*
 * Checks the arrows that show the player where he is being shot from: their angle, distance,
 * fading, lifetime and place on the ring. Most tests build an Arena through Field, make a chosen
 * soldier fire through Hit, step the clock and then look the arrow up in DISystem's dictionary,
 * whose key is the shooter's object. The step after a shot matters, because angles, fades and
 * timers are read only once frames have run. One test uses a real mission instead, to compare the
 * arrows with the rest of the screen layout.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

public class DamageIndicatorTests
{
    // the player at the origin facing +z (yaw 0), shooters placed round him
    private static Arena Field(params Vector3[] shooters)
    {
        // The yaw of 0 overrides the arena's default of 180, so that +z is straight ahead and +x
        // is to the right in the angles below.
        var a = new Arena(Vector3.Zero, playerYaw: 0);
        for (int i = 0; i < shooters.Length; i++)
        {
            var at = shooters[i];
            // Both coordinates are negated to look from the shooter back to the origin: one at
            // (20, 0, 0) gets a yaw of -90°, facing -x.
            float yaw = MathF.Atan2(-at.X, -at.Z) * MathX.Rad2Deg;   // facing the player
            // blind and deaf: they hit only when a test makes them fire
            a.Soldier(at, yaw, g => g.inaccuracy = 0, b => { b.sightRange = 0.1f; b.hearingRange = 0; }, name: "Shooter " + i);
        }
        // Building loads the scene, which fills Guns in the order the soldiers were added, so
        // shooter i is Guns[i].
        return a.Build();
    }

    /// <summary>
    /// Fires one shot at the player on demand. The blind brain finds no target by itself, so the
    /// target and its last seen position are set by hand first. The arrow has to be looked up after
    /// a later Step.
    /// </summary>
    private static void Hit(Arena a, int shooter)
    {
        var gun = a.Guns[shooter];
        gun.brain!.target = a.Player;
        gun.brain.lastVisibleTargetPosition = a.Player.Position;
        gun.FireOneShot();
    }

    [Theory]
    [InlineData(0f, 20f, 0f)]      // ahead
    [InlineData(20f, 0f, 90f)]     // to his right
    [InlineData(-20f, 0f, -90f)]   // to his left
    [InlineData(0f, -20f, 180f)]   // behind
    [InlineData(14.14f, 14.14f, 45f)]
    public void One_arrow_per_shooter_points_at_him_relative_to_where_the_player_faces_and_shows_the_distance(float x, float z, float angle)
    {
        var a = Field(new Vector3(x, 0, z));
        Hit(a, 0);
        a.Step(0.1f);
        var ind = Assert.Single(a.Indicators.Indicators).Value;
        // Directly behind may come out as 180 or -180, which are the same direction, so only there
        // is the sign ignored.
        Assert.Equal(angle, MathF.Abs(angle) == 180f ? MathF.Abs(ind.ScreenAngle) : ind.ScreenAngle, 1);
        Assert.Equal("20 m", ind.DistanceText!.Text);

        // the player turns 90° right: the same shooter is now 90° further left
        a.View.LocalEulerAngles = new Vector3(0, 90, 0);
        // No new shot is fired here, so the existing arrow has to follow the turn by itself: a
        // shooter ahead goes from 0° to -90°, one behind from 180° to 90°.
        a.Step(0.05f);
        Assert.Equal(MathX.WrapSigned(angle - 90f), ind.ScreenAngle, 1);
    }

    [Fact]
    public void Repeated_hits_from_one_shooter_restart_his_arrow_and_two_shooters_get_two_arrows()
    {
        var a = Field(new Vector3(0, 0, 15), new Vector3(15, 0, 0));
        Hit(a, 0);
        a.Step(0.1f);
        var first = a.Indicators.Indicators[a.Guns[0].Owner];
        Assert.InRange(first.Alpha, 0.35f, 0.45f);       // fading in over a quarter second
        a.Step(0.3f);
        Assert.Equal(1f, first.Alpha);

        a.Step(5f);
        // About 5.4 s of the arrow's 8 s have passed since the hit, leaving roughly 2.6.
        Assert.InRange(first.timer, 2.4f, 2.7f);
        Hit(a, 0);
        a.Step(0.05f);
        Assert.Single(a.Indicators.Indicators);
        Assert.Same(first, a.Indicators.Indicators[a.Guns[0].Owner]);
        Assert.InRange(first.timer, 7.9f, 8f);             // the full time again
        Assert.Equal(1f, first.Alpha);                     // an opaque arrow stays opaque when restarted

        Hit(a, 1);
        a.Step(0.05f);
        Assert.Equal(2, a.Indicators.Indicators.Count);
        var second = a.Indicators.Indicators[a.Guns[1].Owner];
        Assert.NotSame(first, second);
        Assert.Equal(0f, first.ScreenAngle, 1);
        Assert.Equal(90f, second.ScreenAngle, 1);
    }

    [Fact]
    public void An_arrow_goes_8_s_after_the_last_hit_and_a_later_hit_makes_a_fresh_one_the_others_staying()
    {
        var a = Field(new Vector3(0, 0, 15), new Vector3(15, 0, 0));
        Hit(a, 0);
        a.Step(3f);
        Hit(a, 1);
        // The first shooter's hit is now 8.2 s old and past the limit, the second's only 5.2 s.
        a.Step(5.2f);
        Assert.False(a.Indicators.Indicators.ContainsKey(a.Guns[0].Owner));
        Assert.True(a.Indicators.Indicators.ContainsKey(a.Guns[1].Owner));
        Assert.Contains("remove ho gya", a.Host.Log.Lines);

        Hit(a, 0);
        a.Step(0.05f);
        var fresh = a.Indicators.Indicators[a.Guns[0].Owner];
        Assert.False(fresh.IsDestroyed);
        // After 0.05 s of a quarter-second fade the alpha is about 0.2. A reused arrow would still
        // be opaque, so this tells a fresh one from a restarted one.
        Assert.True(fresh.Alpha < 0.5f);
        Assert.Equal(0, a.Host.ErrorCount);
    }

    [Fact]
    public void An_arrow_whose_shooter_died_keeps_pointing_where_he_was()
    {
        var a = Field(new Vector3(-12, 0, 0));
        Hit(a, 0);
        a.Step(0.1f);
        // The arrow is fetched while its key still exists; the reference is then used after the
        // shooter is destroyed.
        var ind = a.Indicators.Indicators[a.Guns[0].Owner];
        a.Host.Destroy(a.Guns[0].Owner);
        a.Step(0.5f);
        // Turning 90° left puts the spot at x = -12 straight ahead, so an angle of 0 shows that
        // the arrow still follows the view from a remembered position.
        a.View.LocalEulerAngles = new Vector3(0, -90, 0);
        a.Step(0.1f);
        Assert.Equal(0f, ind.ScreenAngle, 1);
        Assert.Equal("12 m", ind.DistanceText!.Text);
        Assert.Equal(0, a.Host.ErrorCount);
    }

    [Fact]
    public void An_arrow_whose_shooter_is_killed_fades_out_at_once_and_the_living_shooters_arrow_stays()
    {
        var a = Field(new Vector3(0, 0, 15), new Vector3(15, 0, 0));
        Hit(a, 0);
        Hit(a, 1);
        a.Step(0.5f);
        var dead = a.Indicators.Indicators[a.Guns[0].Owner];
        var alive = a.Indicators.Indicators[a.Guns[1].Owner];
        Assert.Equal(1f, dead.Alpha);
        // The damage equals the 10,000 hit points the arena gives a soldier, so one blow kills.
        // His object stays in the scene, unlike in the test where it is destroyed.
        a.Guns[0].Owner.GetComponent<NpcDamageReceiver>()!.ApplyDamage(10_000, Vector3.UnitZ, a.Player.Position, a.Player, true, false);
        a.Step(0.25f);
        Assert.True(dead.ShooterDown);
        Assert.InRange(dead.Alpha, 0.6f, 0.85f);
        Hit(a, 0); // a shot already on its way restarts nothing
        // Together with the 0.25 s before, 1.15 s have passed since the death: the arrow is gone
        // long before its 8 s, even though the dead man's gun fired again.
        a.Step(0.9f);
        Assert.False(a.Indicators.Indicators.ContainsKey(a.Guns[0].Owner));
        Assert.Equal(1f, alive.Alpha);
        Assert.True(a.Indicators.Indicators.ContainsKey(a.Guns[1].Owner));
    }

    // two shooters standing side by side: their arrows would sit on one spot and the two distances
    // print over each other, reading as one doubled label
    [Theory]
    [InlineData(0f, 15f, 0.6f, 15.5f)]     // ahead, 2° apart
    [InlineData(-0.4f, -15f, 0.4f, -15f)]  // behind, on both sides of the ±180° seam
    [InlineData(15f, 0f, 15f, 0f)]         // the very same spot
    public void Arrows_of_shooters_in_one_direction_fan_out_so_their_distances_stay_readable(float x0, float z0, float x1, float z1)
    {
        var a = Field(new Vector3(x0, 0, z0), new Vector3(x1, 0, z1));
        Hit(a, 0);
        Hit(a, 1);
        a.Step(0.1f);
        var one = a.Indicators.Indicators[a.Guns[0].Owner];
        var two = a.Indicators.Indicators[a.Guns[1].Owner];
        var p1 = one.DistanceText!.Owner.GetComponent<UiRect>()!.AnchoredPosition;
        var p2 = two.DistanceText!.Owner.GetComponent<UiRect>()!.AnchoredPosition;
        // Labels and arrows are measured separately, since each has its own position and either
        // pair could overlap without the other.
        Assert.True(Vector2.Distance(p1, p2) >= 54f, $"labels {p1} and {p2} overlap");
        var r1 = one.rect!.AnchoredPosition;
        var r2 = two.rect!.AnchoredPosition;
        Assert.True(Vector2.Distance(r1, r2) >= 56f, $"arrows {r1} and {r2} overlap");
        // each still points at its own shooter, and the pair stays round where they are
        float mid = MathX.WrapSigned(one.ScreenAngle + MathX.WrapSigned(two.ScreenAngle - one.ScreenAngle) / 2);
        foreach (var ind in new[] { one, two })
        {
            // The arrow graphic turns opposite in sign to ScreenAngle. Fanning out may move an
            // arrow along the ring, but must not alter the direction it points in.
            Assert.Equal(-ind.ScreenAngle, ind.rect!.Angle, 1);
            // The middle is taken through the wrapped difference. For the pair behind, at about
            // -178.5° and 178.5°, the difference of 357° wraps to -3°, giving a middle at 180°
            // where a plain average would give 0°. Each arrow sits 12° to 24° from it, on either
            // side.
            Assert.InRange(MathF.Abs(MathX.WrapSigned(ind.RingAngle - mid)), 12f, 24f);
        }
    }

    [Fact]
    public void Arrows_far_apart_sit_exactly_where_their_shooters_are()
    {
        var a = Field(new Vector3(0, 0, 15), new Vector3(15, 0, 0));
        Hit(a, 0);
        Hit(a, 1);
        a.Step(0.1f);
        foreach (var ind in a.Indicators.Indicators.Values)
        {
            Assert.Equal(ind.ScreenAngle, ind.RingAngle, 2);
            // The ring has separate radii across and up, so the expected place comes from OnRing
            // with the arrow's own angle, unshifted.
            Assert.Equal(DamageIndicator.OnRing(ind.ScreenAngle, DamageIndicator.RingRadiusX, DamageIndicator.RingRadiusY), ind.rect!.AnchoredPosition);
        }
    }

    [Fact]
    public void In_a_mission_every_arrow_on_the_ring_stays_clear_of_the_aim_point_the_objective_and_the_tutorial()
    {
        using var m = new DustCommando.Game.Tests.Mission.MissionRig(1, 0);
        m.Begin();
        m.Wait(0.1f);
        var ui = m.Host.Ui;
        var di = DISystem.Of(m.Host)!;
        var view = di.player!;
        var screen = ui.ScreenSize;
        // where the player aims and the soldiers stand round it, the objective line, the cards under the fight
        var aim = new RectF(screen.X / 2 - 150, screen.Y / 2 - 90, 300, 180);
        var keepClear = new List<(string what, RectF where)> { ("the aim point", aim), ("the inspector's column", DustCommando.Game.Overlay.DebugOverlay.PanelArea) };
        foreach (var name in new[] { "Objective", "Clock", "Enemies" })
            keepClear.Add((name, ui.ScreenRectOf(m.Find("HeaderThingsCanvas/" + name).GetComponent<UiRect>()!)!.Value));
        // The controller is searched for even when inactive, but only cards showing now need to be
        // kept clear.
        foreach (var card in m.Host.FindComponent<DustCommando.Game.Mission.TutorialController>(includeInactive: true)!.TutorialControl)
            if (card is { ActiveInHierarchy: true }) keepClear.Add((card.Name, ui.ScreenRectOf(card.GetComponent<UiRect>()!)!.Value));
        // Five areas are fixed, so at least two tutorial cards must be showing; otherwise the
        // check would quietly cover less than it claims.
        Assert.True(keepClear.Count >= 7);

        for (int angle = -180; angle < 180; angle += 15)
        {
            // The view's own yaw is added so that the angle is relative to where the player looks,
            // whatever way the mission starts him facing.
            float yaw = MathF.Atan2(view.Forward.X, view.Forward.Z) + angle * MathX.Deg2Rad;
            var shooter = m.Host.ActiveScene.CreateObject("Shooter " + angle);
            shooter.Position = view.Position + new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * 20f;
            // Create makes no arrow for a new shooter without an object tagged like this, as the
            // last test shows.
            m.Host.ActiveScene.CreateObject("Canvas", shooter).Tag = DISystem.CanvasTag;
            di.Create(shooter);
            m.Wait(2 / 60f);
            var ind = di.Indicators[shooter];
            Assert.InRange(MathF.Abs(MathX.WrapSigned(ind.ScreenAngle - angle)), 0f, 2f);
            foreach (var part in new[] { ind.rect!, ind.DistanceText!.Owner.GetComponent<UiRect>()! })
            {
                var r = ui.ScreenRectOf(part)!.Value;
                // Two rectangles overlap only if they do so on both axes; merely touching edges
                // pass.
                foreach (var (what, where) in keepClear)
                    Assert.False(r.X < where.Right && where.X < r.Right && r.Y < where.Bottom && where.Y < r.Bottom, $"the arrow for {angle}° at {r} covers {what} at {where}");
            }
            // Arrow and shooter go before the next angle is tried, so that a neighbour 15° away
            // can't push the next arrow aside.
            ind.Removed();
            m.Host.Destroy(shooter);
            m.Wait(1 / 60f);
        }
    }

    [Fact]
    public void Without_an_object_tagged_canvas_a_new_shooter_gets_no_arrow()
    {
        // A field without soldiers, and a stranger without children, leave nothing tagged for the
        // indicator; the call must then end without an arrow and without a logged error.
        var a = Field();
        var stranger = a.Host.ActiveScene.CreateObject("Stranger");
        a.Indicators.Create(stranger);
        a.Step(0.1f);
        Assert.Empty(a.Indicators.Indicators);
        Assert.Equal(0, a.Host.ErrorCount);
    }
}
