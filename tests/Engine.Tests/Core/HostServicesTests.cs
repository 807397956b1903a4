/*
 * Checks a GameHost's service store with two hosts side by side: Find only looks, Get makes the
 * instance on first use and then hands back the same one, and Set replaces or removes it.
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
        // Has to run before the first Get, which would create the Counter.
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
}
