/*
 * Holds the expected listings for the scene, behavioral context, common knowledge and trigger
 * schemas, each paired with the file name its descriptor carries. DescriptorTableTests picks a
 * table by exact, case-sensitive name and compares its lines with the rendered descriptor by
 * position, so line order matters as much as wording. A schema change therefore needs the same
 * change here, at the same place; one extra line shifts all that follow it, and the test reports
 * just the first difference. The closing quotes of each raw string set the margin that is
 * stripped, which leaves the two-space indent of members as part of the compared text.
 */
namespace Schemas.Tests;

// The studio's scene and knowledge schema files as their descriptors must list them.
static class SceneTables
{
    /// <summary>
    /// Nested messages follow their parent under dotted names, depth first:
    /// Scene.CharacterReference and its inner Character types come before Scene.SceneTrigger and
    /// Scene.Meta. Field numbers are the wire identity, so the step from 2 to 4 in
    /// Scene.CharacterReference must stay; renumbering character_overloads to 3 would break stored
    /// or sent messages. In UpdateScene the path binds the nested scene.name and the body carries
    /// only scene, which leaves update_mask to the query string under the HTTP mapping rules.
    /// DeployScene takes body "*", so fields not bound by the path come from the body, and it has
    /// no signature entry.
    /// </summary>
    public static readonly SchemaTable Scenes = new("ai/velmora/studio/v1alpha/scenes.proto", """
        syntax proto3
        package ai.velmora.studio.v1alpha
        import google/api/annotations.proto
        import google/api/client.proto
        import google/api/field_behavior.proto
        import google/api/resource.proto
        import google/protobuf/empty.proto
        import google/protobuf/field_mask.proto
        import options.proto
        enum SceneItemView
          SCENE_ITEM_VIEW_UNSPECIFIED = 0
          SCENE_ITEM_VIEW_DEFAULT = 1
          SCENE_ITEM_VIEW_WITH_META = 2
        message GetSceneRequest
          string name = 1 [REQUIRED, ref=Scene]
          SceneItemView view = 2
        message ListScenesRequest
          string parent = 1 [REQUIRED, ref=Workspace, child=Scene]
          int32 page_size = 2
          string page_token = 3
          string filter = 4
        message CreateSceneRequest
          string parent = 1 [REQUIRED, ref=Workspace, child=Scene]
          Scene scene = 2 [REQUIRED]
        message UpdateSceneRequest
          Scene scene = 1 [REQUIRED]
          google.protobuf.FieldMask update_mask = 2 [REQUIRED]
        message DeleteSceneRequest
          string name = 1 [REQUIRED, ref=Scene]
        message Scene [resource=Scene, pattern="workspaces/{workspace}/scenes/{scene}"]
          string name = 1 [REQUIRED]
          string description = 2
          repeated Scene.SceneTrigger scene_triggers = 3
          repeated Scene.CharacterReference character_references = 4
          string display_name = 5 [examples=["display name #1"]]
          Scene.Meta meta = 6 [OUTPUT_ONLY]
        message Scene.CharacterReference [resource=CharacterReference, pattern="workspaces/{workspace}/characters/{character}/references/{reference}"]
          string name = 1 [OPTIONAL]
          string character = 2 [REQUIRED, ref=Character]
          repeated Scene.CharacterReference.Character character_overloads = 4 [OPTIONAL]
        message Scene.CharacterReference.Character
          Scene.CharacterReference.Character.CharacterDescription default_character_description = 1
          Scene.CharacterReference.Character.CharacterAssets default_character_assets = 2
        message Scene.CharacterReference.Character.CharacterDescription
          string given_name = 1
          string description = 2
        message Scene.CharacterReference.Character.CharacterAssets
          string rpm_model_uri = 1 [OUTPUT_ONLY]
          string rpm_image_uri = 2 [deprecated, OUTPUT_ONLY]
          string rpm_image_uri_portrait = 3 [OUTPUT_ONLY]
          string rpm_image_uri_posture = 4 [OUTPUT_ONLY]
        message Scene.SceneTrigger
          string trigger = 1 [ref=Trigger]
          string description = 2
        message Scene.Meta
          int32 total_triggers = 1
          int32 total_characters = 2
        message ListScenesResponse
          repeated Scene scenes = 1
          string next_page_token = 2
        message DeploySceneRequest
          string name = 1 [REQUIRED, ref=Scene]
        service Scenes
          rpc DeployScene(DeploySceneRequest) returns (google.protobuf.Empty) [post "/v1alpha/{name=workspaces/*/scenes/*}:deploy" body "*"]
          rpc GetScene(GetSceneRequest) returns (Scene) [get "/v1alpha/{name=workspaces/*/scenes/*}", signature "name"]
          rpc ListScenes(ListScenesRequest) returns (ListScenesResponse) [get "/v1alpha/{parent=workspaces/*}/scenes", signature "parent"]
          rpc UpdateScene(UpdateSceneRequest) returns (Scene) [patch "/v1alpha/{scene.name=workspaces/*/scenes/*}" body "scene", signature "scene,update_mask"]
          rpc CreateScene(CreateSceneRequest) returns (Scene) [post "/v1alpha/{parent=workspaces/*}/scenes" body "scene", signature "parent,scene"]
          rpc DeleteScene(DeleteSceneRequest) returns (google.protobuf.Empty) [delete "/v1alpha/{name=workspaces/*/scenes/*}", signature "name"]
        """);

