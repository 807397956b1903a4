using DustCommando.Engine;

namespace DustCommando.Game.Mission;

/// <summary>A fall volume: whatever falls into it tagged "fail" ends the mission 5 s later.</summary>
public sealed class failChecker : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        Host.Log.Write("Collision is" + other.Owner.Name);
        if (other.Owner.Tag != "fail") return;
        var d = GameDialogs.Of(Host);
        if (d == null) return;
        d.PauseBtn?.SetActive(false);
        d.GameFail(GameDialogs.DeathFailDelay);
    }
}
