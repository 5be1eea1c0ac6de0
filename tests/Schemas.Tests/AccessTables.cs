/*
 * Holds the expected contents of four schema files as plain text, each paired with the path of its
 * .proto file in a SchemaTable. A listing runs from syntax, package and imports through enums and
 * messages to services, with one declaration per line and members indented by two spaces. Nested
 * types are not indented under their parent; they follow it under a dotted name, such as
 * Workspace.Meta after Workspace. The tables contain no logic and do not depend on one another,
 * and only the API-key table is assembled from a shared constant. A schema change has to be
 * mirrored here in the same notation.
 */
namespace Schemas.Tests;

// The studio's workspace, API-key, user and error-detail schema files as their descriptors must list them.
static class AccessTables
{
    /// <summary>
    /// The indentation of the closing quotes is stripped from each line, so the text starts at
    /// column zero and only the two-space nesting remains. Route braces say which field takes which
    /// part of the path. GET /v1alpha/workspaces/workspace-1/workspaceShareInfo therefore sets name
    /// to "workspaces/workspace-1/workspaceShareInfo", suffix included, because the suffix lies
    /// inside the braces. With :share the suffix lies outside, so name is just
    /// "workspaces/workspace-1". UpdateWorkspace takes workspace.name from the path and the
    /// workspace from the body, which leaves update_mask to the query string. The method name
    /// generateResourceName starts in lower case, and gRPC method names are case-sensitive.
    /// </summary>
    public static readonly SchemaTable Workspaces = new("ai/velmora/studio/v1alpha/workspaces.proto", """
        syntax proto3
        package ai.velmora.studio.v1alpha
        import google/api/annotations.proto
        import google/api/client.proto
        import google/api/field_behavior.proto
        import google/api/resource.proto
        import google/protobuf/empty.proto
        import google/protobuf/field_mask.proto
        import options.proto
        enum WorkspaceItemView
          WORKSPACE_ITEM_VIEW_UNSPECIFIED = 0
          WORKSPACE_ITEM_VIEW_DEFAULT = 1
          WORKSPACE_ITEM_VIEW_WITH_META = 2
        message GetWorkspaceRequest
          string name = 1 [REQUIRED, ref=Workspace]
          WorkspaceItemView view = 2
        message ListWorkspacesRequest
          int32 page_size = 1
          string page_token = 2
        message CreateWorkspaceRequest
          Workspace workspace = 1 [REQUIRED]
        message UpdateWorkspaceRequest
          Workspace workspace = 1 [REQUIRED]
          google.protobuf.FieldMask update_mask = 2 [REQUIRED]
        message DeleteWorkspaceRequest
          string name = 1 [REQUIRED, ref=Workspace]
          bool force = 2
        message Workspace [resource=Workspace, pattern="workspaces/{workspace}"]
          string name = 1 [REQUIRED, examples=["workspaces/workspace-1"]]
          string display_name = 2 [REQUIRED]
          repeated string experimental_features = 3
          string billing_account = 4 [REQUIRED, ref=BillingAccount]
          Workspace.Meta meta = 5 [OUTPUT_ONLY]
        message Workspace.Meta
          int32 total_characters = 1
          int32 total_scenes = 2
          int32 total_triggers = 3
          int32 total_common_knowledge = 4
        message ListWorkspacesResponse
          repeated Workspace workspaces = 1
          string next_page_token = 2
        message ShareWorkspaceRequest
          string name = 1 [REQUIRED, ref=Workspace]
          repeated string emails = 2 [examples=[["user@example.com"]]]
        message GenerateResourceNameRequest
          string workspace = 1 [REQUIRED, ref=Workspace]
          string display_name = 2 [REQUIRED]
          GenerateResourceNameRequest.ResourceType resource_type = 3 [REQUIRED]
        enum GenerateResourceNameRequest.ResourceType
          RESOURCE_TYPE_UNSPECIFIED = 0
          RESOURCE_TYPE_WORKSPACE = 1
          RESOURCE_TYPE_CHARACTER = 2
          RESOURCE_TYPE_SCENE = 3
        message GenerateResourceNameResponse
          string resource = 1 [REQUIRED]
        message GetWorkspaceShareInfoRequest
          string name = 1 [REQUIRED, ref=Workspace]
        message WorkspaceShareInfo
          repeated string emails = 1
        message GetWorkspaceLimitInfoRequest
          string name = 1 [REQUIRED, ref=Workspace]
        message WorkspaceLimitInfo
          WorkspaceLimitInfo.CharacterLimit character = 1
          WorkspaceLimitInfo.SceneLimit scene = 2
          WorkspaceLimitInfo.WorkspaceLimit workspace = 3
          WorkspaceLimitInfo.BillingAccountLimit billing_account = 4
          WorkspaceLimitInfo.CommonKnowledgeLimit common_knowledge = 5
        message WorkspaceLimitInfo.TextListLimit
          int32 item_max_length = 1
          int32 total_items = 2
        message WorkspaceLimitInfo.CharacterLimit
          int32 name_max_length = 1
          int32 total_triggers = 2
          int32 total_common_knowledge = 3
          WorkspaceLimitInfo.CharacterLimit.CharacterDescriptionLimit character_description = 4
        message WorkspaceLimitInfo.CharacterLimit.CharacterDescriptionLimit
          int32 core_max_length = 1
          int32 example_dialog_max_length = 2
          int32 motivation_max_length = 3
          int32 character_role_max_length = 4
          WorkspaceLimitInfo.TextListLimit hobby_or_interests = 5
          WorkspaceLimitInfo.TextListLimit nicknames = 6
          WorkspaceLimitInfo.TextListLimit personality_adjectives = 7
        message WorkspaceLimitInfo.SceneLimit
          int32 description_max_length = 1
          int32 total_characters = 2
          int32 total_triggers = 3
          int32 display_name_max_length = 4
        message WorkspaceLimitInfo.WorkspaceLimit
          int32 display_name_max_length = 1
          int32 total_characters = 2
          int32 total_scenes = 3
          int32 total_triggers = 4
          int32 total_voices = 5
          int32 total_common_knowledge = 6
        message WorkspaceLimitInfo.BillingAccountLimit
          int32 total_workspaces = 1
        message WorkspaceLimitInfo.CommonKnowledgeLimit
          int32 display_name_max_length = 1
          int32 description_max_length = 2
          WorkspaceLimitInfo.TextListLimit memory_records = 3
        message GetWorkspaceBillingInfoRequest
          string name = 1 [REQUIRED, ref=Workspace, examples=["workspaces/00000000-0000-0000-0000-000000000001/billing-info"]]
        message WorkspaceBillingInfo [resource=WorkspaceBillingInfo, pattern="workspaces/{workspace}/billing-info"]
          string name = 1 [REQUIRED, ref=WorkspaceBillingInfo]
          bool is_billing_owner = 2
          bool has_usable_quota = 3
          WorkspaceBillingInfo.QuotaDetails quota_details = 4
        enum WorkspaceBillingInfo.QuotaSource
          QUOTA_SOURCE_UNSPECIFIED = 0
          NO_SOURCES = 1
          SUBSCRIPTION = 2
          CREDITS = 3
          OVERAGE = 4
        message WorkspaceBillingInfo.QuotaDetails
          bool has_credits = 1
          bool has_paid_subscription = 2
          WorkspaceBillingInfo.QuotaSource current_source = 3
        service Workspaces
          rpc GetWorkspace(GetWorkspaceRequest) returns (Workspace) [get "/v1alpha/{name=workspaces/*}", signature "name"]
          rpc ListWorkspaces(ListWorkspacesRequest) returns (ListWorkspacesResponse) [get "/v1alpha/workspaces", signature ""]
          rpc UpdateWorkspace(UpdateWorkspaceRequest) returns (Workspace) [patch "/v1alpha/{workspace.name=workspaces/*}" body "workspace", signature "workspace,update_mask"]
          rpc CreateWorkspace(CreateWorkspaceRequest) returns (Workspace) [post "/v1alpha/workspaces" body "workspace", signature "workspace"]
          rpc DeleteWorkspace(DeleteWorkspaceRequest) returns (google.protobuf.Empty) [delete "/v1alpha/{name=workspaces/*}", signature "name"]
          rpc ShareWorkspace(ShareWorkspaceRequest) returns (google.protobuf.Empty) [post "/v1alpha/{name=workspaces/*}:share" body "*", signature "name"]
          rpc generateResourceName(GenerateResourceNameRequest) returns (GenerateResourceNameResponse) [post "/v1alpha/{workspace=workspaces/*}:generateResourceName" body "*", signature "workspace,display_name,resource_type"]
          rpc GetWorkspaceShareInfo(GetWorkspaceShareInfoRequest) returns (WorkspaceShareInfo) [get "/v1alpha/{name=workspaces/*/workspaceShareInfo}", signature "name"]
          rpc GetWorkspaceLimitInfo(GetWorkspaceLimitInfoRequest) returns (WorkspaceLimitInfo) [get "/v1alpha/{name=workspaces/*/workspaceLimitInfo}", signature "name"]
          rpc GetWorkspaceBillingInfo(GetWorkspaceBillingInfoRequest) returns (WorkspaceBillingInfo) [get "/v1alpha/{name=workspaces/*/billing-info}", signature "name"]
        """);

