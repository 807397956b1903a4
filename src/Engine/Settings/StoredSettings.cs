using System.Globalization;

namespace DustCommando.Engine;

/// <summary>
/// The player's stored settings: 32-bit integers and floats under case-sensitive text keys. An absent key
/// reads its fallback (0 unless given); an int and a float under the same key are different kinds, so reading
/// a key as the other kind yields the fallback, and setting a key replaces its value and kind.
/// </summary>
/// <remarks>
/// <para><see cref="Open"/> gives a store written through to <c>settings.txt</c> in the data folder; a change
/// reaches the disk within <see cref="WriteDelay"/> seconds of real time, measured by <see cref="Tick"/>, so a
/// burst of changes (a slider drag) becomes a few writes. <see cref="Flush"/> writes at once.</para>
/// <para>Each write goes to a temporary file that is synced, renamed over the old file and then the folder is
/// synced, so a crash at any instant leaves the old file or the new one. The temporary file has a fresh name
/// each time and is created exclusively, so nothing planted in the data folder (a link, a folder, a pipe) is
/// written through or blocks saving. A damaged file is moved aside with a
/// time-stamped name and the last good copy (<c>settings.bak</c>, the file as it stood at the last clean start)
/// is loaded instead. A failing disk never stops the game: the failure is logged once and the values are saved
/// when writing works again. A file that cannot be read (permission denied, an I/O error) is not damage: it is
/// left where it is and nothing is written over it this run. A second copy of the game on the same folder gets a
/// store that reads the file but never writes it. <see cref="NotSavingReason"/> says why a store does not save;
/// something found at start that no save can get past (a folder at the file's name, a file that may not be
/// changed) is a reason too, and <see cref="SaveFailing"/> is true from then until a save works.</para>
/// <para>Settings are read and set from the main thread only.</para>
/// </remarks>
public sealed class StoredSettings : IDisposable
{
    /// <summary>Longest a change waits (real seconds, from the frame it was made in) before it is written.</summary>
    public const float WriteDelay = 0.2f;
    /// <summary>Real seconds between attempts while writing fails.</summary>
    public const float RetryDelay = 1f;

    /// <summary>The settings file in the data folder.</summary>
    public const string FileName = "settings.txt";
    /// <summary>The last good copy: the settings file as it read back at the last clean start.</summary>
    public const string BackupName = "settings.bak";
    /// <summary>Held locked by the copy of the game that owns the folder.</summary>
    public const string LockName = "settings.lock";
    private const string TempSuffix = ".tmp";
    /// <summary>Fresh temporary names tried per save before the save counts as failed.</summary>
    private const int TempNameTries = 8;

    private readonly Dictionary<string, SettingValue> values = new(StringComparer.Ordinal);
    private readonly ISettingsFileOps? files;
    private readonly PlatformLog? log;
    private readonly Func<DateTime> utcNow = () => DateTime.UtcNow;
    private readonly string folder = "";
    private readonly string backupPath = "";
    private IDisposable? folderLock;
    private bool writes;
    private bool dirty;
    private float dirtySince;
    private float lastTick;
    private float nextAttempt;
    private bool failing;
    private bool toldOfStrayEntries;
    private bool blockedAtStart;

    /// <summary>A store kept in memory only; nothing is read or written.</summary>
    public StoredSettings() { }

    private StoredSettings(string folder, PlatformLog log, ISettingsFileOps files, Func<DateTime> utcNow)
    {
        this.folder = folder;
        this.log = log;
        this.files = files;
        this.utcNow = utcNow;
        FilePath = Path.Combine(folder, FileName);
        backupPath = Path.Combine(folder, BackupName);
    }

    /// <summary>The settings file, or null for a store kept in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>True when changes are written to <see cref="FilePath"/>; false in memory, for a second copy of the game, or after <see cref="Dispose"/>.</summary>
    public bool SavesToDisk => writes;

    /// <summary>Why a store opened on a folder does not save, in words for the player; null while it saves (or in memory by design).</summary>
    public string? NotSavingReason { get; private set; }

    /// <summary>
    /// True while saving fails (the last save failed, or at start something was found that a save cannot get
    /// past): the game says so on screen until a save works again.
    /// </summary>
    public bool SaveFailing => writes && failing;

    /// <summary>True when another running copy of the game owns the data folder.</summary>
    public bool FolderInUse { get; private set; }

