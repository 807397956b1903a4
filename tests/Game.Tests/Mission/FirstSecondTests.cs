/*
 * Checks both sides of the first contact delay on missions built by MissionRig. One test stops
 * just short of the delay and expects no shot and no lost health; the other waits well past it and
 * expects both. Level numbers are zero-based, so 19 is the mode's twentieth level.
 */
using DustCommando.Game.Combat;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Tests.Mission;

/// <summary>The first seconds of a mission, as a player who presses START and stands still meets them.</summary>
public class FirstSecondTests
{
    [Theory]
    [InlineData(1, 0, 3f)]
    [InlineData(2, 0, 2f)]
    [InlineData(1, 19, 1f)]
    public void A_player_who_stands_still_after_START_loses_nothing_before_the_levels_first_contact_delay(int mode, int level, float delay)
    {
        using var m = new MissionRig(mode, level);
        m.Begin();
        var brains = m.Host.ActiveScene.FindComponents<NpcBrain>(includeInactive: true);
        Assert.NotEmpty(brains);
        Assert.All(brains, b => Assert.Equal(delay, b.firstContactDelay));
        var guns = m.Host.ActiveScene.FindComponents<NPCAttack>(includeInactive: true);
        Assert.All(guns, g => Assert.Equal((0.45f, 1.6f, 1.2f), (g.reactionTime, g.burstPause, g.burstPauseRandom)));

        float full = m.Vitals.hitPoints;
        // Stops 0.1 s early, so a 3 s delay is watched for 2.9 s after Begin.
        m.Wait(delay - 0.1f);
        Assert.Equal(full, m.Vitals.hitPoints);
        // Health alone would miss a shot that went wide, so the shots are counted too.
        Assert.Equal(0, guns.Sum(g => g.shotsTotal));
    }

    [Fact]
    public void After_the_delay_the_group_that_sees_him_opens_fire()
    {
        // mode 1 level 1: the group stands in plain sight of the spawn marker
        using var m = new MissionRig(1, 0);
        m.Begin();
        float full = m.Vitals.hitPoints;
        m.Wait(8f);
        var guns = m.Host.ActiveScene.FindComponents<NPCAttack>(includeInactive: true);
        Assert.True(guns.Sum(g => g.shotsTotal) > 0, "no soldier fired in the first 8 s");
        Assert.True(m.Vitals.hitPoints < full);
    }
}
