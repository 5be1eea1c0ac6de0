#pragma warning disable CS8981 // the game's own lower-case class names are what its scenes refer to
using Platform;

namespace Game.Shell;

/// <summary>
/// The second tutorial panel: hides the touch controls while open and shows an interstitial when
/// closed; its menu button goes back to the menu behind the loading panel.
/// </summary>
public sealed class tutopanel1 : LoadingMenu
{
    public const float MenuSeconds = 5f;

    public GameObject? controlspane;

    protected override void Awake() => controlspane = GameObject.FindWithTag(tutopanel.ControlsTag);

    protected override void OnEnable() => controlspane?.SetActive(false);

    protected override void OnDisable()
    {
        controlspane?.SetActive(true);
        adsmanager.instance?.ShowAds();
    }

    public void Menu()
    {
        adsmanager.instance?.nativeAdView?.Hide();
        load(MenuSeconds, SceneNames.Menu);
    }
}
