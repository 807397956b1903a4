/*
 * Puts StoredSettings on a disk that fails on command and checks the file, the folder and the log.
 * FaultyFileOps notes each file operation in Steps and fails those picked by Fails or DiskFull.
 * The constructor saves known values through the real disk, reopens them through the faulty one
 * and hands them to a GameHost. Tests then change a value and step the host, whose frames bring
 * the saves and the retries; some call Flush to save at once.
 */
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Settings;

/// <summary>The disk fails under a running game: the old file stays as it was, the game goes on, the log says so once.</summary>
public class SettingsFaultTests : IDisposable
{
    /// <summary>
    /// Found in the message for a failed save, but not in the one for a failed backup, which says
    /// "could not be written".
    /// </summary>
    private const string FailureLine = "could not be saved";

    private readonly DataFolder folder = new();
    private readonly PlatformLog log = new();
    private readonly FaultyFileOps files = new();
    private readonly StoredSettings settings;
    private readonly GameHost host;
    /// <summary>
    /// The main file as it was before the test, compared byte for byte to show that a failed save
    /// left it alone.
    /// </summary>
    private readonly byte[] oldFile;

    public SettingsFaultTests()
    {
        // Disposed before the second open, so that the values are on disk and the folder is free
        // again.
        using (var earlier = StoredSettings.Open(folder.Path, log, DiskFileOps.Instance, () => DateTime.UtcNow))
        {
            earlier.SetInt("LevelScore", 400);
            earlier.SetFloat("Look Sensitivity", 0.5f);
        }
        oldFile = File.ReadAllBytes(folder.Main);
        settings = StoredSettings.Open(folder.Path, log, files, () => DateTime.UtcNow);
        host = new GameHost(new HostOptions { Settings = settings });
        // Runs before the list is cleared, so operations from start-up don't shift the step
        // numbers the tests count on.
        host.Step(0.5f);
        files.Steps.Clear(); // the backup was written at open
    }

    public void Dispose()
    {
        settings.Dispose();
        folder.Dispose();
    }

    private int FailureLines => log.Lines.Count(l => l.Contains(FailureLine));

    [Fact]
    public void A_save_syncs_the_temporary_file_then_renames_it_then_syncs_the_folder()
    {
        settings.SetInt("LevelScore", 450);
        settings.Flush();
        // The order is the guarantee: the content is synced before the rename, so the real name
        // never points at half-written data, and the folder sync makes the rename itself last.
        Assert.Equal(["create settings.txt.tmp", "write", "sync", "close", "replace settings.txt", "sync folder"], files.Steps);
    }

    [Theory]
    [InlineData(1, "create settings.txt.tmp")]
    [InlineData(2, "write")]
    [InlineData(3, "sync")]
    [InlineData(4, "close")]
    [InlineData(5, "replace settings.txt")]
    [InlineData(6, "sync folder")]
    public void Any_step_of_a_save_failing_once_keeps_a_whole_file_and_the_value_is_saved_on_the_retry(int step, string name)
    {
        // The numbers go on rising, so only one operation fails and the retry, with higher
        // numbers, gets through.
        files.Fails = (n, _) => n == step;
        settings.SetInt("LevelScore", 450);
        // Long enough for the first attempt but not for the retry, so the state between the two
        // can be checked.
        host.Step(0.25f);

        // Ties the row's number to its name, so a changed order of operations is noticed here.
        Assert.Equal(name, files.Steps[step - 1]);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith($"Settings could not be saved to '{folder.Main}' (injected failure at step {step}", line);
        Assert.EndsWith("the game goes on and saves them when writing works again.", line);
        if (name == "sync folder")
            Assert.Equal(450, DataFolder.Read(folder.Main)["LevelScore"].Bits); // renamed already; only its durability is unknown
        else
            Assert.Equal(oldFile, File.ReadAllBytes(folder.Main));
        Assert.Equal([StoredSettings.BackupName, StoredSettings.FileName], folder.Names()); // no temporary file left
        // True even when only the folder sync failed: the new file is in place, but the save
        // doesn't count as done until it is known to last.
        Assert.True(settings.HasUnsavedChanges);
        Assert.Equal(450, settings.GetInt("LevelScore"));

        host.Step(StoredSettings.RetryDelay + 0.1f);
        Assert.Equal(450, DataFolder.Read(folder.Main)["LevelScore"].Bits);
        Assert.False(settings.HasUnsavedChanges);
        Assert.Equal([line, $"Settings are saved to '{folder.Main}' again."], log.Lines);
    }

