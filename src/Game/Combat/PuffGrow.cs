/*
 * Replays a grow-and-fade on each enable, driven by the time elapsed since then.
 */
using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Combat;

/// <summary>A pooled impact puff that swells and thins out over its short life.</summary>
public sealed class PuffGrow : Component
{
    private float age;
    private MeshRenderer? r;
    private Color baseColor;

    protected override void OnCreated()
    {
        r = GetComponent<MeshRenderer>();
        baseColor = r?.Color ?? Color.White;
    }

    protected override void OnEnabled() => age = 0;

    protected override void Update()
    {
        if (r == null) return;
        age += Time.DeltaTime;
        // At 0.225 s this gives 0.5, so size 0.5; from 0.45 s it holds at 1.
        float t = MathX.Clamp01(age / 0.45f);
        r.Size = new Vector3(0.2f + 0.6f * t);
        // Scales the alpha stored at creation; fading the current one would compound every frame.
        r.Color = baseColor.WithAlpha(baseColor.A * (1 - t));
    }
}
