using System.Collections.Generic;
using Google.Protobuf;
using Velmora.Grpc;

namespace Velmora.Packets
{
    /// <summary>
    /// A piece of audio: one complete WAVE file of an agent's speech, or a block of microphone PCM.
    /// Compared by identity only.
    /// </summary>
    public sealed class AudioChunk : DataChunkPacket
    {
        /// <summary>Phoneme timings of the speech; never sent.</summary>
        public IList<AdditionalPhonemeInfo>? PhonemeInfo { get; set; }

        public AudioChunk(ByteString chunk, Routing? routing) : base(chunk, routing)
        {
        }

        public AudioChunk(Velmora.Grpc.VelmoraPacket packet) : base(packet)
        {
            PhonemeInfo = packet.DataChunk.AdditionalPhonemeInfo;
        }

        protected override DataChunk.Types.DataType ChunkType => DataChunk.Types.DataType.Audio;
    }
}
