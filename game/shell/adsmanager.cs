/*
 * Puts banner, interstitial, app-open, rewarded and native adverts behind one component that menus
 * and levels call. Start subscribes to the service's start result, configures and starts the
 * service, and asks for a first banner; a successful result then replaces that banner, wires the
 * interstitial and app-open events and creates the native view. From there, focus changes drive
 * app-open adverts, while the other kinds wait for calls. Interstitial, app-open and rewarded
 * adverts are shared service objects, so a flag for each records whether this component's handlers
 * are attached; banner and native views belong to this component, which destroys them when
 * replacing them or going away itself.
 */
#pragma warning disable CS8981 // the game's own lower-case class names are what its scenes refer to
using Platform;
using Platform.Services;

namespace Game.Shell;

/// <summary>
/// The game's single advertising facade: starts the advertising service, keeps a banner at the top
/// centre, owns the native advert view and offers <see cref="ShowAds"/> and <see cref="requestinter"/>
/// to the menus and the level. The first one kept alive across scene changes is <see cref="instance"/>.
/// </summary>
public sealed class adsmanager : Behaviour
{
    /// <summary>
    /// Size passed to the service when the native view is created.
    /// </summary>
    public const int NativeWidth = 500;
    public const int NativeHeight = 600;

    /// <summary>
    /// Static, so it can outlive the world its object belonged to. Read it through the instance
    /// property, which filters out such leftovers.
    /// </summary>
    private static adsmanager? s_instance;
    /// <summary>
    /// Stays null until the service is first used through Sdk. OnDestroy relies on that to tell
    /// whether there is anything to undo.
    /// </summary>
    private IAdvertising? _sdk;
    /// <summary>
    /// True while this component's handlers are attached to the shared advert of that kind. They
    /// keep a repeated initialisation from attaching handlers twice, which would log and reload
    /// twice for each event.
    /// </summary>
    private bool _interstitialWired;
    private bool _appOpenWired;
    private bool _rewardedWired;

    /// <summary>The facade kept across scenes (null until one exists in the current world).</summary>
    public static adsmanager? instance => ShellSingleton.IsLive(s_instance) ? s_instance : null;

    /// <summary>Created once the service reports a successful start; the level loads and hides it.</summary>
    public INativeAdView? nativeAdView;

    /// <summary>Placement name passed when an app-open advert is shown.</summary>
    public string? appOpenAdPlacement = "";

    /// <summary>
    /// The current banner: null before the first ShowBanner and again after OnDestroy.
    /// </summary>
    public IBannerAd? bannerAdView;

    /// <summary>
    /// Fetched on first use and then kept, so handlers are later removed from the same service
    /// object they were added to.
    /// </summary>
    private IAdvertising Sdk => _sdk ??= Services.Advertising;

    private string LogTag => Sdk.LogTag;

    /// <summary>
    /// The check uses the property and not the field, so a facade left over from an earlier world
    /// counts as none and the new one takes its place.
    /// </summary>
    protected override void Awake()
    {
        // A later facade (its scene loaded again) keeps running but never takes the slot.
        if (instance is not null) return;
        s_instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        // Subscribed before Initialize, so a result raised during that very call is not missed.
        // The configuration also has to be handed over before the start.
        Sdk.SdkInitialized += OnSdkInitializedEvent;
        Sdk.Configure(new AdsConfiguration
        {
            AdaptiveBanner = true,
            PrivacyDialog = true,
            PrivacyTitleBackground = new Color(0f, 1f, 0f, 1f),
            PrivacyTitleText = new Color(0f, 0f, 1f, 1f),
            PrivacyContentBackground = new Color(0f, 0f, 0f, 1f),
            PrivacyContentText = new Color(1f, 1f, 1f, 1f),
            PrivacyButtonBackground = new Color(1f, 0f, 0f, 1f),
            PrivacyButtonText = new Color(0f, 1f, 0f, 1f),
        });
        Sdk.Initialize();
        // Rewarded handlers are attached without waiting for the start result, unlike those of
        // interstitial and app-open adverts.
        InitializeRewardedAds();
        // Asks for a banner without waiting for the result. A successful start calls ShowBanner
        // again, which destroys the earlier banner, so one remains.
        ShowBanner();
    }

    protected override void OnDestroy()
    {
        // A facade that goes with its scene takes its views and handlers along, so nothing it
        // created stays on screen or calls into a destroyed component.
        if (_sdk is null) return;
        // Uses the field, because the property would fetch the service merely to clean up. The
        // shared adverts outlive this component, so their handlers must come off; the banner and
        // native view are destroyed outright.
        _sdk.SdkInitialized -= OnSdkInitializedEvent;
        UnwireInterstitial();
        UnwireAppOpen();
        UnwireRewarded();
        bannerAdView?.Destroy();
        bannerAdView = null;
        nativeAdView?.Destroy();
        nativeAdView = null;
    }

