/*
 * Checks protobuf messages against hex strings in two directions, through two theories fed by
 * tables of rows. Encodings rows go one way, from a built message to its bytes. Decodings rows
 * make a round trip: bytes are parsed, the message is checked, and it is written again.
 * StudioWireTables supplies further rows to both theories, so its tables must keep the same column
 * types and order. To read the hex, split each tag into field number times 8 plus wire type: 12 is
 * field 2 with a length, 18 is field 3 as a varint.
 */
using Ai.Velmora.Studio.V1Alpha;
using Ai.Velmora.Voices;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using System;
using System.Linq;
using System.Text;
using Velmora.Grpc;
using Xunit;

namespace Schemas.Tests;

// Byte-exact wire forms of the session and scene schemas: what a message writes, and what a received
// record reads as and writes back.
public class WireTables
{
    /// <summary>
    /// Rows hold a label, a message and its expected hex. Plain proto3 fields at their zero value
    /// write nothing, and negative zero counts as zero here, while a set submessage or oneof member
    /// is written even when empty: 1200 is field 2 with length 0. A negative int32 is widened to 64
    /// bits, so -1 takes ten bytes, nine FF and then 01. Lengths count bytes: the trigger name has
    /// 41 characters, hence 29 after its tag. Repeated strings write one record each, as utterances
    /// b and c show.
    /// </summary>
    public static TheoryData<string, IMessage, string> Encodings() => new()
    {
        // A oneof member is written whenever it is set, whatever it holds.
        { "packet holding an empty text event", new VelmoraPacket { Text = new TextEvent() }, "1200" },
        { "packet holding a greeting gesture", new VelmoraPacket { Gesture = new GestureEvent { Type = GestureEvent.Types.Type.Greeting } }, "2A00" },
        { "data chunk holding duration 0", new DataChunk { DurationMs = 0 }, "1800" },
        { "data chunk holding an empty chunk", new DataChunk { Chunk = ByteString.Empty }, "0A00" },
        { "audio data chunk with an empty chunk", new DataChunk { Chunk = ByteString.Empty, Type = DataChunk.Types.DataType.Audio }, "0A001001" },
        { "typed final text hi", new TextEvent { Text = "hi", SourceType = TextEvent.Types.SourceType.TypedIn, Final = true }, "0A02686910021801" },
        // Greeting is the zero value, so a default gesture writes nothing.
        { "greeting gesture, playback unspecified", new GestureEvent { Type = GestureEvent.Types.Type.Greeting, Playback = Playback.Unspecified }, "" },
        { "emotion with strength normal", new EmotionEvent { Strength = EmotionEvent.Types.Strength.Normal }, "3003" },
        { "emotion with joy negative zero", new EmotionEvent { Joy = -0.0f }, "" },
        { "cancel interaction a, utterances b and c", new CancelResponsesEvent { InteractionId = "a", UtteranceId = { "b", "c" } }, "0A0161120162120163" },

        { "runtime capability set", RuntimeCapabilities(), "080110011801200128013001380140015801" },
        { "scene load holding capabilities all false", new LoadSceneRequest { Capabilities = new CapabilitiesRequest() }, "1200" },
        { "world key a", new CreateWorldResponse { Key = "a" }, "1A0161" },
#pragma warning disable CS0612 // the world-creation request is deprecated in the schema, yet still encodable
        { "agent with the last voice preset", new CreateWorldRequest.Types.CreateAgentRequest { VoicePreset = VoicePreset.VelmoraVoicePresetRobotFluttershy }, "1822" },
        { "agent with voice preset unspecified", new CreateWorldRequest.Types.CreateAgentRequest { VoicePreset = VoicePreset.Unspecified }, "" },
#pragma warning restore CS0612
        { "base voice at sample rate -1", new ListBaseVoicesResponce.Types.BaseVoice { NaturalSampleRateHertz = -1 }, "20FFFFFFFFFFFFFFFFFF01" },
        { "access token expiring at the epoch", new AccessToken { ExpirationTime = new Timestamp() }, "1A00" },
        { "voice with pitch 1", new Voice { Pitch = 1.0 }, "21000000000000F03F" },
        { "voice with the advanced synthesiser", new Voice { TtsType = TTSType.Advanced }, "1001" },
        { "voice with pitch negative zero", new Voice { Pitch = -0.0 }, "" },

        { "scene with empty meta", new Scene { Meta = new Scene.Types.Meta() }, "3200" },
        { "scene character assets with model a", new Scene.Types.CharacterReference.Types.Character.Types.CharacterAssets { RpmModelUri = "a" }, "0A0161" },
        { "scene meta 2 triggers 5 characters", new Scene.Types.Meta { TotalTriggers = 2, TotalCharacters = 5 }, "08021005" },
        { "scene meta with a negative count", new Scene.Types.Meta { TotalTriggers = -1 }, "08FFFFFFFFFFFFFFFFFF01" },
        { "scene list of workspace w", new ListScenesRequest { Parent = "workspaces/w" }, "0A0C" + Hex("workspaces/w") },
        { "scene list with page size -1", new ListScenesRequest { PageSize = -1 }, "10FFFFFFFFFFFFFFFFFF01" },
        { "scene get with meta view", new GetSceneRequest { View = SceneItemView.WithMeta }, "1002" },
        { "scene update with an empty mask", new UpdateSceneRequest { UpdateMask = new FieldMask() }, "1200" },
        { "scene create with an empty scene", new CreateSceneRequest { Scene = new Scene() }, "1200" },
        { "common knowledge update with an empty mask", new UpdateCommonKnowledgeRequest { UpdateMask = new FieldMask() }, "1200" },
        { "trigger named as its example", new Trigger { Name = "workspaces/workspace-1/triggers/trigger-1" }, "0A29" + Hex("workspaces/workspace-1/triggers/trigger-1") },
        { "trigger create with an empty trigger", new CreateTriggerRequest { Trigger = new Trigger() }, "1200" },
        { "trigger update with an empty mask", new UpdateTriggerRequest { UpdateMask = new FieldMask() }, "1200" },
        { "trigger list with page size -1", new ListTriggersRequest { PageSize = -1 }, "10FFFFFFFFFFFFFFFFFF01" },
        { "behavioral context with default properties", new BehavioralContext { Properties = new BehavioralContextProperties() }, "1A00" },
        { "behavioral action with only a uuid", new BehavioralContextAction { Uuid = "u" }, "0A0175" },
    };

