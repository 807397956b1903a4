using System.Reflection;
using System.Xml.Linq;

namespace DustCommando.App.Tests;

/// <summary>
/// Dependencies run one way: engine ← platform packages ← game ← executable. Checked twice, in the
/// project files (what the build may use) and in the built assemblies (what the code does use).
/// </summary>
public class LayeringTests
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

    private static readonly string[] Outside = ["Jitter2", "Raylib-cs", "System.CommandLine"];

    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "DustCommando.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("DustCommando.slnx not found above " + AppContext.BaseDirectory);
    }
}
