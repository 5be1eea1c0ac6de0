/*
 * Holds the expected listings for the streaming session schemas, the shared voice, packet and
 * example-option types, and the studio token service. The world engine table builds on the voices
 * and packets ones and names their types with the full package, while types of a file's own
 * package appear without it. A rename in either shared file therefore has to be repeated in the
 * world engine listing. The options table defines the extension behind the examples entries found
 * in the token table and in the scene tables. Names are compared exactly, so unusual spellings and
 * mixed casing must stay as the schema has them.
 */
namespace Schemas.Tests;

// The session protocol's schema files as their descriptors must list them.
static class SessionTables
{
    /// <summary>
    /// The two enums treat zero differently: an unset gender reads as VOICE_GENDER_UNSPECIFIED, but
    /// an unset tts_type reads as TTS_TYPE_STANDARD, so a reader can't tell a missing type from a
    /// chosen standard one. The double fields have no presence either, so a pitch of 0 looks the
    /// same as a pitch never set. With no csharp_namespace line, the C# types take their namespace
    /// from the package, giving Ai.Velmora.Voices. VoicePreviewRequest carries the whole Voice
    /// message, and the base voice messages reuse only its enums.
    /// </summary>
    public static readonly SchemaTable Voices = new("voices.proto", """
        syntax proto3
        package ai.velmora.voices
        enum Gender
          VOICE_GENDER_UNSPECIFIED = 0
          VOICE_GENDER_MALE = 1
          VOICE_GENDER_FEMALE = 2
          VOICE_GENDER_NEUTRAL = 3
        enum TTSType
          TTS_TYPE_STANDARD = 0
          TTS_TYPE_ADVANCED = 1
        message Voice
          string baseName = 1
          TTSType tts_type = 2
          Gender gender = 3
          double pitch = 4
          double speaking_rate = 5
          double robotic_voice_filter_level = 6
        """);

    /// <summary>
    /// The extend line lets a field in another schema carry sample values, and 70900 is its wire
    /// identity inside the field's options. The tag is 70900 * 8 + 2 = 567202, which as a varint is
    /// the bytes A2 CF 22 that ExampleOptionTests expects. Changing the number, or the type of
    /// ExampleValue.example, breaks that test and makes already compiled options unreadable as
    /// examples. The import of descriptor.proto supplies FieldOptions, and struct.proto supplies
    /// Value, whose string form holds samples such as "&lt;key&gt;".
    /// </summary>
    public static readonly SchemaTable Options = new("options.proto", """
        syntax proto3
        package ai.velmora.options
        import google/protobuf/descriptor.proto
        import google/protobuf/struct.proto
        message ExampleValue
          repeated google.protobuf.Value example = 1
        extend google.protobuf.FieldOptions optional ExampleValue examples = 70900
        """);

