using System;
using Google.Protobuf;
using Velmora.Grpc;

namespace Velmora.Packets
{
    /// <summary>
    /// What the packets carried as a data chunk share: the bytes, and the kind they are sent as.
    /// Compared by identity only.
    /// </summary>
    public abstract class DataChunkPacket : VelmoraPacket
    {
        public DateTime Timestamp { get; set; }

        public PacketId? PacketId { get; set; }

        public Routing? Routing { get; set; }

        public ByteString Chunk { get; set; }

        protected DataChunkPacket(ByteString chunk, Routing? routing)
        {
            Timestamp = PacketWire.Now;
            PacketId = new PacketId();
            Routing = routing;
            Chunk = chunk;
        }

        protected DataChunkPacket(Velmora.Grpc.VelmoraPacket packet)
        {
            var data = PacketWire.Require(packet.DataChunk, "data chunk");
            Timestamp = PacketWire.ReadTimestamp(packet);
            Routing = packet.Routing == null ? null : Routing.FromGrpc(packet.Routing);
            PacketId = PacketId.FromGrpc(packet.PacketId);
            Chunk = data.Chunk;
        }

        /// <summary>The kind of chunk this packet is sent as.</summary>
        protected abstract DataChunk.Types.DataType ChunkType { get; }

        public Velmora.Grpc.VelmoraPacket ToGrpc()
        {
            var envelope = PacketWire.Envelope(this, routingRequired: false);
            envelope.DataChunk = new DataChunk { Chunk = Chunk, Type = ChunkType };
            return envelope;
        }
    }
}
