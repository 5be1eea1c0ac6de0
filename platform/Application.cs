using System;
using System.IO;

namespace Platform;

/// <summary>Process-level facts and requests: user data and content folders, focus, quit, opening an address in the browser.</summary>
public static class Application
{
    /// <summary>The folder name under the user's data directory (set once at start-up by the program).</summary>
    public static string ProductName { get; set; } = "Game";

    /// <summary>Opens addresses in the system browser (given only checked http(s) addresses); the desktop backend installs one, headless runs only log.</summary>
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
        if (!TryGetWebAddress(url, out var address))
        {
            Log.Warning($"Not opening '{url}': only http and https addresses are opened.");
            return;
        }
        if (UrlOpener is { } open) open(address);
        else Log.Info($"Open URL: {address}");
    }

    /// <summary>
    /// The escaped absolute form of an http(s) address with a host, or false for anything else
    /// (relative paths, which would read as local files, and other schemes such as file: or javascript:).
    /// </summary>
    public static bool TryGetWebAddress(string? url, out string address)
    {
        address = "";
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if ((uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp) || uri.Host.Length == 0) return false;
        address = uri.AbsoluteUri;
        return true;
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
