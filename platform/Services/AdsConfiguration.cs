namespace Platform.Services;

/// <summary>Settings handed to the advertising service before it starts: adaptive banners and the user-privacy dialog with its colours.</summary>
public sealed class AdsConfiguration
{
    public bool AdaptiveBanner { get; set; }

    public bool PrivacyDialog { get; set; }

    public Color PrivacyTitleBackground { get; set; } = Color.White;

    public Color PrivacyTitleText { get; set; } = Color.Black;

    public Color PrivacyContentBackground { get; set; } = Color.White;

    public Color PrivacyContentText { get; set; } = Color.Black;

    public Color PrivacyButtonBackground { get; set; } = Color.Gray;

    public Color PrivacyButtonText { get; set; } = Color.White;
}
