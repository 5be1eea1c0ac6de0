namespace Platform.UI;

/// <summary>The plain text label.</summary>
public sealed class Text : TextLabel
{
}
