namespace Platform.Desktop;

/// <summary>
/// Opens web addresses in the user's browser through xdg-open (the desktop's choice of browser).
/// Only absolute http(s) addresses are passed on; without xdg-open it says so once and opens nothing.
/// </summary>
public sealed class DesktopUrlOpener
{
    private readonly string? _program;
    private bool _toldMissing;

    /// <param name="program">The opener to start; null when none is installed.</param>
    public DesktopUrlOpener(string? program) => _program = program;

    /// <summary>The opener with xdg-open from the PATH, if installed.</summary>
    public static DesktopUrlOpener FromPath() => new(VirtualDisplay.FindOnPath("xdg-open"));

    public void Open(string url)
    {
        if (!Application.TryGetWebAddress(url, out var address))
        {
            Log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return;
        }
        if (_program is null)
        {
            if (!_toldMissing) Log.Warning("xdg-open is not installed: web pages are not opened (apt-get install xdg-utils).");
            _toldMissing = true;
            return;
        }
        HelperProgram.Start(_program, new[] { address });
    }
}
