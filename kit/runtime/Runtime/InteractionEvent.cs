using System;
using System.Collections.Generic;
using Velmora.Util;

namespace Velmora.Runtime
{
    /// <summary>
    /// The history's change and completion event: listeners are called in the order they were added, on
    /// the main thread; one that throws is logged and the others still run.
    /// </summary>
    public sealed class InteractionEvent
    {
        private readonly List<Action<InteractionStatus, List<HistoryItem>>> _listeners = new List<Action<InteractionStatus, List<HistoryItem>>>();

        public int ListenerCount => _listeners.Count;

        public void AddListener(Action<InteractionStatus, List<HistoryItem>> listener) => _listeners.Add(listener);

        public void RemoveListener(Action<InteractionStatus, List<HistoryItem>> listener) => _listeners.Remove(listener);

        public void RemoveAllListeners() => _listeners.Clear();

        public void Invoke(InteractionStatus status, List<HistoryItem> items)
        {
            foreach (var listener in _listeners.ToArray())
            {
                try
                {
                    listener(status, items);
                }
                catch (Exception e)
                {
                    VelmoraLog.LogException(e.ToString());
                }
            }
        }
    }
}
