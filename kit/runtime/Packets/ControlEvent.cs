/*
 * Wraps one control action in a packet header and converts it to and from the wire message. The
 * wire constructor keeps the received time and packet id, while the other two make their own.
 * ToGrpc has PacketWire build the envelope and then sets the control payload; equality and hashing
 * pair the action with the header.
 */
using System;
using Action = Velmora.Grpc.ControlEvent.Types.Action;

namespace Velmora.Packets
{
    /// <summary>A control signal: audio session start and end, playback start and end, end of interaction.</summary>
    public sealed class ControlEvent : VelmoraPacket
    {
        public DateTime Timestamp { get; set; }

        public PacketId? PacketId { get; set; }

        public Routing? Routing { get; set; }

        /// <summary>
        /// The alias above the namespace makes this the wire enum; an alias takes precedence over
        /// System.Action from the imported namespace.
        /// </summary>
        public Action Action { get; set; }

        /// <summary>
        /// Leaves Routing null; assign it before ToGrpc, which asks for an envelope with routing
        /// required.
        /// </summary>
        public ControlEvent()
        {
            Timestamp = PacketWire.Now;
            PacketId = new PacketId();
            Action = Action.Unknown;
        }

        public ControlEvent(Action action, Routing? routing)
        {
            Timestamp = PacketWire.Now;
            PacketId = new PacketId();
            Routing = routing;
            Action = action;
        }

        public ControlEvent(Velmora.Grpc.VelmoraPacket packet)
        {
            var control = PacketWire.Require(packet.Control, "control event");
            Timestamp = PacketWire.ReadTimestamp(packet);
            Routing = Routing.FromGrpc(packet.Routing);
            PacketId = PacketId.FromGrpc(packet.PacketId);
            Action = control.Action;
        }

        public Velmora.Grpc.VelmoraPacket ToGrpc()
        {
            var envelope = PacketWire.Envelope(this, routingRequired: true);
            envelope.Control = new Velmora.Grpc.ControlEvent { Action = Action };
            return envelope;
        }

        public override bool Equals(object? obj)
        {
            if (obj is null) return false;
            if (ReferenceEquals(this, obj)) return true;
            if (obj.GetType() != GetType()) return false;
            var other = (ControlEvent)obj;
            return Action == other.Action && PacketWire.SameHeader(this, other);
        }

        public override int GetHashCode() => PacketWire.HashHeader(Action.GetHashCode(), this);

        public override string ToString() => nameof(ControlEvent);
    }
}