    /// <summary>
    /// Fields are listed as declared, not by number: VelmoraPacket shows 1, 6, 7 and 9 before the
    /// oneof that begins at 2. That oneof holds one payload at a time, so a packet with text set
    /// has no control or audio_chunk, while timestamp, routing and the ids can accompany any
    /// payload. Nested enums are scoped to their message, which lets UNKNOWN recur, and
    /// INTERACTION_END is 2 in Playback but 3 in ControlEvent.Action. Zero is a real value in
    /// places: an unset GestureEvent.Type reads as GREETING. EmotionEvent.Strength is not ordered
    /// by intensity, since NORMAL is 3 and STRONG is 2.
    /// </summary>
    public static readonly SchemaTable Packets = new("packets.proto", """
        syntax proto3
        package ai.velmora.packets
        import google/protobuf/duration.proto
        import google/protobuf/timestamp.proto
        option csharp_namespace="Velmora.Grpc"
        enum Playback
          UNSPECIFIED = 0
          INTERACTION = 1
          INTERACTION_END = 2
          UTTERANCE = 3
        message Actor
          Actor.Type type = 1
          string name = 2
        enum Actor.Type
          UNKNOWN = 0
          PLAYER = 1
          AGENT = 2
        message Routing
          Actor source = 1
          Actor target = 2
        message PacketId
          string packet_id = 1
          string utterance_id = 2
          string interaction_id = 3
        message VelmoraPacket
          google.protobuf.Timestamp timestamp = 1
          Routing routing = 6
          string old_packet_id = 7
          PacketId packet_id = 9
          TextEvent text = 2 oneof packet
          ControlEvent control = 3 oneof packet
          AudioChunk audio_chunk = 4 oneof packet
          GestureEvent gesture = 5 oneof packet
          CustomEvent custom = 8 oneof packet
          CancelResponsesEvent cancelResponses = 10 oneof packet
          EmotionEvent emotion = 11 oneof packet
          DataChunk data_chunk = 12 oneof packet
        message TextEvent
          string text = 1
          TextEvent.SourceType source_type = 2
          bool final = 3
        enum TextEvent.SourceType
          UNKNOWN = 0
          SPEECH_TO_TEXT = 1
          TYPED_IN = 2
          GENERATED = 3
          FILLER = 4
        message ControlEvent
          ControlEvent.Action action = 1
        enum ControlEvent.Action
          UNKNOWN = 0
          AUDIO_SESSION_START = 1
          AUDIO_SESSION_END = 2
          INTERACTION_END = 3
          TTS_PLAYBACK_START = 4
          TTS_PLAYBACK_END = 5
        message AudioChunk
          bytes chunk = 1
        message GestureEvent
          GestureEvent.Type type = 1
          Playback playback = 2
        enum GestureEvent.Type
          GREETING = 0
          FAREWELL = 1
          AGREEMENT = 2
          DISAGREEMENT = 3
          GRATITUDE = 4
          CELEBRATION = 5
          BOREDOM = 6
          UNCERTAINTY = 7
        message CustomEvent
          string name = 1
          Playback playback = 2
        message CancelResponsesEvent
          string interaction_id = 1
          repeated string utterance_id = 2
        message EmotionEvent
          float joy = 1
          float fear = 2
          float trust = 3
          float surprise = 4
          EmotionEvent.SpaffCode behavior = 5
          EmotionEvent.Strength strength = 6
        enum EmotionEvent.SpaffCode
          NEUTRAL = 0
          DISGUST = 1
          CONTEMPT = 2
          BELLIGERENCE = 3
          DOMINEERING = 4
          CRITICISM = 5
          ANGER = 6
          TENSION = 7
          TENSE_HUMOR = 8
          DEFENSIVENESS = 9
          WHINING = 10
          SADNESS = 11
          STONEWALLING = 12
          INTEREST = 13
          VALIDATION = 14
          AFFECTION = 15
          HUMOR = 16
          SURPRISE = 17
          JOY = 18
        enum EmotionEvent.Strength
          UNSPECIFIED = 0
          WEAK = 1
          STRONG = 2
          NORMAL = 3
        message DataChunk
          bytes chunk = 1 oneof data
          int64 duration_ms = 3 oneof data
          DataChunk.DataType type = 2
          repeated AdditionalPhonemeInfo additional_phoneme_info = 4
        enum DataChunk.DataType
          UNSPECIFIED = 0
          AUDIO = 1
          ANIMATION = 2
          SILENCE = 3
        message AdditionalPhonemeInfo
          string phoneme = 1
          google.protobuf.Duration start_offset = 2
        """);

