using System.Numerics;
using DustCommando.Engine;
using DustCommando.Game.State;

namespace DustCommando.Game.Mission;

/// <summary>
/// Cash a killed soldier leaves: it drops in from above where he fell, and the player walking into it
/// collects its value into the balance.
/// </summary>
public sealed class CashPick : Component
{
    /// <summary>Seconds from the pick-up to the pickup's removal.</summary>
    public const float RemoveDelay = 0.3f;

    public int a = 100;
    public AudioClip? coin;

    private bool collected;

    protected override void OnStarted() => Owner.Position += new Vector3(1, 5, 1);

    protected override void OnTriggerEnter(Collider other)
    {
        // one payment per pickup, however often the player steps in before it is gone
        if (collected || (other.Owner.Root.Tag != "Player" && other.Owner.Tag != "Player")) return;
        collected = true;
        GetComponent<AudioSource>()?.PlayOneShot(coin);
        Host.Log.Write("sound pick up coin");
        if (Owner.ChildCount > 2) Owner.GetChild(2).SetActive(true);
        Invoke(nameof(IsDestroy), RemoveDelay);
        var s = Host.Settings;
        s?.AddInt(Keys.LevelScore, a);
    }

    public void IsDestroy() => Destroy(Owner);
}
