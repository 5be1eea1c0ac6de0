using System;
using System.Collections.Generic;
using Google.Protobuf;
using Velmora.Grpc;

namespace Velmora.Packets
{
    /// <summary>
    /// A piece of audio: one complete WAVE file of an agent's speech, or a block of microphone PCM.
    /// Compared by identity only.
    /// </summary>
    public sealed class AudioChunk : VelmoraPacket
    {
        public DateTime Timestamp { get; set; }

        public PacketId? PacketId { get; set; }

        public Routing? Routing { get; set; }

        public ByteString Chunk { get; set; }

        /// <summary>Phoneme timings of the speech; never sent.</summary>
        public IList<AdditionalPhonemeInfo>? PhonemeInfo { get; set; }

        public AudioChunk(ByteString chunk, Routing? routing)
        {
            Timestamp = PacketWire.Now;
            PacketId = new PacketId();
            Routing = routing;
            Chunk = chunk;
        }

        public AudioChunk(Velmora.Grpc.VelmoraPacket packet)
        {
            var data = PacketWire.Require(packet.DataChunk, "data chunk");
            Timestamp = PacketWire.ReadTimestamp(packet);
            Routing = packet.Routing == null ? null : Routing.FromGrpc(packet.Routing);
            PacketId = PacketId.FromGrpc(packet.PacketId);
            Chunk = data.Chunk;
            PhonemeInfo = data.AdditionalPhonemeInfo;
        }

        public Velmora.Grpc.VelmoraPacket ToGrpc()
        {
            var envelope = PacketWire.Envelope(this, routingRequired: false);
            envelope.DataChunk = new DataChunk { Chunk = Chunk, Type = DataChunk.Types.DataType.Audio };
            return envelope;
        }
    }
}
