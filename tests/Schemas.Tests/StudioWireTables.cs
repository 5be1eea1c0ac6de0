using Ai.Velmora.Pubsub;
using Ai.Velmora.Studio.V1Alpha;
using Ai.Velmora.Voices;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using System;
using System.Collections.Generic;
using System.Linq;
using Xunit;

namespace Schemas.Tests;

using CharacterTypes = Character.Types;
using SettingsTypes = CharacterAdvancedSettings.Types;

// Byte-exact wire forms of the studio and telemetry schemas. The rows also feed the checks of WireTables.
public class StudioWireTables
{
    // A message and the exact bytes it must write.
    sealed record WireCase(IMessage Message, string Hex);

    // Bytes in a form the writer does not produce (unpacked lists, odd booleans, repeated records,
    // undeclared numbers), the canonical bytes written back and, where the message has no undeclared
    // fields, the message they must read as.
    sealed record ReadCase(MessageParser Parser, string Input, string Output, IMessage? Expected = null)
    {
        public ReadCase(IMessage expected, string input, string output) : this(expected.Descriptor.Parser, input, output, expected) { }
    }

    static string Ascii(string text) => Convert.ToHexString(System.Text.Encoding.ASCII.GetBytes(text));

    const string TenByteMinusOne = "FFFFFFFFFFFFFFFFFF01";

