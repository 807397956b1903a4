/*
 * Runs soldiers' guns in a small simulated arena and checks when they fire, what they hit and what
 * holds their fire back. A case builds an Arena from the player's place and its soldiers, steps
 * the host, then reads counters the gun keeps, such as shotsTotal and playerHits. Times come from
 * the host clock, so the limits allow for the length of a frame. Some cases bypass the brain's own
 * decisions by filling in the target and calling FireOneShot directly. The first class covers
 * bursts, damage and aim, the second the wait before a first shot and the rules a level hands out.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.Combat;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Combat;

public class EnemyFireTests
{
    /// <summary>Game times at which the gun fired during <paramref name="seconds"/>.</summary>
    private static List<float> ShotTimes(Arena a, NPCAttack gun, float seconds, float frame = 1 / 60f)
    {
        // The burst test passes an arena it has already built, so Build has to tolerate a second
        // call.
        a.Build();
        var times = new List<float>();
        int seen = gun.shotsTotal;
        for (float t = 0; t < seconds; t += frame)
        {
            a.Host.Step(frame, frame);
            // A frame adds one time at most, however far the count rose. That loses nothing here,
            // because the shortest fire rate tested, 0.097 s, spans almost six frames.
            if (gun.shotsTotal != seen) { times.Add(a.Host.Clock.Time); seen = gun.shotsTotal; }
        }
        return times;
    }

    /// <summary>Splits shot times into bursts: a gap longer than half a second starts a new one.</summary>
    private static List<List<float>> Bursts(List<float> times)
    {
        // Times 1.0, 1.1, 1.2 and 2.5 have gaps of 0.1, 0.1 and 1.3, which gives one burst of
        // three and one of one. The half second must stay above the longest fire rate tested (0.2)
        // and below the pause between bursts.
        var bursts = new List<List<float>>();
        for (int i = 0; i < times.Count; i++)
        {
            // The i == 0 test comes first: it stops times[-1] being read and makes sure a burst
            // exists for the line below to add to.
            if (i == 0 || times[i] - times[i - 1] > 0.5f) bursts.Add(new List<float>());
            bursts[^1].Add(times[i]);
        }
        return bursts;
    }

    [Theory]
    [InlineData(3, 0, 0.097f)]
    [InlineData(5, 0, 0.2f)]
    [InlineData(1, 0, 0.1f)]
    [InlineData(3, 3, 0.097f)]
    [InlineData(2, 4, 0.15f)]
    public void A_soldier_in_sight_fires_bursts_of_the_set_size_a_fire_rate_apart_with_a_pause_between(int burst, int extra, float rate)
    {
        var a = new Arena(new Vector3(0, 0, 12)).Soldier(Vector3.Zero, gun: g => { g.burstShots = burst; g.randomShots = extra; g.fireRate = rate; }).Build();
        var gun = a.Guns[0];
        // These are readings of the host clock, not of the loop's own counter, which lets the
        // first one be compared with the reaction time further down.
        var bursts = Bursts(ShotTimes(a, gun, 12f));

        Assert.True(bursts.Count >= 4, $"only {bursts.Count} bursts in 12 s");
        // The last burst is left out because the 12 seconds may end in the middle of it.
        foreach (var b in bursts.Take(bursts.Count - 1))
        {
            // the extra shots are 0 .. randomShots - 1, chosen afresh each burst
            Assert.InRange(b.Count, burst, burst + Math.Max(0, extra - 1));
            // The gun acts on whole frames, so a gap can overrun the rate by up to one frame. A
            // rate of 0.097 allows gaps up to about 0.115, and six frames give 0.1. The last 0.001
            // absorbs float rounding.
            for (int i = 1; i < b.Count; i++)
                Assert.InRange(b[i] - b[i - 1], rate, rate + 1 / 60f + 1e-3f);
        }
        if (extra == 0) Assert.All(bursts.Take(bursts.Count - 1), b => Assert.Equal(burst, b.Count));
        for (int i = 1; i < bursts.Count; i++)
            Assert.True(bursts[i][0] - bursts[i - 1][^1] >= gun.burstPause, "bursts follow each other without a pause");
        // he does not fire the moment he sees the player: he raises his gun first
        Assert.True(bursts[0][0] >= gun.reactionTime);
        Assert.Equal(0, a.Host.ErrorCount);
    }

    [Fact]
    public void Each_hit_deals_between_the_damage_and_twice_it_and_a_point_blank_target_is_never_missed()
    {
        // 2 away: inside point blank, so even a wild gun hits with every shot
        var a = new Arena(new Vector3(0, 0, 2)).Soldier(Vector3.Zero, gun: g => { g.damage = 7; g.inaccuracy = 4; g.burstShots = 3; g.randomShots = 0; }).Build();
        var gun = a.Guns[0];
        a.Step(10f);
        // Nine shots are three whole bursts of three, enough hits to make the average below mean
        // something.
        Assert.True(gun.shotsTotal >= 9);
        Assert.Equal(gun.shotsTotal, gun.playerHits);
        // Neighbouring entries are the hit points before and after one hit, so 10000 followed by
        // 9990 reads as 10 damage. The literal 10000 stands in place of the first entry of Hurts.
        var hp = new List<float> { 10000f };
        hp.AddRange(a.Hurts.Skip(1));
        for (int i = 1; i < hp.Count; i++) Assert.InRange(hp[i - 1] - hp[i], 7f, 14f);
        Assert.InRange(a.Lost / gun.playerHits, 8f, 13f);   // a spread across the range, not one end of it

        // 30 away with the same gun most shots miss
        var far = new Arena(new Vector3(0, 0, 30)).Soldier(Vector3.Zero, gun: g => { g.damage = 7; g.inaccuracy = 4; });
        far.Step(10f);
        // The division is on integers and the comparison strict: of 9 shots at most 3 may hit.
        // With no shots at all the check reads 0 < 0 and fails, so it also proves that he fired.
        Assert.True(far.Guns[0].playerHits < far.Guns[0].shotsTotal / 2);
    }

    [Theory]
    [InlineData(false, false, 1.5f)]   // standing: at his eyes
    [InlineData(true, false, 0f)]      // crouched: at his body
    [InlineData(false, true, 0f)]      // prone: at his body
    public void A_standing_player_is_aimed_at_eye_height_a_crouching_or_prone_one_at_his_body(bool crouched, bool prone, float height)
    {
        var a = new Arena(new Vector3(0, 0, 10)).Soldier(Vector3.Zero, gun: g => g.inaccuracy = 0);
        a.Build();
        var movement = a.Player.AddComponent<PlayerMovement>();
        // The component serves here as a holder for the two stance flags that the gun reads
        // through playerMovement.
        movement.Enabled = false;
        movement.crouched = crouched;
        movement.prone = prone;
        var gun = a.Guns[0];
        gun.playerMovement = movement;
        // No frame has run, so the brain has seen nothing yet. The shot is aimed from this
        // remembered position and needs it filled in first.
        gun.brain!.lastVisibleTargetPosition = a.Player.Position;
        gun.FireOneShot();
        Assert.Equal(height, gun.targetPos.Y, 3);
        Assert.Equal(10f, gun.targetPos.Z, 3);
    }

    [Fact]
    public void A_wall_between_stops_the_shot_and_the_soldier_does_not_see_through_it()
    {
        var a = new Arena(new Vector3(0, 0, 10)).Soldier(Vector3.Zero, gun: g => g.inaccuracy = 0)
            .Wall(new Vector3(0, 0, 5), new Vector3(6, 3, 0.5f));
        a.Step(5f);
        Assert.NotEqual("attack", a.Brain(0).Brain.CurrentName);
        Assert.Equal(0, a.Guns[0].shotsTotal);

        // even made to fire at where he knows the player is, the wall takes the shot
        var gun = a.Guns[0];
        // He has not seen the player through the wall, so both the target and its last known place
        // are supplied by hand.
        gun.brain!.target = a.Player;
        gun.brain.lastVisibleTargetPosition = a.Player.Position;
        for (int i = 0; i < 10; i++) gun.FireOneShot();
        Assert.Equal(0f, a.Lost);
        Assert.Equal("Wall", gun.lastHit.Object.Name);
        // The wall's centre is at 5 and it is 0.5 thick, so its near face lies at 4.75.
        Assert.Equal(5f - 0.25f, gun.lastHit.Point.Z, 1);
        Assert.Empty(a.Indicators.Indicators);
    }

    [Fact]
    public void Soldiers_of_two_sides_fight_each_other_and_raise_no_damage_indicator()
    {
        // the player far behind both, out of their sight
        var a = new Arena(new Vector3(0, 0, -80))
            .Soldier(Vector3.Zero, yaw: 0, gun: g => g.inaccuracy = 0, name: "Enemy")
            .Soldier(new Vector3(0, 0, 15), yaw: 180, gun: g => g.inaccuracy = 0, brain: b => b.faction = NpcFaction.Friendly, name: "Friend");
        a.Step(6f);
        var enemy = a.Brain(0);
        var friend = a.Brain(1);
        Assert.Equal(friend, enemy.targetNpc);
        Assert.Equal(enemy, friend.targetNpc);
        Assert.True(a.Guns[0].shotsTotal > 0 && a.Guns[1].shotsTotal > 0);
        // Both soldiers are checked for lost hit points, so the shots counted above really struck
        // and the empty indicator list is not due to misses.
        Assert.True(friend.Owner.GetComponent<NpcDamageReceiver>()!.hitPoints < 10000f);
        Assert.True(enemy.Owner.GetComponent<NpcDamageReceiver>()!.hitPoints < 10000f);
        Assert.Equal(0f, a.Lost);
        Assert.Empty(a.Indicators.Indicators);
    }

    [Fact]
    public void The_muzzle_flash_shows_after_a_shot_and_goes_out_within_a_third_of_the_fire_rate()
    {
        var a = new Arena(new Vector3(0, 0, 10)).Soldier(Vector3.Zero, gun: g => { g.fireRate = 0.3f; g.burstShots = 1; g.randomShots = 0; }).Build();
        var gun = a.Guns[0];
        a.Build();
        int before = 0;
        bool sawFlash = false;
        for (int f = 0; f < 240; f++)
        {
            a.Host.Step(1 / 60f);
            float since = a.Host.Clock.Time - gun.shootStartTime;
            // With a rate of 0.3 the flash may last 0.099 s, plus one frame because it can change
            // no sooner than the next step.
            if (gun.muzzleFlash!.ActiveSelf) { sawFlash = true; Assert.True(since < 0.33f * 0.3f + 1 / 60f); }
            // The flash must already be lit at the end of the very frame in which the count rises.
            if (gun.shotsTotal != before) { Assert.True(gun.muzzleFlash.ActiveSelf); before = gun.shotsTotal; }
        }
        Assert.True(sawFlash);
    }
}

/// <summary>
/// Checks how long a soldier who has just seen the player waits, what cuts that wait short, and how
/// a level's fire rules reach guns, brains and spawners.
/// </summary>
public class FirstContactTests
{
    private static float FirstShot(Arena a, float seconds = 8f)
    {
        a.Build();
        var gun = a.Guns[0];
        for (float t = 0; t < seconds; t += 1 / 60f)
        {
            a.Host.Step(1 / 60f, 1 / 60f);
            if (gun.shotsTotal > 0) return a.Host.Clock.Time;
        }
        // Infinity lies above the upper limit of the caller's range check, so a gun that stays
        // silent fails the test instead of passing as a late shot.
        return float.PositiveInfinity;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void A_soldier_who_first_sees_the_player_holds_his_fire_for_the_levels_delay(float delay)
    {
        var a = new Arena(new Vector3(0, 0, 12)).Soldier(Vector3.Zero, brain: b => b.firstContactDelay = delay);
        float first = FirstShot(a);
        // the gun's own reaction runs meanwhile; the sight check comes a few times a second
        float reaction = a.Guns[0].reactionTime;
        // The two waits overlap, so the longer one decides and they are not added. The sight
        // interval allows for the player being noticed late.
        Assert.InRange(first, MathF.Max(delay, reaction), MathF.Max(delay, reaction) + NpcBrain.SightInterval + 0.1f);
    }

    [Fact]
    public void A_soldier_hurt_or_hearing_the_player_fire_while_he_holds_his_fire_answers_at_once_and_the_delay_comes_only_once()
    {
        // The 5 second delay is far longer than the 1.6 seconds this soldier is run for, so a shot
        // in that time proves that the alert ended the wait.
        var a = new Arena(new Vector3(0, 0, 12)).Soldier(Vector3.Zero, brain: b => b.firstContactDelay = 5f);
        // Long enough for a sight check to notice the player and start the hold.
        a.Step(0.6f);
        var brain = a.Brain(0);
        Assert.True(brain.HoldingFirstFire);
        Assert.Equal(0, a.Guns[0].shotsTotal);
        brain.Alert(a.Player.Position, a.Player);
        Assert.False(brain.HoldingFirstFire);
        a.Step(1f);
        Assert.True(a.Guns[0].shotsTotal > 0, "a hurt soldier still holds his fire");

        // the player firing ends it too, for every soldier within hearing
        var c = new Arena(new Vector3(0, 0, 12)).Soldier(Vector3.Zero, brain: x => x.firstContactDelay = 5f);
        c.Step(0.6f);
        Assert.True(c.Brain(0).HoldingFirstFire);
        // Unlike the direct alert above, the reported shot is given a second of stepping before
        // its effect is checked.
        NpcWorld.Of(c.Host).ReportShot(c.Player.Position, c.Player, c.Host.Clock.Time, silent: false);
        c.Step(1f);
        Assert.False(c.Brain(0).HoldingFirstFire);
        Assert.True(c.Guns[0].shotsTotal > 0, "a soldier who heard the player fire still holds his fire");

        // left alone, a soldier fires once his delay is over, and holds no more after that
        var b = new Arena(new Vector3(0, 0, 12)).Soldier(Vector3.Zero, brain: x => x.firstContactDelay = 1f);
        b.Step(2.5f);
        Assert.False(b.Brain(0).HoldingFirstFire);
        Assert.True(b.Guns[0].shotsTotal > 0);
    }

    [Fact]
    public void The_levels_fighting_rules_reach_every_soldier_gun_and_spawner_and_the_shared_limit_holds_while_they_are_out()
    {
        var a = new Arena(new Vector3(0, 0, 12)).Soldier(Vector3.Zero).Soldier(new Vector3(3, 0, 0));
        a.Build();
        var rules = a.Host.ActiveScene.CreateObject("EnemyFireRules").AddComponent<EnemyFireRules>(r =>
        {
            r.firstContactDelay = 2f;
            r.reactionTime = 0.6f;
            r.burstPause = 2f;
            r.burstPauseRandom = 0.5f;
            r.playerBurstLimit = 1;
            r.spawnersHold = false;
        });
        var spawner = a.Host.ActiveScene.CreateObject("Spawner").AddComponent<NPCSpawner1>();
        // Apply is called by hand on each root, which covers the soldiers and the spawner
        // together. ToList copies the roots first, so a change to the scene cannot upset the loop.
        foreach (var root in a.Host.ActiveScene.Roots.ToList()) rules.Apply(root);
        Assert.All(a.Guns, g => Assert.Equal((0.6f, 2f, 0.5f), (g.reactionTime, g.burstPause, g.burstPauseRandom)));
        Assert.All(a.Guns, g => Assert.Equal(2f, g.brain!.firstContactDelay));
        Assert.False(spawner.holdInView);
        // The spawner calls this hook for an enemy it brings in, so soldiers who arrive later can
        // be given the rules too.
        Assert.NotNull(spawner.prepare);
        Assert.Equal(1, NpcWorld.Of(a.Host).PlayerBurstLimit);
        // The burst limit belongs to the shared NpcWorld rather than to one gun, so switching the
        // rules object off has to put the default back.
        rules.Owner.SetActive(false);
        Assert.Equal(NpcWorld.DefaultPlayerBurstLimit, NpcWorld.Of(a.Host).PlayerBurstLimit);
    }
}
