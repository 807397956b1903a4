/*
 * Checks the path of a reward from the network's grant to the player's cash. RewardLedger appends
 * numbered grants to a file, while the settings hold the cash and a claim mark, the number of the
 * last grant dealt with. RewardClaims.Recover runs at start and credits rewarded grants above the
 * mark; Claim refuses a number the mark has already passed. The tests open ledger and settings on
 * one folder again and again to stand for restarts, and the last one kills a real child process.
 * Recover has to run before new videos are shown, or old and new grants can't be told apart by the
 * mark.
 */
using System.Diagnostics;
using DustCommando.Engine;
using DustCommando.Game.Ads;
using DustCommando.Game.State;
using DustCommando.Platform.AdNetwork;
using Xunit.Abstractions;

namespace DustCommando.Game.Tests.Ads;

/// <summary>Rewards the network granted are credited once each: across a crash between grant and credit, and never twice.</summary>
public sealed class RewardLedgerTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own. The field only
    /// names it; a test creates it before use.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dc-ledger-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and so is swallowed here too.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string Ledger => Path.Combine(dir, RewardLedger.FileName);

    [Fact]
    public void Grants_are_numbered_in_order_kept_on_disk_and_a_line_cut_off_by_a_crash_is_no_grant()
    {
        Directory.CreateDirectory(dir);
        var ledger = new RewardLedger(dir);
        Assert.Equal(1, ledger.Grant(RewardLedger.RewardedKind, "dc/test/rad/high"));
        Assert.Equal(2, ledger.Grant(RewardLedger.RewardedInterstitialKind, "dc/test/riad/low"));
        // The two good grants serve as a fixed prefix: every damaged file below is these bytes
        // plus part of a third line.
        var whole = File.ReadAllBytes(Ledger);
        // a third grant cut at every byte, and one with a byte changed
        var third = System.Text.Encoding.UTF8.GetBytes("grant 3 rewarded dc/test/rad/low 00000000\n");
        // The last pass writes the third line entire, newline included, with zeros in its final
        // field, and it must still be refused. The earlier passes cover a write that stopped
        // partway.
        for (int cut = 1; cut <= third.Length; cut++)
        {
            File.WriteAllBytes(Ledger, [.. whole, .. third[..cut]]);
            // A new ledger is made each time so that the grants come from the file and not from
            // memory.
            Assert.Equal([1L, 2L], new RewardLedger(dir).Grants().Select(g => g.Id));
        }
        File.WriteAllBytes(Ledger, whole);
        // The refused lines used up no number: after two good grants the next one is 3.
        Assert.Equal(3, new RewardLedger(dir).Grant(RewardLedger.RewardedKind, "dc/test/rad/low"));
        Assert.Equal([(1L, "rewarded"), (2L, "rewarded-interstitial"), (3L, "rewarded")], new RewardLedger(dir).Grants().Select(g => (g.Id, g.Kind)));
    }

    [Fact]
    public void A_ledger_written_by_an_earlier_build_reads_back_and_goes_on_counting()
    {
        // as the game wrote it before its checksum came from the runtime's library
        Directory.CreateDirectory(dir);
        // This text pins the file format, final field included. A change in how lines are written
        // or checked that breaks it would also lose the grants in players' existing files.
        const string earlier = "grant 1 rewarded dc/test/rad/high 26252311\ngrant 2 rewarded-interstitial dc/test/riad/low c1d9e470\n";
        File.WriteAllText(Ledger, earlier);
        var ledger = new RewardLedger(dir);
        Assert.Equal([(1L, "rewarded", "dc/test/rad/high"), (2L, "rewarded-interstitial", "dc/test/riad/low")],
            ledger.Grants().Select(g => (g.Id, g.Kind, g.AdUnitId)));
        Assert.Equal(3, ledger.Grant(RewardLedger.RewardedKind, "dc/prod/rad/medium"));
        // The old lines must stay byte for byte, with the new grant only appended after them.
        Assert.Equal(earlier + "grant 3 rewarded dc/prod/rad/medium 3acffcdf\n", File.ReadAllText(Ledger));
    }

    /// <summary>
    /// Grants 1, 2, 3 and 5 are rewarded videos and 4 is a rewarded interstitial. With the mark at
    /// 2, Recover pays 3 and 5 and passes over 4, so 700 becomes 700 + 2 x 100 = 900.
    /// </summary>
    [Fact]
    public void On_start_grants_past_the_last_claim_are_credited_once_and_a_second_start_credits_nothing()
    {
        Directory.CreateDirectory(dir);
        var ledger = new RewardLedger(dir);
        for (int i = 0; i < 3; i++) ledger.Grant(RewardLedger.RewardedKind, "dc/test/rad/high");
        ledger.Grant(RewardLedger.RewardedInterstitialKind, "dc/test/riad/high"); // paid on dismissal, not here
        ledger.Grant(RewardLedger.RewardedKind, "dc/test/rad/high");
        var log = new PlatformLog();
        using (var s = StoredSettings.Open(dir, log))
        {
            s.SetInt(Keys.LevelScore, 700);
            Assert.True(RewardClaims.Claim(s, 2)); // the game lived to credit grants 1 and 2
            // Cash and mark are written out and the store closed before the next one opens, as
            // only the copy that owns the folder can save.
            s.Flush();
        }
        using (var s = StoredSettings.Open(dir, log))
        {
            Assert.Equal(2, RewardClaims.Recover(s, ledger, log));
            Assert.Equal(900, s.GetInt(Keys.LevelScore));
            Assert.Contains("Rewards: 2 rewarded videos watched to the end but not credited before the game stopped; credited now (+200 cash).", log.Lines);
            // Recover has moved the mark up to 5, so the network's own notice for grant 5 can't
            // pay a second time.
            Assert.False(RewardClaims.Claim(s, 5)); // a late notice of a recovered grant pays nothing
        }
        using (var again = StoredSettings.Open(dir, log))
        {
            Assert.Equal(0, RewardClaims.Recover(again, ledger, log));
            Assert.Equal(900, again.GetInt(Keys.LevelScore));
        }
    }

    /// <summary>
    /// The store opened second on the folder can't save. If it credited the grant, the cash would
    /// be lost with it, so Recover returns 0 there and the owner still finds the grant unclaimed.
    /// </summary>
    [Fact]
    public void A_copy_that_cannot_save_leaves_the_grants_for_the_copy_that_owns_the_folder()
    {
        Directory.CreateDirectory(dir);
        var ledger = new RewardLedger(dir);
        ledger.Grant(RewardLedger.RewardedKind, "dc/test/rad/high");
        var log = new PlatformLog();
        using var owner = StoredSettings.Open(dir, log);
        using (var second = StoredSettings.Open(dir, log)) Assert.Equal(0, RewardClaims.Recover(second, ledger, log));
        Assert.Equal(1, RewardClaims.Recover(owner, ledger, log));
    }

    [Fact]
    public void A_watched_video_is_on_the_ledger_before_its_notice_and_the_credit_carries_the_claim_to_disk()
    {
        Directory.CreateDirectory(dir);
        var log = new PlatformLog();
        using var store = StoredSettings.Open(dir, log);
        RewardedVideo cash = null!;
        using var w = new AdWorld(menu: s => cash = s.CreateObject("Cash").AddComponent<RewardedVideo>(), settings: store);
        // The ledger has to be in place before the video is shown, since the grant is written
        // while the view completes.
        w.Network.Ledger = new RewardLedger(dir);
        w.Network.AutoCloseAfterSeconds = 0;
        w.Started();
        // Both start at values the asserts reject, so a callback that never runs can't pass for
        // success.
        long onDiskAtCredit = -1;
        bool savedAtCredit = false;
        w.Ads.ShowRewardedVideo(() =>
        {
            // Reading through a new ledger shows what the file holds at this moment, before the
            // game has credited anything.
            onDiskAtCredit = new RewardLedger(dir).Grants().Count;
            cash.give_reward();
            savedAtCredit = !store.HasUnsavedChanges; // what the screen's "+100 CASH!" may now promise
        });
        w.Settle();
        Assert.Equal(1, onDiskAtCredit);
        Assert.True(savedAtCredit);
        // Cash and mark are checked together: cash without the mark would be paid again at the
        // next start, and the mark without cash would lose the reward.
        Assert.Equal((100, 1), (store.GetInt(Keys.LevelScore), store.GetInt(RewardClaims.ClaimedKey)));
    }

    /// <summary>Ten rewarded videos watched in the shop of a game on <see cref="dir"/>; the cash they paid.</summary>
    private int WatchTen(StoredSettings store, PlatformLog log)
    {
        RewardedVideo cash = null!;
        using var w = new AdWorld(menu: s => cash = s.CreateObject("Cash").AddComponent<RewardedVideo>(), settings: store);
        w.Network.Ledger = new RewardLedger(dir, log);
        w.Network.AutoCloseAfterSeconds = 0;
        // Follows the order of a real start: recover first, then play. The result must be 0
        // because callers leave no grant open, but the call can still bring a mark that is too
        // high down to the ledger's last grant.
        Assert.Equal(0, RewardClaims.Recover(store, w.Network.Ledger, log));
        w.Started();
        // The store may carry cash from an earlier run, so the method returns the difference: ten
        // views at 100 each give 1000 whatever the balance was.
        int before = store.GetInt(Keys.LevelScore);
        for (int i = 0; i < 10; i++)
        {
            Assert.True(w.Ads.IsRewardedAdReady(), $"no video ready for view {i + 1}");
            w.Ads.ShowRewardedVideo(cash.give_reward);
            w.Settle();
        }
        return store.GetInt(Keys.LevelScore) - before;
    }

    /// <summary>
    /// With the hostile mark the ledger still ends at 10, so the mark drops from int.MaxValue to 10
    /// and ten more views take it to 20. With the ledger deleted the mark drops from 10 to 0 and
    /// ends at 10. Left too high, it would make every new grant look claimed.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_claim_mark_past_the_ledger_comes_down_to_it_at_start_and_ten_videos_pay_ten_times(bool hostileMark)
    {
        Directory.CreateDirectory(dir);
        var log = new PlatformLog();
        using (var first = StoredSettings.Open(dir, log)) Assert.Equal(1000, WatchTen(first, log));
        if (hostileMark)
        {
            // a valid file that says every grant there will ever be was dealt with
            using var s = StoredSettings.Open(dir, log);
            s.SetInt(RewardClaims.ClaimedKey, int.MaxValue);
        }
        else File.Delete(Ledger); // the ledger lost between two runs

        // The first run's lines go, so that Single below counts only what the second start writes.
        log.Clear();
        using var second = StoredSettings.Open(dir, log);
        Assert.Equal(1000, WatchTen(second, log));
        long last = hostileMark ? 10 : 0;
        Assert.Single(log.Lines, l => l.StartsWith($"Rewards: the claim mark RewardGrantClaimed={(hostileMark ? int.MaxValue : 10)} is past the reward ledger's last grant ({last}, ", StringComparison.Ordinal));
        Assert.Equal(last + 10, second.GetInt(RewardClaims.ClaimedKey));
        Assert.DoesNotContain(log.Lines, l => l.Contains("not credited again"));
    }

    /// <summary>
    /// WatchTen leaves the mark at 10. The new ledger numbers its first grant 1, which is not above
    /// the mark, so it is refused and logged.
    /// </summary>
    [Fact]
    public void A_grant_dealt_with_already_is_refused_with_a_line()
    {
        Directory.CreateDirectory(dir);
        var log = new PlatformLog();
        using var store = StoredSettings.Open(dir, log);
        Assert.Equal(1000, WatchTen(store, log));
        // the ledger starts again from 1 while the game runs on: each new grant is one the game has seen
        File.Delete(Ledger);
        RewardedVideo cash = null!;
        // Unlike WatchTen, this world starts without a call to Recover. That call would lower the
        // mark to the empty ledger's end and the grant would then be paid.
        using var w = new AdWorld(menu: s => cash = s.CreateObject("Cash").AddComponent<RewardedVideo>(), settings: store);
        w.Network.Ledger = new RewardLedger(dir, log);
        w.Network.AutoCloseAfterSeconds = 0;
        w.Started();
        w.Ads.ShowRewardedVideo(cash.give_reward);
        w.Settle();
        Assert.Contains(w.Log, l => l == "Rewards: grant 1 was dealt with already (RewardGrantClaimed=10); not credited again.");
    }

    // ---- a real game process killed at random moments during a thousand rewarded views ----

    private const int Views = 1000;
    private static readonly string ChildDll = Path.Combine(AppContext.BaseDirectory, "SettingsCrashChild.dll");

    /// <summary>
    /// Starts the helper program with a mode, "rewards" or "settle", and the data folder. Both
    /// output streams are redirected because the test follows the child by the lines it prints.
    /// </summary>
    private static Process Child(string mode, string data) => Process.Start(new ProcessStartInfo
    {
        FileName = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
        ArgumentList = { "exec", ChildDll, mode, data },
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        UseShellExecute = false,
    })!;

    /// <summary>
    /// Each round starts a child on the same folder, reads how many grants it recovered, waits for
    /// "ready", then kills it up to 150 ms later. Rounds go on until the ledger holds 1000 rewarded
    /// grants.
    /// </summary>
    [PosixFact]
    public void A_thousand_rewarded_views_killed_at_random_moments_credit_every_granted_reward_exactly_once()
    {
        Directory.CreateDirectory(dir);
        // The fixed seed repeats the delays, not the exact steps at which the kills land, since
        // those depend on the machine.
        var random = new Random(2026);
        var watch = Stopwatch.StartNew();
        int kills = 0, recovered = 0, grants = 0;
        while (grants < Views)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromMinutes(3), $"only {grants} views in three minutes");
            using var child = Child("rewards", dir);
            // A child that dies at once gives null here, which becomes an empty string and fails
            // with its error output instead of a parse error.
            var first = child.StandardOutput.ReadLine() ?? "";
            if (!first.StartsWith("recovered ", StringComparison.Ordinal)) { child.Kill(); Assert.Fail(first + child.StandardError.ReadToEnd()); }
            recovered += int.Parse(first["recovered ".Length..], System.Globalization.CultureInfo.InvariantCulture);
            string? line;
            // Start-up lines are read away so that the delay runs from the moment the child begins
            // its views. Null means that the child has ended.
            while ((line = child.StandardOutput.ReadLine()) != null && line != "ready") { }
            // The wait spins because a sleep is too coarse for views that last a millisecond or
            // two.
            var wait = Stopwatch.StartNew();
            // a view takes a millisecond or two here, so kills land at every step of the views in between
            double delay = random.NextDouble() * 150;
            while (wait.Elapsed.TotalMilliseconds < delay) Thread.SpinWait(20);
            child.Kill();
            // The process must be gone before its remaining output and the ledger are read, or the
            // next child could start while this one still has the folder.
            child.WaitForExit();
            var said = child.StandardOutput.ReadToEnd();
            Assert.DoesNotContain("stuck", said);
            Assert.DoesNotContain("log: Settings", said); // no save ever needed repair
            kills++;
            // Counted from disk after each kill, so a grant counts only if its line survived. The
            // total may pass 1000, which is why the asserts use grants and not Views.
            grants = new RewardLedger(dir).Grants().Count(g => g.Kind == RewardLedger.RewardedKind);
        }
        // The last kill may have left a grant without its credit. One more start, ended normally,
        // recovers it; without this the totals could differ by design.
        using (var settle = Child("settle", dir))
        {
            var lines = settle.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            settle.WaitForExit();
            Assert.Equal(0, settle.ExitCode);
            recovered += int.Parse(lines[0]["recovered ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }

        var log = new PlatformLog();
        using var saved = StoredSettings.Open(dir, log);
        var ledger = new RewardLedger(dir).Grants();
        int credited = saved.GetInt(Keys.LevelScore) / RewardedVideo.RewardCash;
        output.WriteLine($"{grants} rewarded views granted by the network over {kills} runs killed with SIGKILL at random moments ({watch.Elapsed.TotalSeconds:0} s): " +
            $"{credited} credited by the game, {recovered} of them on a later start (the game died between grant and credit), none twice.");
        Assert.Equal(grants, credited);
        Assert.Equal(0, saved.GetInt(Keys.LevelScore) % RewardedVideo.RewardCash);
        // The mark must stand at the last grant's number, so that a further start has nothing left
        // to credit.
        Assert.Equal(ledger[^1].Id, saved.GetInt(RewardClaims.ClaimedKey));
        // Kills that all missed the gap between grant and credit would let the test pass without
        // trying recovery at all.
        Assert.True(recovered > 0, "no kill landed between a grant and its credit; the timing tests nothing");
    }
}