    /// <summary>True while a change is not yet on the disk.</summary>
    public bool HasUnsavedChanges => writes && dirty;

    /// <summary>
    /// Opens the settings in <paramref name="dataDir"/> (made if missing). Never throws for a bad folder or
    /// file: the problem is written to <paramref name="log"/> in one line and the store falls back to the
    /// backup, to defaults, or to memory only.
    /// </summary>
    public static StoredSettings Open(string dataDir, PlatformLog log) => Open(dataDir, log, DiskFileOps.Instance, () => DateTime.UtcNow);

    internal static StoredSettings Open(string dataDir, PlatformLog log, ISettingsFileOps files, Func<DateTime> utcNow)
    {
        string folder;
        try
        {
            folder = Path.GetFullPath(dataDir);
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (IsFileError(e) || e is ArgumentException)
        {
            log.Write($"Settings folder '{dataDir}' cannot be used ({e.Message}); settings are kept in memory only and will not be saved.");
            return new StoredSettings();
        }

        var store = new StoredSettings(folder, log, files, utcNow);
        store.folderLock = files.TryLock(Path.Combine(folder, LockName), out bool inUse, out var whyNot);
        store.writes = store.folderLock != null;
        store.FolderInUse = inUse && !store.writes;
        if (!store.writes)
            store.NotSavingReason = inUse
                ? "Another copy of the game is running on this data folder. This copy will not save your progress."
                : "The data folder cannot be locked. This copy will not save your progress.";
        if (!store.writes)
            log.Write(inUse
                ? $"Settings folder '{folder}' is in use by another copy of the game; this copy reads the settings but will not save any change."
                : $"Settings folder '{folder}' cannot be locked ({whyNot}); this copy reads the settings but will not save any change.");
        store.Load();
        store.CheckSavingCanHappen();
        return store;
    }

    /// <summary>
    /// Something in the way of every save (a folder at the settings file's name, a file that may not be
    /// changed) is found now, before the player plays a session for nothing: the store says why and keeps
    /// trying, and the first save that works clears it.
    /// </summary>
    private void CheckSavingCanHappen()
    {
        if (!writes || files!.WhyCannotReplace(FilePath!) is not { } why) return;
        failing = true;
        blockedAtStart = true;
        NotSavingReason = "Your progress cannot be saved right now. The game plays on and saves again as soon as it can.";
        log!.Write($"Settings could not be saved to '{FilePath}' ({why}); the game goes on and saves them when writing works again.");
    }

    // ---- the five operations the game uses, plus flushing ----

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="fallback"/> when the key is absent or holds a float.</summary>
    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == SettingKind.Int ? v.Bits : fallback;

    /// <summary>Stores an integer under <paramref name="key"/> (replacing a float there); saved within <see cref="WriteDelay"/>.</summary>
    public void SetInt(string key, int value) => Set(key, SettingValue.OfInt(value));

    /// <summary>
    /// Adds <paramref name="amount"/> to the integer under <paramref name="key"/>, stopping at the 32-bit
    /// limits instead of wrapping round (a balance at the top stays at the top, never turns negative); the new value.
    /// </summary>
    public int AddInt(string key, int amount)
    {
        int sum = SaturatingAdd(GetInt(key), amount);
        SetInt(key, sum);
        return sum;
    }

    /// <summary><paramref name="a"/> + <paramref name="b"/>, held at int.MinValue and int.MaxValue.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>The float under <paramref name="key"/>, or <paramref name="fallback"/> when the key is absent or holds an integer.</summary>
    public float GetFloat(string key, float fallback = 0) =>
        values.TryGetValue(key, out var v) && v.Kind == SettingKind.Float ? v.AsFloat : fallback;

    /// <summary>Stores a float under <paramref name="key"/> (replacing an integer there); saved within <see cref="WriteDelay"/>.</summary>
    public void SetFloat(string key, float value) => Set(key, SettingValue.OfFloat(value));

    /// <summary>True when <paramref name="key"/> holds a value of either kind.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Writes any unsaved change now (scene change, app pause, quit).</summary>
    public void Flush()
    {
        if (HasUnsavedChanges) Save();
    }

    /// <summary>Called once per frame with real seconds since start; writes a change once it is <see cref="WriteDelay"/> old.</summary>
    internal void Tick(float realNow)
    {
        lastTick = realNow;
        if (!HasUnsavedChanges) return;
        // A new real clock (another host) may start lower than the last one.
        if (realNow < dirtySince) dirtySince = realNow;
        if (realNow < nextAttempt - RetryDelay) nextAttempt = realNow;
        bool due = failing ? realNow >= nextAttempt : realNow - dirtySince >= WriteDelay;
        if (due) Save();
    }

    /// <summary>Writes what is unsaved and lets go of the data folder; later changes stay in memory.</summary>
    public void Dispose()
    {
        Flush();
        writes = false;
        folderLock?.Dispose();
        folderLock = null;
    }

    /// <summary>Every value, sorted by key (a recording's start, the state digest).</summary>
    public IReadOnlyList<StoredEntry> Entries()
    {
        var list = new List<StoredEntry>(values.Count);
        foreach (var (key, v) in values) list.Add(new StoredEntry(key, v.Kind == SettingKind.Float, v.Bits));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    /// <summary>Sets a value from its kind and bits, as <see cref="Entries"/> gave it.</summary>
    public void SetEntry(StoredEntry entry) => Set(entry.Key, new SettingValue(entry.IsFloat ? SettingKind.Float : SettingKind.Int, entry.Bits));

    /// <summary>A copy of every value (tests and tools).</summary>
    internal IReadOnlyDictionary<string, SettingValue> Snapshot() => new Dictionary<string, SettingValue>(values, StringComparer.Ordinal);

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value) return;
        values[key] = value;
        if (dirty) return;
        dirty = true;
        dirtySince = lastTick;
    }

