using System;

namespace Platform.Services;

/// <summary>A banner view of the standard size; visible once loaded unless hidden.</summary>
public interface IBannerAd
{
    event Action? Loaded;
    event Action<AdError>? FailedToLoad;
    event Action? Opened;
    event Action<AdError>? FailedToOpen;
    event Action? Closed;

    AdPosition Position { get; }

    bool IsLoaded { get; }

    bool IsVisible { get; }

    bool IsDestroyed { get; }

    void Load();

    void Show();

    void Hide();

    void Destroy();
}
