namespace Platform.Services;

/// <summary>A notification channel: id, name shown to the user, description and importance.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, NotificationImportance Importance);