    /// <summary>
    /// Sample key name spliced into the suspend, activate and delete requests, so one edit here
    /// changes three expected lines. It has to fit the ApiKey pattern
    /// "workspaces/{workspace}/apikeys/{apikey}": here workspace-1 fills the first placeholder and
    /// the text after "apikeys/" fills the second. The generate and list requests do not use it,
    /// because they address the parent and give only "workspaces/workspace-1". Being a const, it is
    /// fixed at compile time and does not depend on the order in which the static fields are
    /// initialised.
    /// </summary>
    const string ApiKeyExample = "workspaces/workspace-1/apikeys/00000000-0000-0000-0000-1000000000000";

    public static readonly SchemaTable ApiKeys = new("ai/velmora/studio/v1alpha/apikeys.proto", $$"""
        syntax proto3
        package ai.velmora.studio.v1alpha
        import google/api/annotations.proto
        import google/api/client.proto
        import google/api/field_behavior.proto
        import google/api/resource.proto
        import google/protobuf/empty.proto
        import google/protobuf/timestamp.proto
        import options.proto
        message ApiKey [resource=ApiKey, pattern="workspaces/{workspace}/apikeys/{apikey}"]
          string name = 1
          string key = 2
          string secret = 3
          ApiKey.State state = 4
          ApiKey.UsageLimits usage_limits = 5
        enum ApiKey.State
          STATE_UNSPECIFIED = 0
          ACTIVE = 1
          SUSPENDED = 2
          DELETED = 3
        message ApiKey.UsageLimits
          int32 max_concurrent_sessions = 1 [OPTIONAL]
          int64 daily_limit_seconds_amount = 2 [OPTIONAL]
          int64 total_limit_seconds_amount = 3 [OPTIONAL]
          google.protobuf.Timestamp expiration_time = 4 [OPTIONAL]
        message GenerateApiKeyRequest
          string parent = 1 [REQUIRED, child=ApiKey, examples=["workspaces/workspace-1"]]
        message ListApiKeysRequest
          string parent = 1 [REQUIRED, child=ApiKey, examples=["workspaces/workspace-1"]]
          int32 page_size = 2
          string page_token = 3
        message SuspendApiKeyRequest
          string name = 1 [REQUIRED, ref=ApiKey, examples=["{{ApiKeyExample}}"]]
        message ActivateApiKeyRequest
          string name = 1 [REQUIRED, ref=ApiKey, examples=["{{ApiKeyExample}}"]]
        message DeleteApiKeyRequest
          string name = 1 [REQUIRED, ref=ApiKey, examples=["{{ApiKeyExample}}"]]
        message ListApiKeysResponse
          repeated ApiKey api_keys = 1
          string next_page_token = 2
        service ApiKeys
          rpc ListApiKeys(ListApiKeysRequest) returns (ListApiKeysResponse) [get "/v1alpha/{parent=workspaces/*}/apikeys", signature "parent"]
          rpc SuspendApiKey(SuspendApiKeyRequest) returns (ApiKey) [post "/v1alpha/{name=workspaces/*/apikeys/*}:suspend" body "*", signature "name"]
          rpc ActivateApiKey(ActivateApiKeyRequest) returns (ApiKey) [post "/v1alpha/{name=workspaces/*/apikeys/*}:activate" body "*", signature "name"]
          rpc DeleteApiKey(DeleteApiKeyRequest) returns (google.protobuf.Empty) [delete "/v1alpha/{name=workspaces/*/apikeys/*}", signature "name"]
          rpc GenerateApiKey(GenerateApiKeyRequest) returns (ApiKey) [post "/v1alpha/{parent=workspaces/*}/apikey:generate" body "*", signature "parent"]
        """);

