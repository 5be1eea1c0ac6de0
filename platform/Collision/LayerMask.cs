namespace Platform.Collision;

/// <summary>A set of the 32 object layers as bits (bit n for layer n); converts to and from int.</summary>
public readonly struct LayerMask
{
    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the given layers (each 0 to 31).</summary>
    public static LayerMask FromLayers(params int[] layers)
    {
        int value = 0;
        foreach (int layer in layers) value |= 1 << (layer & 31);
        return new LayerMask(value);
    }

    public bool Contains(int layer) => (Value & (1 << (layer & 31))) != 0;

    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