    /// <summary>
    /// This file declares no service, so its imports stop at field behaviour and resource.
    /// SpaffCode reserves 0 for unspecified, which puts its codes one above the same names in
    /// EmotionEvent.SpaffCode of the packets table: ANGER is 7 here and 6 there, JOY 19 and 18.
    /// Convert between the two by name, because a numeric cast would turn ANGER into TENSION going
    /// from here to there. In BehavioralContextAction the fields 2 to 5 share one oneof, so setting
    /// one clears the others, while uuid lies outside it and can accompany whichever is set. Enum
    /// values are scoped to the package, so no sibling top-level enum may reuse NEUTRAL.
    /// </summary>
    public static readonly SchemaTable BehavioralContexts = new("ai/velmora/studio/v1alpha/behavioral_contexts.proto", """
        syntax proto3
        package ai.velmora.studio.v1alpha
        import google/api/field_behavior.proto
        import google/api/resource.proto
        enum BehavioralContextInteractionType
          BEHAVIORAL_CONTEXT_INTERACTION_TYPE_UNSPECIFIED = 0
          BEHAVIORAL_CONTEXT_INTERACTION_TYPE_EXECUTE_SEQUENCE = 1
        enum SpaffCode
          SPAFF_CODE_UNSPECIFIED = 0
          NEUTRAL = 1
          DISGUST = 2
          CONTEMPT = 3
          BELLIGERENCE = 4
          DOMINEERING = 5
          CRITICISM = 6
          ANGER = 7
          TENSION = 8
          TENSE_HUMOR = 9
          DEFENSIVENESS = 10
          WHINING = 11
          SADNESS = 12
          STONEWALLING = 13
          INTEREST = 14
          VALIDATION = 15
          AFFECTION = 16
          HUMOR = 17
          SURPRISE = 18
          JOY = 19
        message BehavioralContextProperties
          bool start_conversation = 1
          int32 priority = 2
          bool is_default = 3
        message TellExactTextContextAction
          string exact_text = 1
        message TellInstructedContextAction
          string speech_instruction = 1
        message SendCustomEventContextAction
          string custom_event = 1
        message SetEmotionContextAction
          SpaffCode behavior = 1
        message BehavioralContextAction
          string uuid = 1
          TellExactTextContextAction tell_exact = 2 oneof action
          TellInstructedContextAction tell_instructed = 3 oneof action
          SendCustomEventContextAction send_custom_event = 4 oneof action
          SetEmotionContextAction set_emotion = 5 oneof action
        message BehavioralContextInteraction
          BehavioralContextInteractionType interaction_type = 1
          repeated BehavioralContextAction actions = 2
          string uuid = 3
        message BehavioralContext [resource=BehavioralContext, pattern="workspaces/{workspace}/characters/{character}/behavioral-contexts/{behavioral-contexts}"]
          string name = 1
          string motivation = 2
          BehavioralContextProperties properties = 3
          repeated string triggers = 4 [REQUIRED, ref=Trigger]
          repeated BehavioralContextInteraction behavioral_context_interaction = 5
        """);

