using System;
using Platform;

namespace Game.Shell;

/// <summary>
/// The shell's settings: the resource "GlobalSettings/Shell" (a JSON file in the content folder),
/// and the environment variable <see cref="SwitchUrlVariable"/>, which overrides the switch address.
/// </summary>
public sealed class ShellSettings
{
    public const string ResourcePath = "GlobalSettings/Shell";
    public const string SwitchUrlVariable = "GAME_REMOTE_SWITCH_URL";

    /// <summary>HTTPS address of the remote switch document; empty leaves the promotion off.</summary>
    public string remoteSwitchUrl = "";

    public static ShellSettings Load()
    {
        var settings = Resources.Load<ShellSettings>(ResourcePath) ?? new ShellSettings();
        var fromEnvironment = Environment.GetEnvironmentVariable(SwitchUrlVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) settings = new ShellSettings { remoteSwitchUrl = fromEnvironment.Trim() };
        return settings;
    }
}
