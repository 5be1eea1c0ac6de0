using System;

namespace Platform.Services;

/// <summary>A native advert view of a given place and size (the service's layout units); shown when a load completes.</summary>
public interface INativeAdView
{
    event Action? Loaded;
    event Action<AdError>? FailedToLoad;

    AdPosition Position { get; }

    int OffsetX { get; }

    int OffsetY { get; }

    int Width { get; }

    int Height { get; }

    bool IsVisible { get; }

    bool IsDestroyed { get; }

    /// <summary>Asks for an advert; the view shows when it arrives.</summary>
    void Load();

    void Hide();

    void Destroy();
}
