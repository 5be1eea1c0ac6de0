using System;

namespace Velmora.Util
{
    /// <summary>
    /// Raises the kit's events so that one failing subscriber is logged and the others still run:
    /// a chat panel that throws must not keep the character from hearing its packets.
    /// </summary>
    internal static class VelmoraEvents
    {
        public static void Raise(Action? handlers)
        {
            if (handlers == null) return;
            foreach (Action handler in handlers.GetInvocationList()) Guard(() => handler());
        }

        public static void Raise<T>(Action<T>? handlers, T argument)
        {
            if (handlers == null) return;
            foreach (Action<T> handler in handlers.GetInvocationList()) Guard(() => handler(argument));
        }

        public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 first, T2 second)
        {
            if (handlers == null) return;
            foreach (Action<T1, T2> handler in handlers.GetInvocationList()) Guard(() => handler(first, second));
        }

        private static void Guard(Action call)
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                VelmoraLog.LogException(e.ToString());
            }
        }
    }
}
