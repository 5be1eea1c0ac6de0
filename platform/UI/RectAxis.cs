namespace Platform.UI;

/// <summary>Width (horizontal) or height (vertical) of a rectangle.</summary>
public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}
