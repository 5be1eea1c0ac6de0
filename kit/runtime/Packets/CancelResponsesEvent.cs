/*
 * Carries a request to cancel replies, named by an interaction id and optionally by utterance ids,
 * and converts it to and from the wire message. Packets built locally stamp the current time and a
 * new packet id, while the wire constructor takes both from the received packet. Equality and
 * hashing handle the two payload fields here and leave the shared header to PacketWire.
 */
using System;
using System.Collections.Generic;
using System.Collections.ObjectModel;
using System.Globalization;

namespace Velmora.Packets
{
    /// <summary>Asks the service to drop the rest of an interaction's replies.</summary>
    public sealed class CancelResponsesEvent : VelmoraPacket
    {
        public DateTime Timestamp { get; set; }

        public PacketId? PacketId { get; set; }

        public Routing? Routing { get; set; }

        public string? InteractionId { get; set; }

        /// <summary>
        /// Null only after the parameterless constructor; there is no setter, so an instance built
        /// that way can never name utterances.
        /// </summary>
        public IReadOnlyList<string>? UtteranceIds { get; }

        public CancelResponsesEvent()
        {
            Timestamp = PacketWire.Now;
            PacketId = new PacketId();
            Routing = new Routing();
        }

        /// <summary>The utterance ids are a live read-only view of the caller's list.</summary>
        public CancelResponsesEvent(string? interactionId, IList<string> utteranceIds) : this()
        {
            InteractionId = interactionId;
            // ReadOnlyCollection rejects a null list. It wraps rather than copies, so later edits
            // to the caller's list change equality, the hash and what ToGrpc sends.
            UtteranceIds = new ReadOnlyCollection<string>(utteranceIds);
        }

        public CancelResponsesEvent(Velmora.Grpc.VelmoraPacket packet)
        {
            var cancel = PacketWire.Require(packet.CancelResponses, "cancel-responses event");
            Timestamp = PacketWire.ReadTimestamp(packet);
            Routing = Routing.FromGrpc(packet.Routing);
            PacketId = PacketId.FromGrpc(packet.PacketId);
            InteractionId = cancel.InteractionId;
            // Copied into a fresh list, so later changes to the wire message do not reach this
            // packet.
            UtteranceIds = new ReadOnlyCollection<string>(new List<string>(cancel.UtteranceId));
        }

        public Velmora.Grpc.VelmoraPacket ToGrpc()
        {
            var envelope = PacketWire.Envelope(this, routingRequired: true);
            // InteractionId must be set by now, because the generated protobuf string property
            // throws on null.
            var cancel = new Velmora.Grpc.CancelResponsesEvent { InteractionId = InteractionId };
            if (UtteranceIds != null) cancel.UtteranceId.Add(UtteranceIds);
            envelope.CancelResponses = cancel;
            return envelope;
        }

        public override bool Equals(object? obj)
        {
            if (obj is null) return false;
            if (ReferenceEquals(this, obj)) return true;
            if (obj.GetType() != GetType()) return false;
            var other = (CancelResponsesEvent)obj;
            return string.Equals(InteractionId, other.InteractionId, StringComparison.Ordinal)
                && SameIds(UtteranceIds, other.UtteranceIds)
                && PacketWire.SameHeader(this, other);
        }

        private static bool SameIds(IReadOnlyList<string>? a, IReadOnlyList<string>? b)
        {
            // Null matches only null: null against an empty list is unequal, although both leave
            // the hash as it was.
            if (a == null || b == null) return a == null && b == null;
            if (a.Count != b.Count) return false;
            for (int i = 0; i < a.Count; i++)
            {
                if (!string.Equals(a[i], b[i], StringComparison.Ordinal)) return false;
            }
            return true;
        }

        public override int GetHashCode()
        {
            int h = PacketHash.Of(InteractionId);
            if (UtteranceIds != null)
            {
                // Folding in list order agrees with SameIds, for which [a, b] and [b, a] are
                // different.
                foreach (var id in UtteranceIds) h = PacketHash.Combine(h, PacketHash.Of(id));
            }
            return PacketWire.HashHeader(h, this);
        }

        public override string ToString() =>
            string.Format(CultureInfo.InvariantCulture, "{0}: {1}, {2}: {3}, {4}: {5}, {6}: {7}, {8}: {9}",
                "InteractionId", InteractionId,
                "UtteranceIds", UtteranceIds == null ? "" : "[" + string.Join(", ", UtteranceIds) + "]",
                "Timestamp", Timestamp, "PacketId", PacketId, "Routing", Routing);
    }
}
