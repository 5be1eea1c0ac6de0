using Google.Protobuf;
using Velmora.Grpc;

namespace Velmora.Packets
{
    /// <summary>A piece of animation data from the service. Compared by identity only.</summary>
    public sealed class AnimationChunk : DataChunkPacket
    {
        public AnimationChunk(ByteString chunk, Routing? routing) : base(chunk, routing)
        {
        }

        public AnimationChunk(Velmora.Grpc.VelmoraPacket packet) : base(packet)
        {
        }

        protected override DataChunk.Types.DataType ChunkType => DataChunk.Types.DataType.Animation;
    }
}
