using CsCheck;
using DustCommando.Engine;

namespace DustCommando.Engine.Tests.Settings;

public class SettingsPropertyTests
{
    /// <summary>Keys of every sort: CsCheck's text, and short keys made of the characters the file format has to escape.</summary>
    private static readonly Gen<string> AnyKey = Gen.OneOf(
        Gen.String,
        Gen.Char["=\\\n\r\t \0\u007F\u0085\uD83D\uDE00\uD800\uDFFF\u00E9#"].Array[0, 8].Select(c => new string(c)),
        Gen.OneOf(Gen.Const("Game Type"), Gen.Const(""), Gen.Const(" "), Gen.Const("end 0 00000000"), Gen.Const("int x=1")));

    private static readonly Gen<int> AnyInt = Gen.OneOf(Gen.Int, Gen.Int[int.MinValue, int.MinValue + 10], Gen.Int[int.MaxValue - 10, int.MaxValue], Gen.Int[-100, 100]);

    /// <summary>Ints, every float bit pattern (NaNs with payloads, -0, subnormals) and CsCheck's special floats.</summary>
    private static readonly Gen<SettingValue> AnyValue = Gen.OneOf(
        AnyInt.Select(SettingValue.OfInt),
        Gen.Int.Select(bits => new SettingValue(SettingKind.Float, bits)),
        Gen.Float.Special.Select(SettingValue.OfFloat),
        Gen.Float.Select(SettingValue.OfFloat));

    private static readonly Gen<Dictionary<string, SettingValue>> AnySettings = Gen.Select(AnyKey, AnyValue).Array[0, 30].Select(pairs =>
    {
        var d = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        foreach (var (k, v) in pairs) d[k] = v;
        return d;
    });

    [Fact]
    public void Reading_a_written_file_gives_back_exactly_the_settings()
    {
        AnySettings.Sample(settings =>
        {
            var file = SettingsFile.Write(settings);
            Assert.True(SettingsFile.TryParse(file, out var back, out var reason), reason);
            Assert.Equal(settings, back);
        }, iter: 2000);
    }

    [Fact]
    public void The_file_reads_as_text_one_value_a_line()
    {
        var file = SettingsFile.Write(new Dictionary<string, SettingValue>
        {
            ["Look Sensitivity"] = SettingValue.OfFloat(0.75f),
            ["Game=Type\\\n"] = SettingValue.OfInt(-2),
            ["Big"] = SettingValue.OfFloat(3.4028235E+38f),
            ["Nan"] = SettingValue.OfFloat(float.NaN),
        });
        var text = System.Text.Encoding.UTF8.GetString(file);
        Assert.Equal(
            "# Dust Commando settings, format 1\n" +
            "float Big=3.4028235E+38\n" +
            "int Game\\=Type\\\\\\n=-2\n" +
            "float Look Sensitivity=0.75\n" +
            "float Nan=NaN/FFC00000\n" +
            $"end 4 {Crc32.Of(file.AsSpan(0, text.LastIndexOf("end ", StringComparison.Ordinal))):x8}\n",
            text);
    }

    // ---- the store over time, against a dictionary ----

    private static readonly string[] Keys = ["LevelScore", "Game Type", "", "a=b\\c\nd", "Mode1", "ünï"];

    private abstract record Op;
    private sealed record SetValue(int Key, SettingValue Value) : Op;
    private sealed record Frame(float Seconds) : Op;
    private sealed record Flush : Op;
    private sealed record Restart : Op;
    /// <summary>The process dies: between saves (0), or inside a save at that step of it (1 = create the temp file .. 6 = sync the folder).</summary>
    private sealed record Kill(int AtSaveStep) : Op;

