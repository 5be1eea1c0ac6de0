using Ai.Velmora.Studio.V1Alpha;
using Google.Protobuf;
using Grpc.Core;
using System;
using System.Buffers;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using System.Threading;
using System.Threading.Tasks;
using Xunit;

namespace Schemas.Tests;

public class StudioStubTests
{
    // Takes a request payload the way the transport does: length announced first, then written into a buffer.
    sealed class PayloadContext : SerializationContext
    {
        readonly ArrayBufferWriter<byte> _buffer = new();
        public int? AnnouncedLength;
        public byte[]? Payload;

        public override void SetPayloadLength(int payloadLength) => AnnouncedLength = payloadLength;
        public override IBufferWriter<byte> GetBufferWriter() => _buffer;
        public override void Complete() => Payload = _buffer.WrittenSpan.ToArray();
        public override void Complete(byte[] payload) => Payload = payload;
    }

    // Hands a received payload to a parser as the transport does, as a read-only sequence.
    sealed class ReceivedPayload(byte[] bytes) : DeserializationContext
    {
        public override int PayloadLength => bytes.Length;
        public override byte[] PayloadAsNewBuffer() => (byte[])bytes.Clone();
        public override ReadOnlySequence<byte> PayloadAsReadOnlySequence() => new(bytes);
    }

    // Records what a client stub hands to its invoker and answers with an empty reply.
    sealed class RecordingInvoker : CallInvoker
    {
        public string? FullName;
        public string? Host;
        public CallOptions Options;
        public PayloadContext Request = new();

        TResponse Record<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options, TRequest request)
            where TRequest : class where TResponse : class
        {
            FullName = method.FullName;
            Host = host;
            Options = options;
            method.RequestMarshaller.ContextualSerializer(request, Request);
            return method.ResponseMarshaller.ContextualDeserializer(new ReceivedPayload([]));
        }

