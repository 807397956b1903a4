namespace DustCommando.Tests;

/// <summary>Why a test that needs a Unix-like system cannot run here, or null when it can.</summary>
internal static class OnlyOn
{
    public static string? WhyNotPosix => OperatingSystem.IsWindows() ? "needs a Unix-like system (pipes, signals, O_NOFOLLOW)" : null;
    public static string? WhyNotLinux => OperatingSystem.IsLinux() ? null : "runs on Linux only";
}

/// <summary>A test of what only a Unix-like system has; skipped, saying so, elsewhere.</summary>
public sealed class PosixFactAttribute : FactAttribute
{
    public PosixFactAttribute()
    {
        if (OnlyOn.WhyNotPosix is { } why) Skip = why;
    }
}

/// <summary>A table test of what only a Unix-like system has; skipped, saying so, elsewhere.</summary>
public sealed class PosixTheoryAttribute : TheoryAttribute
{
    public PosixTheoryAttribute()
    {
        if (OnlyOn.WhyNotPosix is { } why) Skip = why;
    }
}

/// <summary>A table test of a Linux rule; skipped, saying so, elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (OnlyOn.WhyNotLinux is { } why) Skip = why;
    }
}
