namespace Platform.Services;

/// <summary>Static view of the current world's <see cref="ServiceRegistry"/>: advertising, notifications, review, video.</summary>
public static class Services
{
    private static ServiceRegistry R => World.Current.GetFeature<ServiceRegistry>();

    public static IAdvertising Advertising => R.Advertising;

    public static INotifications Notifications => R.Notifications;

    public static IReviewService Review => R.Review;

    public static IVideoBackend Video => R.Video;
}
