/*
 * Checks that the packet classes and their generated protobuf messages convert into each other as
 * intended: what a constructor taking an envelope keeps, fills in or refuses, and what ToGrpc
 * writes back. Tests of received packets start from Envelope, which builds a valid message for the
 * test to alter before a packet is constructed from it. The round-trip theory sends the messages
 * of RoundTrips through Read and ToGrpc and back, so it relies on value equality and on hash codes
 * that agree with it. Other tests build packets directly and check equality, the clock stamp,
 * refusals and printed text.
 */
using System;
using System.Collections.Generic;
using System.Text.RegularExpressions;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Velmora.Packets;
using Xunit;
using G = Velmora.Grpc;

namespace Velmora.Runtime.Tests
{
    public class PacketModelTests
    {
        /// <summary>
        /// Anchored at both ends and lower case only, so upper-case digits, braces or surrounding
        /// text fail the match.
        /// </summary>
        private static readonly Regex s_Guid = new Regex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$");

        /// <summary>
        /// Builds a message with fixed ids and a fixed UTC time, so that two conversions of it can
        /// be compared exactly. With routed false, Routing stays null, which protobuf treats as
        /// absent and not as an empty Routing.
        /// </summary>
        private static G.VelmoraPacket Envelope(Action<G.VelmoraPacket> fill, bool routed = true)
        {
            var envelope = new G.VelmoraPacket
            {
                Timestamp = Timestamp.FromDateTime(new DateTime(2024, 5, 6, 7, 8, 9, DateTimeKind.Utc)),
                PacketId = new G.PacketId { PacketId_ = "p1", UtteranceId = "u1", InteractionId = "i1" },
            };
            if (routed)
            {
                envelope.Routing = new G.Routing
                {
                    Source = new G.Actor { Type = G.Actor.Types.Type.Agent, Name = "agent-7" },
                    Target = new G.Actor { Type = G.Actor.Types.Type.Player },
                };
            }
            // The callback runs last, so a test can set the payload and also replace the ids, time
            // or routing set above.
            fill(envelope);
            return envelope;
        }

        [Fact]
        public void FreshPacketIdsAreSixDistinctLowerCaseGuids()
        {
            var a = new PacketId();
            var b = new PacketId();
            var texts = new[] { a.PacketId_, a.UtteranceId, a.InteractionId, b.PacketId_, b.UtteranceId, b.InteractionId };
            Assert.All(texts, t => Assert.Matches(s_Guid, t!));
            // A set drops repeats, so six entries prove that the three ids within one packet
            // differ as well as those of the two packets.
            Assert.Equal(6, new HashSet<string?>(texts).Count);
        }

        /// <summary>
        /// A missing routing is handled in two ways. An event gets a Routing with two default
        /// actors, so its readers find a source and a target; an audio chunk keeps null and writes
        /// null back.
        /// </summary>
        [Fact]
        public void EnvelopeWithoutRoutingGivesUnknownActorsToEventsButNoRoutingToChunks()
        {
            var text = new TextEvent(Envelope(e => e.Text = new G.TextEvent { Text = "hi" }, routed: false));
            Assert.Equal(new Routing(new Actor(), new Actor()), text.Routing);
            Assert.Null(text.Routing!.Source!.Id);

            var audio = new AudioChunk(Envelope(e => e.DataChunk = new G.DataChunk { Type = G.DataChunk.Types.DataType.Audio }, routed: false));
            Assert.Null(audio.Routing);
            Assert.Null(audio.ToGrpc().Routing);
        }

        [Fact]
        public void AbsentIdsAreMadeFreshButEmptyIdsStayEmpty()
        {
            var withoutIds = Envelope(e => e.Control = new G.ControlEvent());
            // Null means that the message field is absent, and the constructor then generates ids.
            // The empty PacketId further down is present with three empty strings, and those have
            // to be kept as they are.
            withoutIds.PacketId = null;
            var fresh = new ControlEvent(withoutIds).PacketId!;
            Assert.Matches(s_Guid, fresh.InteractionId!);

            var withEmptyIds = Envelope(e => e.Control = new G.ControlEvent());
            withEmptyIds.PacketId = new G.PacketId();
            Assert.Equal(new PacketId("", "", ""), new ControlEvent(withEmptyIds).PacketId);
        }

        /// <summary>
        /// A proto3 string has no null, so an actor without a name arrives as "". It is read as a
        /// null Id and has to become "" again on writing, because generated string properties
        /// reject null.
        /// </summary>
        [Fact]
        public void ActorWithEmptyNameHasNoIdAndIsWrittenBackWithoutName()
        {
            var envelope = Envelope(e => e.Custom = new G.CustomEvent { Name = "wave" });
            envelope.Routing.Source.Name = "";
            var custom = new CustomEvent(envelope);
            Assert.Null(custom.Routing!.Source!.Id);
            Assert.Equal("", custom.ToGrpc().Routing.Source.Name);
            Assert.Equal(G.Actor.Types.Type.Agent, custom.ToGrpc().Routing.Source.Type);
        }

