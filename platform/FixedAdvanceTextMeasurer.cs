namespace Platform;

/// <summary>Headless text metrics: every character advances <see cref="AdvanceFactor"/> x font size; a line is <see cref="LineFactor"/> x font size high.</summary>
public sealed class FixedAdvanceTextMeasurer : ITextMeasurer
{
    public float AdvanceFactor { get; init; } = 0.5f;

    public float LineFactor { get; init; } = 1.2f;

    public float MeasureWidth(string text, float fontSize) => text.Length * fontSize * AdvanceFactor;

    public float LineHeight(float fontSize) => fontSize * LineFactor;
}
