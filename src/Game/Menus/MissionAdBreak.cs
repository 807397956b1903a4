using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.State;

namespace DustCommando.Game.Menus;

/// <summary>
/// Stands where the shop's Select leads: shows the ad break in front of the mission when the pacing
/// allows one, otherwise the mission's loading screen at once. An ad break that does not move on by
/// itself within its time and a grace period is closed, so a player is never stuck on it.
/// </summary>
public sealed class MissionAdBreak : Component
{
    /// <summary>Real seconds past the break's own length before it is closed for the player.</summary>
    public const float Grace = 3f;

    public SceneObject? AdBreak;
    public SceneObject Next = null!;
    public float Seconds = 4f;

    private double closeAt = double.PositiveInfinity;

    protected override void OnEnabled()
    {
        double now = Time.RealTimeSinceStartup;
        if (AdBreak != null && AdPacing.Of(Host).TakeMissionBreak(now))
        {
            closeAt = now + Seconds + Grace;
            AdBreak.SetActive(true);
        }
        else
        {
            closeAt = double.PositiveInfinity;
            Next.SetActive(true);
        }
    }

    protected override void Update()
    {
        if (AdBreak == null || !AdBreak.ActiveSelf || Time.RealTimeSinceStartup < closeAt) return;
        closeAt = double.PositiveInfinity;
        AdBreak.SetActive(false);
        Next.SetActive(true);
    }
}

/// <summary>
/// Holds the way on while a full-screen ad still covers the game, then opens <see cref="Next"/>:
/// an ad shown on the way into a mission is closed before the mission's loading starts.
/// </summary>
public sealed class WaitForFullScreenAd : Component
{
    public SceneObject Next = null!;

    protected override void OnEnabled() => MoveOnWhenClear();

    protected override void Update() => MoveOnWhenClear();

    private void MoveOnWhenClear()
    {
        if (Constantss.Of(Host).isAdPlaying) return;
        Owner.SetActive(false);
        Next.SetActive(true);
    }
}
