using System;
using System.Globalization;
using System.IO;

namespace Bench.Timing;

/// <summary>
/// How busy the machine is while a figure is taken: the 1-minute load average and the core count. A
/// figure taken at a load near the core count or above it measured the neighbours as much as the code.
/// </summary>
public static class MachineLoad
{
    private const string LoadFile = "/proc/loadavg";

    /// <summary>"load 0.52, 8 cores", or "load unknown, 8 cores" where the system does not tell.</summary>
    public static string Describe()
    {
        string? text = null;
        try
        {
            if (File.Exists(LoadFile)) text = File.ReadAllText(LoadFile);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return Describe(text, Environment.ProcessorCount);
    }

    /// <summary>The same from the text of the load file (null when there is none).</summary>
    public static string Describe(string? loadFileText, int cores)
    {
        string load = "load unknown";
        var first = loadFileText?.Split(' ', 2, StringSplitOptions.TrimEntries)[0];
        if (double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out double minute) && minute >= 0)
        {
            load = "load " + minute.ToString("0.00", CultureInfo.InvariantCulture);
        }
        return $"{load}, {cores} {(cores == 1 ? "core" : "cores")}";
    }
}
