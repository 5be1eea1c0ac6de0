namespace Platform.Desktop;

/// <summary>Shows notifications through notify-send where it is installed; otherwise writes them to the log.</summary>
public sealed class DesktopNotificationShower : INotificationShower
{
    private readonly string? _program;

    /// <param name="program">The program to start; null when none is installed.</param>
    public DesktopNotificationShower(string? program) => _program = program;

    /// <summary>The shower with notify-send from the PATH, if installed.</summary>
    public static DesktopNotificationShower FromPath() => new(VirtualDisplay.FindOnPath("notify-send"));

    public void Show(string title, string text)
    {
        // "--" ends notify-send's options, so a title that starts with '-' is still shown as a title.
        if (_program is null || !HelperProgram.Start(_program, new[] { "--", title, text })) Log.Info($"Notification: {title}: {text}");
    }
}
