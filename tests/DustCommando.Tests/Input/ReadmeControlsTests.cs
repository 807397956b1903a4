/*
 * Compares the controls table in README.md with the shipped bindings in both directions. Rows
 * holds the expected table: one test matches its left column with the cells read from the file,
 * the next checks that each row's controls press exactly its bindings, and the last looks for
 * bound keys or mouse controls the file leaves out. Words and Parse turn a cell's text into
 * Control values, and Shipped puts actions and moves into one list of names with their controls.
 * The file is found by walking up from the test output, so the tests have to run inside the
 * repository.
 */
using DustCommando.Engine;

namespace DustCommando.App.Tests.Input;

/// <summary>The README's controls table says exactly what the shipped bindings do: no key missing, none extra, none wrong.</summary>
public class ReadmeControlsTests
{
    /// <summary>How the README writes a control, and the controls the words stand for.</summary>
    private static readonly Dictionary<string, Control[]> Words = new()
    {
        ["W A S D"] = [Control.Of(Key.W), Control.Of(Key.A), Control.Of(Key.S), Control.Of(Key.D)],
        ["arrows"] = [Control.Of(Key.Up), Control.Of(Key.Down), Control.Of(Key.Left), Control.Of(Key.Right)],
        ["Left button"] = [Control.Of(Mouse.Left)],
        ["Right button"] = [Control.Of(Mouse.Right)],
        ["Space"] = [Control.Of(Key.Space)],
        ["Left Shift"] = [Control.Of(Key.LeftShift)],
        ["1–9"] = [.. Enumerable.Range(1, 9).Select(i => Control.Of(Key.D0 + i))],
        ["Mouse wheel up"] = [Control.WheelUp],
        ["down"] = [Control.WheelDown],
        ["Esc"] = [Control.Of(Key.Escape)],
        ["Backspace"] = [Control.Of(Key.Backspace)],
        ["Enter"] = [Control.Of(Key.Enter)],
    };

    /// <summary>Each row of the README's table: the controls column, and the bindings those controls press.</summary>
    public static readonly TheoryData<string, string[]> Rows = new()
    {
        { "W A S D / arrows", ["Move Forward", "Move Back", "Move Left", "Move Right"] },
        { "Left button", ["Fire"] },
        { "Right button", ["Zoom"] },
        { "R", ["Reload"] },
        { "Space", ["Jump"] },
        { "C", ["Crouch"] },
        { "Z", ["Prone"] },
        { "Left Shift", ["Sprint"] },
        { "1–9", ["Weapon1", "Weapon2", "Weapon3", "Weapon4", "Weapon5", "Weapon6", "Weapon7", "Weapon8", "Weapon9"] },
        { "Mouse wheel up / down", ["NextWeapon", "PreviousWeapon"] },
        { "V", ["Melee"] },
        { "G", ["Grenade"] },
        { "B", ["FireMode"] },
        { "F", ["Flashlight"] },
        { "T", ["AutoFire"] },
        { "E", ["Use"] },
        { "H", ["Holster"] },
        { "Esc", ["Pause", "Cancel"] },
        { "Backspace", ["Cancel"] },
        { "Enter", ["Submit"] },
        { "F3", ["Inspector"] },
        { "F11", ["FullScreen"] },
        { "F12", ["Screenshot"] },
    };

    /// <summary>
    /// The folder holding DustCommando.slnx counts as the root. Only that file is looked for; a
    /// missing file called name shows up when the caller opens it.
    /// </summary>
    private static string RepoFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "DustCommando.slnx"))) return Path.Combine(dir.FullName, name);
        throw new FileNotFoundException("the repository root was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The left cells of the controls table, from the line after the header to the first line that is not a row.</summary>
    private static List<string> ReadmeCells()
    {
        var lines = File.ReadAllLines(RepoFile("README.md"));
        // Matches the whole line exactly, so a reworded heading gives -1 and fails with the
        // message below.
        int start = Array.IndexOf(lines, "## Controls");
        Assert.True(start >= 0, "the README has no controls section");
        // Skip(2) drops the header row and the dashes under it. Each row begins with a bar, so
        // Split leaves an empty first piece and the cell is piece 1: "| R | Reload |" gives "R".
        // The row for the mouse itself is dropped, as Rows has no entry for it.
        return lines.Skip(start + 1).SkipWhile(l => !l.StartsWith('|')).Skip(2).TakeWhile(l => l.StartsWith('|'))
            .Select(l => l.Split('|')[1].Trim()).Where(c => c != "Mouse").ToList();
    }

    /// <summary>
    /// "Mouse wheel up / down" splits into two words that are both in Words; lower-case "down" is
    /// the wheel there, not the arrow key. A part not in Words must be the exact name of a Key,
    /// such as F3, or Enum.Parse throws.
    /// </summary>
    private static Control[] Parse(string cell)
    {
        var found = new List<Control>();
        foreach (var part in cell.Split(" / "))
            found.AddRange(Words.TryGetValue(part, out var c) ? c : [Control.Of(Enum.Parse<Key>(part))]);
        return [.. found];
    }

    private static IEnumerable<(string name, IReadOnlyList<Control> controls)> Shipped() =>
        BindingTable.Default.Actions.Select(b => (b.Name, b.Controls))
            .Concat(BindingTable.Default.Moves.Select(m => (m.Name, m.Controls)));

    /// <summary>
    /// Gamepad controls are exempt: the table need not mention them.
    /// </summary>
    private static bool Documented(Control c) => c.Kind != ControlKind.Pad;

    [Fact]
    public void The_readme_lists_these_rows_in_this_order()
    {
        Assert.Equal(Rows.Select(r => (string)r[0]), ReadmeCells());
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_row_presses_exactly_its_bindings(string cell, string[] bindings)
    {
        // The set and the Contains calls below rely on two Controls made separately for the same
        // key being equal.
        var written = Parse(cell).ToHashSet();
        // every control the row names presses one of its bindings, and nothing else presses them from the keyboard or mouse
        var pressing = Shipped().Where(s => s.controls.Any(written.Contains)).Select(s => s.name).ToHashSet();
        Assert.Equal(bindings.Order(), pressing.Order());
        // Needed because one matching control is enough to put a binding in pressing. If Up were
        // unbound, W would still bring in "Move Forward" and the check above would pass; this one
        // would fail on Up.
        foreach (var c in written) Assert.Contains(Shipped(), s => bindings.Contains(s.name) && s.controls.Contains(c));
    }

    [Fact]
    public void Every_key_and_mouse_binding_is_in_the_readme()
    {
        var written = ReadmeCells().SelectMany(Parse).ToHashSet();
        // Each gap is kept as "name: control", so a failing Assert.Empty prints what is missing.
        var missing = Shipped().SelectMany(s => s.controls.Where(Documented).Where(c => !written.Contains(c)).Select(c => $"{s.name}: {c}")).ToList();
        Assert.Empty(missing);
    }
}
