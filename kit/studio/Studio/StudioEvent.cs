using System;
using System.Collections.Generic;
using Velmora.Util;

namespace Velmora.Studio
{
    /// <summary>
    /// A studio status with its text, raised on the thread of the code that raises it. Listeners are
    /// called in the order they were added; one that throws is logged and the others still run, so a
    /// broken screen cannot cut a fetch short.
    /// </summary>
    public sealed class StudioEvent
    {
        private readonly List<Action<StudioStatus, string>> _listeners = new List<Action<StudioStatus, string>>();

        public int ListenerCount => _listeners.Count;

        public void AddListener(Action<StudioStatus, string> listener) => _listeners.Add(listener);

        public void RemoveListener(Action<StudioStatus, string> listener) => _listeners.Remove(listener);

        public void RemoveAllListeners() => _listeners.Clear();

        public void Invoke(StudioStatus status, string text)
        {
            foreach (var listener in _listeners.ToArray())
            {
                try
                {
                    listener(status, text);
                }
                catch (Exception e)
                {
                    VelmoraLog.LogException(e.ToString());
                }
            }
        }
    }
}
