using System;

namespace Platform.Services;

/// <summary>
/// The advertising service: configure, start (the start-up report comes as
/// <see cref="SdkInitialized"/>), banners, the interstitial, app-open and rewarded adverts, native
/// views and the user-privacy dialog. All events arrive on the main thread.
/// </summary>
public interface IAdvertising
{
    /// <summary>Prefix of the service's log lines.</summary>
    string LogTag { get; }

    AdsConfiguration? Configuration { get; }

    bool IsInitialized { get; }

    event Action<AdInitResult>? SdkInitialized;

    void Configure(AdsConfiguration configuration);

    void Initialize();

    IBannerAd CreateBanner(AdPosition position);

    IFullScreenAd Interstitial { get; }

    IFullScreenAd AppOpen { get; }

    IRewardedAd Rewarded { get; }

    INativeAdView CreateNativeView(AdPosition position, int offsetX, int offsetY, int width, int height);
}
