using System.Globalization;
using DustCommando.Engine;

namespace DustCommando.Game.State;

/// <summary>One line of the bindings list: an action or a move direction, with its two keyboard-and-mouse slots.</summary>
public sealed record BindingRow(string Name, string Label, BindingContext Context, InputAction? Action, MoveDirection? Direction)
{
    /// <summary>The stored-settings key of slot <paramref name="slot"/> (0 or 1).</summary>
    public string KeyOf(int slot) => PlayerBindings.Prefix + Name + "/" + (slot + 1).ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The player's key and mouse bindings over the shipped table: every action and move direction has
/// two slots for a key or mouse button (the gamepad and the wheel stay as shipped). A slot is stored
/// only once the player changes it, as the key's number or 1000 + the mouse button's, 0 for an empty
/// slot; a stored number that is neither reads as the shipped binding, with one log line.
/// </summary>
public sealed class PlayerBindings
{
    public const string Prefix = OptionTable.Prefix + "Bind/";
    public const int Slots = 2;
    private const int MouseBase = 1000;

    private readonly StoredSettings settings;
    private readonly PlatformLog? log;
    private readonly BindingTable shipped;
    private readonly HashSet<string> reported = new(StringComparer.Ordinal);
    private BindingTable? table;

    public PlayerBindings(StoredSettings settings, PlatformLog? log, BindingTable? shipped = null)
    {
        this.settings = settings;
        this.log = log;
        this.shipped = shipped ?? BindingTable.Default;
        Rows =
        [
            .. this.shipped.Moves.Select(m => new BindingRow(m.Name, "MOVE " + Upper(m.Direction.ToString()), BindingContext.Play, null, m.Direction)),
            .. this.shipped.Actions.Select(b => new BindingRow(b.Name, LabelOf(b.Action), b.Context, b.Action, null)),
        ];
    }

    /// <summary>The bindings of <paramref name="host"/>'s stored settings (one set per run, with the host's services).</summary>
    public static PlayerBindings For(GameHost host)
    {
        if (host.Services.Find<PlayerBindings>() is { } known) return known;
        var made = new PlayerBindings(PlayerOptions.For(host).Settings, host.Log);
        host.Services.Set(made);
        return made;
    }

    /// <summary>Every rebindable line, moves first, in the shipped table's order.</summary>
    public IReadOnlyList<BindingRow> Rows { get; }

    /// <summary>Raised after a slot changed (or all were reset); <see cref="Table"/> is new then.</summary>
    public event Action? Changed;

    public BindingRow Row(string name) => Rows.First(r => r.Name == name);
    public BindingRow Row(InputAction a) => Rows.First(r => r.Action == a);

    private static string Upper(string pascal) =>
        string.Concat(pascal.Select((c, i) => i > 0 && char.IsUpper(c) && !char.IsUpper(pascal[i - 1]) ? " " + c : c.ToString())).ToUpperInvariant();

    private static string LabelOf(InputAction a) => a switch
    {
        InputAction.Zoom => "ZOOM (AIM)",
        InputAction.FireMode => "FIRE MODE",
        InputAction.AutoFire => "AUTO-FIRE",
        InputAction.Submit => "CONFIRM (MENUS)",
        InputAction.Cancel => "BACK (MENUS)",
        InputAction.FullScreen => "FULL SCREEN",
        >= InputAction.Weapon1 and <= InputAction.Weapon9 => "WEAPON " + (a - InputAction.Weapon1 + 1).ToString(CultureInfo.InvariantCulture),
        _ => Upper(a.ToString()),
    };

    /// <summary>True for the controls a player can put in a slot: keys and mouse buttons.</summary>
    public static bool Bindable(Control c) => c.Kind is ControlKind.Key or ControlKind.Mouse;

    private IReadOnlyList<Control> ShippedControls(BindingRow r) =>
        r.Action is { } a ? shipped.For(a)!.Controls : shipped.Moves.First(m => m.Direction == r.Direction).Controls;

    /// <summary>The shipped control of a slot, or null when the shipped table leaves it empty.</summary>
    public Control? ShippedSlot(BindingRow r, int slot) => ShippedControls(r).Where(Bindable).Skip(slot).Cast<Control?>().FirstOrDefault();

