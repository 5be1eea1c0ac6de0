/*
 * Holds the expected listings of the billing account, product and subscription schema files, each
 * paired with its .proto path in a SchemaTable. The notation is one declaration per line: file
 * header, top-level enums, messages with their nested types after them, then the service with its
 * routes. The account and subscription tables splice in the shared Account constant, while the
 * product table is plain text. The subscription schema imports the product schema, so a change to
 * ProductType can concern both tables.
 */
namespace Schemas.Tests;

// The studio's billing schema files as their descriptors must list them.
static class BillingTables
{
    const string Account = "billing-accounts/00000000-0000-0000-0000-000000000001";

    /// <summary>
    /// Doubled braces insert Account; single braces, as in {billing-account}, are literal text. The
    /// two list methods share one response type but not one request type, since only
    /// ListBillingAccountsRequest has a filter. Both have the empty signature "", meaning a call
    /// form with no arguments, which is not the same as having no signature. In
    /// GetApiConsumptionSummary the deprecated mark comes before the route, and the suffix lies
    /// inside the braces, so name holds the full "billing-accounts/.../api-consumption-summary".
    /// ShareBillingAccount keeps :share outside, so its name ends at the account.
    /// </summary>
    public static readonly SchemaTable BillingAccounts = new("ai/velmora/studio/v1alpha/billing_accounts.proto", $$"""
        syntax proto3
        package ai.velmora.studio.v1alpha
        import google/api/annotations.proto
        import google/api/client.proto
        import google/api/field_behavior.proto
        import google/api/resource.proto
        import google/protobuf/empty.proto
        import options.proto
        message BillingAccount [resource=BillingAccount, pattern="billing-accounts/{billing-account}"]
          string name = 1
          string display_name = 2
        message ApiConsumptionSummary [resource=ApiConsumptionSummary, pattern="billing-accounts/{billing-account}/api-consumption-summary"]
          string name = 1
          int64 session_duration = 2
          int64 voice_duration = 3
          int64 text_length = 4
          int64 session_duration_limit = 5
        message ListBillingAccountsRequest
          int32 page_size = 1
          string page_token = 2
          string filter = 3 [examples=["user.name=users/00000000-0000-0000-0000-000000000000"]]
        message MeListBillingAccountsRequest
          int32 page_size = 1
          string page_token = 2
        message ListBillingAccountsResponse
          repeated BillingAccount billing_accounts = 1
          string next_page_token = 2
        message GetApiConsumptionSummaryRequest
          string name = 1 [REQUIRED, ref=ApiConsumptionSummary, examples=["{{Account}}/api-consumption-summary"]]
        message ShareBillingAccountRequest
          string name = 1 [REQUIRED, ref=BillingAccount, examples=["{{Account}}"]]
          repeated string emails = 2 [examples=[["user@example.com"]]]
        service BillingAccounts
          rpc ListBillingAccounts(ListBillingAccountsRequest) returns (ListBillingAccountsResponse) [get "/v1alpha/billing-accounts", signature ""]
          rpc MeListBillingAccounts(MeListBillingAccountsRequest) returns (ListBillingAccountsResponse) [get "/v1alpha/billing-accounts:meListBillingAccounts", signature ""]
          rpc GetApiConsumptionSummary(GetApiConsumptionSummaryRequest) returns (ApiConsumptionSummary) [deprecated, get "/v1alpha/{name=billing-accounts/*/api-consumption-summary}", signature "name"]
          rpc ShareBillingAccount(ShareBillingAccountRequest) returns (google.protobuf.Empty) [post "/v1alpha/{name=billing-accounts/*}:share" body "*", signature "name"]
        """);

