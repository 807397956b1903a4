using DustCommando.Engine;

namespace DustCommando.Game.Mission;

/// <summary>Enables a climbing trigger once anything reaches this one.</summary>
public sealed class EdgeClimbTriggerActivate : Component
{
    public Collider? triggerToActivate;

    protected override void OnTriggerEnter(Collider other)
    {
        if (triggerToActivate != null) triggerToActivate.Enabled = true;
    }
}
