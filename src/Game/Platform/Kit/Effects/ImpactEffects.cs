using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Platform.Kit;

/// <summary>
/// The impact effects service on the weapon object: puffs by surface (blood on "Flesh", sparks on
/// metal, dust elsewhere), bullet marks on surfaces and tracers, all from the object pool.
/// </summary>
public sealed partial class ImpactEffects : Component
{
    /// <summary>Pool slots of the effect templates (0 = none).</summary>
    public int dustSlot, bloodSlot, sparkSlot, markSlot, tracerSlot;
    /// <summary>Counts of effects asked for, for the HUD and tests.</summary>
    public int impactsMade, marksMade, tracersMade;
}