        public override TResponse BlockingUnaryCall<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options, TRequest request) =>
            Record(method, host, options, request);

        public override AsyncUnaryCall<TResponse> AsyncUnaryCall<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options, TRequest request) =>
            new(Task.FromResult(Record(method, host, options, request)), Task.FromResult(new Metadata()),
                () => Status.DefaultSuccess, () => new Metadata(), () => { });

        public override AsyncServerStreamingCall<TResponse> AsyncServerStreamingCall<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options, TRequest request) =>
            throw new NotSupportedException();

        public override AsyncClientStreamingCall<TRequest, TResponse> AsyncClientStreamingCall<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options) =>
            throw new NotSupportedException();

        public override AsyncDuplexStreamingCall<TRequest, TResponse> AsyncDuplexStreamingCall<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options) =>
            throw new NotSupportedException();
    }

    static Metadata StudioHeaders() => new()
    {
        { "X-Authorization-Bearer-Type", "velmora" },
        { "Authorization", "Bearer studio-token" },
    };

    // The calls the studio client makes, each in the form it uses: metadata given, no deadline, no cancellation.
    static readonly Dictionary<string, Func<CallInvoker, Metadata, Task<IMessage>>> StudioCalls = new()
    {
        ["/ai.velmora.studio.v1alpha.Users/GenerateTokenUser"] = async (invoker, headers) =>
            await new Users.UsersClient(invoker).GenerateTokenUserAsync(new GenerateTokenUserRequest { Type = AuthType.Firebase, Token = "t" }, headers),
        ["/ai.velmora.studio.v1alpha.Workspaces/ListWorkspaces"] = async (invoker, headers) =>
            await new Workspaces.WorkspacesClient(invoker).ListWorkspacesAsync(new ListWorkspacesRequest(), headers),
        ["/ai.velmora.studio.v1alpha.ApiKeys/ListApiKeys"] = async (invoker, headers) =>
            await new ApiKeys.ApiKeysClient(invoker).ListApiKeysAsync(new ListApiKeysRequest { Parent = "workspaces/workspace-1" }, headers),
        ["/ai.velmora.studio.v1alpha.Characters/ListCharacters"] = async (invoker, headers) =>
            await new Characters.CharactersClient(invoker).ListCharactersAsync(
                new ListCharactersRequest { Parent = "workspaces/workspace-1", View = CharacterView.WithScenes }, headers),
        ["/ai.velmora.studio.v1alpha.BillingAccounts/MeListBillingAccounts"] = async (invoker, headers) =>
            await new BillingAccounts.BillingAccountsClient(invoker).MeListBillingAccountsAsync(new MeListBillingAccountsRequest(), headers),
        ["/ai.velmora.studio.v1alpha.Characters/ListSharedCharacters"] = async (invoker, headers) =>
            await new Characters.CharactersClient(invoker).ListSharedCharactersAsync(new ListSharedCharactersRequest { Parent = "workspaces/-" }, headers),
    };

    public static TheoryData<string> StudioCallNames() => new(StudioCalls.Keys);

    [Theory]
    [MemberData(nameof(StudioCallNames))]
    public async Task StudioCallGoesToItsMethodWithTheCallersMetadataOnly(string fullName)
    {
        var invoker = new RecordingInvoker();
        var headers = StudioHeaders();
        var reply = await StudioCalls[fullName](invoker, headers);

        Assert.Equal(fullName, invoker.FullName);
        Assert.Null(invoker.Host);
        Assert.Same(headers, invoker.Options.Headers);
        Assert.Null(invoker.Options.Deadline);
        Assert.False(invoker.Options.CancellationToken.CanBeCanceled, "the studio calls carry no cancellation");
        Assert.Equal(0, reply.CalculateSize());
    }

    [Fact]
    public async Task ListCharactersRequestIsWrittenWithItsSizeAnnouncedFirst()
    {
        var invoker = new RecordingInvoker();
        var request = new ListCharactersRequest { Parent = "workspaces/workspace-1", View = CharacterView.WithScenes };
        await new Characters.CharactersClient(invoker).ListCharactersAsync(request, StudioHeaders());
        Assert.Equal(request.CalculateSize(), invoker.Request.AnnouncedLength);
        Assert.Equal(request.ToByteArray(), invoker.Request.Payload);
    }

    [Fact]
    public async Task ListWorkspacesSendsAnEmptyBodyAndAnEmptyReplyIsAnEmptyList()
    {
        var invoker = new RecordingInvoker();
        var reply = await new Workspaces.WorkspacesClient(invoker).ListWorkspacesAsync(new ListWorkspacesRequest(), StudioHeaders());
        Assert.Equal(0, invoker.Request.AnnouncedLength);
        Assert.Empty(invoker.Request.Payload!);
        Assert.Empty(reply.Workspaces);
    }

    [Fact]
    public void LowerCaseRpcKeepsItsCaseOnTheWireAndInTheStub()
    {
        var invoker = new RecordingInvoker();
        new Workspaces.WorkspacesClient(invoker).generateResourceName(new GenerateResourceNameRequest());
        Assert.Equal("/ai.velmora.studio.v1alpha.Workspaces/generateResourceName", invoker.FullName);
    }

    // The generated server bases are abstract; these override nothing.
    sealed class BareCharacters : Characters.CharactersBase;
    sealed class BareWorkspaces : Workspaces.WorkspacesBase;
    sealed class BareApiKeys : ApiKeys.ApiKeysBase;
    sealed class BareUsers : Users.UsersBase;
    sealed class BareBillingAccounts : BillingAccounts.BillingAccountsBase;
    sealed class BareProducts : Products.ProductsBase;
    sealed class BareSubscriptions : Subscriptions.SubscriptionsBase;

    static readonly Dictionary<string, object> ServerBases = new()
    {
        ["Characters"] = new BareCharacters(),
        ["Workspaces"] = new BareWorkspaces(),
        ["ApiKeys"] = new BareApiKeys(),
        ["Users"] = new BareUsers(),
        ["BillingAccounts"] = new BareBillingAccounts(),
        ["Products"] = new BareProducts(),
        ["Subscriptions"] = new BareSubscriptions(),
    };

    public static TheoryData<string> StudioServices() => new(ServerBases.Keys);

    [Theory]
    [MemberData(nameof(StudioServices))]
    public async Task EveryRpcHasClientFormsAndAServerHandlerThatAnswersUnimplemented(string service)
    {
        var holder = typeof(Character).Assembly.GetType("Ai.Velmora.Studio.V1Alpha." + service)!;
        var descriptor = (Google.Protobuf.Reflection.ServiceDescriptor)holder.GetProperty("Descriptor")!.GetValue(null)!;
        var client = holder.GetNestedType(service + "Client")!;
        var serverBase = ServerBases[service];
        Assert.Equal("ai.velmora.studio.v1alpha." + service, descriptor.FullName);

        foreach (var rpc in descriptor.Methods)
        {
            foreach (var name in new[] { rpc.Name, rpc.Name + "Async" })
                Assert.True(client.GetMethods().Count(m => m.Name == name) == 2, $"{service}Client needs two forms of {name}");

            var handler = serverBase.GetType().GetMethod(rpc.Name, BindingFlags.Public | BindingFlags.Instance);
            Assert.True(handler is not null, $"{service}Base has no handler {rpc.Name}");
            var request = Activator.CreateInstance(rpc.InputType.ClrType);
            var error = await Assert.ThrowsAsync<RpcException>(() =>
                (Task)handler!.Invoke(serverBase, BindingFlags.DoNotWrapExceptions, null, [request, null], null)!);
            Assert.Equal(StatusCode.Unimplemented, error.StatusCode);
            Assert.Equal("", error.Status.Detail);
        }
    }
}
