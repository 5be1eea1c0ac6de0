using System;

namespace Velmora.Packets
{
    /// <summary>
    /// The kit's own form of one session event. Packets are built and passed around in this form and
    /// become the wire envelope only when they are queued for the stream.
    /// </summary>
    public interface VelmoraPacket
    {
        /// <summary>When the packet was made (UTC).</summary>
        DateTime Timestamp { get; set; }

        Routing? Routing { get; set; }

        PacketId? PacketId { get; set; }

        /// <summary>A new wire envelope holding this packet.</summary>
        Velmora.Grpc.VelmoraPacket ToGrpc();
    }
}