    public enum Fault { FailsAlways, DiskFull }

    [Theory]
    [InlineData(Fault.FailsAlways)]
    [InlineData(Fault.DiskFull)]
    public void A_disk_that_keeps_failing_is_logged_once_and_the_latest_values_are_saved_when_it_works_again(Fault fault)
    {
        // One fault fails every operation from the first on; the other uses the full-disk mode,
        // whose error text is checked below.
        if (fault == Fault.FailsAlways) files.Fails = (_, _) => true;
        else files.DiskFull = true;

        // Ten seconds of play with a change now and then, and the host flushing on a pause.
        for (int second = 0; second < 10; second++)
        {
            // Runs from 400, which is already stored, to 409, the only value that may reach the
            // disk in the end.
            settings.SetInt("LevelScore", 400 + second);
            host.Step(1f);
            // A pause makes the host flush, a further attempt on the broken disk that must not add
            // a second failure line.
            if (second == 5) host.SetAppPaused(true);
            if (second == 6) host.SetAppPaused(false);
        }

        Assert.Equal(1, FailureLines);
        if (fault == Fault.DiskFull) Assert.Contains("No space left on device", log.Lines[0]);
        Assert.Equal(oldFile, File.ReadAllBytes(folder.Main));
        Assert.Equal([StoredSettings.BackupName, StoredSettings.FileName], folder.Names());

        files.Fails = (_, _) => false;
        files.DiskFull = false;
        host.Step(StoredSettings.RetryDelay + 0.1f);

        Assert.Equal(409, DataFolder.Read(folder.Main)["LevelScore"].Bits);
        // A setting nobody touched must come through the failures and the late save as well.
        Assert.Equal(SettingValue.OfFloat(0.5f), DataFolder.Read(folder.Main)["Look Sensitivity"]);
        Assert.Equal(1, FailureLines);
        Assert.Equal($"Settings are saved to '{folder.Main}' again.", log.Lines[^1]);
        // Disk trouble is the settings' own affair and must not count as an error of the game.
        Assert.Equal(0, host.ErrorCount);
    }

    [Fact]
    public void A_new_failure_after_a_recovery_is_logged_again()
    {
        files.Fails = (_, _) => true;
        settings.SetInt("LevelScore", 1);
        // Each 2 s step leaves time for a save or a retry. The success in the middle ends the
        // first failure, so the next one is news and gets its own line.
        host.Step(2f);
        files.Fails = (_, _) => false;
        host.Step(2f);
        files.Fails = (_, _) => true;
        settings.SetInt("LevelScore", 2);
        host.Step(2f);
        Assert.Equal(2, FailureLines);
    }

    [Fact]
    public void A_backup_that_cannot_be_written_at_start_costs_one_line_and_the_settings_still_save()
    {
        // Frees the folder for the open below. Dispose runs on the same object again after the
        // test, so a second call must be harmless.
        settings.Dispose();
        log.Clear();
        // With no backup there, opening has to write one, and only its final replace is made to
        // fail; operations on the main file go through.
        File.Delete(folder.Backup);
        var failing = new FaultyFileOps { Fails = (_, name) => name == "replace settings.bak" };

        using var s = StoredSettings.Open(folder.Path, log, failing, () => DateTime.UtcNow);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith($"Settings backup '{folder.Backup}' could not be written", line);
        Assert.Equal(400, s.GetInt("LevelScore"));

        s.SetInt("LevelScore", 401);
        s.Flush();
        Assert.Equal(401, DataFolder.Read(folder.Main)["LevelScore"].Bits);
        // Neither a backup nor a leftover temporary file may remain from the failed attempt.
        Assert.Equal([StoredSettings.FileName], folder.Names());
    }
}