    /// <summary>
    /// No dollar sign is needed here because nothing is inserted, so the route braces are already
    /// literal. POST /v1alpha/products/STARTER:checkoutSession sets product to "products/STARTER",
    /// the same form as the examples on both request messages. The Product pattern
    /// "v1alpha/products" has no placeholder, unlike the patterns in the other billing tables.
    /// ProductType sits at the top level and prefixes its values, because protobuf enum values
    /// share the scope that encloses their enum. PriceType is nested in Price, so ONE_TIME and
    /// RECURRING can stay short. The deprecated max_session_duration still keeps its number 5.
    /// </summary>
    public static readonly SchemaTable Products = new("ai/velmora/studio/v1alpha/products.proto", """
        syntax proto3
        package ai.velmora.studio.v1alpha
        import google/api/annotations.proto
        import google/api/client.proto
        import google/api/field_behavior.proto
        import google/api/resource.proto
        import google/protobuf/empty.proto
        import options.proto
        enum ProductType
          PRODUCT_TYPE_UNSPECIFIED = 0
          PRODUCT_TYPE_STARTER = 1
          PRODUCT_TYPE_PROFESSIONAL = 2
        message ListProductsRequest
          int32 page_size = 1
          string page_token = 2
        message ListProductsResponse
          repeated Product products = 1
          string next_page_token = 2
        message CheckoutSessionRequest
          string product = 1 [REQUIRED, examples=["products/STARTER"]]
        message CheckoutSessionResponse
          bool should_redirect = 1
          string redirect_uri = 2
        message ModifySubscriptionRequest
          string product = 1 [REQUIRED, examples=["products/STARTER"]]
        message Product [resource=Product, pattern="v1alpha/products"]
          string id = 1
          string name = 2
          string description = 3
          repeated Price prices = 4
          int64 max_session_duration = 5 [deprecated]
          ProductDetails details = 6
          ProductType product_type = 7
        message ProductDetails
          int64 period_duration_quota = 1
          int64 daily_duration_quota = 2
        message Price
          string id = 1
          Price.PriceType type = 2
          double amount = 3
          string currency_code = 4
          bool is_default = 5
        enum Price.PriceType
          PRICE_TYPE_UNSPECIFIED = 0
          ONE_TIME = 1
          RECURRING = 2
          RECURRING_METERED = 3
        service Products
          rpc ListProducts(ListProductsRequest) returns (ListProductsResponse) [get "/v1alpha/products", signature ""]
          rpc CheckoutSession(CheckoutSessionRequest) returns (CheckoutSessionResponse) [post "/v1alpha/{product=products/*}:checkoutSession" body "*", signature "product"]
          rpc ModifySubscription(ModifySubscriptionRequest) returns (google.protobuf.Empty) [post "/v1alpha/{product=products/*}:modifySubscription" body "*", signature "product"]
        """);

