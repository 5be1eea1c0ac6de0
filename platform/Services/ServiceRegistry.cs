namespace Platform.Services;

/// <summary>
/// The service stand-ins of one world (a world feature; static view: <see cref="Services"/>). Each
/// defaults to its local implementation on first use; tests and the desktop backend replace them.
/// </summary>
public sealed class ServiceRegistry : IWorldFeature
{
    private World? _world;
    private IAdvertising? _advertising;
    private INotifications? _notifications;
    private IReviewService? _review;
    private IVideoBackend? _video;

    public void Attach(World world) => _world = world;

    private World W => _world ?? World.Current;

    public IAdvertising Advertising
    {
        get => _advertising ??= new LocalAdvertising(W);
        set => _advertising = value;
    }

    public INotifications Notifications
    {
        get => _notifications ??= new LocalNotifications(W.UserDataPath);
        set => _notifications = value;
    }

    public IReviewService Review
    {
        get => _review ??= new LocalReview(W);
        set => _review = value;
    }

    /// <summary>The advertising service if one was made or set (the desktop backend draws it without creating one).</summary>
    public IAdvertising? AdvertisingIfCreated => _advertising;

    /// <summary>The notification service if one was made or set (the desktop backend shows its due notifications without creating one).</summary>
    public INotifications? NotificationsIfCreated => _notifications;

    /// <summary>The review service if one was made or set.</summary>
    public IReviewService? ReviewIfCreated => _review;

    public IVideoBackend Video
    {
        get => _video ??= new TimedVideoBackend();
        set => _video = value;
    }
}