    /// <summary>
    /// Session streams packets both ways, and the types it borrows are the reason for the packets
    /// and voices imports. LoadScene has two bindings that fill the same name field, so
    /// workspaces/w1/scenes/s1 and workspaces/w1/characters/c1 both arrive there. ClientRequest
    /// exists at top level and inside CreateWorldRequest, and the dotted name shows which one a
    /// field uses. The deprecated mark sits on the CreateWorldRequest message, not on its rpc.
    /// VoicePreviewRequest reserves 4, so no new field may take that number. VoicePreset numbers
    /// interleave male and female voices, so a range check can't separate them.
    /// </summary>
    public static readonly SchemaTable WorldEngine = new("world-engine.proto", """
        syntax proto3
        package ai.velmora.engine
        import google/api/annotations.proto
        import google/protobuf/empty.proto
        import google/protobuf/timestamp.proto
        import packets.proto
        import voices.proto
        option csharp_namespace="Velmora.Grpc"
        enum VoicePreset
          VOICE_PRESET_UNSPECIFIED = 0
          VOICE_PRESET_FEMALE_1 = 1
          VOICE_PRESET_FEMALE_2 = 2
          VOICE_PRESET_FEMALE_3 = 3
          VOICE_PRESET_FEMALE_4 = 4
          VOICE_PRESET_FEMALE_5 = 5
          VOICE_PRESET_MALE_1 = 6
          VOICE_PRESET_MALE_2 = 7
          VOICE_PRESET_MALE_3 = 8
          VOICE_PRESET_MALE_4 = 9
          VOICE_PRESET_MALE_5 = 10
          VELMORA_VOICE_PRESET_MALE_1 = 11
          VELMORA_VOICE_PRESET_MALE_2 = 12
          VELMORA_VOICE_PRESET_FEMALE_1 = 13
          VELMORA_VOICE_PRESET_FEMALE_2 = 14
          VELMORA_VOICE_PRESET_MALE_3 = 15
          VELMORA_VOICE_PRESET_MALE_4 = 16
          VELMORA_VOICE_PRESET_MALE_5 = 17
          VELMORA_VOICE_PRESET_FEMALE_3 = 18
          VELMORA_VOICE_PRESET_FEMALE_4 = 19
          VELMORA_VOICE_PRESET_ROBOT_MALE_1 = 20
          VELMORA_VOICE_PRESET_ROBOT_MALE_2 = 21
          VELMORA_VOICE_PRESET_ROBOT_MALE_3 = 22
          VELMORA_VOICE_PRESET_ROBOT_MALE_4 = 23
          VELMORA_VOICE_PRESET_ROBOT_MALE_5 = 24
          VELMORA_VOICE_PRESET_ROBOT_FEMALE_1 = 25
          VELMORA_VOICE_PRESET_ROBOT_FEMALE_2 = 26
          VELMORA_VOICE_PRESET_ROBOT_FEMALE_3 = 27
          VELMORA_VOICE_PRESET_ROBOT_FEMALE_4 = 28
          VELMORA_VOICE_PRESET_SPIKE = 29
          VELMORA_VOICE_PRESET_TWILIGHT = 30
          VELMORA_VOICE_PRESET_FLUTTERSHY = 31
          VELMORA_VOICE_PRESET_ROBOT_SPIKE = 32
          VELMORA_VOICE_PRESET_ROBOT_TWILIGHT = 33
          VELMORA_VOICE_PRESET_ROBOT_FLUTTERSHY = 34
        message CapabilitiesRequest
          bool audio = 1
          bool text = 2
          bool gestures = 3
          bool interruptions = 4
          bool triggers = 5
          bool emotions = 6
          bool animations = 7
          bool turn_based_stt = 8
          bool emotion_streaming = 9
          bool silence_events = 10
          bool phoneme_info = 11
        message UserRequest
          string name = 1
          string id = 2
        message ClientRequest
          string id = 1
          string version = 2
        message CreateWorldRequest [deprecated]
          string proto_world_name = 1
          repeated CreateWorldRequest.CreateAgentRequest create_agent_requests = 2
          CapabilitiesRequest capabilities = 3
          UserRequest user = 4
          CreateWorldRequest.ClientRequest client = 5
        message CreateWorldRequest.CreateAgentRequest
          string brain_name = 1
          string language_code = 2
          VoicePreset voice_preset = 3
        message CreateWorldRequest.ClientRequest
          string id = 1
          string version = 2
        message CreateWorldResponse
          repeated CreateWorldResponse.Agent agents = 1
          string key = 3
        message CreateWorldResponse.Agent
          string agent_id = 1
          string brain_name = 2
        message LoadSceneRequest
          string name = 1
          CapabilitiesRequest capabilities = 2
          UserRequest user = 3
          ClientRequest client = 4
          AudioSettings audio_settings = 5
        message AudioSettings
          uint32 stt_sample_rate_hertz = 1
          uint32 tts_sample_rate_hertz = 2
        message LoadSceneResponse
          repeated LoadSceneResponse.Agent agents = 1
          string key = 2
        message LoadSceneResponse.Agent
          string agent_id = 1
          string brain_name = 2
          string given_name = 3
          LoadSceneResponse.Agent.CharacterAssets character_assets = 4
        message LoadSceneResponse.Agent.CharacterAssets
          string rpm_model_uri = 1
          string rpm_image_uri_portrait = 2
          string rpm_image_uri_posture = 3
        message LogErrorRequest
          string key = 1
          string message = 2
        message VoicePreviewRequest
          string text = 1
          ai.velmora.packets.EmotionEvent emotions = 2
          ai.velmora.voices.Voice voice = 3
          reserved 4
        message VoicePreviewResponse
          bytes audio = 1
        message ListBaseVoicesRequest
          string language_code = 1
          repeated ai.velmora.voices.TTSType tts_types = 2
        message ListBaseVoicesResponce
          repeated ListBaseVoicesResponce.BaseVoice googleVoices = 1
          repeated ListBaseVoicesResponce.BaseVoice velmoraVoices = 2
        message ListBaseVoicesResponce.BaseVoice
          repeated string language_codes = 1
          string name = 2
          ai.velmora.voices.Gender gender = 3
          int32 naturalSampleRateHertz = 4
        message AccessToken
          string token = 1
          string type = 2
          google.protobuf.Timestamp expiration_time = 3
          string session_id = 4
        message GenerateTokenRequest
          string key = 1
        service WorldEngine
          rpc Session(stream ai.velmora.packets.VelmoraPacket) returns (stream ai.velmora.packets.VelmoraPacket) [get "/v1/session/default", also get "/v1/session"]
          rpc CreateWorld(CreateWorldRequest) returns (CreateWorldResponse) [post "/v1/worlds/{proto_world_name}" body "*"]
          rpc LoadScene(LoadSceneRequest) returns (LoadSceneResponse) [post "/v1/{name=workspaces/*/scenes/*}:load" body "*", also post "/v1/{name=workspaces/*/characters/*}:load" body "*"]
          rpc LogError(LogErrorRequest) returns (google.protobuf.Empty) [post "/v1/log:error" body "*"]
          rpc VoicePreview(VoicePreviewRequest) returns (VoicePreviewResponse) [post "/v1/voice:preview" body "*"]
          rpc ListBaseVoices(ListBaseVoicesRequest) returns (ListBaseVoicesResponce) [get "/v1/voice:base"]
          rpc GenerateToken(GenerateTokenRequest) returns (AccessToken) [post "/auth/v1/tokens/token:generate" body "*"]
        """);