    /// <summary>
    /// The import of products.proto is there for ProductType, which AccountSubscriptionDetails
    /// uses; both files share a package, so the name appears unqualified. Usage periods lie one
    /// level below subscriptions, so their parent has four segments, as in
    /// "billing-accounts/.../subscriptions/...", while the parent in ListSubscriptions is just the
    /// account. PurchaseSubscription lists type in its signature although that field is not marked
    /// REQUIRED. CurrentAccountQuota reuses AccountSubscription and UsagePeriod, so a change to
    /// either message also changes what the quota call returns. Cancel and purchase both return
    /// Empty, so neither hands back the new subscription state.
    /// </summary>
    public static readonly SchemaTable Subscriptions = new("ai/velmora/studio/v1alpha/subscriptions.proto", $$"""
        syntax proto3
        package ai.velmora.studio.v1alpha
        import ai/velmora/studio/v1alpha/products.proto
        import google/api/annotations.proto
        import google/api/client.proto
        import google/api/field_behavior.proto
        import google/api/resource.proto
        import google/protobuf/empty.proto
        import google/protobuf/timestamp.proto
        import options.proto
        enum SubscriptionState
          SUBSCRIPTION_STATE_UNSPECIFIED = 0
          SUBSCRIPTION_STATE_ACTIVE = 1
          SUBSCRIPTION_STATE_CANCELED = 2
          SUBSCRIPTION_STATE_UPGRADED = 3
          SUBSCRIPTION_STATE_CANCEL_AT_PERIOD_END = 4
        enum SubscriptionType
          SUBSCRIPTION_TYPE_UNSPECIFIED = 0
          SUBSCRIPTION_TYPE_FREE = 1
          SUBSCRIPTION_TYPE_PAID = 2
          SUBSCRIPTION_TYPE_FREE_PERMANENT = 3
        message ListSubscriptionsRequest
          string parent = 1 [REQUIRED, ref=BillingAccount, examples=["{{Account}}"]]
          int32 page_size = 2
          string page_token = 3
        message ListSubscriptionsResponse
          repeated AccountSubscription subscriptions = 1
          string next_page_token = 2
        message PurchaseSubscriptionRequest
          string name = 1 [REQUIRED, examples=["{{Account}}/subscriptions/STARTER:purchase"]]
          SubscriptionType type = 2
          string checkout_session_id = 3 [REQUIRED, examples=["cs_test_0000000000000000000000000000000000000000000000000000000000"]]
        message CancelSubscriptionRequest
          string name = 1 [REQUIRED, examples=["{{Account}}/subscriptions/00000000-0000-0000-0000-000000000001:cancel"]]
        message AccountSubscription
          string account_id = 1
          string subscription_id = 2
          google.protobuf.Timestamp start_time = 3
          google.protobuf.Timestamp expire_time = 4 [OUTPUT_ONLY]
          bool is_active = 5
          AccountSubscriptionDetails details = 6
          SubscriptionType subscription_type = 7
          SubscriptionState state = 8
        message AccountSubscriptionDetails
          int64 monthly_duration_limit = 1
          int64 daily_duration_limit = 2
          string product = 3 [ref=Product]
          string price = 4 [ref=Price]
          ProductType product_type = 5
        message ListUsagePeriodsRequest
          string parent = 1 [REQUIRED, child=UsagePeriod, examples=["{{Account}}/subscriptions/00000000-0000-0000-0000-000000000001"]]
          int32 page_size = 2
          string page_token = 3
        message UsagePeriod [resource=UsagePeriod, pattern="billing-accounts/{billing_account}/subscriptions/{subscription}/usage-periods/{usage_period}"]
          string name = 1
          google.protobuf.Timestamp start_time = 2
          google.protobuf.Timestamp end_time = 3
          int64 quota_seconds_amount = 4
          int64 consumed_seconds_amount = 5
          int64 overspend_seconds_amount = 6
        message ListUsagePeriodsResponse
          repeated UsagePeriod usage_periods = 1
          string next_page_token = 2
        message GetCurrentAccountQuotaRequest
          string name = 1 [REQUIRED, ref=CurrentAccountQuota, examples=["{{Account}}/current-account-quota"]]
        message CurrentAccountQuota [resource=CurrentAccountQuota, pattern="billing-accounts/{billing-account}/current-account-quota"]
          string name = 1
          google.protobuf.Timestamp current_time = 2
          AccountSubscription subscription = 3
          UsagePeriod subscription_usage = 4
          CurrentAccountQuota.CreditsUsage credits_usage = 5
        message CurrentAccountQuota.CreditsUsage
          int64 remaining_seconds_amount = 1
          int64 consumed_seconds_amount = 2
        service Subscriptions
          rpc ListSubscriptions(ListSubscriptionsRequest) returns (ListSubscriptionsResponse) [get "/v1alpha/{parent=billing-accounts/*}/subscriptions", signature "parent"]
          rpc PurchaseSubscription(PurchaseSubscriptionRequest) returns (google.protobuf.Empty) [post "/v1alpha/{name=billing-accounts/*/subscriptions/*}:purchase" body "*", signature "name,type,checkout_session_id"]
          rpc CancelSubscription(CancelSubscriptionRequest) returns (google.protobuf.Empty) [post "/v1alpha/{name=billing-accounts/*/subscriptions/*}:cancel" body "*", signature "name"]
          rpc ListUsagePeriods(ListUsagePeriodsRequest) returns (ListUsagePeriodsResponse) [get "/v1alpha/{parent=billing-accounts/*/subscriptions/*}/usage-periods", signature "parent"]
          rpc GetCurrentAccountQuota(GetCurrentAccountQuotaRequest) returns (CurrentAccountQuota) [get "/v1alpha/{name=billing-accounts/*/current-account-quota}", signature "name"]
        """);
}
