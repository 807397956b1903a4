using DustCommando.Engine;

namespace DustCommando.SettingsCrashChild;

/// <summary>
/// A game stand-in for the crash test: it saves settings as fast as it can and is killed (SIGKILL) by the
/// test at random moments. Each save writes <see cref="CrashState.Of"/> of the next counter and then prints
/// the counter, so the test knows which state was last reported saved.
/// <c>loop DIR</c> saves until killed; <c>once DIR</c> makes one save and exits (for tracing).
/// Any line the store logs is printed as "log: ..." so the test sees a recovery it did not expect.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] is not ("loop" or "once"))
        {
            Console.Error.WriteLine("usage: SettingsCrashChild loop|once DIR");
            return 2;
        }
        var log = new PlatformLog();
        log.LineWritten += line => Console.Out.WriteLine("log: " + line);
        using var settings = StoredSettings.Open(args[1], log);
        int n = settings.GetInt(CrashState.CounterKey);
        Console.Out.WriteLine("loaded " + n);
        do
        {
            n++;
            CrashState.Apply(settings, n);
            settings.Flush();
            Console.Out.WriteLine(n);
        }
        while (args[0] == "loop");
        return 0;
    }
}

/// <summary>The settings the child holds after its n-th save; every value follows from n, so a mix of two saves shows.</summary>
public static class CrashState
{
    public const string CounterKey = "Counter";

    public static void Apply(StoredSettings s, int n)
    {
        s.SetInt(CounterKey, n);
        s.SetInt("Game Type", n % 3);
        s.SetInt("LevelScore", unchecked(n * 1_000_003));
        s.SetFloat("Look Sensitivity", n * 0.37f);
        s.SetFloat("Odd=Key\\\n", -n / 7f);
        // Keys appear as n grows and are never removed, like the game's weapon keys; the file grows too.
        for (int k = 0; k < Math.Min(n, 30); k++) s.SetInt($"Weapon {k}", n + k);
    }
}
