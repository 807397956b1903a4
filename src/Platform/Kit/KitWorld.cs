using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// The kit's live lists of one host: the enabled hit locations and map grounds the kit's ray and
/// sight tests read, the ray's hit buffer, and the every-hit report. Kept in the host's services so
/// two hosts never see each other's soldiers or ground.
/// </summary>
public sealed class KitWorld
{
    /// <summary>Every enabled hit location of this host.</summary>
    public List<HitLocation> HitLocations { get; } = new();
    /// <summary>The hit locations grouped by soldier in a grid over the ground: what a shot tests.</summary>
    internal SoldierCrowd Crowd { get; }
    /// <summary>Every enabled map ground of this host (sight samples them).</summary>
    public List<IGroundHeight> Grounds { get; } = new();
    /// <summary>Reused by the kit's ray so a shot allocates nothing.</summary>
    internal List<RaycastHit> RayHits { get; } = new();

    /// <summary>The scene's camera rig and object pool, set as each is created.</summary>
    internal CameraRig? Rig;
    internal ObjectPool? Pool;

    /// <summary>Every receiver that takes a hit raises this after applying it (hit markers, statistics).</summary>
    public event Action<NpcDamageReceiver, NpcHit>? AnyHit;

    public KitWorld() => Crowd = new SoldierCrowd(HitLocations);

    internal void Add(HitLocation location)
    {
        HitLocations.Add(location);
        Crowd.Changed();
    }

    internal void Remove(HitLocation location)
    {
        if (HitLocations.Remove(location)) Crowd.Changed();
    }

    internal void RaiseAnyHit(NpcDamageReceiver receiver, NpcHit hit) => AnyHit?.Invoke(receiver, hit);

    /// <summary>The kit world of <paramref name="host"/>.</summary>
    public static KitWorld Of(GameHost host) => host.Services.Get<KitWorld>();
}
