/*
 * Checks how opening the stored settings recovers when the main or backup file on disk is damaged,
 * missing, unreadable or left over from a cut-off save. A test puts known bytes into a fresh
 * folder, opens the settings through the shared Open helper with a fixed clock, then compares the
 * loaded values, the log and the bytes on disk. Many file checks come after the using block, since
 * a session may still write until it is disposed. Two tests work on SettingsFile alone, because
 * recovery rests on its reader refusing damaged bytes and its writer being repeatable.
 */
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Settings;

/// <summary>A damaged settings file at start: set aside with one line, the backup loaded, nothing lost silently.</summary>
public class SettingsRecoveryTests
{
    /// <summary>
    /// The clock handed to StoredSettings by Open. AsideName spells out this same moment, so the
    /// two must be changed together.
    /// </summary>
    private static readonly DateTime Now = new(2026, 1, 15, 10, 30, 0, DateTimeKind.Utc);
    private const string AsideName = "settings.txt.damaged-20260115T103000Z";

    /// <summary>Progress as the last clean start saw it (the backup) and as the game later saved it (the main file).</summary>
    private static readonly byte[] BackupFile = SettingsFile.Write(Progress(levelScore: 1200, tank1: 4));
    /// <summary>
    /// Score and tank differ from the backup (1850 and 5 against 1200 and 4), so a loaded value
    /// tells which of the two files it came from.
    /// </summary>
    private static readonly byte[] MainFile = SettingsFile.Write(Progress(levelScore: 1850, tank1: 5));

    /// <summary>
    /// The last key holds quotes, an equals sign and a line break, characters that would split a
    /// plain key=value line, so the writer must encode keys for the file to read back.
    /// </summary>
    private static Dictionary<string, SettingValue> Progress(int levelScore, int tank1) => new()
    {
        ["LevelScore"] = SettingValue.OfInt(levelScore),
        ["Tank1"] = SettingValue.OfInt(tank1),
        ["Mode1"] = SettingValue.OfInt(1),
        ["Game Type"] = SettingValue.OfInt(0),
        ["Sensitivity"] = SettingValue.OfFloat(0.42f),
        ["weapon=\"AK\"\n"] = SettingValue.OfInt(1),
    };

    /// <summary>
    /// Without a files argument the real disk is used; only the test of an unreadable file passes
    /// its own operations.
    /// </summary>
    private static StoredSettings Open(DataFolder folder, PlatformLog log, ISettingsFileOps? files = null) =>
        StoredSettings.Open(folder.Path, log, files ?? DiskFileOps.Instance, () => Now);

    /// <summary>
    /// A new value needs its own case in Damaged. Without one the iterator yields nothing and the
    /// theory passes without checking a file.
    /// </summary>
    public enum Damage { CutShort, ByteChanged, Zeros, Empty }

    /// <summary>
    /// One theory run per enum value; the many forms of each kind are looped over inside the test.
    /// </summary>
    public static TheoryData<Damage> Damages => new(Enum.GetValues<Damage>());

