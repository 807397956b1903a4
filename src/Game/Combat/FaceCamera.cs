using System.Numerics;
using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

/// <summary>Keeps an object turned towards the main camera (health bars over heads).</summary>
public sealed class FaceCamera : Component
{
    protected override void AfterUpdate()
    {
        var cam = CameraRig.For(this);
        if (cam == null || cam.IsDestroyed) return;
        var d = Owner.Position - cam.Owner.Position;
        d.Y = 0;
        if (d.LengthSquared() > 1e-6f) Owner.Rotation = MathX.LookRotation(d, Vector3.UnitY);
    }
}
