/*
 * Checks the advertising facade adsmanager against the scripted advertising service of a
 * GameWorld. Each test starts a facade, usually through AddFacade, whose single step runs Start; a
 * further step lets the service report how its own start went. From then on a request made through
 * the facade shows at once in g.Ads.Calls, while the events it leads to are logged in a later
 * step. Tests read those two records and empty them with ClearRecords between phases, so that an
 * assertion covers its own phase only.
 */
using System.Linq;
using Game.Shell;
using Platform;
using Platform.Services;
using Xunit;

namespace Game.Tests;

public sealed class AdsManagerTests
{
    /// <summary>
    /// Returns after one step only, when the service has been told to start but has not yet
    /// reported the result. A test that needs event handlers or a loaded advert must step further,
    /// and one that scripts the outcome of the start must do so before calling this.
    /// </summary>
    private static adsmanager AddFacade(GameWorld g)
    {
        var facade = new GameObject("Ads").AddComponent<adsmanager>();
        g.Step(); // Start: configure, start the service, first banner
        return facade;
    }

    [Fact]
    public void StartUpConfiguresTheServiceShowsABannerAndAfterTheStartPreparesOnlyAppOpenAndNative()
    {
        using var g = new GameWorld();
        var facade = AddFacade(g);
        // The first banner is requested in the same step as Initialize, before the service has
        // answered.
        Assert.Equal(new[] { "Configure", "Initialize", "CreateBanner TopCenter", "Load Banner" }, g.Ads.Calls);
        var config = g.Ads.Configuration!;
        Assert.True(config.AdaptiveBanner && config.PrivacyDialog, "adaptive banners and the privacy dialog should be switched on");
        Assert.Equal(new Color(0f, 1f, 0f, 1f), config.PrivacyTitleBackground);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), config.PrivacyTitleText);
        Assert.Equal(new Color(0f, 0f, 0f, 1f), config.PrivacyContentBackground);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), config.PrivacyContentText);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), config.PrivacyButtonBackground);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), config.PrivacyButtonText);
        var firstBanner = facade.bannerAdView;

        g.ClearRecords();
        g.Step(); // the service reports its start
        // Comparing the whole list also rules out extra preparation: a Load Interstitial or Load
        // Rewarded at this point would fail it.
        Assert.Equal(new[] { "Destroy Banner", "CreateBanner TopCenter", "Load Banner", "Load AppOpen", "CreateNativeView TopCenter 0 0 500 600" }, g.Ads.Calls);
        Assert.Equal(new[] { "[Ads]OnSdkInitializedEvent, success:True, error: ", "[Ads]OnSdkInitializedEvent, age:0" }, g.Logged());
        Assert.True(firstBanner!.IsDestroyed, "the banner of the set-up should be replaced by a fresh one");
        // Two banners have been created by now, so a single entry means the destroyed one has left
        // the list.
        Assert.Single(g.Ads.Banners);
        Assert.NotNull(facade.nativeAdView);
        Assert.False(facade.nativeAdView!.IsVisible, "the native view should load nothing until asked");

        g.Frames(3);
        Assert.DoesNotContain("Load Interstitial", g.Ads.Calls);
        Assert.Contains("[Ads]OnBannerAdLoadedEvent event received", g.Logged());
        Assert.Contains("[Ads]OnAppOpenAdLoadedEvent event received", g.Logged());
    }

    [Fact]
    public void AFailedStartKeepsTheFirstBannerAndNoHandlersYetShowAdsStillRequests()
    {
        using var g = new GameWorld();
        // Set before the facade exists, because AddFacade's own step already starts the service.
        g.Ads.StartResult = new AdInitResult(false, new AdError(3, "no network"), 0);
        var facade = AddFacade(g);
        var banner = facade.bannerAdView;
        g.ClearRecords();
        g.Frames(2);
        Assert.Empty(g.Ads.Calls);
        Assert.Equal("[Ads]OnSdkInitializedEvent, success:False, error: no network", g.Logged()[0]);
        // The same object is still in place, so the swap that follows a successful start did not
        // happen.
        Assert.Same(banner, facade.bannerAdView);
        Assert.Null(facade.nativeAdView);

        facade.ShowAds();
        facade.ShowNative(); // no native view yet: nothing to load, nothing thrown
        Assert.Equal(new[] { "Load Interstitial" }, g.Ads.Calls);
        // The facade's own lines for ShowAds spell the word "Intertirtal", so the search below for
        // "Interstitial" can match event lines only.
        g.Frames(2);
        // The failed load reaches no handler: nothing is logged for it and nothing asks again.
        Assert.DoesNotContain(g.Logged(), l => l.Contains("Interstitial"));
        Assert.Equal(new[] { "Load Interstitial" }, g.Ads.Calls);
    }

    [Fact]
    public void ShowAdsWithoutALoadedAdvertRequestsOneThenShowsItAndEachCloseAsksForTheNext()
    {
        using var g = new GameWorld();
        var facade = AddFacade(g);
        // Delivers the report of the start. Without a successful one the event lines expected
        // below would not be logged, as the failed start above shows.
        g.Step();
        g.ClearRecords();

        facade.ShowAds();
        // These spellings are the facade's own log texts and must match letter for letter.
        Assert.Equal(new[] { "show Intertirtal", "Rerquest Intertirtal" }, g.Logged());
        Assert.Equal(new[] { "Load Interstitial" }, g.Ads.Calls);
        g.Step();
        Assert.Contains("[Ads]OnInterstitialAdLoadedEvent event received", g.Logged());

        g.ClearRecords();
        facade.ShowAds();
        // With an advert loaded the request line is missing: this call shows the advert and leaves
        // the next load to the close.
        Assert.Equal(new[] { "show Intertirtal" }, g.Logged());
        Assert.Equal(new[] { "Show Interstitial ''" }, g.Ads.Calls);
        g.Step();
        Assert.Contains("[Ads]OnInterstitialAdOpenedEvent event received", g.Logged());
        g.Ads.CloseShowing();
        g.Step();
        Assert.Contains("[Ads]OnInterstitialAdClosedEvent event received", g.Logged());
        Assert.Equal(new[] { "Show Interstitial ''", "Load Interstitial" }, g.Ads.Calls);
    }

    [Fact]
    public void AnInterstitialThatFailsToOpenIsLoggedWithItsErrorAndReplaced()
    {
        using var g = new GameWorld();
        var facade = AddFacade(g);
        g.Step();
        // Loads an interstitial ahead of time, so that ShowAds goes straight to showing it.
        facade.requestinter();
        g.Step();
        // Scripted after the load has come back, so it is the showing that fails and not the
        // loading.
        g.Ads.ScriptShow(AdFormat.Interstitial, new AdError(9, "display refused"));
        g.ClearRecords();
        facade.ShowAds();
        g.Step();
        Assert.Contains("[Ads]OnInterstitialAdOpenFailedEvent event received with error: display refused", g.Logged());
        // A refused show uses up the advert just as a close does, so the next load follows without
        // another call.
        Assert.Equal(new[] { "Show Interstitial ''", "Load Interstitial" }, g.Ads.Calls);
    }

    /// <summary>
    /// A null placement and an empty one both reach the service as empty text, while a name passes
    /// through unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("menu_return", "menu_return")]
    public void LosingTheFocusShowsALoadedAppOpenAdvertWithItsPlacement(string? placement, string shown)
    {
        using var g = new GameWorld();
        var facade = AddFacade(g);
        facade.appOpenAdPlacement = placement;
        g.Frames(2); // started; the app-open advert has loaded
        g.ClearRecords();
        // No step follows the change of focus, so the show has to be requested within this call.
        g.World.SetApplicationFocus(false);
        Assert.Equal(new[] { "background" }, g.Logged());
        Assert.Equal(new[] { $"Show AppOpen '{shown}'" }, g.Ads.Calls);

        g.Ads.CloseShowing();
        g.Step();
        Assert.Contains("[Ads]OnAppOpenAdClosedEvent event received", g.Logged());
        Assert.Equal("Load AppOpen", g.Ads.Calls.Last());

        g.ClearRecords();
        // Regaining the focus requests an advert by itself; the load that followed the close was
        // cleared from the record above.
        g.World.SetApplicationFocus(true);
        Assert.Equal(new[] { "Load" }, g.Logged());
        Assert.Equal(new[] { "Load AppOpen" }, g.Ads.Calls);
    }

    [Fact]
    public void LosingTheFocusWithoutALoadedAppOpenAdvertShowsNothing()
    {
        using var g = new GameWorld();
        // Must come before the frames below, in which the reported start issues the app-open load.
        g.Ads.ScriptLoad(AdFormat.AppOpen, new AdError(2, "no fill"));
        AddFacade(g);
        g.Frames(2);
        Assert.Contains("[Ads]OnAppOpenAdLoadFailedEvent event received with error: no fill", g.Logged());
        g.ClearRecords();
        g.World.SetApplicationFocus(false);
        Assert.Empty(g.Ads.Calls);
    }

    [Fact]
    public void AnEarnedRewardOnlyLogsAndTheNextRewardedAdvertIsRequested()
    {
        using var g = new GameWorld();
        var facade = AddFacade(g);
        g.Step();
        // With nothing loaded, this call only requests an advert; the second call, one step later,
        // shows it.
        facade.ShowRewarded();
        g.Step();
        facade.ShowRewarded();
        g.Step();
        g.ClearRecords();
        g.Ads.CloseShowing();
        g.Step();
        // The reward is reported before the close, and the exact match shows that no other line is
        // logged for it.
        Assert.Equal(new[] { "[Ads]OnRewardAdEarnedEvent event received", "[Ads]OnRewardAdClosedEvent event received" }, g.Logged());
        Assert.Equal(new[] { "Load Rewarded" }, g.Ads.Calls);
    }

    [Fact]
    public void TheFirstFacadeSurvivesSceneChangesAndALaterOneNeitherReplacesItNorOutlivesItsScene()
    {
        using var g = new GameWorld();
        // Each load of this scene adds a facade of its own, so loading it again while the first
        // one lives creates the rival.
        g.World.Scenes.Register("a", _ => new GameObject("Ads").AddComponent<adsmanager>());
        g.World.Scenes.Load("a");
        g.Frames(2);
        var first = adsmanager.instance;
        Assert.NotNull(first);

        g.World.Scenes.Load("a");
        g.Frames(2);
        Assert.Same(first, adsmanager.instance);
        // One survivor of the first load plus the facade of the second, each holding one banner.
        Assert.Equal(2, g.World.Objects.Count(o => o.GetComponent<adsmanager>() is not null));
        Assert.Equal(2, g.Ads.Banners.Count);

        // Leaving the scene takes the later facade, and its banner, along.
        g.World.Scenes.Load("a");
        g.Frames(2);
        Assert.Same(first, adsmanager.instance);
        // Three facades have been made so far. A count of 2 means the second one's banner went
        // with its scene, leaving those of the first and the third.
        Assert.Equal(2, g.Ads.Banners.Count);
        Assert.Contains(first!.bannerAdView!, g.Ads.Banners);
    }
}
