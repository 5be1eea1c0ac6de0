namespace Platform.UI;

/// <summary>How a control looks right now (the painter tints by it).</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}