    /// <summary>
    /// Both sources run through this one method, so a rule added here applies to the studio rows as
    /// well. The label takes no part in the comparison; it only tells which row failed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Encodings))]
    [MemberData(nameof(StudioWireTables.Encodings), MemberType = typeof(StudioWireTables))]
    public void MessageWritesExactlyThesePublishedBytes(string what, IMessage message, string hex)
    {
        // The comparison is an exact string match and Convert.ToHexString gives capital letters,
        // so expected hex must be upper case without spaces: 2a00 would fail where 2A00 passes.
        // Assert.True is given its own message so that a failure shows the label and both forms.
        Assert.True(hex == Convert.ToHexString(message.ToByteArray()), $"{what}: expected {hex}, wrote {Convert.ToHexString(message.ToByteArray())}");
    }

    /// <summary>
    /// Rows hold a label, a parser, the received hex, a check and the hex written back. Declared
    /// fields come back in field number order with unknown ones after them: 6805 (field 13) moves
    /// behind 32020A00. Repeated records of one submessage merge, so meta 1,2 followed by a lone 3
    /// gives 3,2, whereas a different oneof member drops the earlier one. Unpacked 10011000 returns
    /// packed as 12020100. Unknown fields also count in equality, which the voice preview row
    /// relies on. Each check casts to its parser's message type, so change the two together.
    /// </summary>
    public static TheoryData<string, MessageParser, string, Action<IMessage>, string> Decodings() => new()
    {
        { "unknown field 13 goes after the declared fields", VelmoraPacket.Parser, "680532020A00",
            m => Assert.NotNull(((VelmoraPacket)m).Routing.Source), "32020A006805" },
        { "two routing records merge", VelmoraPacket.Parser, "32020A0032021200",
            m => Assert.True(((VelmoraPacket)m).Routing is { Source: not null, Target: not null }), "32040A001200" },
        { "a later member replaces the earlier one", VelmoraPacket.Parser, "1A02080112030A0161",
            m => Assert.Equal("a", ((VelmoraPacket)m).Text.Text), "12030A0161" },
        { "the same member twice merges", VelmoraPacket.Parser, "12030A016112021002",
            m => Assert.Equal(TextEvent.Types.SourceType.TypedIn, ((VelmoraPacket)m).Text.SourceType), "12050A01611002" },
        { "an empty gesture member reads as a greeting", VelmoraPacket.Parser, "2A00",
            m => Assert.Equal(GestureEvent.Types.Type.Greeting, ((VelmoraPacket)m).Gesture.Type), "2A00" },
        { "duration after chunk keeps the duration", DataChunk.Parser, "0A01611805",
            m => Assert.Equal(DataChunk.DataOneofCase.DurationMs, ((DataChunk)m).DataCase), "1805" },
        { "chunk after duration keeps the chunk", DataChunk.Parser, "18050A0161",
            m => Assert.Equal(DataChunk.DataOneofCase.Chunk, ((DataChunk)m).DataCase), "0A0161" },
        { "unpacked voice types are written packed", ListBaseVoicesRequest.Parser, "10011000",
            m => Assert.Equal([TTSType.Advanced, TTSType.Standard], ((ListBaseVoicesRequest)m).TtsTypes), "12020100" },
        { "packed voice types", ListBaseVoicesRequest.Parser, "12020100",
            m => Assert.Equal([TTSType.Advanced, TTSType.Standard], ((ListBaseVoicesRequest)m).TtsTypes), "12020100" },
        { "world key read as a scene reply is unknown", LoadSceneResponse.Parser, "1A0161",
            m => Assert.Equal("", ((LoadSceneResponse)m).Key), "1A0161" },
        { "scene reply keeps field 3 after the key", LoadSceneResponse.Parser, "1A017812016B",
            m => Assert.Equal("k", ((LoadSceneResponse)m).Key), "12016B1A0178" },
        { "agents in wire order, without assets", LoadSceneResponse.Parser, "0A030A01610A030A01620A030A0163",
            m =>
            {
                // Repeated elements keep the order they arrive in, which a comparison of the whole
                // sequence proves and a count would not.
                Assert.Equal(["a", "b", "c"], ((LoadSceneResponse)m).Agents.Select(a => a.AgentId));
                // Each agent record carries only field 1, and a submessage missing from the wire
                // reads as null, not as an empty message.
                Assert.All(((LoadSceneResponse)m).Agents, a => Assert.Null(a.CharacterAssets));
            },
            "0A030A01610A030A01620A030A0163" },
        { "reserved field 4 of a voice preview is kept", VoicePreviewRequest.Parser, "2201611A00",
            m => Assert.NotEqual(new VoicePreviewRequest { Voice = new Voice() }, m), "1A00220161" },
        { "session token without expiry keeps extra fields", SessionAccessToken.Parser, "0A01742A0178",
            m => Assert.Null(((SessionAccessToken)m).ExpirationTime), "0A01742A0178" },

        { "two meta records merge, the later count winning", Scene.Parser, "32040801100232020803",
            m => Assert.Equal((3, 2), (((Scene)m).Meta.TotalTriggers, ((Scene)m).Meta.TotalCharacters)), "320408031002" },
        { "triggers keep wire order around a reference", Scene.Parser, "1A030A01611A030A01621A030A016322031201781A030A0164",
            m => Assert.Equal("abcd", string.Concat(((Scene)m).SceneTriggers.Select(t => t.Trigger))),
            "1A030A01611A030A01621A030A01631A030A01642203120178" },
        { "a character reference keeps field 3 after field 4", Scene.Types.CharacterReference.Parser, "0A016E1201631A01782200",
            m => Assert.True(((Scene.Types.CharacterReference)m) is { Name: "n", Character: "c", CharacterOverloads.Count: 1 }), "0A016E12016322001A0178" },
        { "a negative count reads back", Scene.Types.Meta.Parser, "08FFFFFFFFFFFFFFFFFF01",
            m => Assert.Equal(-1, ((Scene.Types.Meta)m).TotalTriggers), "08FFFFFFFFFFFFFFFFFF01" },
        { "a negative page size reads back", ListScenesRequest.Parser, "10FFFFFFFFFFFFFFFFFF01",
            m => Assert.Equal(-1, ((ListScenesRequest)m).PageSize), "10FFFFFFFFFFFFFFFFFF01" },
        { "scenes interleaved with page tokens", ListScenesResponse.Parser, "0A030A01611201740A030A0162120175",
            m => Assert.Equal(("ab", "u"), (string.Concat(((ListScenesResponse)m).Scenes.Select(s => s.Name)), ((ListScenesResponse)m).NextPageToken)),
            "0A030A01610A030A0162120175" },
        { "an unnamed scene view number is kept", GetSceneRequest.Parser, "1007",
            m => Assert.Equal(7, (int)((GetSceneRequest)m).View), "1007" },
        { "common knowledges in wire order", ListCommonKnowledgesResponse.Parser, "0A030A01620A030A0161",
            m => Assert.Equal("ba", string.Concat(((ListCommonKnowledgesResponse)m).CommonKnowledges.Select(c => c.Name))), "0A030A01620A030A0161" },
        { "triggers in wire order", ListTriggersResponse.Parser, "0A030A01620A030A0161",
            m => Assert.Equal("ba", string.Concat(((ListTriggersResponse)m).Triggers.Select(t => t.Name))), "0A030A01620A030A0161" },

        { "default properties stay present", BehavioralContext.Parser, "1A00",
            m => Assert.NotNull(((BehavioralContext)m).Properties), "1A00" },
        { "an action with only a uuid holds no action", BehavioralContextAction.Parser, "0A0175",
            m => Assert.Equal(BehavioralContextAction.ActionOneofCase.None, ((BehavioralContextAction)m).ActionCase), "0A0175" },
        { "set emotion after tell exact keeps the emotion", BehavioralContextAction.Parser, "12030A01612A020801",
            m => Assert.Equal(SpaffCode.Neutral, ((BehavioralContextAction)m).SetEmotion.Behavior), "2A020801" },
        { "tell exact twice merges, the later text winning", BehavioralContextAction.Parser, "12030A016112030A0162",
            m => Assert.Equal("b", ((BehavioralContextAction)m).TellExact.ExactText), "12030A0162" },
        { "an unnamed emotion number is kept", SetEmotionContextAction.Parser, "0819",
            m => Assert.Equal(25, (int)((SetEmotionContextAction)m).Behavior), "0819" },
    };

