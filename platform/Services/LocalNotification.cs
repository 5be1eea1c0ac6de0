using System;

namespace Platform.Services;

/// <summary>A scheduled notification: texts, icon names, the local time it is due and its channel.</summary>
public sealed record LocalNotification(string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime, string ChannelId)
{
    /// <summary>Given by the service when scheduled.</summary>
    public int Id { get; init; }
}
