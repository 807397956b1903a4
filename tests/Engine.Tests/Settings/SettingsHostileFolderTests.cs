/*
 * Plants links, folders and pipes where the settings store wants to put its files, then checks
 * that saving still works and that nothing outside is touched. Each test works on a fresh data
 * folder, opens the store through Open, changes LevelScore, and reads the settings file back from
 * disk. Some entries are in place before the store opens; others are slipped in during a save
 * through the BeforeCreate and BeforeReplace hooks of FaultyFileOps.
 */
using System.Diagnostics;
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Settings;

/// <summary>Entries planted in the data folder: a save never writes through them, never renames them into place, and is never blocked by them.</summary>
public class SettingsHostileFolderTests : IDisposable
{
    private readonly DataFolder folder = new();
    /// <summary>
    /// Holds the targets of planted links, apart from the data folder, so a write that followed a
    /// link would change a file here.
    /// </summary>
    private readonly DataFolder elsewhere = new();
    /// <summary>
    /// Shared by every store a test opens, so counts of log lines span all its starts.
    /// </summary>
    private readonly PlatformLog log = new();

    public void Dispose()
    {
        folder.Dispose();
        elsewhere.Dispose();
    }

    private string Outside(string text)
    {
        var path = elsewhere.File("precious.txt");
        File.WriteAllText(path, text);
        return path;
    }

    private StoredSettings Open(ISettingsFileOps? files = null) => StoredSettings.Open(folder.Path, log, files ?? DiskFileOps.Instance, () => DateTime.UtcNow);

    /// <summary>
    /// Needs the mkfifo command, so callers use PosixFact. A non-zero exit fails the test here,
    /// before it could pass without a pipe.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_is_not_written_through_and_the_settings_file_stays_a_file()
    {
        var precious = Outside("the player's own notes");
        File.CreateSymbolicLink(folder.Main + ".tmp", precious);
        File.CreateSymbolicLink(folder.Backup + ".tmp", precious);

        // The store is disposed at the end of the block, so the checks see the files as it finally
        // left them.
        using (var settings = Open())
        {
            settings.SetInt("LevelScore", 700);
            settings.Flush();
        }

        Assert.Equal("the player's own notes", File.ReadAllText(precious));
        Assert.Equal(EntryKind.RegularFile, LocalFile.Probe(folder.Main));
        Assert.Equal(700, DataFolder.Read(folder.Main)["LevelScore"].Bits);
        Assert.DoesNotContain(log.Lines, l => l.Contains("could not be saved"));
    }

    [Fact]
    public void A_link_swapped_in_for_the_temporary_file_before_the_rename_is_never_renamed_over_the_settings_file()
    {
        var precious = Outside("not a settings file");
        // Disposing saves the value, which leaves a good file holding 100 to compare with after
        // the failed save.
        using (var first = Open()) { first.SetInt("LevelScore", 100); }
        var files = new FaultyFileOps();
        using var settings = Open(files);
        var host = new GameHost(new HostOptions { Settings = settings });
        bool swapped = false;
        files.BeforeReplace = from =>
        {
            // Only the first rename is tampered with, so the later retry can succeed.
            if (swapped) return;
            swapped = true;
            File.Delete(from);
            File.CreateSymbolicLink(from, precious);
        };

        settings.SetInt("LevelScore", 250);
        // A quarter of a second is enough for the changed value to be saved without a Flush.
        host.Step(0.25f);
        Assert.True(swapped);
        Assert.Equal(EntryKind.RegularFile, LocalFile.Probe(folder.Main));
        Assert.Equal(100, DataFolder.Read(folder.Main)["LevelScore"].Bits);
        Assert.Single(log.Lines, l => l.Contains("could not be saved"));

        // Goes just past the retry delay; no new value is set, so 250 reaches the disk by the
        // store's own second try.
        host.Step(StoredSettings.RetryDelay + 0.1f);
        Assert.Equal(250, DataFolder.Read(folder.Main)["LevelScore"].Bits);
        Assert.Equal("not a settings file", File.ReadAllText(precious));
    }

    [Fact]
    public void A_name_that_is_taken_when_the_file_is_made_is_passed_over_for_a_fresh_one()
    {
        var files = new FaultyFileOps();
        using var settings = Open(files);
        // the first two names tried are taken by the time the file is made
        int made = 0;
        var taken = new List<string>();
        // Runs right before the file is created, so the name was still free when the store chose
        // it. Calls 0 and 1 find a folder in the way, and the third goes through.
        files.BeforeCreate = path => { if (made++ < 2) { Directory.CreateDirectory(path); taken.Add(path); } };

        settings.SetInt("LevelScore", 5);
        settings.Flush();

        Assert.Equal(5, DataFolder.Read(folder.Main)["LevelScore"].Bits);
        Assert.Equal(2, taken.Count);
        // The folders are still there, so the store moved on to other names without deleting what
        // it found.
        Assert.All(taken, p => Assert.True(Directory.Exists(p)));
        Assert.DoesNotContain(log.Lines, l => l.Contains("could not be saved"));
    }

    public enum Planted { Folder, Fifo }

    [Fact]
    public void A_folder_at_a_temporary_name_is_skipped_saving_goes_on_and_it_is_said_once() =>
        Something_that_is_not_a_file_at_a_temporary_name_is_skipped_saving_goes_on_and_it_is_said_once(Planted.Folder);

    [PosixFact]
    public void A_pipe_at_a_temporary_name_is_skipped_saving_goes_on_and_it_is_said_once() =>
        Something_that_is_not_a_file_at_a_temporary_name_is_skipped_saving_goes_on_and_it_is_said_once(Planted.Fifo);

    private void Something_that_is_not_a_file_at_a_temporary_name_is_skipped_saving_goes_on_and_it_is_said_once(Planted planted)
    {
        // Covers the bare temporary name, one with a suffix like those the store makes up, and the
        // backup's. Three entries and several saves still give one message per start, hence two
        // for the two stores opened below.
        foreach (var name in new[] { folder.Main + ".tmp", folder.Main + ".tmp-0badc0de", folder.Backup + ".tmp" })
        {
            if (planted == Planted.Folder) Directory.CreateDirectory(name);
            else MakeFifo(name);
        }
        using (var first = Open())
        {
            first.SetInt("LevelScore", 1);
            first.Flush();
            first.SetInt("LevelScore", 2);
            first.Flush();
        }
        // No Flush here: the value reaches the disk through Dispose.
        using (var again = Open()) again.SetInt("LevelScore", 3);

        Assert.Equal(3, DataFolder.Read(folder.Main)["LevelScore"].Bits);
        Assert.DoesNotContain(log.Lines, l => l.Contains("could not be saved"));
        // once per start, not once per save
        Assert.Equal(2, log.Lines.Count(l => l.Contains("is not a file the game wrote")));
        Assert.True(Path.Exists(folder.Main + ".tmp"));
    }

    [PosixFact]
    public async Task A_pipe_in_place_of_the_settings_file_is_damage_and_opening_never_hangs()
    {
        MakeFifo(folder.Main);
        // Opening a pipe for reading can block until a writer appears, so this runs on another
        // thread and a hang becomes a failed assertion after ten seconds.
        var open = Task.Run(() => Open());
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10))) == open, "opening the settings hung on a pipe");
        using var settings = await open;
        Assert.Contains("is damaged ('", Assert.Single(log.Lines));
        settings.SetInt("LevelScore", 9);
        settings.Flush();
        // Reading the value back shows that the save put a regular file where the pipe was.
        Assert.Equal(9, DataFolder.Read(folder.Main)["LevelScore"].Bits);
    }
}