    /// <summary>The control in a slot now (stored or shipped), or null when it is empty.</summary>
    public Control? Slot(BindingRow r, int slot)
    {
        string key = r.KeyOf(slot);
        if (!settings.HasKey(key)) return ShippedSlot(r, slot);
        int code = settings.GetInt(key, int.MinValue);
        if (code == 0) return null;
        if (Decode(code) is { } c) return c;
        if (reported.Add(key))
            log?.Write($"Setting '{key}' holds {(code == int.MinValue ? "a decimal number" : code.ToString(CultureInfo.InvariantCulture))}, not a key or mouse button; using the default {Name(ShippedSlot(r, slot))}");
        return ShippedSlot(r, slot);
    }

    private static Control? Decode(int code)
    {
        if (code >= MouseBase && code <= MouseBase + (int)Mouse.Back) return Control.Of((Mouse)(code - MouseBase));
        if (code > (int)Key.None && code <= (int)Key.F12) return Control.Of((Key)code);
        return null;
    }

    private static int Encode(Control? c) => c switch
    {
        null => 0,
        { Kind: ControlKind.Mouse } m => MouseBase + m.Code,
        { } k => k.Code,
    };

    /// <summary>The table the devices resolve through: the shipped one with the player's slots in place of its keys and mouse buttons.</summary>
    public BindingTable Table => table ??= Build();

    private BindingTable Build()
    {
        var t = shipped;
        foreach (var r in Rows)
        {
            var controls = new List<Control>();
            for (int s = 0; s < Slots; s++) if (Slot(r, s) is { } c) controls.Add(c);
            controls.AddRange(ShippedControls(r).Where(c => !Bindable(c)));
            t = r.Action is { } a ? t.With(a, [.. controls]) : t.With(r.Direction!.Value, [.. controls]);
        }
        return t;
    }

    /// <summary>
    /// Puts <paramref name="control"/> in a slot of <paramref name="row"/>. A line that used it where
    /// both are live gives it up and takes this slot's old control instead (or is left without it when
    /// the slot was empty). Returns what the screen says about it.
    /// </summary>
    public string Rebind(BindingRow row, int slot, Control control)
    {
        if (!Bindable(control)) throw new ArgumentException("only keys and mouse buttons can be bound", nameof(control));
        var old = Slot(row, slot);
        if (old == control) return $"{row.Label}: {Name(control)}";
        var moved = new List<string>();
        // the same control in this row's other slot: the two slots swap
        int other = 1 - slot;
        if (Slot(row, other) == control) Store(row, other, old);
        foreach (var name in Table.ConflictsFor(control, row.Context))
        {
            if (name == row.Name) continue;
            var q = Row(name);
            for (int s = 0; s < Slots; s++)
                if (Slot(q, s) == control)
                {
                    // the old control goes over only where it clashes with nothing else of that line's
                    var give = old is { } o && !Table.ConflictsFor(o, q.Context).Any(n => n != row.Name && n != q.Name) ? old : null;
                    Store(q, s, give);
                    moved.Add(give is { } g ? $"{q.Label} NOW USES {Name(g)}" : $"{q.Label} HAS NO KEY NOW");
                }
        }
        Store(row, slot, control);
        table = null;
        Changed?.Invoke();
        return moved.Count == 0
            ? $"{row.Label}: {Name(control)}"
            : $"{Name(control)} MOVED TO {row.Label}; " + string.Join("; ", moved);
    }

    /// <summary>Empties a slot.</summary>
    public void Clear(BindingRow row, int slot)
    {
        Store(row, slot, null);
        table = null;
        Changed?.Invoke();
    }

    private void Store(BindingRow r, int slot, Control? c)
    {
        settings.SetInt(r.KeyOf(slot), Encode(c));
        reported.Remove(r.KeyOf(slot));
        table = null;
    }

    /// <summary>Every slot back to the shipped bindings.</summary>
    public void ResetToDefaults()
    {
        foreach (var r in Rows)
            for (int s = 0; s < Slots; s++) Store(r, s, ShippedSlot(r, s));
        table = null;
        Changed?.Invoke();
    }

    /// <summary>How the screen writes a control: "R", "LEFT SHIFT", "MOUSE LEFT", "—" for none.</summary>
    public static string Name(Control? c) => c switch
    {
        null => "—",
        { Kind: ControlKind.Mouse } m => "MOUSE " + ((Mouse)m.Code).ToString().ToUpperInvariant(),
        { Kind: ControlKind.Key } k => KeyName((Key)k.Code),
        { } other => other.ToString().ToUpperInvariant(),
    };

    public static string KeyName(Key k) => k switch
    {
        >= Key.D0 and <= Key.D9 => ((int)(k - Key.D0)).ToString(CultureInfo.InvariantCulture),
        Key.Escape => "ESC",
        _ => Upper(k.ToString()),
    };
}
