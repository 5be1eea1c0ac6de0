using System;
using System.IO;
using System.Text;

namespace Platform;

/// <summary>
/// The engine log: one process-wide sink writing plain lines to the console (optional) and to a file
/// (once <see cref="OpenFile"/> was called, normally in the user data folder). Safe from any thread;
/// <see cref="Logged"/> is raised on the calling thread.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;

    /// <summary>Write lines to standard output / standard error (on by default).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Raised for every line, with its level and text (tests subscribe to assert on log lines).</summary>
    public static event Action<LogLevel, string>? Logged;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with the object it came from (when known).</summary>
    public static void Exception(Exception exception, EngineObject? context = null)
    {
        string where = context is null ? "" : $" (in {context.GetType().Name} on '{SafeName(context)}')";
        Write(LogLevel.Exception, $"{exception.GetType().Name}: {exception.Message}{where}\n{exception.StackTrace}");
    }

    /// <summary>Starts appending every line to <paramref name="path"/> (the folder is created).</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            s_file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            s_file = null;
        }
    }

    private static void Write(LogLevel level, string message)
    {
        message ??= "";
        lock (s_lock)
        {
            if (ConsoleEnabled)
            {
                if (level == LogLevel.Info) Console.Out.WriteLine(message);
                else Console.Error.WriteLine(message);
            }
            if (s_file is not null)
            {
                try
                {
                    s_file.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {level} {message}");
                }
                catch (IOException)
                {
                    // A full disk must not take the game down with it.
                }
            }
        }
        try
        {
            Logged?.Invoke(level, message);
        }
        catch (System.Exception)
        {
            // A faulty listener must not break logging for everyone else.
        }
    }

    private static string SafeName(EngineObject o)
    {
        try
        {
            return o.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }
}
