using System.Numerics;
using DustCommando.Engine;
using DustCommando.Platform.Kit;

namespace DustCommando.Game.Combat;

/// <summary>
/// Looks over the scene's enemies when the level starts and writes one line for each thing that cannot
/// work: "Level data, mode 1 level 3: spawner East has no enemy templates; it spawns nothing". The
/// enemies concerned stand or wait instead; nothing stops the level.
/// </summary>
public sealed class EnemyDataCheck : Component
{
    /// <summary>Which level this is, for the messages ("mode 1 level 3").</summary>
    public string level = "";
    public readonly List<string> problems = new();
    /// <summary>What the level table could not use as written, found when it was read (a turret's height that does not fit).</summary>
    public IReadOnlyList<string> tableProblems = [];

    protected override void OnStarted()
    {
        foreach (var p in tableProblems) Report(p);
        foreach (var sp in Host.FindComponents<NPCSpawner1>(includeInactive: true))
            if (sp.DataProblem() is { } p) Report(p);
        foreach (var t in Host.FindComponents<Turret>(includeInactive: true))
            if (t.target == null) Report($"turret {t.Owner.Name} has no target; it will not fire");
        foreach (var b in Host.FindComponents<NpcBrain>(includeInactive: true))
        {
            var route = b.route ?? b.waypointGroup?.points.ToArray();
            if (route == null) continue;
            if (route.Length == 0) { Report($"{b.Owner.Name} has an empty patrol route; he stands watch"); continue; }
            var grid = NavMap.For(Host, b.Owner.Position)?.Grid;
            if (grid == null) continue;
            var path = new List<Vector3>();
            var from = b.Owner.Position;
            for (int i = 0; i < route.Length; i++)
                if (!grid.FindPath(from, route[i], path))
                {
                    Report($"{b.Owner.Name} cannot reach waypoint {i + 1} of his patrol route; he passes it over");
                    break;
                }
        }
    }

    private void Report(string problem)
    {
        string line = $"Level data, {level}: {problem}";
        problems.Add(line);
        Host.Log.Write(line);
    }
}
