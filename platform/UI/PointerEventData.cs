using System.Numerics;

namespace Platform.UI;

/// <summary>What a pointer handler receives: where the pointer is (screen pixels), which button, and the move since the last event.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 Delta { get; internal set; }

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public int Button { get; internal set; }
}
