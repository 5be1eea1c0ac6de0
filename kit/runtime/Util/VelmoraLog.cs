using System;
using Platform;

namespace Velmora.Util
{
    /// <summary>
    /// The kit's logging: plain lines to the engine log, no prefix. Safe from the session threads.
    /// Callers never pass a request or reply whole (generated messages print every field, secrets too).
    /// </summary>
    public static class VelmoraLog
    {
        public static void Log(string text) => Platform.Log.Info(text);

        public static void LogWarning(string text) => Platform.Log.Warning(text);

        public static void LogError(string text) => Platform.Log.Error(text);

        public static void LogException(string text) => Platform.Log.Error(text);
    }
}
