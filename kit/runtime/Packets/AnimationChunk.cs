using System;
using Google.Protobuf;
using Velmora.Grpc;

namespace Velmora.Packets
{
    /// <summary>A piece of animation data from the service. Compared by identity only.</summary>
    public sealed class AnimationChunk : VelmoraPacket
    {
        public DateTime Timestamp { get; set; }

        public PacketId? PacketId { get; set; }

        public Routing? Routing { get; set; }

        public ByteString Chunk { get; set; }

        public AnimationChunk(ByteString chunk, Routing? routing)
        {
            Timestamp = PacketWire.Now;
            PacketId = new PacketId();
            Routing = routing;
            Chunk = chunk;
        }

        public AnimationChunk(Velmora.Grpc.VelmoraPacket packet)
        {
            var data = PacketWire.Require(packet.DataChunk, "data chunk");
            Timestamp = PacketWire.ReadTimestamp(packet);
            Routing = packet.Routing == null ? null : Routing.FromGrpc(packet.Routing);
            PacketId = PacketId.FromGrpc(packet.PacketId);
            Chunk = data.Chunk;
        }

        public Velmora.Grpc.VelmoraPacket ToGrpc()
        {
            var envelope = PacketWire.Envelope(this, routingRequired: false);
            envelope.DataChunk = new DataChunk { Chunk = Chunk, Type = DataChunk.Types.DataType.Animation };
            return envelope;
        }
    }
}
