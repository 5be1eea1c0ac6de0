using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Velmora.Grpc;

namespace Fakes
{
    /// <summary>
    /// The loopback service's voice: one sentence of real synthesised speech (made by
    /// tools/speech/MakeSpeechFixture.cs) as a 16-bit and a 24-bit WAVE file, with the phoneme timings
    /// the synthesiser reported. <see cref="Responder"/> answers a player's line with its text, one audio
    /// chunk of the speech and the interaction's end.
    /// </summary>
    public static class SpeechReply
    {
        public const string Sentence = "Hello there. It is good to see you again.";
        public const int SampleRate = 22050;

        private static readonly Lazy<byte[]> s_wave16 = new Lazy<byte[]>(() => Load("speech-16.wav"));
        private static readonly Lazy<byte[]> s_wave24 = new Lazy<byte[]>(() => Load("speech-24.wav"));
        private static readonly Lazy<IReadOnlyList<(string Phoneme, double Start)>> s_phonemes =
            new Lazy<IReadOnlyList<(string Phoneme, double Start)>>(ReadPhonemes);

        /// <summary>The speech as a 16-bit file with a plain 44-byte header.</summary>
        public static byte[] Wave16 => (byte[])s_wave16.Value.Clone();

        /// <summary>The speech as a 24-bit file in the extensible form, with a fact chunk before the data.</summary>
        public static byte[] Wave24 => (byte[])s_wave24.Value.Clone();

        /// <summary>Sample frames of the speech (mono).</summary>
        public const int Samples = 52428;

        public static double Seconds => (double)Samples / SampleRate;

        /// <summary>The phonemes (IPA; the empty text is a pause) and their start offsets in seconds.</summary>
        public static IReadOnlyList<(string Phoneme, double Start)> Phonemes => s_phonemes.Value;

        /// <summary>The phoneme timings as the service sends them with an audio chunk.</summary>
        public static IEnumerable<AdditionalPhonemeInfo> PhonemeInfo()
        {
            foreach (var (phoneme, start) in Phonemes)
            {
                yield return new AdditionalPhonemeInfo { Phoneme = phoneme, StartOffset = Duration.FromTimeSpan(TimeSpan.FromSeconds(start)) };
            }
        }

        /// <summary>A responder that speaks the sentence in answer to each line the player types or says.</summary>
        public static Func<VelmoraPacket, IEnumerable<VelmoraPacket>> Responder(int bits = 16) =>
            received => Reply(received, bits == 24 ? Wave24 : Wave16);

        /// <summary>Agent text, one audio chunk of <paramref name="wave"/> with the phonemes, and INTERACTION_END.</summary>
        public static IEnumerable<VelmoraPacket> Reply(VelmoraPacket received, byte[] wave)
        {
            if (received.PacketCase != VelmoraPacket.PacketOneofCase.Text) yield break;
            if (received.Routing?.Source?.Type != Actor.Types.Type.Player) yield break;
            var text = ServiceScript.Reply(received, new TextEvent
            {
                Text = Sentence,
                SourceType = TextEvent.Types.SourceType.Generated,
                Final = true,
            });
            yield return text;

            var audio = ServiceScript.Envelope(received);
            audio.PacketId.UtteranceId = text.PacketId.UtteranceId;
            audio.DataChunk = new DataChunk { Chunk = ByteString.CopyFrom(wave), Type = DataChunk.Types.DataType.Audio };
            audio.DataChunk.AdditionalPhonemeInfo.AddRange(PhonemeInfo());
            yield return audio;

            var end = ServiceScript.Envelope(received);
            end.Control = new ControlEvent { Action = ControlEvent.Types.Action.InteractionEnd };
            yield return end;
        }

        private static byte[] Load(string name)
        {
            using var stream = typeof(SpeechReply).Assembly.GetManifestResourceStream("Fakes.Speech." + name)
                ?? throw new InvalidOperationException("The speech fixture " + name + " is not embedded in the fakes.");
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }

        private static IReadOnlyList<(string Phoneme, double Start)> ReadPhonemes()
        {
            var list = new List<(string, double)>();
            using var reader = new StreamReader(new MemoryStream(Load("speech-phonemes.tsv")));
            string? line;
            while ((line = reader.ReadLine()) != null)
            {
                if (line.Length == 0 || line[0] == '#') continue;
                var parts = line.Split('\t');
                list.Add((parts[0], double.Parse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture)));
            }
            return list;
        }
    }
}