        /// <summary>
        /// Receiving and sending are asymmetric for audio: the phoneme list is readable on the
        /// packet but left out by ToGrpc, while type and bytes are written.
        /// </summary>
        [Fact]
        public void AudioChunkKeepsReceivedPhonemesButNeverSendsThem()
        {
            var envelope = Envelope(e =>
            {
                e.DataChunk = new G.DataChunk { Chunk = ByteString.CopyFromUtf8("RIFF"), Type = G.DataChunk.Types.DataType.Audio };
                e.DataChunk.AdditionalPhonemeInfo.Add(new G.AdditionalPhonemeInfo { Phoneme = "a", StartOffset = Duration.FromTimeSpan(TimeSpan.FromMilliseconds(40)) });
            });
            var audio = new AudioChunk(envelope);
            // Same checks for the identical object: list and bytes are shared with the envelope,
            // so a later change to the envelope's phoneme list shows in the packet.
            Assert.Same(envelope.DataChunk.AdditionalPhonemeInfo, audio.PhonemeInfo);
            Assert.Same(envelope.DataChunk.Chunk, audio.Chunk);

            var sent = audio.ToGrpc().DataChunk;
            Assert.Empty(sent.AdditionalPhonemeInfo);
            Assert.Equal(G.DataChunk.Types.DataType.Audio, sent.Type);
            Assert.Equal("RIFF", sent.Chunk.ToStringUtf8());
        }

        [Fact]
        public void PhonemeDataIsSentAsAnAnimationChunk()
        {
            var bytes = ByteString.CopyFromUtf8("anim");
            Assert.Equal(G.DataChunk.Types.DataType.Animation, new PhonemeData(bytes, null).ToGrpc().DataChunk.Type);
            Assert.Equal(G.DataChunk.Types.DataType.Animation, new AnimationChunk(bytes, null).ToGrpc().DataChunk.Type);
        }

        [Fact]
        public void DataChunkHoldingADurationGivesEmptyBytes()
        {
            // The bytes are not set here, so the packet has to expose an empty ByteString and
            // callers need no null check.
            var envelope = Envelope(e => e.DataChunk = new G.DataChunk { DurationMs = 250, Type = G.DataChunk.Types.DataType.Animation });
            Assert.True(new AnimationChunk(envelope).Chunk.IsEmpty);
        }

        [Fact]
        public void CancelResponsesWritesItsIdsAndShowsLaterChangesOfTheCallersList()
        {
            var ids = new List<string> { "u1", "u2" };
            // No routing is passed, yet the written message carries a source and a target, both of
            // type Unknown, as asserted below.
            var cancel = new CancelResponsesEvent("i1", ids);
            var wire = cancel.ToGrpc();
            Assert.Equal("i1", wire.CancelResponses.InteractionId);
            Assert.Equal(new[] { "u1", "u2" }, wire.CancelResponses.UtteranceId);
            Assert.Equal(G.Actor.Types.Type.Unknown, wire.Routing.Source.Type);
            Assert.Equal(G.Actor.Types.Type.Unknown, wire.Routing.Target.Type);

            // The packet holds the caller's list itself, so a third id added after construction is
            // counted. The receiving constructor below does the opposite: it copies, so "late"
            // added to the message does not reach the packet.
            ids.Add("u3");
            Assert.Equal(3, cancel.UtteranceIds!.Count);

            var received = new CancelResponsesEvent(wire);
            wire.CancelResponses.UtteranceId.Add("late");
            Assert.Equal(new[] { "u1", "u2" }, received.UtteranceIds);
        }

        /// <summary>
        /// One message for each payload that Read can tell apart. A new payload type needs an entry
        /// here and an arm in Read, or it falls through to the last arm there.
        /// </summary>
        public static IEnumerable<object[]> RoundTrips()
        {
            yield return new object[] { Envelope(e => e.Text = new G.TextEvent { Text = "hello", SourceType = G.TextEvent.Types.SourceType.TypedIn, Final = true }) };
            yield return new object[] { Envelope(e => e.Control = new G.ControlEvent { Action = G.ControlEvent.Types.Action.TtsPlaybackEnd }) };
            yield return new object[] { Envelope(e => e.Custom = new G.CustomEvent { Name = "open_door" }) };
            yield return new object[] { Envelope(e => e.Emotion = new G.EmotionEvent { Behavior = G.EmotionEvent.Types.SpaffCode.Joy }) };
            yield return new object[] { Envelope(e => e.Gesture = new G.GestureEvent { Type = G.GestureEvent.Types.Type.Celebration }) };
            yield return new object[] { Envelope(e => e.CancelResponses = new G.CancelResponsesEvent { InteractionId = "i1", UtteranceId = { "u1", "u2" } }) };
        }

