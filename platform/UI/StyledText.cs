namespace Platform.UI;

/// <summary>The styled text label (the game's second kind of label; same layout and markup as <see cref="Text"/>).</summary>
public sealed class StyledText : TextLabel
{
}
