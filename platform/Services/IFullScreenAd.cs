using System;

namespace Platform.Services;

/// <summary>
/// An interstitial or app-open advert. <see cref="Load"/> while one is loading or loaded does
/// nothing; events are raised on the main thread at least one frame after the call that caused them.
/// </summary>
public interface IFullScreenAd
{
    event Action? Loaded;
    event Action<AdError>? LoadFailed;
    event Action? Opened;
    event Action<AdError>? OpenFailed;
    event Action? Closed;

    bool IsLoaded { get; }

    bool IsLoading { get; }

    bool IsShowing { get; }

    void Load();

    /// <summary>Shows the loaded advert with a placement name (empty for none).</summary>
    void Show(string placement = "");
}