    /// <summary>Every damaged form of <see cref="MainFile"/>: cut at every offset, each byte changed, zeroed.</summary>
    private static IEnumerable<(string what, byte[] bytes)> Damaged(Damage damage)
    {
        switch (damage)
        {
            case Damage.CutShort:
                // Starts at 1 because a length of 0 is the Empty case, and stops one byte short of
                // the whole, undamaged file.
                for (int n = 1; n < MainFile.Length; n++) yield return ($"cut to {n} bytes", MainFile[..n]);
                break;
            case Damage.ByteChanged:
                for (int i = 0; i < MainFile.Length; i++)
                {
                    // MainFile is shared by the tests in this class, so the change is made on a
                    // copy.
                    var b = (byte[])MainFile.Clone();
                    // Flips one bit per byte and moves along: byte 0 gets bit 0, byte 7 gets bit
                    // 7, byte 8 gets bit 0 again. All eight bits of a byte are tried in the reader
                    // test below, which needs no folder per case.
                    b[i] ^= (byte)(1 << (i % 8));
                    yield return ($"byte {i} changed", b);
                }
                break;
            case Damage.Zeros:
                foreach (int n in new[] { 1, 4096, MainFile.Length }) yield return ($"{n} zero bytes", new byte[n]);
                break;
            case Damage.Empty:
                yield return ("empty", []);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_set_aside_and_the_backup_is_loaded(Damage damage)
    {
        foreach (var (what, bytes) in Damaged(damage))
        {
            // A new folder for each form: an aside file left by the previous one would take the
            // expected name and change the next result.
            using var folder = new DataFolder();
            File.WriteAllBytes(folder.Main, bytes);
            File.WriteAllBytes(folder.Backup, BackupFile);
            var log = new PlatformLog();

            using (var settings = Open(folder, log))
            {
                // Assert.True is used because it takes a message, and that message names the
                // damaged form that failed.
                Assert.True(1200 == settings.GetInt("LevelScore"), what);
                Assert.Equal(4, settings.GetInt("Tank1"));
                Assert.Equal(0.42f, settings.GetFloat("Sensitivity"));
                var line = Assert.Single(log.Lines);
                // The reason in the brackets depends on the kind of damage, so only the text on
                // both sides of it is compared.
                Assert.StartsWith($"Settings file '{folder.Main}' is damaged (", line);
                Assert.EndsWith($"); moved it to '{AsideName}'; loaded the backup '{folder.Backup}'.", line);
                // The aside copy must hold the damaged bytes unaltered, so nothing that might
                // still be rescued is lost.
                Assert.Equal(bytes, File.ReadAllBytes(folder.File(AsideName)));
                Assert.True(settings.HasUnsavedChanges); // the main file is put back from the backup
                settings.Tick(1f);
            }
            // The damaged main file was moved away, so finding the backup's bytes under its name
            // shows that recovery wrote it anew before the session ended.
            Assert.Equal(BackupFile, File.ReadAllBytes(folder.Main));
            Assert.Equal(BackupFile, File.ReadAllBytes(folder.Backup));
        }
    }

    /// <summary>A settings file as the game wrote it before its checksum came from the runtime's library.</summary>
    private const string FileOfAnEarlierBuild =
        "# Dust Commando settings, format 1\nint LevelScore=1250\nint Options/Bind/Fire/1=-7\nint RewardGrantClaimed=3\n" +
        "float Sensitivity=0.75\nint \u00DCn\u00EFcode key=1\nend 5 295f8997\n";

    [Fact]
    public void A_file_written_by_an_earlier_build_reads_back_and_writes_the_same_bytes()
    {
        // The last key has two letters outside ASCII that take two bytes each in UTF-8, so the
        // round trip pins the encoding as well.
        var bytes = System.Text.Encoding.UTF8.GetBytes(FileOfAnEarlierBuild);
        Assert.True(SettingsFile.TryParse(bytes, out var values, out var reason), reason);
        Assert.Equal(1250, values["LevelScore"].Bits);
        Assert.Equal(0.75f, values["Sensitivity"].AsFloat);
        Assert.Equal(1, values["\u00DCn\u00EFcode key"].Bits);
        // Equal bytes demand that the writer keeps this order of keys, this number format and this
        // closing line. A change to any of them breaks files players already have.
        Assert.Equal(bytes, SettingsFile.Write(values));
    }

    [Fact]
    public void Every_single_bit_flip_and_every_cut_is_detected_by_the_reader()
    {
        for (int i = 0; i < MainFile.Length; i++)
        {
            // The loop begins at 0, so the empty file is among the cuts that must be refused.
            Assert.False(SettingsFile.TryParse(MainFile.AsSpan(0, i), out _, out _), $"cut to {i} bytes");
            for (int bit = 0; bit < 8; bit++)
            {
                var b = (byte[])MainFile.Clone();
                b[i] ^= (byte)(1 << bit);
                Assert.False(SettingsFile.TryParse(b, out _, out var reason), $"byte {i} bit {bit}");
                // The log line quotes this reason, so a refusal without one would leave the player
                // with empty brackets.
                Assert.NotEmpty(reason);
            }
        }
        // The counter-check: a reader that refused everything would pass the loop above.
        Assert.True(SettingsFile.TryParse(MainFile, out var values, out _));
        Assert.Equal(Progress(1850, 5), values);
    }

    [Fact]
    public void Without_a_good_backup_the_game_starts_from_defaults_and_the_backup_is_never_made_of_them()
    {
        using var folder = new DataFolder();
        var cut = MainFile[..(MainFile.Length / 2)];
        File.WriteAllBytes(folder.Main, cut);
        var log = new PlatformLog();

        using (var settings = Open(folder, log))
        {
            Assert.False(settings.HasKey("LevelScore"));
            // A missing key reads as 0, so HasKey is what tells it from a stored zero.
            Assert.Equal(0, settings.GetInt("LevelScore"));
            Assert.Equal($"Settings file '{folder.Main}' is damaged (the file is cut short); moved it to '{AsideName}'; there is no backup; starting from defaults.", Assert.Single(log.Lines));
            // Defaults do not count as a change. If they did, closing would write them out as a
            // good main file, and the next start would copy that over the backup.
            Assert.False(settings.HasUnsavedChanges);
        }
        // Only the aside file remains, so neither a main file nor a backup was made from the
        // defaults.
        Assert.Equal([AsideName], folder.Names());
        Assert.Equal(cut, File.ReadAllBytes(folder.File(AsideName)));

        // The player plays on from defaults; only a file that reads back good becomes the backup.
        using (var settings = Open(folder, log)) settings.SetInt("LevelScore", 450);
        // The session before wrote 450 to the main file; this start reads it back as good and
        // makes it the backup.
        using (Open(folder, log)) { }
        Assert.Equal(450, DataFolder.Read(folder.Backup)["LevelScore"].Bits);
        // Still the line from the first start: the two later ones had nothing to report.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_damaged_backup_is_set_aside_too_and_named_in_the_same_line()
    {
        using var folder = new DataFolder();
        File.WriteAllBytes(folder.Main, new byte[64]);
        // One missing byte at the end is enough for the backup to count as cut short.
        File.WriteAllBytes(folder.Backup, BackupFile[..^1]);
        var log = new PlatformLog();

        using var settings = Open(folder, log);
        Assert.False(settings.HasKey("LevelScore"));
        Assert.Equal(
            $"Settings file '{folder.Main}' is damaged (the file holds only zero bytes); moved it to '{AsideName}'; " +
            $"the backup '{folder.Backup}' is damaged too (the file is cut short); moved it to 'settings.bak.damaged-20260115T103000Z'; starting from defaults.",
            Assert.Single(log.Lines));
        Assert.Equal(["settings.bak.damaged-20260115T103000Z", AsideName], folder.Names());
    }

    [Fact]
    public void An_unreadable_file_is_not_damage_it_stays_put_nothing_is_written_over_it_and_it_loads_once_readable()
    {
        using var folder = new DataFolder();
        File.WriteAllBytes(folder.Main, MainFile);
        File.WriteAllBytes(folder.Backup, BackupFile);
        var log = new PlatformLog();

        // Reading the main file fails while its content is good. Moving it aside or saving over it
        // would cost the player the 1850 stored there.
        using (var settings = Open(folder, log, new FaultyFileOps { UnreadablePath = folder.Main }))
        {
            // play goes on with the last good copy in memory, and the screen has a reason to show
            Assert.Equal(1200, settings.GetInt("LevelScore"));
            Assert.False(settings.SavesToDisk);
            Assert.NotNull(settings.NotSavingReason);
            Assert.Equal($"Settings file '{folder.Main}' cannot be read (Input/output error); it is left as it is and nothing is saved over it this run; playing on with the backup '{folder.Backup}' in memory.",
                Assert.Single(log.Lines));
            settings.SetInt("LevelScore", 1300);
            // Neither this explicit save nor the disposal that follows may touch the disk, so 1300
            // is gone after this run.
            settings.Flush();
        }
        Assert.Equal(MainFile, File.ReadAllBytes(folder.Main));
        Assert.Equal(BackupFile, File.ReadAllBytes(folder.Backup));
        Assert.Equal([StoredSettings.BackupName, StoredSettings.FileName], folder.Names());

        log.Clear();
        // Opened with the normal disk operations, the same main file is readable again and its
        // 1850 wins over the backup's 1200.
        using var later = Open(folder, log);
        Assert.Equal(1850, later.GetInt("LevelScore"));
        Assert.True(later.SavesToDisk);
        Assert.Null(later.NotSavingReason);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_missing_file_with_a_backup_loads_the_backup_and_a_fresh_install_says_nothing()
    {
        using var folder = new DataFolder();
        var log = new PlatformLog();
        using (var fresh = Open(folder, log)) Assert.False(fresh.HasKey("Mode1"));
        Assert.Empty(log.Lines);
        // Opening and closing without a change leaves the folder empty.
        Assert.Empty(folder.Names());

        File.WriteAllBytes(folder.Backup, BackupFile);
        using (var settings = Open(folder, log))
        {
            Assert.Equal(1200, settings.GetInt("LevelScore"));
            Assert.Equal($"Settings file '{folder.Main}' is missing; loaded the backup '{folder.Backup}'.", Assert.Single(log.Lines));
        }
        Assert.Equal(BackupFile, File.ReadAllBytes(folder.Main));
    }

    [Fact]
    public void The_backup_is_the_file_of_the_last_clean_start_and_saves_during_play_leave_it_alone()
    {
        using var folder = new DataFolder();
        File.WriteAllBytes(folder.Main, MainFile);
        File.WriteAllBytes(folder.Backup, BackupFile);
        var log = new PlatformLog();

        using (var settings = Open(folder, log))
        {
            // Checked while the session is open: the start itself has already replaced the older
            // backup with the good main file.
            Assert.Equal(MainFile, File.ReadAllBytes(folder.Backup));
            for (int i = 0; i < 5; i++)
            {
                settings.SetInt("LevelScore", 2000 + i);
                settings.Flush();
            }
            Assert.Equal(MainFile, File.ReadAllBytes(folder.Backup));
        }
        // The last of the five saves wrote 2004, and only this next start carries it into the
        // backup.
        using (Open(folder, log)) { }
        Assert.Equal(2004, DataFolder.Read(folder.Backup)["LevelScore"].Bits);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The main file holds 1200 and the temporary one 1850, so the score shows which was loaded.
    /// The temporary file is valid, so its content alone cannot be the ground for dropping it.
    /// </summary>
    [Fact]
    public void A_temporary_file_left_by_a_cut_off_save_is_dropped_not_loaded()
    {
        using var folder = new DataFolder();
        File.WriteAllBytes(folder.Main, BackupFile);
        File.WriteAllBytes(folder.Main + ".tmp", MainFile); // whole, but never renamed into place
        var log = new PlatformLog();

        using var settings = Open(folder, log);
        Assert.Equal(1200, settings.GetInt("LevelScore"));
        Assert.Equal([StoredSettings.BackupName, StoredSettings.FileName], folder.Names());
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The fixed clock gives both starts the same aside name; the second gets the suffix -2 instead
    /// of replacing the first.
    /// </summary>
    [Fact]
    public void Damage_twice_in_the_same_second_keeps_both_damaged_files()
    {
        using var folder = new DataFolder();
        var log = new PlatformLog();
        File.WriteAllBytes(folder.Main, [1, 2, 3]);
        using (Open(folder, log)) { }
        File.WriteAllBytes(folder.Main, [4, 5, 6]);
        using (Open(folder, log)) { }

        Assert.Equal([AsideName, AsideName + "-2"], folder.Names());
        Assert.Equal([4, 5, 6], File.ReadAllBytes(folder.File(AsideName + "-2")));
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void A_second_copy_leaves_a_damaged_file_in_place_for_the_copy_that_owns_the_folder()
    {
        using var folder = new DataFolder();
        var log = new PlatformLog();
        // Must be opened before the damaged file is written: it then owns the folder without
        // having recovered anything itself.
        using var owner = Open(folder, log);
        File.WriteAllBytes(folder.Main, MainFile[..10]);
        File.WriteAllBytes(folder.Backup, BackupFile);
        log.Clear();

        // Opened while the owner is still alive. It may read the backup, but the damaged file
        // stays under its own name for the owner.
        using var second = Open(folder, log);
        Assert.Equal(1200, second.GetInt("LevelScore"));
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("left it in place for the copy that owns the folder; loaded the backup", log.Lines[1]);
        Assert.Equal(MainFile[..10], File.ReadAllBytes(folder.Main));
    }
}