    static readonly Dictionary<string, WireCase> WireCases = new()
    {
        ["character name"] = new(new Character { Name = "a" }, "0A0161"),
        ["character social rank"] = new(new Character { SocialRank = 0.5f }, "650000003F"),
        ["character emotional fluidity"] = new(new Character { EmotionalFluidity = 1.0f }, "8D010000803F"),
        ["character empty meta"] = new(new Character { Meta = new() }, "820100"),
        ["character empty share portal info"] = new(new Character { SharePortalInfo = new() }, "920100"),
        ["character emotions disabled"] = new(new Character
        {
            BrainSettings = new() { ConversationConfig = new() { EmotionsDisabled = true } },
        }, "22040A022001"),
        ["character assets model uri is field 2"] = new(new CharacterTypes.CharacterAssets { RpmModelUri = "m" }, "12016D"),
        ["character assets voice"] = new(new CharacterTypes.CharacterAssets { Voice = new() { Gender = Gender.VoiceGenderFemale } }, "32021802"),
        ["fact tags packed"] = new(new CharacterTypes.Fact { Tags = { CharacterTypes.Tag.Memory, CharacterTypes.Tag.Appearance } }, "1A020102"),
        ["initial mood negative joy takes ten bytes"] = new(new CharacterTypes.CharacterInitialMood { Joy = -1 }, "08" + TenByteMinusOne),
        ["list characters request of the studio client"] = new(new ListCharactersRequest
        {
            Parent = "workspaces/workspace-1",
            View = CharacterView.WithScenes,
        }, "0A16" + Ascii("workspaces/workspace-1") + "2002"),
        ["list shared characters request"] = new(new ListSharedCharactersRequest { Parent = "workspaces/-" }, "0A0C" + Ascii("workspaces/-")),
        ["get character view with meta"] = new(new GetCharacterRequest { View = CharacterItemView.WithMeta }, "1002"),
        ["get character view unspecified"] = new(new GetCharacterRequest { View = CharacterItemView.Unspecified }, ""),
        ["check deploy info fresh"] = new(new CheckDeployInfoResponse { IsFresh = true }, "0801"),
        ["check deploy info not fresh"] = new(new CheckDeployInfoResponse(), ""),
        ["share character keeps empty external id"] = new(new ShareCharacterRequest { ExternalIds = { "a", "" } }, "1201611200"),
        ["list characters response of two empty characters"] = new(new ListCharactersResponse { Characters = { new Character(), new Character() } }, "0A000A00"),
        ["safety spec packed"] = new(new SettingsTypes.SafetySpec
        {
            AllowedTopics = { SettingsTypes.SafetyTopicName.Politics, SettingsTypes.SafetyTopicName.Religion },
        }, "0A020208"),
        ["advanced settings holding a safety spec"] = new(new CharacterAdvancedSettings
        {
            SpeechSafetySpec = new() { AllowedTopics = { SettingsTypes.SafetyTopicName.Politics, SettingsTypes.SafetyTopicName.Religion } },
        }, "2A040A020208"),
        ["advanced settings holding an empty safety spec"] = new(new CharacterAdvancedSettings { SpeechSafetySpec = new() }, "2A00"),
        ["safety topic outside the enum"] = new(new SettingsTypes.SafetySpec { AllowedTopics = { (SettingsTypes.SafetyTopicName)42 } }, "0A012A"),
        ["engine temperature"] = new(new SettingsTypes.ConversationConfig.Types.EngineSpec { Temperature = 0.5f }, "150000003F"),
        ["engine negative max tokens"] = new(new SettingsTypes.ConversationConfig.Types.EngineSpec { MaxTokens = -1 }, "18" + TenByteMinusOne),

        ["list workspaces request of the studio client"] = new(new ListWorkspacesRequest(), ""),
        ["workspace with empty meta"] = new(new Workspace { Meta = new() }, "2A00"),
        ["workspace view outside the enum"] = new(new GetWorkspaceRequest { View = (WorkspaceItemView)3 }, "1003"),
        ["resource type outside the enum"] = new(new GenerateResourceNameRequest { ResourceType = (GenerateResourceNameRequest.Types.ResourceType)4 }, "1804"),
        ["workspace limits with one empty group"] = new(new WorkspaceLimitInfo { Scene = new() }, "1200"),
        ["quota details with credits"] = new(new WorkspaceBillingInfo.Types.QuotaDetails { HasCredits = true }, "0801"),
        ["quota source outside the enum"] = new(new WorkspaceBillingInfo.Types.QuotaDetails { CurrentSource = (WorkspaceBillingInfo.Types.QuotaSource)5 }, "1805"),
        ["api key with empty usage limits"] = new(new ApiKey { UsageLimits = new() }, "2A00"),
        ["api key state outside the enum"] = new(new ApiKey { State = (ApiKey.Types.State)7 }, "2007"),
        ["list api keys request of the studio client"] = new(new ListApiKeysRequest { Parent = "workspaces/workspace-1" }, "0A16" + Ascii("workspaces/workspace-1")),
        ["token request at defaults"] = new(new GenerateTokenUserRequest(), ""),
        ["auth type without a name"] = new(new GenerateTokenUserRequest { Type = (AuthType)1 }, "0801"),
        ["token request of the studio client"] = new(new GenerateTokenUserRequest { Type = AuthType.Firebase, Token = "t" }, "0803120174"),

        ["bad request with one empty violation"] = new(new BadRequest { FieldViolations = { new BadRequest.Types.FieldViolation() } }, "0A00"),
        ["metadata entry with an empty value"] = new(new BadRequest.Types.FieldViolation { Metadata = { ["k"] = "" } }, "1A030A016B"),
        ["metadata entry with empty key and value"] = new(new BadRequest.Types.FieldViolation { Metadata = { [""] = "" } }, "1A00"),

        ["billing list requests at defaults"] = new(new MeListBillingAccountsRequest(), ""),
        ["negative consumption counter takes ten bytes"] = new(new ApiConsumptionSummary { SessionDuration = -1 }, "10" + TenByteMinusOne),
        ["share billing account keeps empty address"] = new(new ShareBillingAccountRequest { Emails = { "" } }, "1200"),
        ["empty billing account in a list"] = new(new ListBillingAccountsResponse { BillingAccounts = { new BillingAccount() } }, "0A00"),
        ["price amount as little-endian double"] = new(new Price { Amount = 1.5 }, "19000000000000F83F"),
        ["price type outside the enum"] = new(new Price { Type = (Price.Types.PriceType)7 }, "1007"),
#pragma warning disable CS0612 // the deprecated field is still on the wire
        ["deprecated product field still written"] = new(new Product { MaxSessionDuration = 7 }, "2807"),
#pragma warning restore CS0612
        ["subscription with zero start time"] = new(new AccountSubscription { StartTime = new Timestamp() }, "1A00"),
        ["subscription type and state"] = new(new AccountSubscription
        {
            SubscriptionType = SubscriptionType.Paid,
            State = SubscriptionState.CancelAtPeriodEnd,
        }, "38024004"),

        ["transfer metrics with unspecified quota"] = new(new ProxyMetric.Types.SessionTransferMetrics { UnspecifiedQuota = new() }, "7A00"),
        ["transfer counter of 300"] = new(new ProxyMetric.Types.SessionTransferMetrics { BytesIn = 300 }, "38AC02"),
        ["largest transfer counter"] = new(new ProxyMetric.Types.SessionTransferMetrics { BytesIn = uint.MaxValue }, "38FFFFFFFF0F"),
        ["inbound session packet"] = new(new SessionPacket { Direction = SessionPacket.Types.Direction.Inbound }, ""),
        ["outbound session packet"] = new(new SessionPacket { Direction = SessionPacket.Types.Direction.Outbound }, "2001"),
        ["quota consumption of free credits"] = new(new AggregatedMetric { QuotaConsumption = new() { Credits = new() { IsFree = true } } }, "1A042A020801"),
        ["quota consumption with empty credits"] = new(new AggregatedMetric.Types.QuotaConsumption { Credits = new() }, "2A00"),
        ["engine event with negative timestamp"] = new(new EngineEvent { Timestamp = -1 }, "08" + TenByteMinusOne),
        ["engine event with empty scene load"] = new(new EngineEvent { LoadScene = new() }, "1200"),
        ["scene load agents between fields 4 and 6"] = new(new EngineEvent.Types.LoadSceneEvent
        {
            SceneId = "s",
            Agents = { new EngineEvent.Types.LoadSceneEvent.Types.Agent { AgentId = "a" }, new EngineEvent.Types.LoadSceneEvent.Types.Agent { AgentId = "b" } },
            Player = new(),
        }, "220173" + "2A030A0161" + "2A030A0162" + "3200"),
        ["scene type outside the enum"] = new(new EngineEvent.Types.LoadSceneEvent { Type = (EngineEvent.Types.LoadSceneEvent.Types.SceneType)9 }, "1009"),
    };