    /// <summary>
    /// URLs and the resource pattern spell the collection common-knowledges, while fields, bodies
    /// and signatures use common_knowledge; the two spellings are not interchangeable. Each * in a
    /// path matches a single segment, so a POST to /v1alpha/workspaces/w1/common-knowledges binds
    /// parent to workspaces/w1, and the request body is the CommonKnowledge message alone, not the
    /// whole create request. A signature gives the argument order of the flattened client method,
    /// so swapping parent and common_knowledge would change that method's shape as well as this
    /// line. No field here carries examples, and options.proto is accordingly absent from the
    /// imports.
    /// </summary>
    public static readonly SchemaTable CommonKnowledges = new("ai/velmora/studio/v1alpha/common_knowledges.proto", """
        syntax proto3
        package ai.velmora.studio.v1alpha
        import google/api/annotations.proto
        import google/api/client.proto
        import google/api/field_behavior.proto
        import google/api/resource.proto
        import google/protobuf/empty.proto
        import google/protobuf/field_mask.proto
        message GetCommonKnowledgeRequest
          string name = 1 [REQUIRED, ref=CommonKnowledge]
        message ListCommonKnowledgesRequest
          string parent = 1 [REQUIRED, ref=Workspace, child=CommonKnowledge]
          int32 page_size = 2
          string page_token = 3
          string filter = 4
        message CreateCommonKnowledgeRequest
          string parent = 1 [REQUIRED, ref=Workspace, child=CommonKnowledge]
          CommonKnowledge common_knowledge = 2 [REQUIRED]
        message UpdateCommonKnowledgeRequest
          CommonKnowledge common_knowledge = 1 [REQUIRED]
          google.protobuf.FieldMask update_mask = 2 [REQUIRED]
        message DeleteCommonKnowledgeRequest
          string name = 1 [REQUIRED, ref=CommonKnowledge]
        message CommonKnowledge [resource=CommonKnowledge, pattern="workspaces/{workspace}/common-knowledges/{common_knowledge}"]
          string name = 1 [REQUIRED]
          string display_name = 2
          string description = 3
          repeated string memory_records = 4
        message ListCommonKnowledgesResponse
          repeated CommonKnowledge common_knowledges = 1
          string next_page_token = 2
        service CommonKnowledges
          rpc GetCommonKnowledge(GetCommonKnowledgeRequest) returns (CommonKnowledge) [get "/v1alpha/{name=workspaces/*/common-knowledges/*}", signature "name"]
          rpc ListCommonKnowledges(ListCommonKnowledgesRequest) returns (ListCommonKnowledgesResponse) [get "/v1alpha/{parent=workspaces/*}/common-knowledges", signature "parent"]
          rpc UpdateCommonKnowledge(UpdateCommonKnowledgeRequest) returns (CommonKnowledge) [patch "/v1alpha/{common_knowledge.name=workspaces/*/common-knowledges/*}" body "common_knowledge", signature "common_knowledge,update_mask"]
          rpc CreateCommonKnowledge(CreateCommonKnowledgeRequest) returns (CommonKnowledge) [post "/v1alpha/{parent=workspaces/*}/common-knowledges" body "common_knowledge", signature "parent,common_knowledge"]
          rpc DeleteCommonKnowledge(DeleteCommonKnowledgeRequest) returns (google.protobuf.Empty) [delete "/v1alpha/{name=workspaces/*/common-knowledges/*}", signature "name"]
        """);

    /// <summary>
    /// Messages stand in declaration order rather than grouped by operation, which is why Trigger
    /// opens the list and DeleteTriggerRequest comes after ListTriggersResponse. The examples entry
    /// on Trigger.name uses the extension from options.proto, so that import belongs with it.
    /// Trigger is also the target of ref=Trigger in Scene.SceneTrigger and BehavioralContext, so
    /// renaming the resource type would alter those two tables as well. For UpdateTrigger, a PATCH
    /// to /v1alpha/workspaces/w1/triggers/t1 sets trigger.name to workspaces/w1/triggers/t1 and
    /// reads the rest of trigger from the body.
    /// </summary>
    public static readonly SchemaTable Triggers = new("ai/velmora/studio/v1alpha/triggers.proto", """
        syntax proto3
        package ai.velmora.studio.v1alpha
        import google/api/annotations.proto
        import google/api/client.proto
        import google/api/field_behavior.proto
        import google/api/resource.proto
        import google/protobuf/empty.proto
        import google/protobuf/field_mask.proto
        import options.proto
        message Trigger [resource=Trigger, pattern="workspaces/{workspace}/triggers/{trigger}"]
          string name = 1 [examples=["workspaces/workspace-1/triggers/trigger-1"]]
        message GetTriggerRequest
          string name = 1 [REQUIRED, ref=Trigger]
        message ListTriggersRequest
          string parent = 1 [REQUIRED, ref=Workspace, child=Trigger]
          int32 page_size = 2
          string page_token = 3
          string filter = 4
        message CreateTriggerRequest
          string parent = 1 [REQUIRED, ref=Workspace, child=Trigger]
          Trigger trigger = 2 [REQUIRED]
        message UpdateTriggerRequest
          Trigger trigger = 1 [REQUIRED]
          google.protobuf.FieldMask update_mask = 2 [REQUIRED]
        message ListTriggersResponse
          repeated Trigger triggers = 1
          string next_page_token = 2
        message DeleteTriggerRequest
          string name = 1 [REQUIRED, ref=Trigger]
        service Triggers
          rpc GetTrigger(GetTriggerRequest) returns (Trigger) [get "/v1alpha/{name=workspaces/*/triggers/*}", signature "name"]
          rpc ListTriggers(ListTriggersRequest) returns (ListTriggersResponse) [get "/v1alpha/{parent=workspaces/*}/triggers", signature "parent"]
          rpc UpdateTrigger(UpdateTriggerRequest) returns (Trigger) [patch "/v1alpha/{trigger.name=workspaces/*/triggers/*}" body "trigger", signature "trigger,update_mask"]
          rpc CreateTrigger(CreateTriggerRequest) returns (Trigger) [post "/v1alpha/{parent=workspaces/*}/triggers" body "trigger", signature "parent,trigger"]
          rpc DeleteTrigger(DeleteTriggerRequest) returns (google.protobuf.Empty) [delete "/{name=workspaces/*/triggers/*}", signature "name"]
        """);
}
