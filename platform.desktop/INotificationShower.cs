namespace Platform.Desktop;

/// <summary>Shows one due local notification to the user (the desktop's notification bubble, or the log).</summary>
public interface INotificationShower
{
    void Show(string title, string text);
}
