namespace DustCommando.Engine;

/// <summary>
/// A set of layers (0..31) as a bit mask: bit n set means layer n is in the set. Converts to and
/// from <see cref="int"/>, so <c>1 &lt;&lt; 13</c> and <c>LayerMask.Of(13)</c> mean the same.
/// </summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    /// <summary>The layer that the default query set leaves out (objects on it are only hit by queries that name it).</summary>
    public const int IgnoreQueriesLayer = 2;

    public LayerMask(int value) => Value = value;

    /// <summary>The raw bits.</summary>
    public int Value { get; }

    /// <summary>Every layer.</summary>
    public static LayerMask Everything => new(~0);
    /// <summary>No layer.</summary>
    public static LayerMask Nothing => new(0);
    /// <summary>The set queries use when a caller names none: every layer except <see cref="IgnoreQueriesLayer"/>.</summary>
    public static LayerMask Default => new(~(1 << IgnoreQueriesLayer));

    /// <summary>The set holding exactly the given layers.</summary>
    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        int v = 0;
        foreach (var l in layers) v |= Bit(l);
        return new LayerMask(v);
    }

    /// <summary>The bit of one layer; throws for a layer outside 0..31.</summary>
    public static int Bit(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
        return 1 << layer;
    }

    public bool Contains(int layer) => (uint)layer <= 31 && (Value & (1 << layer)) != 0;
    public LayerMask With(int layer) => new(Value | Bit(layer));
    public LayerMask Without(int layer) => new(Value & ~Bit(layer));
    public bool IsEmpty => Value == 0;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
    public static LayerMask operator |(LayerMask a, LayerMask b) => new(a.Value | b.Value);
    public static LayerMask operator &(LayerMask a, LayerMask b) => new(a.Value & b.Value);
    public static LayerMask operator ~(LayerMask a) => new(~a.Value);
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override int GetHashCode() => Value;
    public override string ToString() => $"LayerMask(0x{(uint)Value:X8})";
}