    private static readonly Gen<Op> AnyOp = Gen.Frequency(
        (6, Gen.Select(Gen.Int[0, Keys.Length - 1], Gen.OneOf(AnyInt.Select(SettingValue.OfInt), Gen.Int.Select(b => new SettingValue(SettingKind.Float, b)), Gen.Int[0, 3].Select(SettingValue.OfInt)), (k, v) => (Op)new SetValue(k, v))),
        (5, Gen.Float[0.001f, 0.3f].Select(s => (Op)new Frame(s))),
        (1, Gen.Const((Op)new Flush())),
        (1, Gen.Const((Op)new Restart())),
        (2, Gen.Int[0, 6].Select(s => (Op)new Kill(s))));

    /// <summary>
    /// Random play: values set between frames of a real clock, flushes, clean restarts and kills (between saves
    /// or at any step inside one). After a clean restart the store holds exactly what the dictionary holds;
    /// after a kill it holds one of the dictionary's states that is no older than the quarter second allows.
    /// No start ever finds a damaged or missing file.
    /// </summary>
    [Fact]
    public void Random_play_with_restarts_and_kills_matches_a_dictionary()
    {
        AnyOp.Array[1, 60].Sample(ops =>
        {
            using var folder = new DataFolder();
            var log = new PlatformLog();
            var files = new FaultyFileOps();
            var store = StoredSettings.Open(folder.Path, log, files, () => DateTime.UtcNow);
            double now = 0;

            var model = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
            // Each state the store held since the one the disk is known to hold, with the time it began.
            var states = new List<(double since, Dictionary<string, SettingValue> state)> { (now, new(model)) };

            void Reopen()
            {
                files = new FaultyFileOps();
                store = StoredSettings.Open(folder.Path, log, files, () => DateTime.UtcNow);
                store.Tick((float)now);
            }

            foreach (var op in ops)
            {
                switch (op)
                {
                    case SetValue s:
                        store.Set(Keys[s.Key], s.Value);
                        if (!model.TryGetValue(Keys[s.Key], out var old) || old != s.Value)
                        {
                            model[Keys[s.Key]] = s.Value;
                            states.Add((now, new(model)));
                        }
                        break;
                    case Frame f:
                        now += f.Seconds;
                        store.Tick((float)now);
                        // Everything older than a quarter second is on the disk now.
                        int due = states.FindLastIndex(x => x.since <= now - 0.25);
                        if (due > 0) states.RemoveRange(0, due);
                        break;
                    case Flush:
                        store.Flush();
                        states = [(now, new(model))];
                        break;
                    case Restart:
                        store.Dispose();
                        Reopen();
                        Assert.Equal(model, store.Snapshot());
                        states = [(now, new(model))];
                        break;
                    case Kill k:
                        if (k.AtSaveStep > 0)
                        {
                            files.CrashAtStep = files.Steps.Count + k.AtSaveStep;
                            store.Flush();
                        }
                        files.Crash();
                        Reopen();
                        var loaded = store.Snapshot();
                        Assert.Contains(states, x => x.state.Count == loaded.Count && !x.state.Except(loaded).Any());
                        model = new(loaded, StringComparer.Ordinal);
                        states = [(now, new(model))];
                        break;
                }
                foreach (var key in Keys)
                {
                    Assert.Equal(model.ContainsKey(key), store.HasKey(key));
                    var v = model.GetValueOrDefault(key);
                    Assert.Equal(model.ContainsKey(key) && v.Kind == SettingKind.Int ? v.Bits : 12345, store.GetInt(key, 12345));
                    Assert.Equal(model.ContainsKey(key) && v.Kind == SettingKind.Float ? v.Bits : -7, BitConverter.SingleToInt32Bits(store.GetFloat(key, BitConverter.Int32BitsToSingle(-7))));
                }
            }
            store.Dispose();
            // A dying process may log its cut-off save; a start never finds anything to recover.
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("Settings file", StringComparison.Ordinal));
        }, iter: 300);
    }
}

internal static class StoreTestExtensions
{
    public static void Set(this StoredSettings s, string key, SettingValue v)
    {
        if (v.Kind == SettingKind.Int) s.SetInt(key, v.Bits);
        else s.SetFloat(key, v.AsFloat);
    }
}