    /// <summary>
    /// The same input can pass the check and still fail on the bytes: the check covers what a
    /// reader sees, the canonical hex covers order, merging and kept unknown fields.
    /// </summary>
    [Theory]
    [MemberData(nameof(Decodings))]
    [MemberData(nameof(StudioWireTables.Decodings), MemberType = typeof(StudioWireTables))]
    public void ReceivedBytesReadAsStatedAndWriteBackCanonically(string what, MessageParser parser, string hex, Action<IMessage> check, string canonical)
    {
        // Either letter case would parse here, unlike in the canonical column. Malformed bytes
        // throw, so such a row fails before its check runs.
        var message = parser.ParseFrom(Convert.FromHexString(hex));
        // A failed assertion here ends the test, so the write-back below is reported only for
        // messages that read as stated.
        check(message);
        // Serialising the parsed message itself, not a fresh copy, is what brings its unknown
        // fields back out.
        var written = Convert.ToHexString(message.ToByteArray());
        Assert.True(canonical == written, $"{what}: expected to write back {canonical}, wrote {written}");
    }

    /// <summary>
    /// Sets nine flags, which write as nine pairs of tag and 01. The expected hex runs through
    /// fields 1 to 8 and then jumps to 58, field 11. A flag left false would drop its pair, so the
    /// row fails if one is removed here.
    /// </summary>
    static CapabilitiesRequest RuntimeCapabilities() => new()
    {
        Animations = true, Audio = true, Emotions = true, Gestures = true, Interruptions = true,
        Text = true, Triggers = true, TurnBasedStt = true, PhonemeInfo = true,
    };

    /// <summary>
    /// Gives only the text's bytes; the row must put tag and length before them. For "workspaces/w"
    /// that is 0A0C, since the text is 12 bytes long. The length counts UTF-8 bytes, not
    /// characters.
    /// </summary>
    static string Hex(string text) => Convert.ToHexString(Encoding.UTF8.GetBytes(text));
}
