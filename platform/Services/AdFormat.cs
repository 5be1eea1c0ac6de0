namespace Platform.Services;

/// <summary>The advert formats of the advertising service.</summary>
public enum AdFormat
{
    Banner = 0,
    Interstitial = 1,
    AppOpen = 2,
    Rewarded = 3,
    Native = 4,
}
