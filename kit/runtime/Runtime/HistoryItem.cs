using Velmora.Packets;

namespace Velmora.Runtime
{
    /// <summary>One line of a character's chat history: the latest text event of one utterance.</summary>
    public sealed class HistoryItem
    {
        public HistoryItem(TextEvent textEvent)
        {
            Event = textEvent;
        }

        /// <summary>Replaced in place when more text of the same utterance arrives.</summary>
        public TextEvent Event { get; set; }

        public bool Final { get; set; }

        public string? UtteranceId => Event.PacketId?.UtteranceId;

        public string? InteractionId => Event.PacketId?.InteractionId;

        public bool IsAgent => Event.Routing?.Source?.IsAgent ?? false;
    }
}
