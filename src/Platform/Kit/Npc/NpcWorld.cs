using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>A shot someone fired, as the soldiers hear it.</summary>
public struct ShotNoise
{
    public Vector3 Position;
    public float Time;
    /// <summary>Who fired: the player's object or a soldier's.</summary>
    public SceneObject? Shooter;
    /// <summary>Counts up with every shot, so a soldier hears each one once.</summary>
    public int Serial;
}

/// <summary>
/// What the soldiers of one host share: the living brains (factions find their foes here), the walk
/// grids of the maps, and the last shot fired, which every brain within hearing range notices.
/// Kept in the host's services so two hosts never hear each other.
/// </summary>
public sealed class NpcWorld
{
    /// <summary>Every enabled NPC brain of this host.</summary>
    public List<NpcBrain> Brains { get; } = new();
    /// <summary>Every enabled walk grid of this host.</summary>
    public List<NavMap> NavMaps { get; } = new();
    /// <summary>The last loud shot fired (silenced weapons do not report).</summary>
    public ShotNoise LastShot;
    /// <summary>Bursts at the player open right now: a crowd takes turns, so no more than a few fire at once.</summary>
    public int PlayerBursts;
    /// <summary>How many bursts at the player may be open at once.</summary>
    public int PlayerBurstLimit = DefaultPlayerBurstLimit;
    public const int DefaultPlayerBurstLimit = 3;

    /// <summary>A weapon went off at <paramref name="position"/>; a silenced one is not heard.</summary>
    public void ReportShot(Vector3 position, SceneObject? shooter, float time, bool silent)
    {
        if (silent) return;
        LastShot = new ShotNoise { Position = position, Time = time, Shooter = shooter, Serial = LastShot.Serial + 1 };
    }

    /// <summary>The NPC world of <paramref name="host"/>.</summary>
    public static NpcWorld Of(GameHost host) => host.Services.Get<NpcWorld>();
}
