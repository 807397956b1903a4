/*
 * Starts the compiled game as a separate process and collects its exit code and output for tests
 * that need the real program. DllPath finds the build that matches the running tests, and Run
 * launches it, waits with a time limit and returns an Outcome.
 */
using System.Diagnostics;
using System.Reflection;

namespace DustCommando.App.Tests.Support;

/// <summary>The real built executable, run as a player would run it.</summary>
internal static class BuiltGame
{
    /// <summary>DustCommando.dll of the same configuration as these tests, in the project's own output folder.</summary>
    public static string DllPath
    {
        get
        {
            var here = Path.GetDirectoryName(typeof(BuiltGame).Assembly.Location)!;
            var config = typeof(BuiltGame).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Debug";
            // The test output folder is named after the target framework, and the game's output
            // path uses the same name.
            var tfm = new DirectoryInfo(here).Name;
            // Walks up from the test output until the solution file marks the repository root.
            for (var dir = new DirectoryInfo(here); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "DustCommando.slnx")))
                {
                    var dll = Path.Combine(dir.FullName, "src", "DustCommando", "bin", config, tfm, "DustCommando.dll");
                    if (File.Exists(dll)) return dll;
                    throw new FileNotFoundException($"the game is not built at {dll}");
                }
            throw new DirectoryNotFoundException($"no DustCommando.slnx above {here}");
        }
    }

    public sealed record Outcome(int ExitCode, string Output, string Error);

    /// <summary>Runs the game with <paramref name="args"/>; <paramref name="env"/> sets (or with null removes) variables.</summary>
    public static Outcome Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null, int timeoutSeconds = 180)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // The dll path must come first, because dotnet passes what follows it to the game.
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Closing the input at once gives a child that reads it an end of file, so it cannot wait
        // for typing.
        p.StandardInput.Close();
        // Both pipes are drained while the game runs; a full pipe would block the child and end in
        // a false timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Child processes are killed too, so a hung game leaves none of them running after the
            // test.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not finish within {timeoutSeconds} s");
        }
        p.WaitForExit();
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }
}
