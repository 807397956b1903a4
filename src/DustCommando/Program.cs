/*
 * Hands the command line to GameApp.Launch and returns its result as the process exit code.
 */
namespace DustCommando.App;

public static class Program
{
    public static int Main(string[] args) => GameApp.Launch(args);
}
