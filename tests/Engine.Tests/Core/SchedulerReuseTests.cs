using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Core;

/// <summary>Timed calls reuse their entries; a reused entry must never run a call that was cancelled or lose one just made.</summary>
public class SchedulerReuseTests
{
    private sealed class Caller : Component
    {
        public readonly List<string> Log = new();
        public Caller? Other;

        // cancels the other's pending calls and at once schedules new ones, all inside the same pass
        public void CancelOtherAndReschedule()
        {
            Log.Add("cancel");
            Other!.CancelInvoke();
            Other.Invoke(nameof(Fresh), 0.25f);
            Invoke(nameof(Fresh), 0.25f);
        }

        public void Stale() => Log.Add("stale");
        public void Fresh() => Log.Add("fresh");
        public void Repeat() { Log.Add("repeat"); if (Log.Count(s => s == "repeat") == 2) CancelInvoke(nameof(Repeat)); }
    }

    private static (GameHost host, Caller a, Caller b) Pair()
    {
        Caller a = null!, b = null!;
        var host = new GameHost();
        host.Scenes.Register("T", s =>
        {
            a = s.CreateObject("a").AddComponent<Caller>();
            b = s.CreateObject("b").AddComponent<Caller>();
        });
        host.Scenes.LoadImmediately("T");
        a.Other = b;
        host.Step(0.1f);
        return (host, a, b);
    }

    [Fact]
    public void A_call_cancelled_by_an_earlier_call_of_the_same_pass_does_not_run_and_the_calls_made_then_do()
    {
        var (host, a, b) = Pair();
        a.Invoke(nameof(Caller.CancelOtherAndReschedule), 0.5f);
        // due in the same frame as the cancelling call, but later in the order
        b.Invoke(nameof(Caller.Stale), 0.5f);
        b.InvokeRepeating(nameof(Caller.Stale), 0.5f, 0.1f);
        host.Step(0.55f);
        Assert.Equal(["cancel"], a.Log);
        Assert.Empty(b.Log);
        host.Step(0.3f);
        Assert.Equal(["cancel", "fresh"], a.Log);
        Assert.Equal(["fresh"], b.Log);
        host.Step(2f);
        Assert.Equal(["fresh"], b.Log);
    }

    [Fact]
    public void A_repeating_call_that_cancels_itself_stops_and_its_entry_serves_the_next_call()
    {
        var (host, a, _) = Pair();
        a.InvokeRepeating(nameof(Caller.Repeat), 0.1f, 0.2f);
        host.Step(1f);
        Assert.Equal(["repeat", "repeat"], a.Log);
        a.Invoke(nameof(Caller.Fresh), 0.1f);
        a.Invoke(nameof(Caller.Fresh), 0.2f);
        host.Step(0.5f);
        Assert.Equal(["repeat", "repeat", "fresh", "fresh"], a.Log);
        Assert.False(a.IsInvoking());
    }
}
