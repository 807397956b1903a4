using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// The physics layers of the kit's world, the one place their numbers are given: the kit's ray and
/// sight rules and the game's builders both read them from here.
/// </summary>
public static class KitLayers
{
    /// <summary>Props (barrels, mines, the cash) and breakable props (crates).</summary>
    public const int Prop = 0, Breakable = 1;
    /// <summary>Colliders that queries skip.</summary>
    public const int Ignore = LayerMask.IgnoreQueriesLayer;
    /// <summary>The maps' height-field ground.</summary>
    public const int Terrain = 8;
    /// <summary>The player's own body.</summary>
    public const int Player = 11;
    /// <summary>Soldiers' roots and body parts.</summary>
    public const int Npc = 13;
    /// <summary>Water surfaces: a shot strikes them and goes on beneath; nothing stands on them and sight passes.</summary>
    public const int Water = 18;
}