    /// <summary>
    /// Numbers are part of the wire format, so the gaps must stay as they are. User goes from field
    /// 1 to field 3, and its two reserved lines, listed after the fields, stop both number 2 and
    /// the name google_id from being used again. AuthType likewise goes from 0 to 2, but without a
    /// reserved line. Only GetUser and UpdateUser list a signature; a method without one is written
    /// differently from a method with an empty one, which appears as signature "" in the workspace
    /// table. The field called user is a whole User message in UpdateUserRequest but a resource
    /// name string in AcceptTosRequest.
    /// </summary>
    public static readonly SchemaTable Users = new("ai/velmora/studio/v1alpha/users.proto", """
        syntax proto3
        package ai.velmora.studio.v1alpha
        import google/api/annotations.proto
        import google/api/client.proto
        import google/api/field_behavior.proto
        import google/api/resource.proto
        import google/protobuf/empty.proto
        import google/protobuf/field_mask.proto
        import google/protobuf/timestamp.proto
        enum MarketingConsent
          MARKETING_CONSENT_UNSPECIFIED = 0
          MARKETING_CONSENT_DECLINED = 1
          MARKETING_CONSENT_GRANTED = 2
        enum MarketingPlatformPurpose
          MARKETING_PLATFORM_PURPOSE_UNSPECIFIED = 0
          MARKETING_PLATFORM_PURPOSE_GAME_AND_METAVERSE = 1
          MARKETING_PLATFORM_PURPOSE_ENTERTAINMENT = 2
          MARKETING_PLATFORM_PURPOSE_SALES_AND_MARKETING = 3
          MARKETING_PLATFORM_PURPOSE_TRAINING_AND_EDUCATION = 4
          MARKETING_PLATFORM_PURPOSE_OTHER = 5
        enum AuthType
          AUTH_TYPE_UNSPECIFIED = 0
          AUTH_TYPE_OCULUS_NONCE = 2
          AUTH_TYPE_FIREBASE = 3
        message GenerateTokenUserRequest
          AuthType type = 1 [REQUIRED]
          string token = 2
        message GenerateTokenUserResponse
          string token = 1
          string type = 2
          google.protobuf.Timestamp expiration_time = 3
          bool is_created = 4 [OUTPUT_ONLY]
        message LinkAccountRequest
          string name = 1 [REQUIRED, ref=User]
          string oculus_oauth_token = 2
        message GetUserRequest
          string name = 1 [REQUIRED, ref=User]
        message AcceptTosRequest
          string user = 1 [REQUIRED, ref=User]
        message UpdateUserRequest
          User user = 1 [REQUIRED]
          google.protobuf.FieldMask update_mask = 2 [REQUIRED]
        message User [resource=User, pattern="users/{user}"]
          string name = 1 [REQUIRED]
          string oculus_id = 3 [OUTPUT_ONLY]
          string firebase_id = 4 [OUTPUT_ONLY]
          int32 tos_acceptance_version = 5 [OUTPUT_ONLY]
          MarketingConsent marketing_consent = 6
          MarketingPlatformPurpose marketing_platform_purpose = 7
          reserved 2
          reserved "google_id"
        service Users
          rpc GenerateTokenUser(GenerateTokenUserRequest) returns (GenerateTokenUserResponse) [post "/v1alpha/users:generateTokenUser" body "*"]
          rpc LinkAccountUser(LinkAccountRequest) returns (google.protobuf.Empty) [post "/v1alpha/{name=users/*}:link" body "*"]
          rpc GetUser(GetUserRequest) returns (User) [get "/v1alpha/{name=users/*}", signature "name"]
          rpc UpdateUser(UpdateUserRequest) returns (User) [patch "/v1alpha/{user.name=users/*}" body "user", signature "user,update_mask"]
          rpc AcceptTos(AcceptTosRequest) returns (User) [post "/v1alpha/{user=users/*}:acceptTos" body "*"]
        """);

    /// <summary>
    /// The smallest of the tables: it has no imports, and accordingly no field behaviour, resource
    /// or route notes, and no service. FieldViolation is nested in BadRequest, so it appears under
    /// its dotted name both where it is declared and where field_violations refers to it. The
    /// metadata field is written as map&lt;string, string&gt;. In a protobuf descriptor a map is
    /// really a repeated field of a generated entry message, but the listing shows the map form and
    /// has no line for that entry type. A map field added to any table should be written the same
    /// way.
    /// </summary>
    public static readonly SchemaTable Errors = new("ai/velmora/studio/v1alpha/errors.proto", """
        syntax proto3
        package ai.velmora.studio.v1alpha
        message BadRequest
          repeated BadRequest.FieldViolation field_violations = 1
        message BadRequest.FieldViolation
          string field = 1
          string description = 2
          map<string, string> metadata = 3
        """);
}
