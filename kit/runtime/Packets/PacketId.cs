using System;

namespace Velmora.Packets
{
    /// <summary>The three ids of a packet: its own, its utterance's and its interaction's.</summary>
    public sealed class PacketId
    {
        public string? PacketId_ { get; set; }

        public string? UtteranceId { get; set; }

        public string? InteractionId { get; set; }

        /// <summary>Three independent fresh ids.</summary>
        public PacketId()
        {
            PacketId_ = NewId();
            UtteranceId = NewId();
            InteractionId = NewId();
        }

        public PacketId(string? packetId, string? utteranceId, string? interactionId)
        {
            PacketId_ = packetId;
            UtteranceId = utteranceId;
            InteractionId = interactionId;
        }

        internal static string NewId() => Guid.NewGuid().ToString("D");

        /// <summary>The envelope's ids as they are, or fresh ids when the envelope has none.</summary>
        internal static PacketId FromGrpc(Velmora.Grpc.PacketId? id) =>
            id == null ? new PacketId() : new PacketId(id.PacketId_, id.UtteranceId, id.InteractionId);

        /// <summary>Throws when an id is missing: the wire form has no "no id", only the empty text.</summary>
        internal Velmora.Grpc.PacketId ToGrpc() => new Velmora.Grpc.PacketId
        {
            PacketId_ = PacketId_,
            UtteranceId = UtteranceId,
            InteractionId = InteractionId,
        };

        public override bool Equals(object? obj)
        {
            if (obj is null) return false;
            if (ReferenceEquals(this, obj)) return true;
            if (obj.GetType() != GetType()) return false;
            var other = (PacketId)obj;
            return string.Equals(PacketId_, other.PacketId_, StringComparison.Ordinal)
                && string.Equals(UtteranceId, other.UtteranceId, StringComparison.Ordinal)
                && string.Equals(InteractionId, other.InteractionId, StringComparison.Ordinal);
        }

        public override int GetHashCode()
        {
            int h = PacketHash.Of(PacketId_);
            h = PacketHash.Combine(h, PacketHash.Of(UtteranceId));
            return PacketHash.Combine(h, PacketHash.Of(InteractionId));
        }

        public override string ToString() =>
            "PacketId_: " + PacketId_ + ", UtteranceId: " + UtteranceId + ", InteractionId: " + InteractionId;
    }
}
