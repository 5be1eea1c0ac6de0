namespace Platform.Services;

/// <summary>Where a banner or native advert view sits on the screen.</summary>
public enum AdPosition
{
    TopCenter = 0,
    TopLeft = 1,
    TopRight = 2,
    Centered = 3,
    BottomCenter = 4,
    BottomLeft = 5,
    BottomRight = 6,
}
