/*
 * Carries a trigger name in a packet header and converts it both ways between this class and the
 * wire message. A locally built packet gets the current time and a new id; one built from a
 * received packet keeps the values it came with. Equality, hashing and the text form combine the
 * name with the header through PacketWire.
 */
using System;

namespace Velmora.Packets
{
    /// <summary>A named trigger, sent by the player's side or raised by an agent.</summary>
    public sealed class CustomEvent : VelmoraPacket
    {
        public DateTime Timestamp { get; set; }

        public PacketId? PacketId { get; set; }

        public Routing? Routing { get; set; }

        /// <summary>The trigger name.</summary>
        public string? Name { get; set; }

        public CustomEvent()
        {
            Timestamp = PacketWire.Now;
            PacketId = new PacketId();
        }

        public CustomEvent(string? name, Routing? routing)
        {
            Timestamp = PacketWire.Now;
            PacketId = new PacketId();
            Routing = routing;
            Name = name;
        }

        /// <summary>
        /// Supplies a default Routing object, where the parameterless constructor leaves Routing
        /// null.
        /// </summary>
        public CustomEvent(string? name) : this(name, new Routing())
        {
        }

        public CustomEvent(Velmora.Grpc.VelmoraPacket packet)
        {
            var custom = PacketWire.Require(packet.Custom, "custom event");
            Timestamp = PacketWire.ReadTimestamp(packet);
            Routing = Routing.FromGrpc(packet.Routing);
            PacketId = PacketId.FromGrpc(packet.PacketId);
            Name = custom.Name;
        }

        public Velmora.Grpc.VelmoraPacket ToGrpc()
        {
            var envelope = PacketWire.Envelope(this, routingRequired: true);
            // Name must be non-null here, because the generated protobuf string property throws on
            // null.
            envelope.Custom = new Velmora.Grpc.CustomEvent { Name = Name };
            return envelope;
        }

        public override bool Equals(object? obj)
        {
            if (obj is null) return false;
            if (ReferenceEquals(this, obj)) return true;
            if (obj.GetType() != GetType()) return false;
            var other = (CustomEvent)obj;
            // Ordinal comparison is case-sensitive, so "greet" and "Greet" are different triggers;
            // PacketHash.Of hashes strings ordinally too, which keeps equal names on equal hashes.
            return string.Equals(Name, other.Name, StringComparison.Ordinal) && PacketWire.SameHeader(this, other);
        }

        public override int GetHashCode() => PacketWire.HashHeader(PacketHash.Of(Name), this);

        public override string ToString() => PacketWire.Describe("Name", Name, this);
    }
}
