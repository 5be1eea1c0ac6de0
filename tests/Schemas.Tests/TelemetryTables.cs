/*
 * Pairs the path of each telemetry .proto file with the text expected for its schema, as static
 * data that holds no logic. The text opens with syntax and package, then gives a heading per
 * message or enum and an indented line per field or value. Nested types carry their parent's name
 * and follow it, with a parent's enums ahead of its nested messages. The raw strings lose the
 * indentation of their closing quotes, so headings start at column 0 and members keep two spaces.
 * Moving those quotes changes the text.
 */
namespace Schemas.Tests;

// The service's telemetry schema files as their descriptors must list them.
static class TelemetryTables
{
    /// <summary>
    /// A oneof member carries its group as a suffix, so fields 13 to 15 exclude one another while
    /// session_transfer stands alone. UnspecifiedQuota has no fields, so its heading is followed
    /// directly by the next one.
    /// </summary>
    public static readonly SchemaTable ProxyMetrics = new("pubsub/proxy_metrics.proto", """
        syntax proto3
        package ai.velmora.pubsub
        message ProxyMetric
          uint64 timestamp = 1
          ProxyMetric.SessionTransferMetrics session_transfer = 2
        message ProxyMetric.SubscriptionQuota
          string subscription_id = 1
          uint64 period_start = 2
          bool overspent = 3
        message ProxyMetric.CreditsQuota
          bool is_free = 1
        message ProxyMetric.UnspecifiedQuota
        message ProxyMetric.SessionTransferMetrics
          string session_id = 1
          string api_key = 2
          string billing_id = 3
          string resource_id = 4
          string workspace_id = 5
          uint32 duration_ms = 6
          uint32 bytes_in = 7
          uint32 packets_in = 8
          uint32 bytes_out = 9
          uint32 packets_out = 10
          string request_id = 11
          uint64 start_ts = 12
          ProxyMetric.SubscriptionQuota subscription_quota = 13 oneof quota_source
          ProxyMetric.CreditsQuota credits_quota = 14 oneof quota_source
          ProxyMetric.UnspecifiedQuota unspecified_quota = 15 oneof quota_source
        """);

    /// <summary>
    /// Names are listed exactly as declared: apikey here, but api_key in ProxyMetrics. INBOUND is
    /// the zero value, so a proto3 packet written without a direction reads as INBOUND.
    /// </summary>
    public static readonly SchemaTable SessionPackets = new("pubsub/session_packets.proto", """
        syntax proto3
        package ai.velmora.pubsub
        message SessionPacket
          string session_id = 1
          string request_id = 2
          uint32 packet_num = 3
          SessionPacket.Direction direction = 4
          uint64 timestamp = 5
          string apikey = 6
          bytes packet = 7
          string billing_id = 8
          string workspace_id = 9
          string resource_id = 10
        enum SessionPacket.Direction
          INBOUND = 0
          OUTBOUND = 1
        """);

    /// <summary>
    /// ValueType belongs to AggregatedMetric and serves both stats messages, as field 7 in one and
    /// field 3 in the other. The quota messages repeat the fields seen in ProxyMetrics but are
    /// separate types, so a change to one table does not carry over.
    /// </summary>
    public static readonly SchemaTable ApiConsumption = new("pubsub/api_consumption.proto", """
        syntax proto3
        package ai.velmora.pubsub
        message AggregatedMetric
          uint64 timestamp = 1
          AggregatedMetric.TransferStats transfer_stats = 2 oneof metric
          AggregatedMetric.QuotaConsumption quota_consumption = 3 oneof metric
        enum AggregatedMetric.ValueType
          UNSPECIFIED = 0
          BASE = 1
          DELTA = 2
        message AggregatedMetric.TransferStats
          string billing_id = 1
          uint64 session_duration_ms = 2
          uint64 volume_in_bytes = 3
          uint64 volume_out_bytes = 4
          uint64 voice_duration_ms = 5
          uint64 text_length = 6
          AggregatedMetric.ValueType type = 7
        message AggregatedMetric.QuotaConsumption
          string account_id = 1
          uint64 consumed_quota_sec = 2
          AggregatedMetric.ValueType type = 3
          AggregatedMetric.QuotaConsumption.SubscriptionQuota subscription = 4 oneof quota_source
          AggregatedMetric.QuotaConsumption.CreditsQuota credits = 5 oneof quota_source
        message AggregatedMetric.QuotaConsumption.SubscriptionQuota
          string subscription_id = 1
          uint64 period_start = 2
          bool overspent = 3
        message AggregatedMetric.QuotaConsumption.CreditsQuota
          bool is_free = 1
        """);

    /// <summary>
    /// The timestamp is int64 here and uint64 in the other tables. The event group has a single
    /// member, yet the oneof suffix is still listed, and a repeated field puts that word before its
    /// type.
    /// </summary>
    public static readonly SchemaTable EngineEvents = new("pubsub/engine_events.proto", """
        syntax proto3
        package ai.velmora.pubsub
        message EngineEvent
          int64 timestamp = 1
          EngineEvent.LoadSceneEvent load_scene = 2 oneof event
        message EngineEvent.LoadSceneEvent
          string session_id = 1
          EngineEvent.LoadSceneEvent.SceneType type = 2
          string workspace_name = 3
          string scene_id = 4
          repeated EngineEvent.LoadSceneEvent.Agent agents = 5
          EngineEvent.LoadSceneEvent.Player player = 6
        enum EngineEvent.LoadSceneEvent.SceneType
          UNSPECIFIED_TYPE = 0
          BRAIN = 1
          SCENE = 2
        message EngineEvent.LoadSceneEvent.Agent
          string agent_id = 1
          string workspace_name = 2
          string character_id = 3
          string given_name = 4
        message EngineEvent.LoadSceneEvent.Player
          string name = 1
          string client_id = 2
        """);
}