    static readonly Dictionary<string, ReadCase> ReadCases = new()
    {
        ["fact tags unpacked"] = new(new CharacterTypes.Fact { Tags = { CharacterTypes.Tag.Memory, CharacterTypes.Tag.Appearance } }, "18011802", "1A020102"),
        ["safety topics unpacked"] = new(TwoTopics(), "08020808", "0A020208"),
        ["safety topics packed then unpacked"] = new(TwoTopics(), "0A01020808", "0A020208"),
        ["any non-zero varint is true"] = new(new CheckDeployInfoResponse { IsFresh = true }, "0802", "0801"),
        ["a two-byte varint is true"] = new(new CheckDeployInfoResponse { IsFresh = true }, "088001", "0801"),
        ["redirect flag of 2"] = new(new CheckoutSessionResponse { ShouldRedirect = true }, "0802", "0801"),
        ["duplicate metadata keys keep the later value"] = new(
            new BadRequest.Types.FieldViolation { Metadata = { ["k"] = "2" } }, "1A060A016B120131" + "1A060A016B120132", "1A060A016B120132"),
        ["metadata entry without a value"] = new(new BadRequest.Types.FieldViolation { Metadata = { ["k"] = "" } }, "1A030A016B", "1A030A016B"),
        // name, start seconds and amount 1 first; start nanos and amount 5 second
        ["repeated usage period merges"] = new(new CurrentAccountQuota
        {
            SubscriptionUsage = new() { Name = "a", QuotaSecondsAmount = 5, StartTime = new() { Seconds = 1, Nanos = 2 } },
        }, "22090A0161120208012001" + "220612021002" + "2005", "220B0A016112040801100220" + "05"),
        ["usage periods keep their order"] = new(new ListUsagePeriodsResponse
        {
            UsagePeriods = { new UsagePeriod { Name = "a" }, new UsagePeriod { Name = "b" } },
        }, "0A030A01610A030A0162", "0A030A01610A030A0162"),
        ["later oneof member replaces the earlier"] = new(new AggregatedMetric { QuotaConsumption = new() }, "12001A00", "1A00"),
        ["same oneof member twice merges"] = new(new AggregatedMetric
        {
            QuotaConsumption = new() { AccountId = "a", ConsumedQuotaSec = 3 },
        }, "1A030A0161" + "1A021003", "1A050A01611003"),

        ["reserved and undeclared character numbers go last"] = new(Character.Parser, "3001" + "0A0161" + "400A", "0A0161" + "3001" + "400A"),
        ["scene numbering is unknown to character assets"] = new(CharacterTypes.CharacterAssets.Parser, "0A016D", "0A016D"),
        ["declared number with another wire type is kept apart"] = new(CharacterTypes.CharacterAssets.Parser, "1001", "1001"),
        ["reserved advanced settings number goes last"] = new(CharacterAdvancedSettings.Parser, "1801" + "320178", "320178" + "1801"),
        ["reserved user number is kept"] = new(User.Parser, "120178", "120178"),
        ["undeclared workspace number goes last"] = new(Workspace.Parser, "3001" + "0A0161", "0A0161" + "3001"),
        ["undeclared telemetry number goes last"] = new(ProxyMetric.Types.SessionTransferMetrics.Parser, "800101" + "0A0173", "0A0173" + "800101"),
    };

    static SettingsTypes.SafetySpec TwoTopics() =>
        new() { AllowedTopics = { SettingsTypes.SafetyTopicName.Politics, SettingsTypes.SafetyTopicName.Religion } };

    public static TheoryData<string, IMessage, string> Encodings()
    {
        var rows = new TheoryData<string, IMessage, string>();
        foreach (var (what, c) in WireCases) rows.Add(what, c.Message, c.Hex);
        return rows;
    }

