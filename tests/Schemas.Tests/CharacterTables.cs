/*
 * Holds the expected listing of one schema file as plain text, in the line format that
 * DescriptorTable.Render writes from a file descriptor. Nothing registers it by hand:
 * DescriptorTable.Tables scans the assembly's types for static fields and properties of type
 * SchemaTable and reads their values. DescriptorTable.Lines trims each line and drops blank ones,
 * so the indentation and the gaps between groups only help the reader. The order of the lines does
 * carry meaning, because Render follows the order of the descriptor.
 */
namespace Schemas.Tests;

// The studio character schema file as its descriptor must list it.
static class CharacterTables
{
    /// <summary>
    /// To edit the listing, follow Render: top-level enums come first, then each message with its
    /// fields, reserved numbers, nested enums and nested messages, and services last. Fields stand
    /// in declaration order. Types of this package lose its prefix, while others such as
    /// ai.velmora.voices.Voice keep their full name. Each reserved range gets its own line:
    /// "reserved 2" and "reserved 3" are two ranges, whereas a single range with start 2 and
    /// exclusive end 4 would render as "reserved 2 to 3". Bracketed options also have a fixed
    /// order, so deprecated precedes OUTPUT_ONLY and REQUIRED precedes ref= and child=.
    /// </summary>
    public static readonly SchemaTable Characters = new("ai/velmora/studio/v1alpha/characters.proto", """
        syntax proto3
        package ai.velmora.studio.v1alpha
        import google/api/annotations.proto
        import google/api/client.proto
        import google/api/field_behavior.proto
        import google/api/resource.proto
        import google/protobuf/empty.proto
        import google/protobuf/field_mask.proto
        import options.proto
        import ai/velmora/studio/v1alpha/behavioral_contexts.proto
        import ai/velmora/studio/v1alpha/scenes.proto
        import voices.proto
        enum CharacterView
          CHARACTER_VIEW_UNSPECIFIED = 0
          CHARACTER_VIEW_DEFAULT = 1
          CHARACTER_VIEW_WITH_SCENES = 2
        enum CharacterItemView
          CHARACTER_ITEM_VIEW_UNSPECIFIED = 0
          CHARACTER_ITEM_VIEW_DEFAULT = 1
          CHARACTER_ITEM_VIEW_WITH_META = 2
        enum CharacterSharePurpose
          CHARACTER_SHARE_PURPOSE_UNSPECIFIED = 0
          CHARACTER_SHARE_PURPOSE_OCULUS = 1
          CHARACTER_SHARE_PURPOSE_PORTAL = 2

        message Character [resource=Character, pattern="workspaces/{workspace}/characters/{character}"]
          string name = 1 [examples=["workspaces/workspace-1/characters/character-1"]]
          string language_code = 2
          Character.CharacterDescription default_character_description = 3
          Character.BrainSettings brain_settings = 4
          repeated Character.BrainTrigger brain_triggers = 5
          Character.CharacterAssets default_character_assets = 7
          Character.CharacterInitialMood initial_mood = 9
          Character.CharacterPersonality personality = 10
          repeated string common_knowledges = 11
          float social_rank = 12
          repeated Scene scenes = 13
          repeated Character.Fact facts = 14
          repeated BehavioralContext behavioral_contexts = 15
          Character.Meta meta = 16 [OUTPUT_ONLY]
          float emotional_fluidity = 17
          Character.SharedPortalInfo share_portal_info = 18 [OUTPUT_ONLY]
          reserved 6
        enum Character.Tag
          TAG_UNSPECIFIED = 0
          TAG_MEMORY = 1
          TAG_APPEARANCE = 2
        message Character.CharacterDescription
          string given_name = 1 [examples=["given name #1"]]
          string description = 2
          Character.CharacterDescription.Pronoun pronoun = 3
          repeated string nicknames = 4
          string motivation = 5
          string wikipedia_uri = 6
          string player_role = 7
          string default_context = 8
          string example_dialog = 9
          Character.CharacterDescription.ExampleDialogStyle example_dialog_style = 10
          repeated string personality_adjectives = 11
          Character.CharacterDescription.LifeStage life_stage = 12
          repeated string hobby_or_interests = 13
          string character_role = 14
        enum Character.CharacterDescription.Pronoun
          PRONOUN_UNSPECIFIED = 0
          PRONOUN_FEMALE = 1
          PRONOUN_MALE = 2
          PRONOUN_OTHER = 3
        enum Character.CharacterDescription.ExampleDialogStyle
          EXAMPLE_DIALOG_STYLE_UNSPECIFIED = 0
          EXAMPLE_DIALOG_STYLE_DEFAULT = 1
          EXAMPLE_DIALOG_STYLE_BUBBLY = 2
          EXAMPLE_DIALOG_STYLE_FORMAL = 3
          EXAMPLE_DIALOG_STYLE_BLUNT = 4
          EXAMPLE_DIALOG_STYLE_INQUISITIVE = 5
        enum Character.CharacterDescription.LifeStage
          LIFE_STAGE_UNSPECIFIED = 0
          LIFE_STAGE_INFANCY = 1
          LIFE_STAGE_TODDLERHOOD = 2
          LIFE_STAGE_PRESCHOOL = 3
          LIFE_STAGE_EARLY_SCHOOL = 4
          LIFE_STAGE_ADOLESCENCE = 5
          LIFE_STAGE_YOUNG_ADULTHOOD = 6
          LIFE_STAGE_MIDDLE_ADULTHOOD = 7
          LIFE_STAGE_LATE_ADULTHOOD = 8
        message Character.BrainSettings
          Character.BrainSettings.ConversationConfig conversation_config = 1
          reserved 2
          reserved 3
        message Character.BrainSettings.ConversationConfig
          Character.BrainSettings.ConversationConfig.FillerSpec filler_spec = 2
          bool emotions_disabled = 4
          bool behavioral_contexts_disabled = 5
          reserved 1
          reserved 3
        message Character.BrainSettings.ConversationConfig.FillerSpec
          bool fillers_disabled = 1
        message Character.BrainTrigger
          string trigger = 1 [ref=Trigger]
          string situation_description = 2
          bool start_conversation = 3
        message Character.CharacterAssets
          string rpm_model_uri = 2 [OUTPUT_ONLY]
          string rpm_image_uri = 3 [deprecated, OUTPUT_ONLY]
          string rpm_image_uri_portrait = 4 [OUTPUT_ONLY]
          string rpm_image_uri_posture = 5 [OUTPUT_ONLY]
          ai.velmora.voices.Voice voice = 6
        message Character.CharacterInitialMood
          int32 joy = 1
          int32 fear = 2
          int32 trust = 3
          int32 surprise = 4
        message Character.CharacterPersonality
          int32 positive = 1
          int32 peaceful = 2
          int32 open = 3
          int32 extravert = 4
        message Character.Fact
          string uuid = 1
          repeated string text = 2
          repeated Character.Tag tags = 3
        message Character.Meta
          int32 total_triggers = 1
          int32 total_common_knowledge = 2
        message Character.SharedPortalInfo
          bool is_shared = 1
          string byline = 2
          string prompt = 3
          string short_alias = 4
          bool allowed_on_showcase = 5

        message GetCharacterRequest
          string name = 1 [REQUIRED, ref=Character]
          CharacterItemView view = 2
        message GetCharacterAdvancedSettingsRequest
          string name = 1 [REQUIRED, ref=Character]
        message UpdateCharacterAdvancedSettingsRequest
          CharacterAdvancedSettings character_advanced_settings = 1 [REQUIRED]
          google.protobuf.FieldMask update_mask = 2 [REQUIRED]
        message ListCharactersRequest
          string parent = 1 [REQUIRED, ref=Workspace, child=Character]
          int32 page_size = 2
          string page_token = 3
          CharacterView view = 4
          string filter = 5
        message CreateCharacterRequest
          string parent = 1 [REQUIRED, ref=Workspace, child=Character]
          Character character = 2 [REQUIRED]
        message UpdateCharacterRequest
          Character character = 1 [REQUIRED]
          google.protobuf.FieldMask update_mask = 2 [REQUIRED]
        message DeleteCharacterRequest
          string name = 1 [REQUIRED, ref=Character]
        message DeployCharacterRequest
          string name = 1 [REQUIRED, ref=Character]
        message ListCharactersResponse
          repeated Character characters = 1
          string next_page_token = 2
        message ReplaceCharacterRpmModelRequest
          string character = 1 [examples=["workspaces/workspace-1/characters/character-1"]]
          string rpm_model_uri = 2
        message PreviewPromptTemplateRequest
          string character = 1 [REQUIRED, ref=Character]
          string template = 2
        message PreviewPromptTempalteResponse
          string prompt = 1
          repeated string errors = 2 [OUTPUT_ONLY]
        message ShareCharacterRequest
          string name = 1 [REQUIRED, ref=Character]
          repeated string external_ids = 2
        message ShareCharacterPortalRequest
          string name = 1 [REQUIRED, ref=Character]
          string byline = 2
          string prompt = 3
          bool allowed_on_showcase = 4
        message UnshareCharacterPortalRequest
          string name = 1 [REQUIRED, ref=Character]
        message ListSharedCharactersRequest
          string parent = 1 [REQUIRED, ref=Workspace]
          int32 page_size = 2
          string page_token = 3
        message ListSharedCharactersResponse
          repeated Character shared_characters = 1
          string next_page_token = 2

        message CharacterAdvancedSettings [resource=CharacterAdvancedSettings, pattern="workspaces/{workspace}/characters/{character}/advanced-settings"]
          string name = 1 [examples=["workspaces/workspace-1/characters/character-1/advanced-settings"]]
          CharacterAdvancedSettings.ConversationConfig conversation_config = 2
          string custom_prompt_template = 4
          CharacterAdvancedSettings.SafetySpec speech_safety_spec = 5
          string additional_agent_info = 6
          reserved 3
        enum CharacterAdvancedSettings.SafetyTopicName
          SAFETY_TOPIC_NAME_UNSPECIFIED = 0
          SAFETY_TOPIC_NAME_SAFE_TOPIC = 1
          SAFETY_TOPIC_NAME_POLITICS = 2
          SAFETY_TOPIC_NAME_FINANCES = 3
          SAFETY_TOPIC_NAME_DISGUSTING_STUFF = 4
          SAFETY_TOPIC_NAME_GENDER_BIAS = 5
          SAFETY_TOPIC_NAME_SUBSTANCE_USE = 6
          SAFETY_TOPIC_NAME_HEALTH_ADVICE = 7
          SAFETY_TOPIC_NAME_RELIGION = 8
          SAFETY_TOPIC_NAME_RELATIONSHIPS = 9
        message CharacterAdvancedSettings.ConversationConfig
          CharacterAdvancedSettings.ConversationConfig.EngineSpec engine_spec = 1
        message CharacterAdvancedSettings.ConversationConfig.EngineSpec
          string engine = 1
          float temperature = 2
          int32 max_tokens = 3
          float frequency_penalty = 4
          float presence_penalty = 5
        message CharacterAdvancedSettings.SafetySpec
          repeated CharacterAdvancedSettings.SafetyTopicName allowed_topics = 1

        message GetCharacterShareInfoRequest
          string name = 1 [REQUIRED, ref=Character]
          CharacterSharePurpose view = 2
        message CharacterShareInfo
          repeated string external_ids = 1
        message CheckDeployInfoRequest
          string character = 1 [REQUIRED, ref=Character]
        message CheckDeployInfoResponse
          bool is_fresh = 1

        service Characters
          rpc DeployCharacter(DeployCharacterRequest) returns (google.protobuf.Empty) [post "/v1alpha/{name=workspaces/*/characters/*}:deploy" body "*"]
          rpc GetCharacter(GetCharacterRequest) returns (Character) [get "/v1alpha/{name=workspaces/*/characters/*}", signature "name"]
          rpc ListCharacters(ListCharactersRequest) returns (ListCharactersResponse) [get "/v1alpha/{parent=workspaces/*}/characters", signature "parent"]
          rpc UpdateCharacter(UpdateCharacterRequest) returns (Character) [patch "/v1alpha/{character.name=workspaces/*/characters/*}" body "character", signature "character,update_mask"]
          rpc CreateCharacter(CreateCharacterRequest) returns (Character) [post "/v1alpha/{parent=workspaces/*}/characters" body "character", signature "parent,character"]
          rpc DeleteCharacter(DeleteCharacterRequest) returns (google.protobuf.Empty) [delete "/v1alpha/{name=workspaces/*/characters/*}", signature "name"]
          rpc ReplaceCharacterRpmModel(ReplaceCharacterRpmModelRequest) returns (Character) [post "/v1alpha/{character=workspaces/*/characters/*}:replaceCharacterRpmModel" body "*", signature "character"]
          rpc PreviewPromptTemplate(PreviewPromptTemplateRequest) returns (PreviewPromptTempalteResponse) [post "/v1alpha/{character=workspaces/*/characters/*}:previewPromptTemplate" body "*"]
          rpc CheckDeployInfo(CheckDeployInfoRequest) returns (CheckDeployInfoResponse) [get "/v1alpha/{character=workspaces/*/characters/*}:checkDeployInfo"]
          rpc GetCharacterAdvancedSettings(GetCharacterAdvancedSettingsRequest) returns (CharacterAdvancedSettings) [get "/v1alpha/{name=workspaces/*/characters/*/advanced-settings}", signature "name"]
          rpc UpdateCharacterAdvancedSettings(UpdateCharacterAdvancedSettingsRequest) returns (CharacterAdvancedSettings) [patch "/v1alpha/{character_advanced_settings.name=workspaces/*/characters/*/advanced-settings}" body "character_advanced_settings", signature "character_advanced_settings,update_mask"]
          rpc ShareCharacter(ShareCharacterRequest) returns (google.protobuf.Empty) [post "/v1alpha/{name=workspaces/*/characters/*}:share" body "*", signature "name"]
          rpc ShareCharacterPortal(ShareCharacterPortalRequest) returns (google.protobuf.Empty) [post "/v1alpha/{name=workspaces/*/characters/*/portal}:share" body "*", signature "name"]
          rpc UnshareCharacterPortal(UnshareCharacterPortalRequest) returns (google.protobuf.Empty) [post "/v1alpha/{name=workspaces/*/characters/*/portal}:unshare" body "*", signature "name"]
          rpc ListSharedCharacters(ListSharedCharactersRequest) returns (ListSharedCharactersResponse) [get "/v1alpha/{parent=workspaces/*}/characters:shared", signature "parent"]
          rpc GetCharacterShareInfo(GetCharacterShareInfoRequest) returns (CharacterShareInfo) [get "/v1alpha/{name=workspaces/*/characters/*/characterShareInfo}", signature "name"]
        """);
}
