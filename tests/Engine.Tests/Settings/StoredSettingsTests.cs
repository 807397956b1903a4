/*
 * Checks that the settings store keeps typed values, groups its disk writes, brings values back
 * after a restart and goes on in memory when it may not write. xUnit builds a new instance of the
 * class for each test case, so folder, log and file operations are not shared between cases. Open
 * puts a store on the test's folder, and HostWith gives it to a GameHost whose steps, pause, quit
 * and disposal trigger the saves. The tests then compare the store's values with the file on disk,
 * the count of replaced files and the lines logged.
 */
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Settings;

public class StoredSettingsTests : IDisposable
{
    private readonly DataFolder folder = new();
    private readonly PlatformLog log = new();
    private readonly FaultyFileOps files = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each call names the same folder, so a store opened while another is still open meets that
    /// one's lock, and a store opened after disposal reads what was saved. The clock is fixed to
    /// one UTC instant.
    /// </summary>
    private StoredSettings Open() => StoredSettings.Open(folder.Path, log, files, () => new DateTime(2026, 1, 15, 10, 30, 0, DateTimeKind.Utc));

    private static GameHost HostWith(StoredSettings settings) => new(new HostOptions { Settings = settings });

    /// <summary>Moves a slider every frame while it runs, as a player dragging look sensitivity does.</summary>
    private sealed class SliderDrag : Component
    {
        public float Value;
        public bool Dragging = true;
        protected internal override void Update()
        {
            if (!Dragging) return;
            // A new value each frame means that no call can be skipped as unchanged, which is the
            // hardest case for grouping writes.
            Value += 0.01f;
            Host.Settings!.SetFloat("Look Sensitivity", Value);
        }
    }

    [Fact]
    public void Values_read_back_by_kind_and_absent_keys_read_the_fallback()
    {
        var s = new StoredSettings();
        Assert.Equal(0, s.GetInt("LevelScore"));
        Assert.Equal(0f, s.GetFloat("Sensitivity"));
        Assert.Equal(7, s.GetInt("LevelScore", 7));
        Assert.False(s.HasKey("LevelScore"));

        s.SetInt("LevelScore", -2_000_000_000);
        s.SetFloat("Game Type", 0.5f);
        Assert.Equal(-2_000_000_000, s.GetInt("LevelScore"));
        Assert.Equal(0.5f, s.GetFloat("Game Type"));
        // Keys are case-sensitive, and an int is not a float.
        Assert.False(s.HasKey("levelscore"));
        Assert.Equal(0f, s.GetFloat("LevelScore"));
        Assert.Equal(3, s.GetInt("Game Type", 3));

        // Setting a key as the other kind replaces it.
        s.SetInt("Game Type", 2);
        Assert.Equal(2, s.GetInt("Game Type"));
        Assert.Equal(0f, s.GetFloat("Game Type"));
        Assert.True(s.HasKey("Game Type"));
        // A store built without a folder has nowhere to write, so the Flush below only has to
        // return without throwing.
        Assert.False(s.SavesToDisk);
        s.Flush();
    }

