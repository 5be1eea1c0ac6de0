using System;
using System.Collections.Generic;
using Velmora.Collections;
using Velmora.Packets;
using Velmora.Util;

namespace Velmora.Runtime
{
    /// <summary>
    /// A character's chat history, newest first, and the bookkeeping of interruption: which agent
    /// utterances have been heard, which interactions are finished and which the player canceled by
    /// speaking over the character. Main thread only.
    /// </summary>
    public sealed class Interactions
    {
        private readonly int m_HistorySize;
        private readonly LinkedList<HistoryItem> m_ChatHistory = new LinkedList<HistoryItem>();
        private readonly LimitedSizeDictionary<string, HistoryItem> m_ChatHistoryByUtteranceID;
        private readonly LimitedSizeDictionary<string, bool> m_PlayedUtterances;
        private readonly LimitedSizeDictionary<string, bool> m_CanceledInteractions;
        private PacketId? m_CurrentUtteranceID;

        public Interactions(int historySize)
        {
            m_HistorySize = historySize;
            int limit = historySize + 64;
            m_ChatHistoryByUtteranceID = new LimitedSizeDictionary<string, HistoryItem>(limit);
            m_PlayedUtterances = new LimitedSizeDictionary<string, bool>(limit);
            m_CanceledInteractions = new LimitedSizeDictionary<string, bool>(limit);
            Event = new InteractionEvent();
        }

        public InteractionEvent Event { get; }

        /// <summary>How many items the list keeps in all (those beyond <see cref="History"/> wait for their audio).</summary>
        private int ListCap => m_HistorySize + 16;

        /// <summary>
        /// The visible history, newest first: the player's lines at once, an agent's only once its audio
        /// has started; at most the history size of them.
        /// </summary>
        public List<HistoryItem> History
        {
            get
            {
                var visible = new List<HistoryItem>(m_HistorySize);
                foreach (var item in m_ChatHistory)
                {
                    if (visible.Count >= m_HistorySize) break;
                    if (!item.IsAgent || IsPlayed(item.UtteranceId)) visible.Add(item);
                }
                return visible;
            }
        }

        /// <summary>The packet id of the agent utterance whose audio plays, or none.</summary>
        public PacketId? CurrentUtterance => m_CurrentUtteranceID;

        /// <summary>
        /// Records a text of the player or of the agent. A player's text of a new interaction while an
        /// agent utterance plays cancels that utterance's interaction: the answer is the cancel event to
        /// send (none when nothing of it is listed). A text of a canceled interaction is not recorded and
        /// is answered with a further cancel event.
        /// </summary>
        public CancelResponsesEvent? AddText(TextEvent text)
        {
            string interactionId = text.PacketId?.InteractionId ?? "";
            string utteranceId = text.PacketId?.UtteranceId ?? "";
            if (m_CanceledInteractions.ContainsKey(interactionId))
            {
                VelmoraLog.Log("Cancel followup: " + interactionId);
                return new CancelResponsesEvent(interactionId, new List<string> { utteranceId });
            }

            CancelResponsesEvent? cancel = null;
            var current = m_CurrentUtteranceID;
            bool isPlayer = text.Routing?.Source?.IsPlayer ?? false;
            if (current != null && isPlayer && !string.Equals(interactionId, current.InteractionId, StringComparison.Ordinal))
            {
                var removed = new List<string>();
                for (var node = m_ChatHistory.Last; node != null;)
                {
                    var previous = node.Previous;
                    var item = node.Value;
                    if (item.IsAgent
                        && string.Equals(item.UtteranceId, current.UtteranceId, StringComparison.Ordinal)
                        && string.Equals(item.InteractionId, current.InteractionId, StringComparison.Ordinal))
                    {
                        m_ChatHistory.Remove(node);
                        removed.Add(item.UtteranceId ?? "");
                    }
                    node = previous;
                }
                string canceledInteraction = current.InteractionId ?? "";
                if (removed.Count > 0) cancel = new CancelResponsesEvent(canceledInteraction, removed);
                m_CanceledInteractions.Add(canceledInteraction, true);
                m_CurrentUtteranceID = null;
            }

            var existing = m_ChatHistoryByUtteranceID[utteranceId];
            if (existing != null)
            {
                existing.Event = text;
            }
            else
            {
                var item = new HistoryItem(text);
                m_ChatHistoryByUtteranceID.Add(utteranceId, item);
                m_ChatHistory.AddFirst(item);
                if (m_ChatHistory.Count > ListCap) m_ChatHistory.RemoveLast();
            }
            Event.Invoke(InteractionStatus.HistoryChanged, History);
            return cancel;
        }

        /// <summary>The audio of an utterance has started: its text becomes visible.</summary>
        public void StartUtterance(PacketId packetId)
        {
            m_CurrentUtteranceID = packetId;
            m_PlayedUtterances.Add(packetId.UtteranceId ?? "", true);
            Event.Invoke(InteractionStatus.HistoryChanged, History);
        }

        /// <summary>The audio of an utterance has ended.</summary>
        public void CompleteUtterance(PacketId packetId)
        {
            var item = m_ChatHistoryByUtteranceID[packetId.UtteranceId ?? ""];
            if (item != null && item.Final) CompleteInteraction(packetId.InteractionId ?? "");
            m_CurrentUtteranceID = null;
        }

        /// <summary>The service marked the end of an interaction: it completes once its last agent line has been heard.</summary>
        public void AddInteractionEnd(string? interactionId)
        {
            if (m_ChatHistory.Count == 0) return;
            HistoryItem? newest = null;
            foreach (var item in m_ChatHistory)
            {
                if (item.IsAgent && string.Equals(item.InteractionId, interactionId, StringComparison.Ordinal))
                {
                    newest = item;
                    break;
                }
            }
            if (newest?.UtteranceId == null || !IsPlayed(newest.UtteranceId)) return;
            var current = m_CurrentUtteranceID;
            if (current == null || !string.Equals(current.UtteranceId, newest.UtteranceId, StringComparison.Ordinal))
            {
                CompleteInteraction(interactionId ?? "");
            }
        }

        /// <summary>Announces the interaction's visible lines as completed (again, when called again).</summary>
        public void CompleteInteraction(string interactionId)
        {
            VelmoraLog.Log(interactionId + " Finish!");
            var items = new List<HistoryItem>();
            foreach (var item in History)
            {
                if (string.Equals(item.InteractionId, interactionId, StringComparison.Ordinal)) items.Add(item);
            }
            Event.Invoke(InteractionStatus.InteractionCompleted, items);
        }

        public bool IsInteractionCanceled(string? interactionId) => interactionId != null && m_CanceledInteractions.ContainsKey(interactionId);

        /// <summary>Forgets the history; canceled interactions stay canceled.</summary>
        public void Clear()
        {
            m_ChatHistoryByUtteranceID.Clear();
            m_PlayedUtterances.Clear();
            m_ChatHistory.Clear();
            Event.Invoke(InteractionStatus.HistoryChanged, History);
        }

        private bool IsPlayed(string? utteranceId) => utteranceId != null && m_PlayedUtterances.ContainsKey(utteranceId);
    }
}
