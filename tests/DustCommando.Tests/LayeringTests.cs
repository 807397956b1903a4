using System.Reflection;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using DustCommando.App.Tests.Support;

namespace DustCommando.App.Tests;

/// <summary>
/// Dependencies run one way: engine ← platform packages ← game ← executable. Checked twice, in the
/// project files (what the build may use) and in the built assemblies (what the code does use).
/// Inside the game the folders are floors that depend downwards only, checked in the built assembly.
/// </summary>
public partial class LayeringTests
{
    // project file → the projects and packages it may reference
    public static TheoryData<string, string[], string[]> Projects => new()
    {
        { "src/Engine/Engine.csproj", [], ["Jitter2", "System.IO.Hashing"] },
        { "src/Platform/Platform.csproj", ["Engine"], [] },
        { "src/Game/Game.csproj", ["Engine", "Platform"], [] },
        { "src/DustCommando/DustCommando.csproj", ["Engine", "Game"], ["Raylib-cs", "System.CommandLine"] },
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void Each_project_references_only_the_layers_below_it(string project, string[] projects, string[] packages)
    {
        var xml = XDocument.Load(Path.Combine(RepoRoot(), project));
        var refs = xml.Descendants("ProjectReference").Select(r => Path.GetFileNameWithoutExtension((string)r.Attribute("Include")!)).Order();
        var pkgs = xml.Descendants("PackageReference").Select(r => (string)r.Attribute("Include")!).Order();
        Assert.Equal(projects.Order(), refs);
        Assert.Equal(packages.Order(), pkgs);
    }

    // assembly → the assemblies of ours and the outside libraries its code may use
    public static TheoryData<string, string[]> Assemblies => new()
    {
        { "DustCommando.Engine", ["Jitter2"] },
        { "DustCommando.Platform", ["DustCommando.Engine"] },
        { "DustCommando.Game", ["DustCommando.Engine", "DustCommando.Platform"] },
    };

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void No_built_assembly_uses_a_higher_layer_or_a_library_kept_for_another(string assembly, string[] allowed)
    {
        var used = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name!)
            .Where(n => n.StartsWith("DustCommando.", StringComparison.Ordinal) || Outside.Contains(n));
        Assert.All(used, n => Assert.Contains(n, allowed));
    }

    [Fact]
    public void The_engine_wrapper_keeps_jitter_out_of_the_layers_above()
    {
        // the platform packages and the game must not even be able to name a Jitter2 type
        var engine = XDocument.Load(Path.Combine(RepoRoot(), "src/Engine/Engine.csproj"));
        var jitter = engine.Descendants("PackageReference").Single(r => (string)r.Attribute("Include")! == "Jitter2");
        Assert.Contains("compile", ((string?)jitter.Attribute("PrivateAssets") ?? "").Split(';'));
    }

    /// <summary>
    /// The game's folders by floor, lowest first. A type may use the types of its own floor and of the
    /// floors below it, never one above: the tables and the run's state know nothing of the game's
    /// parts; combat and the ads know no screen; the menus know no mission; the scene builders put
    /// everything together; the inspector, the autopilot and the replay digest look at all of it.
    /// </summary>
    public static readonly string[][] GameFloors =
    [
        ["State", "Content/Tables", "Audio"],
        ["Analytics", "Look"],
        ["Ads", "Combat"],
        ["Menus"],
        ["Mission"],
        ["Content/Scenes", "Sandbox"],
        ["Overlay", "Autoplay", "Replay"],
    ];

    [Fact]
    public void No_folder_of_the_game_uses_a_floor_above_its_own()
    {
        var folders = GameTypeFolders();
        var floorOf = GameFloors.SelectMany((rooms, floor) => rooms.Select(r => (r, floor))).ToDictionary(x => x.r, x => x.floor);
        var homeless = folders.Values.Distinct().Where(f => !floorOf.ContainsKey(f)).Order().ToList();
        Assert.True(homeless.Count == 0, "On no floor: src/Game/" + string.Join(", src/Game/", homeless));

        var upward = new List<string>();
        foreach (var (from, to) in TypeReferences.Within(Assembly.Load("DustCommando.Game")))
        {
            // compiler-made helpers (array literals, static data) sit outside every folder
            if (!folders.TryGetValue(from.FullName!, out var a) || !folders.TryGetValue(to.FullName!, out var b)) continue;
            if (floorOf[b] > floorOf[a]) upward.Add($"{from.FullName} ({a}) uses {to.FullName} ({b}), a floor above it");
        }
        Assert.True(upward.Count == 0, string.Join("\n", upward.Order()));
    }

    [Theory]
    [InlineData(typeof(FloorProbes.ByField), typeof(FloorProbes.Target))]
    [InlineData(typeof(FloorProbes.ByGenericArgument), typeof(FloorProbes.Target))]
    [InlineData(typeof(FloorProbes.ByCall), typeof(FloorProbes.Target))]
    [InlineData(typeof(FloorProbes.ByLambda), typeof(FloorProbes.Target))]
    [InlineData(typeof(FloorProbes.ByIterator), typeof(FloorProbes.Target))]
    [InlineData(typeof(FloorProbes.ByBase), typeof(FloorProbes.Target))]
    public void The_floor_check_sees_a_use_in_a_signature_in_code_and_in_compiler_made_classes(Type user, Type used)
    {
        // the probes are nested in one class, which would make every use its own: read them one by one
        var found = TypeReferences.UsedBy(user).Select(t => t.Name);
        Assert.Contains(used.Name, found);
    }

    // the folder under src/Game of every type declared there, by full name (nested types count as theirs)
    private static Dictionary<string, string> GameTypeFolders()
    {
        var root = Path.Combine(RepoRoot(), "src", "Game");
        var map = new Dictionary<string, string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (rel.StartsWith("obj/", StringComparison.Ordinal) || rel.StartsWith("bin/", StringComparison.Ordinal)) continue;
            var folder = Path.GetDirectoryName(rel)!.Replace('\\', '/');
            var text = File.ReadAllText(file);
            var ns = NamespaceLine().Match(text).Groups[1].Value;
            foreach (Match m in TypeDeclaration().Matches(text))
                if (m.Groups["indent"].Value.Length == 0) map[$"{ns}.{m.Groups["name"].Value}{Arity(m.Groups["generic"].Value)}"] = folder;
        }
        return map;
    }

    private static string Arity(string generic) => generic.Length == 0 ? "" : "`" + (generic.Count(c => c == ',') + 1);

    [GeneratedRegex(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    // a top-level declaration: no indent, as file-scoped namespaces leave them
    [GeneratedRegex(@"^(?<indent>[ \t]*)(?:(?:public|internal|private|protected|sealed|static|abstract|partial|readonly|file|unsafe|ref)\s+)*(?:class|struct|interface|enum|record(?:\s+(?:struct|class))?)\s+(?<name>\w+)(?<generic><[^>]*>)?", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();

    private static readonly string[] Outside = ["Jitter2", "Raylib-cs", "System.CommandLine"];

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "DustCommando.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("DustCommando.slnx not found above " + AppContext.BaseDirectory);
    }
}

/// <summary>Small types that use <see cref="Target"/> in each way the floor check must see.</summary>
public static class FloorProbes
{
    public class Target { public static int Count; public void Hit() { } }
    public class ByField { public Target? held; }
    public class ByGenericArgument { public List<Target[]> all = new(); }
    public class ByCall { public static int Read() => Target.Count; }
    public class ByLambda { public static Func<object, bool> Test() => o => o is Target; }
    public class ByIterator { public static IEnumerable<int> Each() { yield return Target.Count; } }
    public class ByBase : Target;
}
