using System.Collections.Generic;
using Platform.Services;

namespace Platform.Desktop;

/// <summary>
/// Takes the local notifications that have fallen due out of the schedule about once a second and
/// shows each once. Only a schedule the game has opened is read: the hook never creates one.
/// </summary>
public sealed class DueNotifications : IFrameHook
{
    /// <summary>Seconds between two looks at the schedule.</summary>
    public const float Period = 1f;

    private readonly INotificationShower _shower;
    private float _sinceLook;

    public DueNotifications(INotificationShower shower) => _shower = shower;

    public void Run(World world, float deltaTime)
    {
        _sinceLook += deltaTime;
        if (_sinceLook < Period) return;
        _sinceLook = 0f;
        if (world.GetFeature<ServiceRegistry>().NotificationsIfCreated is not LocalNotifications schedule) return;
        List<LocalNotification> due = schedule.TakeDue(world.Time.Now);
        foreach (var notification in due) _shower.Show(notification.Title, notification.Text);
    }
}
