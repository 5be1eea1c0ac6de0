using System;
using System.Collections.Generic;
using System.IO;

namespace Platform.Services;

/// <summary>
/// An advertising service without network, for this machine: loads succeed (unless the start failed
/// or a script says otherwise) and every event comes on the main thread at least one frame after the
/// call. A load while one is loading or loaded does nothing. Shown adverts, banners, native views
/// and the privacy dialog are state that the desktop backend draws; the user's close goes through
/// <see cref="CloseShowing"/>. The privacy dialog shows at each start until the user has answered it
/// once; the answer is kept in the user data folder. <see cref="Calls"/> records every call, for tests and logs.
/// </summary>
public abstract class SimulatedAdvertising : IAdvertising, IFrameHook
{
    private readonly World _world;
    private readonly DeferredActions _defer;
    private readonly List<IBannerAd> _banners = new();
    private readonly List<INativeAdView> _natives = new();
    private readonly FullScreen _interstitial;
    private readonly FullScreen _appOpen;
    private readonly RewardedScreen _rewarded;
    private bool _initStarted;
    private bool _initFailed;
    private double _shownAt;

    protected SimulatedAdvertising(World world, bool autoClose)
    {
        _world = world;
        AutoClose = autoClose;
        _defer = world.GetFeature<DeferredActions>();
        _interstitial = new FullScreen(this, AdFormat.Interstitial);
        _appOpen = new FullScreen(this, AdFormat.AppOpen);
        _rewarded = new RewardedScreen(this);
        world.AddHook(FramePhase.Input, this, order: 210);
    }

    public string LogTag => "[Ads]";

    public AdsConfiguration? Configuration { get; private set; }

    public bool IsInitialized { get; private set; }

    public event Action<AdInitResult>? SdkInitialized;

    /// <summary>Every call made, as "Initialize", "Load Interstitial", "Show AppOpen 'placement'"...</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Shown adverts close by themselves after <see cref="DisplaySeconds"/>.</summary>
    public bool AutoClose { get; }

    public float DisplaySeconds { get; set; } = 3f;

    public bool IsPrivacyDialogVisible { get; private set; }

    // Views the desktop walks every frame to paint the adverts: a foreach over them allocates nothing.
    public ReadOnlyListView<IBannerAd> Banners => new(_banners);

    public ReadOnlyListView<INativeAdView> NativeViews => new(_natives);

    /// <summary>The full-screen advert on screen, if any.</summary>
    public IFullScreenAd? Showing { get; private set; }

    public IFullScreenAd Interstitial => _interstitial;

    public IFullScreenAd AppOpen => _appOpen;

    public IRewardedAd Rewarded => _rewarded;

    public void Configure(AdsConfiguration configuration)
    {
        Calls.Add("Configure");
        Configuration = configuration;
    }

    public void Initialize()
    {
        Calls.Add("Initialize");
        if (_initStarted) return;
        _initStarted = true;
        var outcome = InitOutcome();
        Later(() =>
        {
            IsInitialized = outcome.Success;
            _initFailed = !outcome.Success;
            if (outcome.Success && Configuration?.PrivacyDialog == true && !IsPrivacyAcknowledged) IsPrivacyDialogVisible = true;
            SdkInitialized?.Invoke(outcome);
        });
    }

    /// <summary>The file whose presence says the user has answered the privacy dialog on this device.</summary>
    public string PrivacyAnswerPath => Path.Combine(_world.UserDataPath, "ads-privacy-answered");

    /// <summary>True once the user has answered the privacy dialog on this device.</summary>
    public bool IsPrivacyAcknowledged => File.Exists(PrivacyAnswerPath);

