namespace Platform.UI;

/// <summary>Whether an image is drawn whole or only up to its fill amount (left to right).</summary>
public enum ImageType
{
    Simple = 0,
    Filled = 3,
}