    public static TheoryData<string, MessageParser, string, Action<IMessage>, string> Decodings()
    {
        var rows = new TheoryData<string, MessageParser, string, Action<IMessage>, string>();
        foreach (var (what, c) in ReadCases)
            rows.Add(what, c.Parser, c.Input, m => Assert.True(c.Expected is null || c.Expected.Equals(m), $"{what}: read {m}, expected {c.Expected}"), c.Output);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Encodings))]
    public void WrittenBytesReadBackAsTheMessageThatWroteThem(string what, IMessage message, string hex)
    {
        Assert.Equal(hex.Length / 2, message.CalculateSize());
        var read = message.Descriptor.Parser.ParseFrom(Convert.FromHexString(hex));
        Assert.True(message.Equals(read), $"{what}: reading {hex} back gave {read}, expected {message}");
    }

    public static TheoryData<string> NegativeZeroCases() => new(NegativeZero.Keys);

    static readonly Dictionary<string, IMessage> NegativeZero = new()
    {
        ["character social rank"] = new Character { SocialRank = -0.0f },
        ["character emotional fluidity"] = new Character { EmotionalFluidity = -0.0f },
        ["engine temperature"] = new SettingsTypes.ConversationConfig.Types.EngineSpec { Temperature = -0.0f },
        ["price amount"] = new Price { Amount = -0.0 },
        // The session schemas' floats, whose written forms WireTables lists.
        ["emotion joy"] = new Velmora.Grpc.EmotionEvent { Joy = -0.0f },
        ["voice pitch"] = new Voice { Pitch = -0.0 },
    };

    [Theory]
    [MemberData(nameof(NegativeZeroCases))]
    public void NegativeZeroWritesNothingYetDiffersFromZero(string name)
    {
        var message = NegativeZero[name];
        var zero = (IMessage)Activator.CreateInstance(message.GetType())!;
        Assert.Empty(message.ToByteArray());
        Assert.False(message.Equals(zero), "negative zero must compare unequal to 0.0, bit by bit");
    }

    [Fact]
    public void MetadataEqualityIgnoresInsertionOrderWhileTheBytesFollowIt()
    {
        var ab = new BadRequest.Types.FieldViolation { Metadata = { ["a"] = "1", ["b"] = "2" } };
        var ba = new BadRequest.Types.FieldViolation { Metadata = { ["b"] = "2", ["a"] = "1" } };
        Assert.Equal(ab, ba);
        Assert.Equal(ab.GetHashCode(), ba.GetHashCode());
        Assert.NotEqual(Convert.ToHexString(ab.ToByteArray()), Convert.ToHexString(ba.ToByteArray()));
    }

    [Fact]
    public void MergingViolationsThatShareAKeyTakesTheMergedInValue()
    {
        var target = new BadRequest.Types.FieldViolation { Field = "f", Metadata = { ["k"] = "old", ["x"] = "1" } };
        target.MergeFrom(new BadRequest.Types.FieldViolation { Metadata = { ["k"] = "new" } });
        Assert.Equal("f", target.Field);
        Assert.Equal(new Dictionary<string, string> { ["k"] = "new", ["x"] = "1" }, target.Metadata.ToDictionary(e => e.Key, e => e.Value));
    }

    [Fact]
    public void TransferQuotaSourceHoldsOneMemberAndNullClearsIt()
    {
        var metrics = new ProxyMetric.Types.SessionTransferMetrics { SubscriptionQuota = new() { SubscriptionId = "s" } };
        metrics.CreditsQuota = new();
        Assert.Equal(ProxyMetric.Types.SessionTransferMetrics.QuotaSourceOneofCase.CreditsQuota, metrics.QuotaSourceCase);
        Assert.Equal(14, (int)metrics.QuotaSourceCase);
        Assert.Null(metrics.SubscriptionQuota);

        metrics.SubscriptionQuota = null;
        Assert.Equal(ProxyMetric.Types.SessionTransferMetrics.QuotaSourceOneofCase.None, metrics.QuotaSourceCase);
        Assert.Null(metrics.CreditsQuota);
        Assert.NotEqual(metrics, new ProxyMetric.Types.SessionTransferMetrics { UnspecifiedQuota = new() });
    }

    [Fact]
    public void AggregatedMetricHoldsOneMetricAndNullClearsIt()
    {
        var metric = new AggregatedMetric { TransferStats = new() { BillingId = "b" } };
        metric.QuotaConsumption = new();
        Assert.Equal(AggregatedMetric.MetricOneofCase.QuotaConsumption, metric.MetricCase);
        Assert.Equal(3, (int)metric.MetricCase);
        Assert.Null(metric.TransferStats);

        metric.TransferStats = null;
        Assert.Equal(AggregatedMetric.MetricOneofCase.None, metric.MetricCase);
        Assert.Null(metric.QuotaConsumption);
    }
}