    [Theory]
    [InlineData(60)]
    [InlineData(30)]
    public void A_change_reaches_the_disk_within_a_quarter_second(int framesPerSecond)
    {
        var settings = Open();
        var host = HostWith(settings);
        float frame = 1f / framesPerSecond;
        // One idle second passes first, so a store that wrote on a timer without any change would
        // show up here.
        host.Step(1f, frame);
        Assert.Empty(files.Steps); // nothing changed, nothing written

        settings.SetInt("LevelScore", 450);
        host.Step(frame, frame);
        Assert.False(File.Exists(folder.Main)); // not yet: the next changes may come with it

        // Together with the frame already stepped this makes exactly 0.25 s since the change, for
        // example 0.033 + 0.217 at 30 frames per second.
        host.Step(0.25f - frame, frame);
        Assert.Equal(SettingValue.OfInt(450), DataFolder.Read(folder.Main)["LevelScore"]);
        Assert.False(settings.HasUnsavedChanges);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_slider_drag_at_every_frame_is_saved_in_a_few_writes()
    {
        var settings = Open();
        var host = HostWith(settings);
        SliderDrag drag = null!;
        host.Scenes.Register("Options", s => drag = s.CreateObject("slider").AddComponent<SliderDrag>());
        host.Scenes.LoadImmediately("Options");

        host.Step(2f);
        int writesWhileDragging = files.Replaces;
        drag.Dragging = false;
        host.Step(0.25f);

        // The lower bound shows that saving goes on during the drag: a delay restarted by every
        // change would write nothing until the slider stopped. The upper bound allows one write
        // per WriteDelay in the two seconds, plus one.
        Assert.InRange(writesWhileDragging, 2, (int)(2f / StoredSettings.WriteDelay) + 1);
        Assert.Equal(SettingValue.OfFloat(drag.Value), DataFolder.Read(folder.Main)["Look Sensitivity"]);

        int writes = files.Replaces;
        host.Step(3f);
        Assert.Equal(writes, files.Replaces); // idle again
    }

    [Fact]
    public void Setting_a_value_it_already_holds_writes_nothing()
    {
        var settings = Open();
        var host = HostWith(settings);
        settings.SetInt("Sound", 1);
        settings.SetFloat("Look Sensitivity", 0.5f);
        // Half a second is enough for the first two values to be written, so the count taken next
        // is a settled baseline.
        host.Step(0.5f);
        int writes = files.Replaces;

        // Sixty frames of 1/60 s make one second, well past the write delay, so a repeated value
        // wrongly marked as a change would have reached the disk.
        for (int i = 0; i < 60; i++)
        {
            settings.SetInt("Sound", 1);
            settings.SetFloat("Look Sensitivity", 0.5f);
            host.Step(1 / 60f);
        }
        Assert.Equal(writes, files.Replaces);
        Assert.False(settings.HasUnsavedChanges);
    }

    [Fact]
    public void Flush_writes_at_once_and_the_host_flushes_on_pause_quit_and_shutdown()
    {
        var settings = Open();
        var host = HostWith(settings);

        // No frame is stepped in this test, so the delayed write cannot run and each value in the
        // file must come from the flush under test. The score changes each time (100, 200, 300),
        // so an earlier save cannot satisfy a later check.
        settings.SetInt("Mode1", 1);
        settings.Flush();
        Assert.Equal(SettingValue.OfInt(1), DataFolder.Read(folder.Main)["Mode1"]);

        settings.SetInt("LevelScore", 100);
        host.SetAppPaused(true);
        Assert.Equal(SettingValue.OfInt(100), DataFolder.Read(folder.Main)["LevelScore"]);

        settings.SetInt("LevelScore", 200);
        host.Quit();
        Assert.Equal(SettingValue.OfInt(200), DataFolder.Read(folder.Main)["LevelScore"]);

        settings.SetInt("LevelScore", 300);
        host.Dispose();
        Assert.Equal(SettingValue.OfInt(300), DataFolder.Read(folder.Main)["LevelScore"]);
    }

    [Fact]
    public void Values_survive_a_restart_of_the_game()
    {
        // Nothing calls Flush here: leaving the block disposes the store, which must both save the
        // values and give up the folder before the second store opens.
        using (var first = Open())
        {
            first.SetInt("Tank1", 6);
            first.SetInt("Game Type", 2);
            first.SetFloat("Look Sensitivity", 0.35f);
            first.SetInt("", int.MinValue);
            // The line break, equals sign and backslash in this key would damage a plain
            // line-based file unless they are escaped.
            first.SetInt("line\nbreak = \\ odd", int.MaxValue);
            first.SetFloat("-0", -0f);
        }

        using var second = Open();
        Assert.Equal(6, second.GetInt("Tank1"));
        Assert.Equal(2, second.GetInt("Game Type"));
        Assert.Equal(0.35f, second.GetFloat("Look Sensitivity"));
        Assert.Equal(int.MinValue, second.GetInt(""));
        Assert.Equal(int.MaxValue, second.GetInt("line\nbreak = \\ odd"));
        // Negative zero compares equal to zero, so only the sign test can tell whether the sign
        // was kept.
        Assert.True(float.IsNegative(second.GetFloat("-0")));
        Assert.False(second.HasKey("Tank2"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_reads_the_settings_but_never_writes_them()
    {
        var owner = Open();
        owner.SetInt("LevelScore", 500);
        owner.Flush();
        var ownerFile = File.ReadAllBytes(folder.Main);

        // The owner is deliberately still open, so this store finds the folder taken and must load
        // the values without the right to save.
        var second = Open();
        var line = Assert.Single(log.Lines);
        Assert.Equal($"Settings folder '{folder.Path}' is in use by another copy of the game; this copy reads the settings but will not save any change.", line);
        Assert.False(second.SavesToDisk);
        Assert.Equal(500, second.GetInt("LevelScore"));

        // The tick, the flush and the disposal are each a moment when a store with unsaved changes
        // would write, so the file is compared byte by byte after all three.
        second.SetInt("LevelScore", 999_999);
        second.Tick(10f);
        second.Flush();
        second.Dispose();
        Assert.Equal(ownerFile, File.ReadAllBytes(folder.Main));
        Assert.Equal(999_999, second.GetInt("LevelScore")); // the game in that copy still goes on

        // Disposing the second store must not take the lock away from the owner, which still has
        // to be able to save.
        owner.SetInt("LevelScore", 600);
        owner.Flush();
        Assert.Equal(SettingValue.OfInt(600), DataFolder.Read(folder.Main)["LevelScore"]);

        owner.Dispose();
        using var next = Open();
        Assert.True(next.SavesToDisk);
        Assert.Equal(600, next.GetInt("LevelScore"));
    }

    [Fact]
    public void A_folder_that_cannot_be_locked_is_read_but_never_written()
    {
        // This store is disposed at the end of the statement, so 70 is on disk before locking
        // starts to fail.
        using (var earlier = Open()) earlier.SetInt("LevelScore", 70);
        files.LockFails = true;
        var before = File.ReadAllBytes(folder.Main);

        using var settings = Open();
        Assert.Equal($"Settings folder '{folder.Path}' cannot be locked (Read-only file system); this copy reads the settings but will not save any change.", Assert.Single(log.Lines));
        Assert.Equal(70, settings.GetInt("LevelScore"));
        settings.SetInt("LevelScore", 71);
        settings.Flush();
        Assert.Equal(before, File.ReadAllBytes(folder.Main));
    }

    [Fact]
    public void An_unusable_data_folder_gives_a_store_in_memory_with_one_line()
    {
        // A plain file stands where a parent folder is needed, so the data folder below it cannot
        // be created.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var settings = StoredSettings.Open(Path.Combine(blocker, "data"), log, files, () => DateTime.UtcNow);

        var line = Assert.Single(log.Lines);
        // Only the start of the line is compared, which leaves the reason after it free to vary.
        Assert.StartsWith($"Settings folder '{Path.Combine(blocker, "data")}' cannot be used", line);
        Assert.False(settings.SavesToDisk);
        settings.SetInt("LevelScore", 5);
        settings.Tick(5f);
        settings.Flush();
        Assert.Equal(5, settings.GetInt("LevelScore"));
        // No file operation was even attempted, although the tick and the flush came after a
        // change.
        Assert.Empty(files.Steps);
    }
}
