/*
 * Holds one behaviour code with its packet header and converts it to and from the wire message,
 * where the same value is called Behavior. The wire constructor takes the payload through
 * PacketWire.Require, then reads the header from the same packet. ToGrpc reverses this, with the
 * envelope made first and the emotion set on it.
 */
using System;
using SpaffCode = Velmora.Grpc.EmotionEvent.Types.SpaffCode;

namespace Velmora.Packets
{
    /// <summary>An agent's emotion, as one behaviour code.</summary>
    public sealed class EmotionEvent : VelmoraPacket
    {
        public DateTime Timestamp { get; set; }

        public PacketId? PacketId { get; set; }

        public Routing? Routing { get; set; }

        public SpaffCode SpaffCode { get; set; }

        /// <summary>
        /// Starts as Neutral with no Routing; set one before ToGrpc, which asks for it as required.
        /// </summary>
        public EmotionEvent()
        {
            Timestamp = PacketWire.Now;
            PacketId = new PacketId();
            SpaffCode = SpaffCode.Neutral;
        }

        public EmotionEvent(Velmora.Grpc.VelmoraPacket packet)
        {
            var emotion = PacketWire.Require(packet.Emotion, "emotion event");
            Timestamp = PacketWire.ReadTimestamp(packet);
            Routing = Routing.FromGrpc(packet.Routing);
            PacketId = PacketId.FromGrpc(packet.PacketId);
            SpaffCode = emotion.Behavior;
        }

        public Velmora.Grpc.VelmoraPacket ToGrpc()
        {
            var envelope = PacketWire.Envelope(this, routingRequired: true);
            envelope.Emotion = new Velmora.Grpc.EmotionEvent { Behavior = SpaffCode };
            return envelope;
        }

        public override bool Equals(object? obj)
        {
            if (obj is null) return false;
            if (ReferenceEquals(this, obj)) return true;
            if (obj.GetType() != GetType()) return false;
            var other = (EmotionEvent)obj;
            return SpaffCode == other.SpaffCode && PacketWire.SameHeader(this, other);
        }

        /// <summary>
        /// Uses the same parts as Equals, the code and the header. Both are settable, so do not
        /// change a packet while it is a key in a hash-based collection.
        /// </summary>
        public override int GetHashCode() => PacketWire.HashHeader(SpaffCode.GetHashCode(), this);

        public override string ToString() => nameof(EmotionEvent);
    }
}
