using System;
using SourceType = Velmora.Grpc.TextEvent.Types.SourceType;

namespace Velmora.Packets
{
    /// <summary>A line of text: typed by the player, heard by speech recognition or said by an agent.</summary>
    public sealed class TextEvent : VelmoraPacket
    {
        public DateTime Timestamp { get; set; }

        public PacketId? PacketId { get; set; }

        public Routing? Routing { get; set; }

        public string? Text { get; set; }

        public SourceType SourceType { get; set; }

        public bool Final { get; set; }

        public TextEvent()
        {
            Timestamp = PacketWire.Now;
            PacketId = new PacketId();
            Routing = new Routing();
            SourceType = SourceType.Unknown;
        }

        public TextEvent(Velmora.Grpc.VelmoraPacket packet)
        {
            var text = PacketWire.Require(packet.Text, "text event");
            Timestamp = PacketWire.ReadTimestamp(packet);
            Routing = Routing.FromGrpc(packet.Routing);
            PacketId = PacketId.FromGrpc(packet.PacketId);
            Text = text.Text;
            SourceType = text.SourceType;
            Final = text.Final;
        }

        public Velmora.Grpc.VelmoraPacket ToGrpc()
        {
            var envelope = PacketWire.Envelope(this, routingRequired: false);
            envelope.Text = new Velmora.Grpc.TextEvent { Text = Text, SourceType = SourceType, Final = Final };
            return envelope;
        }

        public override bool Equals(object? obj)
        {
            if (obj is null) return false;
            if (ReferenceEquals(this, obj)) return true;
            if (obj.GetType() != GetType()) return false;
            var other = (TextEvent)obj;
            return PacketWire.SameHeader(this, other)
                && string.Equals(Text, other.Text, StringComparison.Ordinal)
                && SourceType == other.SourceType
                && Final == other.Final;
        }

        public override int GetHashCode()
        {
            int h = PacketHash.Of(Timestamp);
            h = PacketHash.Combine(h, PacketHash.Of(PacketId));
            h = PacketHash.Combine(h, PacketHash.Of(Routing));
            h = PacketHash.Combine(h, PacketHash.Of(Text));
            h = PacketHash.Combine(h, SourceType.GetHashCode());
            return PacketHash.Combine(h, Final.GetHashCode());
        }

        public override string ToString() => nameof(TextEvent);
    }
}
