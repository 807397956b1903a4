/*
 * Each frame eases a swing weight towards the brain's Moving flag and feeds it through a sine into
 * opposite pitch rotations of the two upper legs.
 */
using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>Swings a living soldier's legs while its brain walks it; a dead one is left to its ragdoll.</summary>
public sealed class SoldierPose : Component
{
    /// <summary>
    /// Peak swing in degrees, and phase speed in radians per second: 7 gives a full cycle in about
    /// 0.9 s.
    /// </summary>
    public float stride = 28f, stepRate = 7f;
    private NpcBrain? brain;
    private SceneObject? legL, legR;
    private float phase, amount;

    protected override void OnCreated()
    {
        brain = GetComponent<NpcBrain>();
        legL = Owner.FindChild("UpperLegL");
        legR = Owner.FindChild("UpperLegR");
    }

    protected override void Update()
    {
        if (brain == null || !brain.Enabled || legL == null || legR == null) return;
        float dt = Time.DeltaTime;
        amount = MathX.MoveTowards(amount, brain.Moving ? 1 : 0, dt * 4);
        // On the frame amount reaches 0, phase is still non-zero, so the legs are set straight
        // once before later idle frames stop here.
        if (amount <= 0 && phase == 0) return;
        phase = amount > 0 ? phase + dt * stepRate : 0;
        float a = MathF.Sin(phase) * stride * amount;
        legL.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, a * MathX.Deg2Rad);
        legR.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -a * MathX.Deg2Rad);
    }
}
