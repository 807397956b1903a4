/*
 * Covers two kinds of shared state: services owned by one GameHost, and static values that
 * RunState puts back at the start of a run. Services are checked across two hosts, resets through
 * a static class that registers itself.
 */
namespace DustCommando.Engine.Tests.Core;

public class HostServicesTests
{
    private sealed class Counter { public int Count; }

    [Fact]
    public void Each_host_makes_its_own_service_once_and_a_set_one_replaces_it()
    {
        using var a = new GameHost();
        using var b = new GameHost();
        // Find only looks, so it gives null until Get has made the service.
        Assert.Null(a.Services.Find<Counter>());
        a.Services.Get<Counter>().Count = 3;
        Assert.Same(a.Services.Get<Counter>(), a.Services.Find<Counter>());
        Assert.Equal(3, a.Services.Get<Counter>().Count);
        Assert.Equal(0, b.Services.Get<Counter>().Count);

        var handed = new Counter { Count = 9 };
        b.Services.Set(handed);
        Assert.Same(handed, b.Services.Get<Counter>());
        b.Services.Set<Counter>(null);
        Assert.Null(b.Services.Find<Counter>());
    }

    private static class Flags
    {
        public static int Value = 1, Resets;
        /// <summary>
        /// Runs before the first access to Flags, so the assignment in the test has already
        /// registered this reset.
        /// </summary>
        static Flags() => RunState.Register(typeof(Flags), static () => { Value = 1; Resets++; });
        public static void Touch() => RunState.Register(typeof(Flags), static () => Value = -1);
    }

    [Fact]
    public void The_run_reset_calls_each_registered_reset_once_and_a_second_registration_is_ignored()
    {
        Flags.Value = 5;
        Flags.Touch(); // the same class again: the first reset stays the one
        // Resets is static and may already have counted other runs, so only the difference is
        // checked.
        int before = Flags.Resets;
        RunState.ResetToStart();
        // The ignored second reset would have left -1 here.
        Assert.Equal(1, Flags.Value);
        Assert.Equal(before + 1, Flags.Resets);
        Assert.Single(RunState.Registered, t => t == typeof(Flags));
    }
}