    // ---- writing ----

    private void Save()
    {
        var bytes = SettingsFile.Write(values);
        try
        {
            WriteReplacing(FilePath!, bytes);
        }
        catch (Exception e) when (IsFileError(e))
        {
            nextAttempt = lastTick + RetryDelay;
            if (!failing)
                log!.Write($"Settings could not be saved to '{FilePath}' ({e.Message}); the game goes on and saves them when writing works again.");
            failing = true;
            return;
        }
        dirty = false;
        if (failing) log!.Write($"Settings are saved to '{FilePath}' again.");
        failing = false;
        if (blockedAtStart) NotSavingReason = null;
        blockedAtStart = false;
    }

    /// <summary>Temporary file, sync, rename over the target, sync the folder: the target is the old or the new file at every instant.</summary>
    private void WriteReplacing(string target, byte[] bytes)
    {
        string temp = "";
        ISettingsWriteFile? created = null;
        for (int i = 0; i < TempNameTries && created == null; i++)
        {
            temp = target + TempSuffix + "-" + Convert.ToHexStringLower(BitConverter.GetBytes(Random.Shared.Next()));
            created = files!.CreateNew(temp);
        }
        if (created == null) throw new IOException($"no free temporary name beside '{target}'");
        try
        {
            using (var file = created)
            {
                file.Write(bytes);
                file.Sync();
            }
            files!.Replace(temp, target);
        }
        catch (Exception e) when (IsFileError(e))
        {
            TryDelete(temp);
            throw;
        }
        files.SyncFolder(folder);
    }

    // ---- loading and recovery ----

    private void Load()
    {
        if (writes)
        {
            // Left by a save that was cut off; never a committed state, so it is dropped, not read.
            DropLeftovers(FileName + TempSuffix);
            DropLeftovers(BackupName + TempSuffix);
        }

        var main = ReadChecked(FilePath!);
        if (main.Unreadable)
        {
            // The player's progress is in there; a failing read must not be mistaken for damage and overwritten.
            var backupNow = ReadChecked(backupPath);
            if (backupNow.Values != null) Take(backupNow.Values);
            writes = false;
            NotSavingReason = "Your saved progress cannot be read right now. The game plays on, but saves nothing until it can be read again.";
            log!.Write($"Settings file '{FilePath}' cannot be read ({main.Problem}); it is left as it is and nothing is saved over it this run; "
                + (backupNow.Values != null ? $"playing on with the backup '{backupPath}' in memory." : "playing on from defaults in memory."));
            return;
        }
        if (main.Values != null)
        {
            Take(main.Values);
            if (writes) KeepBackup(main.Bytes!);
            return;
        }

        var backup = ReadChecked(backupPath);
        if (main.Problem == null && backup.Bytes == null) return; // a fresh install: nothing to say

        var line = new System.Text.StringBuilder();
        if (main.Problem == null) line.Append($"Settings file '{FilePath}' is missing");
        else line.Append($"Settings file '{FilePath}' is damaged ({main.Problem}); {SetAside(FilePath!)}");

        if (backup.Values != null)
        {
            Take(backup.Values);
            dirty = writes; // put the recovered values back into the main file soon
            dirtySince = lastTick;
            line.Append($"; loaded the backup '{backupPath}'.");
        }
        else if (backup.Unreadable)
        {
            line.Append($"; the backup '{backupPath}' cannot be read ({backup.Problem}); starting from defaults.");
        }
        else if (backup.Problem != null)
        {
            line.Append($"; the backup '{backupPath}' is damaged too ({backup.Problem}); {SetAside(backupPath)}; starting from defaults.");
        }
        else
        {
            line.Append("; there is no backup; starting from defaults.");
        }
        log!.Write(line.ToString());
    }

