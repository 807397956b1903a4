using System.Numerics;

namespace DustCommando.Engine;

/// <summary>
/// Turns its object steadily about one of its own axes: a pickup about the vertical on the game clock,
/// a screen emblem about the screen's axis on the real clock (so it keeps turning under a paused game).
/// </summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 90f;
    /// <summary>The local axis turned about; up by default, <see cref="Vector3.UnitZ"/> for a UI element.</summary>
    public Vector3 axis = Vector3.UnitY;
    /// <summary>Turn on the real clock instead of the game clock.</summary>
    public bool realTime;

    protected internal override void Update()
    {
        float dt = realTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Owner.Rotate(axis * (degreesPerSecond * dt));
    }
}
