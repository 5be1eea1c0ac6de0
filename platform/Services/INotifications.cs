using System.Collections.Generic;

namespace Platform.Services;

/// <summary>The local-notification service: a channel registry, scheduling, and cancelling all of the app's notifications.</summary>
public interface INotifications
{
    /// <summary>Registers (or re-registers) a channel by id.</summary>
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification and returns its id; a notification for an unknown channel is refused (logged, -1).</summary>
    int Schedule(LocalNotification notification);

    void CancelAll();

    IReadOnlyList<NotificationChannel> Channels { get; }

    /// <summary>The notifications waiting to be shown, in scheduling order.</summary>
    IReadOnlyList<LocalNotification> Pending { get; }
}
