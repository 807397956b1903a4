using DustCommando.Engine;

namespace DustCommando.Game.Mission;

/// <summary>A jump in a cut scene: a "Jump" tagged collider sets the animator's flag.</summary>
public sealed class CutScene : Component
{
    public Animator? Anim;

    protected override void OnTriggerEnter(Collider other)
    {
        Host.Log.Write("Jump Trigger");
        if (other.Owner.Tag != "Jump") return;
        Anim?.SetBool("Jump", true);
        Host.Log.Write("Anim Jump");
    }
}
