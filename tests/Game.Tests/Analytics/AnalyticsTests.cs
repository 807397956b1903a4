/*
 * Checks the analytics vocabulary, the log helper and the route of an event from
 * ZEP_FirebaseHandler through AnalyticsService to a file. The handler is created in a scene,
 * starts the service's availability check and drops events until firebaseInitialized is set; after
 * that each event becomes one log entry and one JSON line. The check finishes on another thread,
 * so tests step frames until its result is seen. Host and data folder belong to the single test
 * that uses them.
 */
using System.Text.Json;
using DustCommando.Engine;
using DustCommando.Game.Analytics;
using DustCommando.Game.State;
using DustCommando.Platform.Analytics;

namespace DustCommando.Game.Tests.Analytics;

public class AnalyticsTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "dc-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly GameHost host = new();

    /// <summary>
    /// The host goes first so that nothing it runs still uses the folder. Deleting may fail when no
    /// folder was made or access is refused, and neither should fail the test.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_vocabulary_has_230_values_in_order()
    {
        var values = Enum.GetValues<AdmobGAEvents>();
        Assert.Equal(230, values.Length);
        // The numbers must run from 0 to 229 without a gap. A value inserted in the middle shifts
        // all the later ones, and the single checks below help to show where.
        Assert.Equal(Enumerable.Range(0, 230), values.Select(v => (int)v));
        Assert.Equal(0, (int)AdmobGAEvents.Initializing);
        Assert.Equal(94, (int)AdmobGAEvents.InterstitialAdNoInventorylow);
        Assert.Equal(149, (int)AdmobGAEvents.RewardedAdFailedToShow);
        Assert.Equal(226, (int)AdmobGAEvents.SmallBannerOflline);
        Assert.Equal(229, (int)AdmobGAEvents.RewardOFline);
    }

    /// <summary>
    /// Besides the two offline events, the cases take one ordinary event and the number 500, which
    /// is outside the enum. Both must be passed over without a line or an exception.
    /// </summary>
    [Theory]
    [InlineData(AdmobGAEvents.StaticInterstialOffline, "QZ >> Admob_iadStatic_ShowCall_Offline")]
    [InlineData(AdmobGAEvents.InterstialOffline, "QZ >> Admob_iad_ShowCall_Offline")]
    [InlineData(AdmobGAEvents.SmallBannerDisplayed_H_Ecpm, null)]
    [InlineData((AdmobGAEvents)500, null)]
    public void GA_Log_writes_a_line_only_for_the_two_offline_show_events(AdmobGAEvents e, string? line)
    {
        host.Log.Clear();
        AdmobGA_Helper.Of(host).GA_Log(e);
        Assert.Equal(line == null ? [] : [line], host.Log.Lines);
    }

    private ZEP_FirebaseHandler Handler(AnalyticsService service)
    {
        // The service is put in before the scene loads, because loading creates the handler that
        // will use it.
        GameServices.Of(host).Analytics = service;
        host.Scenes.Register("A", s => s.CreateObject("Analytics").AddComponent<ZEP_FirebaseHandler>());
        host.Scenes.LoadImmediately("A");
        return ZEP_FirebaseHandler.Of(host)!;
    }

    // the check runs on a worker thread, on the machine's clock: a loaded machine may take seconds
    private void FramesUntil(Func<bool> done)
    {
        // Running out of time raises nothing here: the method just returns after 20 s and the
        // caller's next assert reports the failure.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && waited.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step(1 / 60f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Events_are_dropped_before_the_service_is_ready_then_sent_and_appended_as_json_lines()
    {
        var service = new AnalyticsService(dir, host.Log);
        var h = Handler(service);
        // No frame has run yet, so the check can't have been taken in and the event is dropped. It
        // isn't kept for later either: it is missing from the file's expected names.
        h.Analytics_ProgressionEvent_Level(1, 1);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("FB_"));
        FramesUntil(() => h.firebaseInitialized);
        Assert.Contains("QZ >>Enabling data collection Firebase.", host.Log.Lines);

        h.Analytics_ProgressionEvent_Level(2, 5);
        h.Analytics_ProgressionEvent_Mode("World", 3);
        h.Analytics_ProgressionEvent_GamePlay("Start", 1, 4);
        h.Analytics_ProgressionEvent_StartWorking("Start", 1, 4);
        h.Analytics_ProgressionEvent_CheckPoint("Run", 1, 2, 3, 4);
        h.Analytics_DesignEvent("");
        // The quotes and the line break must be escaped in the JSON. Written raw, the break would
        // split the entry and the line count below would be 8 instead of 7.
        h.Analytics_DesignEvent("a \"quoted\"\nname");

        // The level event has an empty part after "FB_", hence the double underscore, and an empty
        // design event still sends the bare prefix.
        string[] names = ["FB__Mode_2_Level_5", "FB_World3", "FB_Start_Mode_1_Level_4", "FB_Start_Mode_1_Level_4", "FB_Run_M_1_L_2_W_3_C_4", "FB_", "FB_a \"quoted\"\nname"];
        var lines = File.ReadAllLines(service.FilePath);
        Assert.Equal(names.Length, lines.Length);
        Assert.Equal(names, lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        // The seventh name contains a line break, so only the first six are compared with the log.
        Assert.Equal(names.Take(6), host.Log.Lines.Where(l => l.StartsWith("FB_")).Take(6));
    }

    [Fact]
    public async Task The_file_is_plain_utf8_json_lines_without_a_byte_order_mark()
    {
        var service = new AnalyticsService(dir, host.Log);
        // The service is used here without a handler, so the test waits for the check itself
        // before it logs anything.
        Assert.Equal(DependencyStatus.Available, await service.CheckAndFixDependenciesAsync());
        service.LogEvent("FB_é");
        service.LogEvent("FB_2");
        var bytes = File.ReadAllBytes(service.FilePath);
        // A byte order mark would put 0xEF first, and readers that expect JSON would stumble over
        // it.
        Assert.Equal((byte)'{', bytes[0]);
        var lines = System.Text.Encoding.UTF8.GetString(bytes).Split('\n');
        Assert.Equal(["FB_é", "FB_2"], lines[..2].Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()));
        // An empty third piece means the file ends in a line break, so the next event starts on a
        // line of its own.
        Assert.Equal("", lines[2]);
    }

    [Fact]
    public void A_failed_check_leaves_the_handler_not_ready_with_one_line()
    {
        // a file where the data folder should be: the service cannot write, so it is not available
        Directory.CreateDirectory(Path.GetDirectoryName(dir)!);
        File.WriteAllText(dir, "not a folder");
        try
        {
            var h = Handler(new AnalyticsService(dir, host.Log));
            // Waits for the failure line and not for the flag, which stays false both before the
            // check ends and after it fails.
            FramesUntil(() => host.Log.Lines.Any(l => l.Contains("Could not resolve")));
            Assert.False(h.firebaseInitialized);
            Assert.Contains(" QZ >>Could not resolve all Firebase dependencies: UnavailableOther", host.Log.Lines);
            h.Analytics_DesignEvent("x");
            // After a failed check events are dropped just as before it, so the handler can still
            // be called without harm to the game.
            Assert.DoesNotContain("FB_x", host.Log.Lines);
        }
        finally { File.Delete(dir); }
    }
}
