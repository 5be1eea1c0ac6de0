namespace Schemas.Tests;

// The session protocol's schema files as their descriptors must list them.
static class SessionTables
{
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

    public static readonly SchemaTable Options = new("options.proto", """
        syntax proto3
        package ai.velmora.options
        import google/protobuf/descriptor.proto
        import google/protobuf/struct.proto
        message ExampleValue
          repeated google.protobuf.Value example = 1
        extend google.protobuf.FieldOptions optional ExampleValue examples = 70900
        """);
}
