namespace Platform.UI;

/// <summary>A piece of a laid-out line drawn in one colour.</summary>
public readonly record struct TextRun(string Text, Color Color);