    /// <summary>
    /// ExampleOptionTests reads the key field of GenerateSessionTokenRequest, so its REQUIRED mark
    /// and "&lt;key&gt;" sample are checked twice, here as text and there as bytes. The three
    /// samples on parent line up with the three bindings of GenerateDefaultSessionToken: a bare
    /// workspace, a scene and a character. Because * matches one segment,
    /// workspaces/workspace-1/scenes/scene-1 fits only the second path, and the bindings don't
    /// overlap. SessionAccessToken has the same fields and numbers as AccessToken in the world
    /// engine table, yet they are separate types in separate packages, so a field added to one does
    /// not appear in the other.
    /// </summary>
    public static readonly SchemaTable Tokens = new("ai/velmora/studio/v1alpha/tokens.proto", """
        syntax proto3
        package ai.velmora.studio.v1alpha
        import google/api/annotations.proto
        import google/api/client.proto
        import google/api/field_behavior.proto
        import google/protobuf/timestamp.proto
        import options.proto
        message SessionAccessToken
          string token = 1
          string type = 2
          google.protobuf.Timestamp expiration_time = 3
          string session_id = 4
        message GenerateSessionTokenRequest
          string key = 1 [REQUIRED, examples=["<key>"]]
        message GenerateDefaultSessionTokenRequest
          string parent = 1 [REQUIRED, examples=["workspaces/workspace-1","workspaces/workspace-1/scenes/scene-1","workspaces/workspace-1/characters/character-1"]]
        service Tokens
          rpc GenerateSessionToken(GenerateSessionTokenRequest) returns (SessionAccessToken) [post "/v1alpha/tokens/sessionToken:generate" body "*"]
          rpc GenerateDefaultSessionToken(GenerateDefaultSessionTokenRequest) returns (SessionAccessToken) [post "/v1alpha/{parent=workspaces/*}/token:generate" body "*", also post "/v1alpha/{parent=workspaces/*/scenes/*}/token:generate" body "*", also post "/v1alpha/{parent=workspaces/*/characters/*}/token:generate" body "*", signature "parent"]
        """);
}
