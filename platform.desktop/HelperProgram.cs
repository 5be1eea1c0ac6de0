using System;
using System.Collections.Generic;
using System.ComponentModel;
using System.Diagnostics;

namespace Platform.Desktop;

/// <summary>
/// Starts a desktop helper (xdg-open, notify-send) with its arguments handed over one by one, never
/// through a shell, and does not wait for it: the frame goes on while the helper runs.
/// </summary>
internal static class HelperProgram
{
    public static bool Start(string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException)
        {
            Log.Warning($"{program} could not be started: {e.Message}");
            return false;
        }
    }
}
