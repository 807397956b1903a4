using DustCommando.Engine;

namespace DustCommando.Platform.Kit;

/// <summary>
/// One wave of the wave manager, index-aligned per enemy type: how many of each type, how many of
/// them may be out at once, the seconds between two of them, and the templates.
/// </summary>
public sealed class MultiDimensionalInt
{
    public List<int> NpcCounts = new();
    public List<int> NpcLoads = new();
    public List<float> NpcDelay = new();
    public List<SceneObject?> NpcTypes = new();
}
