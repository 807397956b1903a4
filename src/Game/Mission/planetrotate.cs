using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Mission;

/// <summary>Turns its object about the depth axis by <see cref="speed"/> degrees a second.</summary>
#pragma warning disable CS8981 // the prop's component keeps its own name
public sealed class planetrotate : Component
#pragma warning restore CS8981
{
    public int speed;
    protected override void Update() => Owner.Rotate(new Vector3(0, 0, speed * Time.DeltaTime));
}
