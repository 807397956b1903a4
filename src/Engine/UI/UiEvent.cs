namespace DustCommando.Engine;

/// <summary>
/// The listeners of a control's event (a button's click). Listeners run in the order added; one that
/// throws is reported to the host's log and the others still run. A copied control gets its own list.
/// </summary>
public sealed class UiEvent : ICloneableData
{
    private readonly List<Action> listeners;

    public UiEvent() => listeners = new();
    private UiEvent(List<Action> from) => listeners = new(from);

    public int Count => listeners.Count;
    public void Add(Action listener) => listeners.Add(listener);
    public bool Remove(Action listener) => listeners.Remove(listener);
    public void Clear() => listeners.Clear();

    /// <summary>Runs every listener; an exception from one stops the rest and reaches the caller.</summary>
    public void Invoke()
    {
        foreach (var l in listeners.ToArray()) l();
    }

    /// <summary>Runs every listener on behalf of a control, reporting failures instead of throwing.</summary>
    internal void Invoke(Component source, string step)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { source.Host.ReportError(source, step, e); }
        }
    }

    object ICloneableData.CloneData(Func<object, object> remap) => new UiEvent(listeners);
}

/// <summary>The listeners of a control's value event (a slider's value, a toggle's state).</summary>
public sealed class UiEvent<T> : ICloneableData
{
    private readonly List<Action<T>> listeners;

    public UiEvent() => listeners = new();
    private UiEvent(List<Action<T>> from) => listeners = new(from);

    public int Count => listeners.Count;
    public void Add(Action<T> listener) => listeners.Add(listener);
    public bool Remove(Action<T> listener) => listeners.Remove(listener);
    public void Clear() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var l in listeners.ToArray()) l(value);
    }

    internal void Invoke(Component source, string step, T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { source.Host.ReportError(source, step, e); }
        }
    }

    object ICloneableData.CloneData(Func<object, object> remap) => new UiEvent<T>(listeners);
}
