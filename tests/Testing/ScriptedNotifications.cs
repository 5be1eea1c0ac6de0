/*
 * Keeps channels and pending notifications in lists and logs calls before acting on them, so
 * refused ones show too. A channel must be registered before Schedule can use it.
 */
using System.Collections.Generic;
using System.Linq;
using Platform.Services;

namespace Testing;

/// <summary>The notification stand-in for tests: in memory, recording every call ("RegisterChannel channel_id", "Schedule title", "CancelAll").</summary>
public sealed class ScriptedNotifications : INotifications
{
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<LocalNotification> _pending = new();
    private int _nextId = 1;

    public List<string> Calls { get; } = new();

    public IReadOnlyList<NotificationChannel> Channels => _channels;

    public IReadOnlyList<LocalNotification> Pending => _pending;

    public void RegisterChannel(NotificationChannel channel)
    {
        Calls.Add($"RegisterChannel {channel.Id}");
        // Registering an id again replaces the channel and moves it last.
        _channels.RemoveAll(c => c.Id == channel.Id);
        _channels.Add(channel);
    }

    public int Schedule(LocalNotification notification)
    {
        Calls.Add($"Schedule {notification.Title}");
        // An unknown channel gives -1 and uses up no id.
        if (!_channels.Any(c => c.Id == notification.ChannelId)) return -1;
        var stored = notification with { Id = _nextId++ };
        _pending.Add(stored);
        return stored.Id;
    }

    public void CancelAll()
    {
        Calls.Add("CancelAll");
        // Channels and the id counter survive: after ids 1 and 2, the next is 3.
        _pending.Clear();
    }
}