        [Theory]
        [MemberData(nameof(RoundTrips))]
        public void EventSurvivesTheWireAndBackUnchanged(G.VelmoraPacket envelope)
        {
            VelmoraPacket packet = Read(envelope);
            // Generated messages compare by value, so a field lost or altered by the packet class
            // makes this fail.
            Assert.Equal(envelope, packet.ToGrpc());
            var again = Read(packet.ToGrpc());
            Assert.Equal(packet, again);
            Assert.Equal(packet.GetHashCode(), again.GetHashCode());
        }

        /// <summary>
        /// Picks the packet class from the payload that is set. The last arm takes whatever is not
        /// named above, including an envelope without payload, so it is meant for the messages of
        /// RoundTrips.
        /// </summary>
        private static VelmoraPacket Read(G.VelmoraPacket e) => e.PacketCase switch
        {
            G.VelmoraPacket.PacketOneofCase.Text => new TextEvent(e),
            G.VelmoraPacket.PacketOneofCase.Control => new ControlEvent(e),
            G.VelmoraPacket.PacketOneofCase.Custom => new CustomEvent(e),
            G.VelmoraPacket.PacketOneofCase.Emotion => new EmotionEvent(e),
            G.VelmoraPacket.PacketOneofCase.Gesture => new GestureEvent(e),
            _ => new CancelResponsesEvent(e),
        };

        [Fact]
        public void EqualPayloadsMadeAtDifferentInstantsDiffer()
        {
            var a = new TextEvent { Text = "x" };
            // Ids and routing are taken from the first packet because fresh ids alone would make
            // the two unequal. That leaves the timestamp, one tick (100 ns) apart, as the single
            // difference.
            var b = new TextEvent { Text = "x", PacketId = a.PacketId, Routing = a.Routing, Timestamp = a.Timestamp.AddTicks(1) };
            Assert.NotEqual(a, b);
            b.Timestamp = a.Timestamp;
            Assert.Equal(a, b);
        }

        [Fact]
        public void PacketsThatTheWireCannotCarryAreRefused()
        {
            Assert.Throws<InvalidOperationException>(() => new ControlEvent().ToGrpc());
            var lostId = new ControlEvent(G.ControlEvent.Types.Action.TtsPlaybackEnd, Routing.FromAgentToPlayer("a"));
            // The ids were generated by the constructor, so one has to be cleared by hand to reach
            // this failure on writing.
            lostId.PacketId!.InteractionId = null;
            Assert.Throws<ArgumentNullException>(() => lostId.ToGrpc());
        }

        [Fact]
        public void NewPacketsAreStampedWithTheEngineClock()
        {
            var at = new DateTime(2030, 6, 7, 8, 9, 10, DateTimeKind.Utc);
            // The packet is given no clock, so the world has to exist before the packet is made
            // for its time to be used.
            using var world = new Platform.World(new Platform.ManualClock(at));
            Assert.Equal(at, new TextEvent { Text = "x" }.Timestamp);
        }

        [Fact]
        public void EnvelopeWithoutTimestampIsMalformed()
        {
            var envelope = Envelope(e => e.Text = new G.TextEvent { Text = "x" });
            // Unlike absent ids or routing, an absent time is not filled in: construction itself
            // fails.
            envelope.Timestamp = null;
            Assert.Throws<FormatException>(() => new TextEvent(envelope));
        }

        [Theory]
        [InlineData("agent-7", true)]
        [InlineData("agent-8", false)]
        [InlineData("", false)]
        [InlineData(null, false)]
        public void RoutingInvolvesOnlyANamedActor(string? id, bool expected)
        {
            // The agent is the source here and the target in the last assertion, so both ends are
            // searched. The player end has no id, and a null or empty argument must not match it.
            Assert.Equal(expected, Routing.FromAgentToPlayer("agent-7").Involves(id));
            Assert.False(new Routing(null, null).Involves(id));
            Assert.False(new Routing().Involves(id));
            Assert.False(new AudioChunk(ByteString.Empty, null).Involves(id));
            Assert.Equal(expected, new TextEvent { Routing = Routing.FromPlayerToAgent("agent-7") }.Involves(id));
        }

        [Fact]
        public void PrintableTextsNameTheirFields()
        {
            Assert.Equal("(Type=Agent, Id=a)", Actor.Agent("a").ToString());
            Assert.Equal("(Source=(Type=Player, Id=), Target=(Type=Agent, Id=a))", Routing.FromPlayerToAgent("a").ToString());
            Assert.Equal("PacketId_: p, UtteranceId: u, InteractionId: i", new PacketId("p", "u", "i").ToString());
            // Fixed ids make the end of the text predictable. The timestamp in the middle varies
            // from run to run, so the assertions check the start and the end around it.
            var custom = new CustomEvent("wave", Routing.FromPlayerToAgent("a")) { PacketId = new PacketId("p", "u", "i") };
            Assert.StartsWith("Name: wave, Timestamp: ", custom.ToString());
            Assert.EndsWith(", PacketId: PacketId_: p, UtteranceId: u, InteractionId: i, Routing: " + custom.Routing, custom.ToString());
        }
    }
}
