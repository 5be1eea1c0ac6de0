using System;
using System.IO;

namespace Platform;

/// <summary>Process-level facts and requests: user data and content folders, focus, quit, opening an address in the browser.</summary>
public static class Application
{
    /// <summary>The folder name under the user's data directory (set once at start-up by the program).</summary>
    public static string ProductName { get; set; } = "Game";

    /// <summary>Opens addresses in the system browser; the desktop backend installs one, headless runs only log.</summary>
    public static Action<string>? UrlOpener { get; set; }

    /// <summary>The current world's persistent data folder.</summary>
    public static string PersistentDataPath => World.Current.UserDataPath;

    /// <summary>The current world's content folder (resources).</summary>
    public static string ContentPath => World.Current.ContentPath;

    public static bool IsFocused => World.Current.HasFocus;

    /// <summary>Asks the application to end (OnApplicationQuit runs at the end of the frame).</summary>
    public static void Quit() => World.Current.RequestQuit();

    /// <summary>Opens an http(s) address in the system's web browser.</summary>
    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return;
        }
        if (UrlOpener is { } open) open(uri.AbsoluteUri);
        else Log.Info($"Open URL: {uri.AbsoluteUri}");
    }

    /// <summary>$XDG_DATA_HOME/&lt;product&gt; or ~/.local/share/&lt;product&gt;.</summary>
    public static string DefaultUserDataPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, ProductName);
    }

    /// <summary>"content" beside the program (the game copies game/content there).</summary>
    public static string DefaultContentPath() => Path.Combine(AppContext.BaseDirectory, "content");
}
