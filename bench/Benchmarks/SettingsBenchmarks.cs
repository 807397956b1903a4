using BenchmarkDotNet.Attributes;
using DustCommando.Engine;

namespace DustCommando.Benchmarks;

/// <summary>
/// The stored settings' costs on the main thread: reads (the game reads keys every frame), a change, the
/// file's text form both ways, and a whole durable save (what a frame pays when the write-behind fires).
/// Run: dotnet run -c Release --project bench/Benchmarks -- --filter '*SettingsBenchmarks*'
/// </summary>
[MemoryDiagnoser]
public class SettingsBenchmarks
{
    /// <summary>About the size of a full save: modes, levels, cash, 30 weapons, flags, sensitivity.</summary>
    private const int Keys = 60;

    private readonly StoredSettings memory = new();
    private StoredSettings disk = null!;
    private string folder = "";
    private Dictionary<string, SettingValue> values = null!;
    private byte[] file = [];
    private int counter;

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "dc-settings-bench-" + Guid.NewGuid().ToString("N"));
        disk = StoredSettings.Open(folder, new PlatformLog());
        for (int i = 0; i < Keys; i++)
        {
            string key = i < 30 ? $"Weapon {i}" : $"Game Key {i}";
            memory.SetInt(key, i * 1000);
            disk.SetInt(key, i * 1000);
        }
        memory.SetFloat("Look Sensitivity", 0.35f);
        disk.Flush();
        values = new Dictionary<string, SettingValue>(memory.Snapshot());
        file = SettingsFile.Write(values);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        disk.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public int GetInt() => memory.GetInt("Weapon 17");

    [Benchmark]
    public float GetFloat() => memory.GetFloat("Look Sensitivity");

    [Benchmark]
    public void SetIntChanged() => memory.SetInt("LevelScore", ++counter);

    [Benchmark]
    public byte[] WriteFileText() => SettingsFile.Write(values);

    [Benchmark]
    public bool ParseFileText() => SettingsFile.TryParse(file, out _, out _);

    /// <summary>Temp file, fsync, rename, folder fsync: the longest a frame waits for the settings.</summary>
    [Benchmark]
    public void DurableSave()
    {
        disk.SetInt("LevelScore", ++counter);
        disk.Flush();
    }
}
