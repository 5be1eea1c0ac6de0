namespace Platform;

/// <summary>Measures text for UI layout; headless worlds use <see cref="FixedAdvanceTextMeasurer"/>, the desktop backend real font metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> (one line, markup already removed) at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(string text, float fontSize);

    /// <summary>Height of one line at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}
