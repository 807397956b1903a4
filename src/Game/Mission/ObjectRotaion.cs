using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Mission;

/// <summary>Turns its object about the vertical axis, 50° a second.</summary>
public sealed class ObjectRotaion : Component
{
    public const float DegreesPerSecond = 50f;
    protected override void Update() => Owner.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
}
