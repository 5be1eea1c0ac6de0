using Google.Protobuf;
using Velmora.Grpc;

namespace Velmora.Packets
{
    /// <summary>Phoneme data carried as an animation chunk. Compared by identity only.</summary>
    public sealed class PhonemeData : DataChunkPacket
    {
        public PhonemeData(ByteString chunk, Routing? routing) : base(chunk, routing)
        {
        }

        public PhonemeData(Velmora.Grpc.VelmoraPacket packet) : base(packet)
        {
        }

        protected override DataChunk.Types.DataType ChunkType => DataChunk.Types.DataType.Animation;
    }
}
