namespace DustCommando.Engine;

// Placeholder surface; the file-backed store replaces this file.

/// <summary>The player's stored settings: integers and floats under text keys.</summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, int> ints = new();
    private readonly Dictionary<string, float> floats = new();
    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;
    public void SetInt(string key, int value) => ints[key] = value;
    public float GetFloat(string key, float fallback = 0) => floats.TryGetValue(key, out var v) ? v : fallback;
    public void SetFloat(string key, float value) => floats[key] = value;
    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key);
    public void Flush() { }
    internal void Tick(float realNow) { _ = realNow; }
}