    /// <summary>The user answered the privacy dialog: it is closed, and not shown again at later starts.</summary>
    public void DismissPrivacyDialog()
    {
        if (!IsPrivacyDialogVisible) return;
        IsPrivacyDialogVisible = false;
        try
        {
            Directory.CreateDirectory(_world.UserDataPath);
            string temp = PrivacyAnswerPath + ".tmp";
            File.WriteAllText(temp, _world.Time.UtcNow.ToString("O") + "\n");
            File.Move(temp, PrivacyAnswerPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The answer to the privacy dialog could not be kept (" + e.Message + "); it will be asked again at the next start.");
        }
    }

    /// <summary>The user closed the full-screen advert on screen.</summary>
    public void CloseShowing()
    {
        if (Showing is FullScreen shown) shown.Close();
    }

    /// <summary>The user tapped a banner: it opens (and closes again) the advertiser's page.</summary>
    public void TapBanner(IBannerAd banner)
    {
        if (banner is not Banner b || b.IsDestroyed) return;
        if (b.IsVisible) b.Tap();
        else b.FailTap(new AdError(-2, "The banner shows no advert."));
    }

    public IBannerAd CreateBanner(AdPosition position)
    {
        Calls.Add($"CreateBanner {position}");
        var banner = new Banner(this, position);
        _banners.Add(banner);
        return banner;
    }

    public INativeAdView CreateNativeView(AdPosition position, int offsetX, int offsetY, int width, int height)
    {
        Calls.Add($"CreateNativeView {position} {offsetX} {offsetY} {width} {height}");
        var view = new Native(this, position, offsetX, offsetY, width, height);
        _natives.Add(view);
        return view;
    }

    /// <summary>How the start ends (success with age 0 unless overridden).</summary>
    protected virtual AdInitResult InitOutcome() => new(true, null, 0);

    /// <summary>An error for the next load of this format, or null for success.</summary>
    protected virtual AdError? LoadOutcome(AdFormat format) => null;

    /// <summary>An error for the next show of this format, or null for success.</summary>
    protected virtual AdError? ShowOutcome(AdFormat format) => null;

    private AdError? LoadError(AdFormat format) => _initFailed ? new AdError(-1, "The advertising service did not start.") : LoadOutcome(format);

    private void Later(Action action) => _defer.Post(action);

    void IFrameHook.Run(World world, float deltaTime)
    {
        if (AutoClose && Showing is FullScreen shown && world.Time.UnscaledSinceStart - _shownAt >= DisplaySeconds) shown.Close();
    }

    private class FullScreen : IFullScreenAd
    {
        protected readonly SimulatedAdvertising Owner;
        private readonly AdFormat _format;

        public FullScreen(SimulatedAdvertising owner, AdFormat format)
        {
            Owner = owner;
            _format = format;
        }

        public event Action? Loaded;
        public event Action<AdError>? LoadFailed;
        public event Action? Opened;
        public event Action<AdError>? OpenFailed;
        public event Action? Closed;

        public bool IsLoaded { get; private set; }

        public bool IsLoading { get; private set; }

        public bool IsShowing { get; private set; }

        public void Load()
        {
            Owner.Calls.Add($"Load {_format}");
            if (IsLoading || IsLoaded || IsShowing) return;
            IsLoading = true;
            var error = Owner.LoadError(_format);
            Owner.Later(() =>
            {
                IsLoading = false;
                if (error is null)
                {
                    IsLoaded = true;
                    Loaded?.Invoke();
                }
                else LoadFailed?.Invoke(error);
            });
        }

        public void Show(string placement = "")
        {
            Owner.Calls.Add($"Show {_format} '{placement}'");
            var error = !IsLoaded ? new AdError(-2, "No advert is loaded.") : Owner.Showing is not null ? new AdError(-3, "Another advert is on screen.") : Owner.ShowOutcome(_format);
            if (error is not null)
            {
                if (IsLoaded && Owner.Showing is null) IsLoaded = false;
                Owner.Later(() => OpenFailed?.Invoke(error));
                return;
            }
            IsLoaded = false;
            IsShowing = true;
            Owner.Showing = this;
            Owner._shownAt = Owner._world.Time.UnscaledSinceStart;
            Owner.Later(() => Opened?.Invoke());
        }

        public void Close()
        {
            if (!IsShowing) return;
            IsShowing = false;
            if (ReferenceEquals(Owner.Showing, this)) Owner.Showing = null;
            BeforeClose();
            Owner.Later(() => Closed?.Invoke());
        }

        protected virtual void BeforeClose()
        {
        }
    }

    private sealed class RewardedScreen : FullScreen, IRewardedAd
    {
        public RewardedScreen(SimulatedAdvertising owner) : base(owner, AdFormat.Rewarded)
        {
        }

        public event Action<AdReward>? Earned;

        protected override void BeforeClose() => Owner.Later(() => Earned?.Invoke(new AdReward("coins", 1)));
    }

    private sealed class Banner : IBannerAd
    {
        private readonly SimulatedAdvertising _owner;
        private bool _hidden;

        public Banner(SimulatedAdvertising owner, AdPosition position)
        {
            _owner = owner;
            Position = position;
        }

        public event Action? Loaded;
        public event Action<AdError>? FailedToLoad;
        public event Action? Opened;
        public event Action<AdError>? FailedToOpen;
        public event Action? Closed;

        public AdPosition Position { get; }

        public bool IsLoaded { get; private set; }

        public bool IsVisible => IsLoaded && !_hidden && !IsDestroyed;

        public bool IsDestroyed { get; private set; }

        private bool _loading;

        public void Load()
        {
            _owner.Calls.Add("Load Banner");
            if (IsDestroyed || _loading || IsLoaded) return;
            _loading = true;
            var error = _owner.LoadError(AdFormat.Banner);
            _owner.Later(() =>
            {
                _loading = false;
                if (IsDestroyed) return;
                if (error is null)
                {
                    IsLoaded = true;
                    Loaded?.Invoke();
                }
                else FailedToLoad?.Invoke(error);
            });
        }

        public void Show() => _hidden = false;

        public void Hide()
        {
            _owner.Calls.Add("Hide Banner");
            _hidden = true;
        }

        public void Destroy()
        {
            _owner.Calls.Add("Destroy Banner");
            IsDestroyed = true;
            _owner._banners.Remove(this);
        }

        // A user tapping the banner (the desktop backend calls these through the owner).
        internal void Tap()
        {
            _owner.Later(() => Opened?.Invoke());
            _owner.Later(() => Closed?.Invoke());
        }

        internal void FailTap(AdError error) => _owner.Later(() => FailedToOpen?.Invoke(error));
    }

    private sealed class Native : INativeAdView
    {
        private readonly SimulatedAdvertising _owner;
        private bool _loading;

        public Native(SimulatedAdvertising owner, AdPosition position, int x, int y, int width, int height)
        {
            _owner = owner;
            Position = position;
            OffsetX = x;
            OffsetY = y;
            Width = width;
            Height = height;
        }

        public event Action? Loaded;
        public event Action<AdError>? FailedToLoad;

        public AdPosition Position { get; }

        public int OffsetX { get; }

        public int OffsetY { get; }

        public int Width { get; }

        public int Height { get; }

        public bool IsVisible { get; private set; }

        public bool IsDestroyed { get; private set; }

        public void Load()
        {
            _owner.Calls.Add("Load Native");
            if (IsDestroyed || _loading) return;
            _loading = true;
            var error = _owner.LoadError(AdFormat.Native);
            _owner.Later(() =>
            {
                _loading = false;
                if (IsDestroyed) return;
                if (error is null)
                {
                    IsVisible = true;
                    Loaded?.Invoke();
                }
                else FailedToLoad?.Invoke(error);
            });
        }

        public void Hide()
        {
            _owner.Calls.Add("Hide Native");
            IsVisible = false;
        }

        public void Destroy()
        {
            _owner.Calls.Add("Destroy Native");
            IsDestroyed = true;
            IsVisible = false;
            _owner._natives.Remove(this);
        }
    }
}
