using System;
using System.Globalization;
using Google.Protobuf.WellKnownTypes;
using Platform;

namespace Velmora.Packets
{
    /// <summary>The parts every packet class shares on its way to and from the wire envelope.</summary>
    internal static class PacketWire
    {
        /// <summary>The time a new packet is stamped with: the engine clock's.</summary>
        public static DateTime Now => Time.UtcNow;

        /// <summary>The envelope's time; an envelope without one is malformed.</summary>
        public static DateTime ReadTimestamp(Velmora.Grpc.VelmoraPacket envelope)
        {
            if (envelope.Timestamp == null) throw new FormatException("The packet carries no timestamp.");
            try
            {
                return envelope.Timestamp.ToDateTime();
            }
            catch (InvalidOperationException e)
            {
                throw new FormatException("The packet's timestamp is out of range.", e);
            }
        }

        // The error names the packet the caller was given, not this helper's own parameter.
#pragma warning disable CA2208
        public static T Require<T>(T? payload, string kind) where T : class =>
            payload ?? throw new ArgumentException("The envelope holds no " + kind + ".", "packet");
#pragma warning restore CA2208

        public static Timestamp ToTimestamp(DateTime instant)
        {
            var utc = instant.Kind == DateTimeKind.Local ? instant.ToUniversalTime() : DateTime.SpecifyKind(instant, DateTimeKind.Utc);
            return Timestamp.FromDateTime(utc);
        }

        /// <summary>
        /// A new envelope with the packet's time, routing and ids. Kinds that the service cannot route
        /// without a target refuse a packet that has no routing.
        /// </summary>
        public static Velmora.Grpc.VelmoraPacket Envelope(VelmoraPacket packet, bool routingRequired)
        {
            var envelope = new Velmora.Grpc.VelmoraPacket { Timestamp = ToTimestamp(packet.Timestamp) };
            if (packet.Routing != null) envelope.Routing = packet.Routing.ToGrpc();
            else if (routingRequired) throw new InvalidOperationException(packet.GetType().Name + " needs a routing to be sent.");
            if (packet.PacketId == null) throw new InvalidOperationException(packet.GetType().Name + " has no packet id.");
            envelope.PacketId = packet.PacketId.ToGrpc();
            return envelope;
        }

        /// <summary>Fields shared by every equality: time by ticks, ids and routing by value.</summary>
        public static bool SameHeader(VelmoraPacket a, VelmoraPacket b) =>
            a.Timestamp.Ticks == b.Timestamp.Ticks && Equals(a.PacketId, b.PacketId) && Equals(a.Routing, b.Routing);

        public static int HashHeader(int h, VelmoraPacket packet)
        {
            h = PacketHash.Combine(h, PacketHash.Of(packet.Timestamp));
            h = PacketHash.Combine(h, PacketHash.Of(packet.PacketId));
            return PacketHash.Combine(h, PacketHash.Of(packet.Routing));
        }

        public static string Describe(string name, object? value, VelmoraPacket packet) =>
            string.Format(CultureInfo.InvariantCulture, "{0}: {1}, {2}: {3}, {4}: {5}, {6}: {7}",
                name, value, "Timestamp", packet.Timestamp, "PacketId", packet.PacketId, "Routing", packet.Routing);
    }
}
