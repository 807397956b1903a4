namespace DustCommando.Engine;

/// <summary>
/// The one source of chance of a run. Every draw the game makes (mission cash, enemy bursts, weapon
/// spread, ragdolls, the ad network's fill dice) comes from here, so a run started from the same
/// <see cref="Seed"/> with the same input draws the same numbers, and a recording that names the seed
/// replays to the same bit. One per host, in its services (<see cref="Of"/>).
/// <para>
/// Draws straight from the source (<see cref="Value"/>, <see cref="Range(float, float)"/>) follow the
/// frame order of the callers. A component that keeps a generator of its own asks for a
/// <see cref="Stream"/> by a stable name: its numbers depend on the seed, the name and the scene of the run
/// that asks, so adding an enemy elsewhere does not shift them, and a scene loaded again (the next
/// mission, a restart) draws on instead of starting over from the first scene's numbers. Nothing here
/// allocates per draw.
/// </para>
/// </summary>
public sealed class RunRandom
{
    /// <summary>The seed a host runs on when none was given (tests, tools): fixed, so a bare host is repeatable.</summary>
    public const int DefaultSeed = 20261225;

    private ulong state;

    public RunRandom() : this(DefaultSeed) { }

    public RunRandom(int seed)
    {
        Seed = seed;
        state = Mix((ulong)(uint)seed ^ 0x9E3779B97F4A7C15UL);
        if (state == 0) state = 0x9E3779B97F4A7C15UL;
    }

    /// <summary>The seed this run started from.</summary>
    public int Seed { get; }

    /// <summary>Draws made from the source itself so far (streams not counted); a digest of chance used.</summary>
    public long Draws { get; private set; }

    /// <summary>Scenes started since the run's first one (0 in the first scene and before it).</summary>
    public int Scene { get; private set; }

    /// <summary>A scene replaces another: from now on streams and own seeds are this scene's.</summary>
    internal void NextScene() => Scene++;

    // the first scene keeps the seeds it always had; every later one moves them by its number in the run
    private ulong SceneSalt => Scene == 0 ? 0 : Mix((ulong)Scene * 0xD6E8FEB86659FD93UL);

    /// <summary>The run's source on <paramref name="host"/> (made with <see cref="DefaultSeed"/> on first use when none was set).</summary>
    public static RunRandom Of(GameHost host) => host.Services.Get<RunRandom>();

    /// <summary>A fresh seed for a run that was not told one (the real clock and the process's own randomness).</summary>
    public static int NewSeed() => (int)(Mix((ulong)Environment.TickCount64 ^ (ulong)Random.Shared.NextInt64()) & 0x7FFFFFFF);

    /// <summary>The next 64 random bits (splitmix64: fast, no allocation, good spread from any seed).</summary>
    public ulong NextBits()
    {
        Draws++;
        state += 0x9E3779B97F4A7C15UL;
        return Mix(state);
    }

    /// <summary>A number in 0 (included) to 1 (excluded).</summary>
    public float Value() => (NextBits() >> 40) * (1f / (1 << 24));

    /// <summary>A number from <paramref name="min"/> (included) to <paramref name="max"/> (excluded).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A whole number from <paramref name="min"/> (included) to <paramref name="maxExclusive"/> (excluded); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(NextBits() % span));
    }

    /// <summary>
    /// A generator of its own for <paramref name="name"/>, seeded from the run's seed, the name and the
    /// scene (never from the string hash of the process, which changes every launch).
    /// </summary>
    public Random Stream(string name) => new(StreamSeed(name));

    /// <summary>The seed <see cref="Stream"/> uses for <paramref name="name"/>, for generators that are not <see cref="Random"/>.</summary>
    public int StreamSeed(string name) => (int)(Mix((ulong)(uint)Seed * 0x100000001B3UL ^ StableHash(name) ^ SceneSalt) & 0x7FFFFFFF);

    /// <summary>
    /// A component's own fixed seed moved by the run's and the scene's: every run and every scene of it
    /// draws differently, and a bare host (on <see cref="DefaultSeed"/>) draws in its first scene what
    /// that seed always drew.
    /// </summary>
    public int Vary(int ownSeed) => ownSeed ^ (Seed - DefaultSeed) ^ (int)SceneSalt;

    /// <summary>FNV-1a of the name's characters: the same in every process.</summary>
    public static ulong StableHash(string text)
    {
        ulong h = 0xCBF29CE484222325UL;
        foreach (char c in text)
        {
            h ^= c;
            h *= 0x100000001B3UL;
        }
        return h;
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
