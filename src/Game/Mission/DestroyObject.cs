using DustCommando.Engine;

namespace DustCommando.Game.Mission;

/// <summary>A corpse that goes after 5 s, its death animation played at <see cref="animationSpeed"/>.</summary>
public sealed class DestroyObject : Component
{
    public float animationSpeed = 1f;

    protected override void OnStarted()
    {
        if (GetComponent<ClipAnimation>() is { } anim) anim.Speed = animationSpeed;
        Destroy(Owner, 5f);
    }
}

/// <summary>A corpse that goes after 6 s, its death animation slowed to 0.3.</summary>
public sealed class DestroyObject_1 : Component
{
    protected override void OnStarted()
    {
        Destroy(Owner, 6f);
        if (GetComponent<ClipAnimation>() is { } anim) anim.Speed = 0.3f;
    }
}