    /// <summary>
    /// Gaining focus loads an app-open advert and losing it shows one if loaded. The advert shown
    /// on leaving is therefore one requested earlier, either on a previous return, after start-up
    /// or after the last one closed.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            Log.Info("Load");
            LoadAppOpenAds();
        }
        else
        {
            Log.Info("background");
            ShowAppOpenAds();
        }
    }

    // ---------------------------------------------------------------- entry points

    /// <summary>Shows a loaded interstitial, or asks for one when none is loaded.</summary>
    public void ShowAds()
    {
        Log.Info("show Intertirtal");
        // When none is loaded, this call shows nothing, and the advert it requests is not shown on
        // arrival either: the loaded handler only logs. The caller must call again. LoadingMenu
        // does not, since it sets adspassed right after its call, so its request at the button
        // press has to finish before the bar passes half way.
        if (Sdk.Interstitial.IsLoaded) Sdk.Interstitial.Show();
        else requestinter();
    }

    /// <summary>Asks the service for an interstitial.</summary>
    public void requestinter()
    {
        Log.Info("Rerquest Intertirtal");
        Sdk.Interstitial.Load();
    }

    public void ShowBanner()
    {
        // Replaces any existing banner. Its handlers come off first, so events raised while it is
        // destroyed are not logged as if they came from the new one.
        if (bannerAdView is { } old)
        {
            UnwireBanner(old);
            old.Destroy();
        }
        var banner = Sdk.CreateBanner(AdPosition.TopCenter);
        bannerAdView = banner;
        // Handlers are attached before Load, so even an immediate answer is reported.
        banner.Loaded += OnBannerAdLoadedEvent;
        banner.FailedToLoad += OnBannerAdFailedToLoadEvent;
        banner.Opened += OnBannerAdOpenedEvent;
        banner.FailedToOpen += OnBannerAdFailedToOpenEvent;
        banner.Closed += OnBannerAdClosedEvent;
        banner.Load();
    }

    /// <summary>
    /// Hides without destroying. A later ShowBanner does not reveal this banner but builds a new
    /// one.
    /// </summary>
    public void HideBanner() => bannerAdView?.Hide();

    /// <summary>
    /// Attaches handlers only and requests no advert; the first request comes from requestinter or
    /// ShowAds.
    /// </summary>
    public void InitializeInterstitial()
    {
        if (_interstitialWired) return;
        _interstitialWired = true;
        var ad = Sdk.Interstitial;
        ad.Loaded += OnInterstitialAdLoadedEvent;
        ad.LoadFailed += OnInterstitialAdLoadFailedEvent;
        ad.Opened += OnInterstitialAdOpenedEvent;
        ad.OpenFailed += OnInterstitialAdOpenFailedEvent;
        ad.Closed += OnInterstitialAdClosedEvent;
    }

    public void InitializeAppOpenAds()
    {
        // The flag guards only the wiring. Each call still requests an advert, unlike
        // InitializeInterstitial, which returns early.
        if (!_appOpenWired)
        {
            _appOpenWired = true;
            var ad = Sdk.AppOpen;
            ad.Loaded += OnAppOpenAdLoadedEvent;
            ad.LoadFailed += OnAppOpenAdLoadFailedEvent;
            ad.Opened += OnAppOpenAdOpenedEvent;
            ad.OpenFailed += OnAppOpenAdOpenFailedEvent;
            ad.Closed += OnAppOpenAdClosedEvent;
        }
        LoadAppOpenAds();
    }

    public void LoadAppOpenAds() => Sdk.AppOpen.Load();

    /// <summary>
    /// A null or empty placement is passed on as an empty string, so the overload does not receive
    /// null.
    /// </summary>
    public void ShowAppOpenAds() => ShowAppOpenAds(string.IsNullOrEmpty(appOpenAdPlacement) ? "" : appOpenAdPlacement);

    /// <summary>
    /// Does nothing when no advert is loaded and, unlike ShowAds, requests none. The next request
    /// comes with a return of focus.
    /// </summary>
    public void ShowAppOpenAds(string adPlacement)
    {
        if (Sdk.AppOpen.IsLoaded) Sdk.AppOpen.Show(adPlacement);
    }

    /// <summary>
    /// Creates the view at the top centre without loading anything; the advert is requested by
    /// ShowNative. A previous view is detached and destroyed first, so callers should read
    /// nativeAdView anew instead of keeping a reference.
    /// </summary>
    public void initialisenative()
    {
        if (nativeAdView is { } old)
        {
            old.Loaded -= OnNativeAdLoadedEvent;
            old.FailedToLoad -= OnNativeAdFailedToLoadEvent;
            old.Destroy();
        }
        var view = Sdk.CreateNativeView(AdPosition.TopCenter, 0, 0, NativeWidth, NativeHeight);
        nativeAdView = view;
        view.Loaded += OnNativeAdLoadedEvent;
        view.FailedToLoad += OnNativeAdFailedToLoadEvent;
    }

    /// <summary>Asks the native view for an advert (it shows when one arrives); nothing before the service has started.</summary>
    public void ShowNative() => nativeAdView?.Load();

    /// <summary>
    /// Like ShowNative, does nothing while there is no view, so a level may call it before the
    /// service has started.
    /// </summary>
    public void HideNative() => nativeAdView?.Hide();

    /// <summary>
    /// Attaches the handlers once and requests nothing. The first rewarded advert is loaded by
    /// RequestRewarded, or by ShowRewarded when it finds none.
    /// </summary>
    public void InitializeRewardedAds()
    {
        if (_rewardedWired) return;
        _rewardedWired = true;
        var ad = Sdk.Rewarded;
        ad.Loaded += OnRewardAdLoadedEvent;
        ad.LoadFailed += OnRewardAdLoadFailedEvent;
        ad.Opened += OnRewardAdOpenedEvent;
        ad.Earned += OnRewardAdEarnedEvent;
        ad.OpenFailed += OnRewardAdOpenFailedEvent;
        ad.Closed += OnRewardAdClosedEvent;
    }

    public void RequestRewarded() => Sdk.Rewarded.Load();

    public void ShowRewarded()
    {
        // Works like ShowAds: without a loaded advert this call only requests one, and showing it
        // takes another call.
        if (Sdk.Rewarded.IsLoaded) Sdk.Rewarded.Show();
        else RequestRewarded();
    }

    // ---------------------------------------------------------------- service events

    private void OnSdkInitializedEvent(AdInitResult result)
    {
        // The error is optional, and a missing one is logged as empty text.
        Log.Info(LogTag + "OnSdkInitializedEvent, success:" + (result.Success ? "True" : "False") + ", error: " + (result.Error?.Message ?? ""));
        Log.Info(LogTag + "OnSdkInitializedEvent, age:" + result.UserAge);
        // After a failed start there is no native view, and interstitial and app-open handlers
        // stay unattached. Those adverts can still be requested, but their events are neither
        // logged here nor followed by a reload.
        if (!result.Success) return;
        // May run again if the service reports success more than once: banner and native view are
        // replaced, and the flags prevent a second wiring.
        ShowBanner();
        InitializeInterstitial();
        InitializeAppOpenAds();
        initialisenative();
    }

    /// <summary>
    /// Handlers pass their own name, so a line reads as the service's tag, then for example
    /// "OnBannerAdLoadedEvent event received". Renaming a handler changes the log text.
    /// </summary>
    private void Received(string handler) => Log.Info(LogTag + handler + " event received");

    private void Received(string handler, AdError error) => Log.Info(LogTag + handler + " event received with error: " + error.Message);

    private void OnBannerAdLoadedEvent() => Received(nameof(OnBannerAdLoadedEvent));

    private void OnBannerAdFailedToLoadEvent(AdError error) => Received(nameof(OnBannerAdFailedToLoadEvent), error);

    private void OnBannerAdOpenedEvent() => Received(nameof(OnBannerAdOpenedEvent));

    private void OnBannerAdFailedToOpenEvent(AdError error) => Received(nameof(OnBannerAdFailedToOpenEvent), error);

    private void OnBannerAdClosedEvent() => Received(nameof(OnBannerAdClosedEvent));

    private void OnInterstitialAdLoadedEvent() => Received(nameof(OnInterstitialAdLoadedEvent));

    /// <summary>
    /// A failed load is only logged, not retried; the next attempt comes from ShowAds or
    /// requestinter.
    /// </summary>
    private void OnInterstitialAdLoadFailedEvent(AdError error) => Received(nameof(OnInterstitialAdLoadFailedEvent), error);

    private void OnInterstitialAdOpenedEvent() => Received(nameof(OnInterstitialAdOpenedEvent));

    /// <summary>
    /// An advert that could not open is replaced by requesting the next one, just as after closing,
    /// so that a later ShowAds can find one ready.
    /// </summary>
    private void OnInterstitialAdOpenFailedEvent(AdError error)
    {
        Received(nameof(OnInterstitialAdOpenFailedEvent), error);
        Sdk.Interstitial.Load();
    }

    private void OnInterstitialAdClosedEvent()
    {
        Received(nameof(OnInterstitialAdClosedEvent));
        Sdk.Interstitial.Load();
    }

    private void OnAppOpenAdLoadedEvent() => Received(nameof(OnAppOpenAdLoadedEvent));

    /// <summary>
    /// Not retried here; the next return of focus requests another.
    /// </summary>
    private void OnAppOpenAdLoadFailedEvent(AdError error) => Received(nameof(OnAppOpenAdLoadFailedEvent), error);

    private void OnAppOpenAdOpenedEvent() => Received(nameof(OnAppOpenAdOpenedEvent));

    private void OnAppOpenAdOpenFailedEvent(AdError error)
    {
        Received(nameof(OnAppOpenAdOpenFailedEvent), error);
        LoadAppOpenAds();
    }

    /// <summary>
    /// Loads the next advert right after this one closes, ready for the next loss of focus.
    /// </summary>
    private void OnAppOpenAdClosedEvent()
    {
        Received(nameof(OnAppOpenAdClosedEvent));
        LoadAppOpenAds();
    }

    private void OnNativeAdLoadedEvent() => Received(nameof(OnNativeAdLoadedEvent));

    private void OnNativeAdFailedToLoadEvent(AdError error) => Received(nameof(OnNativeAdFailedToLoadEvent), error);

    private void OnRewardAdLoadedEvent() => Received(nameof(OnRewardAdLoadedEvent));

    private void OnRewardAdLoadFailedEvent(AdError error) => Received(nameof(OnRewardAdLoadFailedEvent), error);

    private void OnRewardAdOpenedEvent() => Received(nameof(OnRewardAdOpenedEvent));

    // Rewarded adverts are wired, but the game grants nothing for them.
    private void OnRewardAdEarnedEvent(AdReward reward) => Received(nameof(OnRewardAdEarnedEvent));

    /// <summary>
    /// Once the first rewarded advert has been requested, failing to open and closing each request
    /// the next. A failed load ends that chain until RequestRewarded or ShowRewarded is called.
    /// </summary>
    private void OnRewardAdOpenFailedEvent(AdError error)
    {
        Received(nameof(OnRewardAdOpenFailedEvent), error);
        Sdk.Rewarded.Load();
    }

    private void OnRewardAdClosedEvent()
    {
        Received(nameof(OnRewardAdClosedEvent));
        Sdk.Rewarded.Load();
    }

    // ---------------------------------------------------------------- unsubscribing

    private void UnwireBanner(IBannerAd banner)
    {
        // Must mirror the subscriptions in ShowBanner: an event added there and missing here would
        // keep the old banner calling into this component.
        banner.Loaded -= OnBannerAdLoadedEvent;
        banner.FailedToLoad -= OnBannerAdFailedToLoadEvent;
        banner.Opened -= OnBannerAdOpenedEvent;
        banner.FailedToOpen -= OnBannerAdFailedToOpenEvent;
        banner.Closed -= OnBannerAdClosedEvent;
    }

    /// <summary>
    /// Returns at once if nothing was attached. Clearing the flag lets InitializeInterstitial
    /// attach the handlers again later. The list must match the one in that method, as must those
    /// of the two methods below with their counterparts.
    /// </summary>
    private void UnwireInterstitial()
    {
        if (!_interstitialWired) return;
        _interstitialWired = false;
        var ad = Sdk.Interstitial;
        ad.Loaded -= OnInterstitialAdLoadedEvent;
        ad.LoadFailed -= OnInterstitialAdLoadFailedEvent;
        ad.Opened -= OnInterstitialAdOpenedEvent;
        ad.OpenFailed -= OnInterstitialAdOpenFailedEvent;
        ad.Closed -= OnInterstitialAdClosedEvent;
    }

    private void UnwireAppOpen()
    {
        if (!_appOpenWired) return;
        _appOpenWired = false;
        var ad = Sdk.AppOpen;
        ad.Loaded -= OnAppOpenAdLoadedEvent;
        ad.LoadFailed -= OnAppOpenAdLoadFailedEvent;
        ad.Opened -= OnAppOpenAdOpenedEvent;
        ad.OpenFailed -= OnAppOpenAdOpenFailedEvent;
        ad.Closed -= OnAppOpenAdClosedEvent;
    }

    private void UnwireRewarded()
    {
        if (!_rewardedWired) return;
        _rewardedWired = false;
        // The advert object belongs to the service and may be used by another facade, so only this
        // component's handlers are removed and the advert itself is left alone.
        var ad = Sdk.Rewarded;
        ad.Loaded -= OnRewardAdLoadedEvent;
        ad.LoadFailed -= OnRewardAdLoadFailedEvent;
        ad.Opened -= OnRewardAdOpenedEvent;
        ad.Earned -= OnRewardAdEarnedEvent;
        ad.OpenFailed -= OnRewardAdOpenFailedEvent;
        ad.Closed -= OnRewardAdClosedEvent;
    }
}
