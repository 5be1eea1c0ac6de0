/*
 * Holds one gesture type with its packet header and converts it to and from the wire message. A
 * packet created locally gets the current time, a new id and a default Routing, while one read
 * from the wire takes its header from there. Equality and hashing combine the gesture type with
 * the header through PacketWire.
 */
using System;
using GestureType = Velmora.Grpc.GestureEvent.Types.Type;

namespace Velmora.Packets
{
    /// <summary>A simple gesture of an agent.</summary>
    public sealed class GestureEvent : VelmoraPacket
    {
        public DateTime Timestamp { get; set; }

        public PacketId? PacketId { get; set; }

        public Routing? Routing { get; set; }

        public GestureType Simple { get; set; }

        public GestureEvent()
        {
            Timestamp = PacketWire.Now;
            PacketId = new PacketId();
            Routing = new Routing();
            // Greeting is the starting value, so a caller wanting another gesture must assign
            // Simple.
            Simple = GestureType.Greeting;
        }

        public GestureEvent(Velmora.Grpc.VelmoraPacket packet)
        {
            var gesture = PacketWire.Require(packet.Gesture, "gesture event");
            Timestamp = PacketWire.ReadTimestamp(packet);
            Routing = Routing.FromGrpc(packet.Routing);
            PacketId = PacketId.FromGrpc(packet.PacketId);
            Simple = gesture.Type;
        }

        public Velmora.Grpc.VelmoraPacket ToGrpc()
        {
            // Routing is not demanded here, whereas the cancel, control, custom and emotion
            // packets pass true.
            var envelope = PacketWire.Envelope(this, routingRequired: false);
            envelope.Gesture = new Velmora.Grpc.GestureEvent { Type = Simple };
            return envelope;
        }

        public override bool Equals(object? obj)
        {
            if (obj is null) return false;
            if (ReferenceEquals(this, obj)) return true;
            if (obj.GetType() != GetType()) return false;
            var other = (GestureEvent)obj;
            return Simple == other.Simple && PacketWire.SameHeader(this, other);
        }

        public override int GetHashCode() => PacketWire.HashHeader(Simple.GetHashCode(), this);

        /// <summary>
        /// Gives only the class name, so logged text does not show which gesture was carried.
        /// </summary>
        public override string ToString() => nameof(GestureEvent);
    }
}
