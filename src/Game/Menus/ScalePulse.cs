using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Menus;

/// <summary>
/// A gentle breathing scale that marks the button to press next (the highest open level). Runs on the
/// real clock so it keeps moving under a paused game; puts the scale back when it is switched off.
/// </summary>
public sealed class ScalePulse : Component
{
    /// <summary>Largest extra scale at the top of a breath, and breaths per second.</summary>
    public float Amount = 0.12f;
    public float Rate = 1.1f;

    private Vector3 rest = Vector3.One;
    private float phase;

    protected override void OnEnabled()
    {
        rest = Owner.LocalScale;
        phase = 0;
    }

    protected override void Update()
    {
        phase += Time.UnscaledDeltaTime * Rate;
        float k = 1 + Amount * 0.5f * (1 - MathF.Cos(phase * MathF.Tau));
        Owner.LocalScale = new Vector3(rest.X * k, rest.Y * k, rest.Z);
    }

    protected override void OnDisabled() => Owner.LocalScale = rest;
}

/// <summary>
/// While its panel is shown, the panel behind it is faded out and ignores the pointer, though it stays
/// active (the mission selection opens over the mode panel, which keeps running behind it).
/// </summary>
public sealed class CoverWhileShown : Component
{
    public CanvasGroup? Behind;

    protected override void OnEnabled()
    {
        if (Behind == null) return;
        Behind.Alpha = 0;
        Behind.Interactable = false;
        Behind.BlocksRaycasts = false;
    }

    protected override void OnDisabled()
    {
        if (Behind == null) return;
        Behind.Alpha = 1;
        Behind.Interactable = true;
        Behind.BlocksRaycasts = true;
    }
}