    private void Take(Dictionary<string, SettingValue> loaded)
    {
        foreach (var (k, v) in loaded) values[k] = v;
    }

    private readonly record struct Checked(byte[]? Bytes, Dictionary<string, SettingValue>? Values, string? Problem, bool Unreadable = false);

    /// <summary>
    /// Reads and parses a file: values when good; a problem when present but damaged; a problem marked
    /// unreadable when reading failed (the content may be fine); neither when absent.
    /// </summary>
    private Checked ReadChecked(string path)
    {
        byte[]? bytes;
        try { bytes = files!.ReadAll(path); }
        catch (InputFileException e) { return new Checked(null, null, e.Message); }
        catch (Exception e) when (IsFileError(e)) { return new Checked(null, null, e.Message, Unreadable: true); }
        if (bytes == null) return default;
        return SettingsFile.TryParse(bytes, out var parsed, out var reason)
            ? new Checked(bytes, parsed, null)
            : new Checked(bytes, null, reason);
    }

    /// <summary>Moves a damaged file to a time-stamped name beside it; says what happened, for the log line.</summary>
    private string SetAside(string path)
    {
        if (!writes) return "left it in place for the copy that owns the folder";
        string stamp = utcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; files!.Exists(aside); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            files.Move(path, aside);
            return $"moved it to '{Path.GetFileName(aside)}'";
        }
        catch (Exception e) when (IsFileError(e))
        {
            return $"it could not be moved aside ({e.Message})";
        }
    }

    /// <summary>Makes the backup a copy of a main file that just read back good. Defaults and damaged bytes never reach it.</summary>
    private void KeepBackup(byte[] goodBytes)
    {
        byte[]? current;
        try { current = files!.ReadAll(backupPath); }
        catch (Exception e) when (IsFileError(e)) { current = null; }
        if (current != null && current.AsSpan().SequenceEqual(goodBytes)) return;
        try
        {
            WriteReplacing(backupPath, goodBytes);
        }
        catch (Exception e) when (IsFileError(e))
        {
            log!.Write($"Settings backup '{backupPath}' could not be written ({e.Message}); the settings file itself is fine.");
        }
    }

    /// <summary>
    /// Removes what cut-off saves left (files, and links someone planted); anything else under a temporary
    /// name (a folder, a pipe) is not ours to remove and no longer in the way, so it is skipped with one line.
    /// </summary>
    private void DropLeftovers(string prefix)
    {
        foreach (var name in files!.List(folder, prefix))
        {
            var path = Path.Combine(folder, name);
            var kind = files.Probe(path);
            if (kind is EntryKind.RegularFile or EntryKind.Link) TryDelete(path);
            else if (kind != EntryKind.Missing && !toldOfStrayEntries)
            {
                toldOfStrayEntries = true;
                log!.Write($"Settings: '{path}' is not a file the game wrote ({(kind == EntryKind.Folder ? "a folder" : "not a regular file")}); it is left alone and saving goes on.");
            }
        }
    }

    private void TryDelete(string path)
    {
        try { if (files!.Probe(path) != EntryKind.Missing) files.Delete(path); }
        catch (Exception e) when (IsFileError(e)) { }
    }

    private static bool IsFileError(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException;
}

/// <summary>One stored value: its key, whether it is a float, and its 32 bits (a float's bit pattern).</summary>
public readonly record struct StoredEntry(string Key, bool IsFloat, int Bits);
