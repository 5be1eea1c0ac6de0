/*
 * Runs stub methods of the generated gRPC clients against a fake call invoker, so no channel or
 * server is involved. Each row of call data names a method path and supplies a delegate that makes
 * the call; the test hands that delegate a recording invoker and compares what reached it with the
 * row. A unary request goes through the stub's own marshaller into a payload writer, and the row's
 * response bytes come back through a payload reader, so serialization is exercised in both
 * directions. The duplex row checks only how the call is opened, using streams that carry nothing.
 */
using Ai.Velmora.Studio.V1Alpha;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Grpc.Core;
using System;
using System.Buffers;
using System.Threading;
using System.Threading.Tasks;
using Velmora.Grpc;
using Xunit;

namespace Schemas.Tests;

// The call forms the runtime and the studio client use, seen from the call invoker underneath the stubs.
public class CallFormTests
{
    /// <summary>
    /// A row holds the expected path, the call type, the request, the canned response and the
    /// delegate that makes the call. The paths are literals rather than values taken from the
    /// stubs, so a renamed package, service or method shows up as a mismatch. Each delegate casts
    /// the request back to its concrete type, so the request in a row must be of the type its stub
    /// method takes.
    /// </summary>
    public static TheoryData<string, MethodType, IMessage?, IMessage?, Func<CallInvoker, Metadata, IMessage?, Task<IMessage?>>> Calls() => new()
    {
        { "/ai.velmora.engine.WorldEngine/Session", MethodType.DuplexStreaming, null, null,
            (invoker, headers, _) =>
            {
                // The returned call object is dropped because the invoker has recorded everything
                // by the time Session returns; nothing is written or read.
                new WorldEngine.WorldEngineClient(invoker).Session(headers);
                // A null answer matches the null response in this row, which lets the duplex call
                // share the assertions of the unary ones.
                return Task.FromResult<IMessage?>(null);
            } },
        { "/ai.velmora.engine.WorldEngine/LoadScene", MethodType.Unary,
            new LoadSceneRequest { Name = "workspaces/w/scenes/s" }, new LoadSceneResponse { Key = "a:b:c" },
            async (invoker, headers, request) => await new WorldEngine.WorldEngineClient(invoker).LoadSceneAsync((LoadSceneRequest)request!, headers) },
        { "/ai.velmora.studio.v1alpha.Tokens/GenerateSessionToken", MethodType.Unary,
            new GenerateSessionTokenRequest { Key = "k" }, new SessionAccessToken { Token = "t", SessionId = "s" },
            async (invoker, headers, request) => await new Tokens.TokensClient(invoker).GenerateSessionTokenAsync((GenerateSessionTokenRequest)request!, headers) },
        { "/ai.velmora.studio.v1alpha.Scenes/ListScenes", MethodType.Unary,
            new ListScenesRequest { Parent = "workspaces/w" }, new ListScenesResponse { Scenes = { new Scene { Name = "workspaces/w/scenes/s" } } },
            async (invoker, headers, request) => await new Scenes.ScenesClient(invoker).ListScenesAsync((ListScenesRequest)request!, headers) },
        { "/ai.velmora.studio.v1alpha.Users/GenerateTokenUser", MethodType.Unary,
            new GenerateTokenUserRequest { Type = AuthType.Firebase, Token = "t" },
            new GenerateTokenUserResponse { Token = "s", ExpirationTime = new Timestamp { Seconds = 1 } },
            async (invoker, headers, request) => await new Users.UsersClient(invoker).GenerateTokenUserAsync((GenerateTokenUserRequest)request!, headers) },
        // The request writes no bytes, and an empty reply is an empty list rather than a failure.
        { "/ai.velmora.studio.v1alpha.Workspaces/ListWorkspaces", MethodType.Unary,
            new ListWorkspacesRequest(), new ListWorkspacesResponse(),
            async (invoker, headers, request) => await new Workspaces.WorkspacesClient(invoker).ListWorkspacesAsync((ListWorkspacesRequest)request!, headers) },
        { "/ai.velmora.studio.v1alpha.ApiKeys/ListApiKeys", MethodType.Unary,
            new ListApiKeysRequest { Parent = "workspaces/w" }, new ListApiKeysResponse { ApiKeys = { new ApiKey { Key = "k", State = ApiKey.Types.State.Active } } },
            async (invoker, headers, request) => await new ApiKeys.ApiKeysClient(invoker).ListApiKeysAsync((ListApiKeysRequest)request!, headers) },
        { "/ai.velmora.studio.v1alpha.Characters/ListCharacters", MethodType.Unary,
            new ListCharactersRequest { Parent = "workspaces/w", View = CharacterView.WithScenes },
            new ListCharactersResponse { Characters = { new Character { Name = "workspaces/w/characters/c" } } },
            async (invoker, headers, request) => await new Characters.CharactersClient(invoker).ListCharactersAsync((ListCharactersRequest)request!, headers) },
        { "/ai.velmora.studio.v1alpha.Characters/ListSharedCharacters", MethodType.Unary,
            new ListSharedCharactersRequest { Parent = "workspaces/-" },
            new ListSharedCharactersResponse { SharedCharacters = { new Character { Name = "workspaces/w/characters/c" } } },
            async (invoker, headers, request) => await new Characters.CharactersClient(invoker).ListSharedCharactersAsync((ListSharedCharactersRequest)request!, headers) },
        { "/ai.velmora.studio.v1alpha.BillingAccounts/MeListBillingAccounts", MethodType.Unary,
            new MeListBillingAccountsRequest(), new ListBillingAccountsResponse { BillingAccounts = { new BillingAccount { Name = "billing-accounts/b" } } },
            async (invoker, headers, request) => await new BillingAccounts.BillingAccountsClient(invoker).MeListBillingAccountsAsync((MeListBillingAccountsRequest)request!, headers) },
        // The schema declares this name with a lower-case first letter; a capitalised path is another method.
        { "/ai.velmora.studio.v1alpha.Workspaces/generateResourceName", MethodType.Unary,
            new GenerateResourceNameRequest { Workspace = "workspaces/w" }, new GenerateResourceNameResponse { Resource = "r" },
            async (invoker, headers, request) => await new Workspaces.WorkspacesClient(invoker).generateResourceNameAsync((GenerateResourceNameRequest)request!, headers) },
    };

    /// <summary>
    /// The delegates pass nothing but headers, so the deadline, cancellation token and host seen by
    /// the invoker are those the stub fills in by itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public async Task MetadataOnlyFormCallsTheFullMethodNameWithNoDeadlineAndNoCancellation(
        string fullName, MethodType type, IMessage? request, IMessage? response,
        Func<CallInvoker, Metadata, IMessage?, Task<IMessage?>> call)
    {
        // A null response becomes an empty array. The duplex row never parses it, while the empty
        // ListWorkspacesResponse also serializes to zero bytes and is parsed back into an empty
        // message.
        var invoker = new RecordingInvoker(response?.ToByteArray() ?? []);
        var headers = new Metadata { { "authorization", "Bearer t" } };

        var answer = await call(invoker, headers, request);

        // Method stays null until a call reaches the invoker, so a delegate that makes no call
        // fails here.
        Assert.Equal(fullName, invoker.Method!.FullName);
        Assert.Equal(type, invoker.Method.Type);
        Assert.Null(invoker.Host);
        // Compares references: the stub has to pass on the caller's Metadata instance, not a copy
        // with equal entries.
        Assert.Same(headers, invoker.Options.Headers);
        Assert.Null(invoker.Options.Deadline);
        // A default token reports false here, whereas one from a CancellationTokenSource would
        // report true even before it is cancelled.
        Assert.False(invoker.Options.CancellationToken.CanBeCanceled, "the call must not be cancellable");
        // The stub's marshallers carry the request as written and the answer as read.
        Assert.Equal(request?.ToByteArray() ?? [], invoker.RequestBytes ?? []);
        // Generated messages compare by field values, which matters because the answer was parsed
        // from bytes and is a different instance from the row's response.
        Assert.Equal(response, answer);
    }

    /// <summary>Records the one call made through it and answers with a canned payload.</summary>
    sealed class RecordingInvoker(byte[] responseBytes) : CallInvoker
    {
        /// <summary>
        /// Typed as the non-generic IMethod so that one property can hold the method of any request
        /// and response type. A second call through the same invoker would overwrite this and the
        /// other recorded values.
        /// </summary>
        public IMethod? Method { get; private set; }
        public string? Host { get; private set; }
        public CallOptions Options { get; private set; }
        /// <summary>
        /// Null when the call form has no request to pass, and an empty array when a request writes
        /// no bytes; the test treats the two alike.
        /// </summary>
        public byte[]? RequestBytes { get; private set; }

        void Record<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options, TRequest? request)
            where TRequest : class where TResponse : class
        {
            Method = method;
            Host = host;
            Options = options;
            // The duplex form passes null, so the method, host and options are already stored
            // before this return and only the payload is skipped.
            if (request is null) return;
            var context = new PayloadWriter();
            // The serializer reports its result through the context instead of returning it, so
            // Payload can be read only after this call has completed the context.
            method.RequestMarshaller.ContextualSerializer(request, context);
            RequestBytes = context.Payload;
        }

        TResponse Respond<TRequest, TResponse>(Method<TRequest, TResponse> method) where TRequest : class where TResponse : class =>
            method.ResponseMarshaller.ContextualDeserializer(new PayloadReader(responseBytes));

        public override TResponse BlockingUnaryCall<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options, TRequest request)
        {
            Record(method, host, options, request);
            return Respond(method);
        }

        public override AsyncUnaryCall<TResponse> AsyncUnaryCall<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options, TRequest request)
        {
            Record(method, host, options, request);
            // The response is parsed before the task is built, so awaiting finishes at once and a
            // parsing error is thrown from the stub call itself. The remaining arguments are empty
            // response headers, an OK status, empty trailers and a dispose action that does
            // nothing.
            return new AsyncUnaryCall<TResponse>(Task.FromResult(Respond(method)),
                Task.FromResult(new Metadata()), () => Status.DefaultSuccess, () => new Metadata(), () => { });
        }

        /// <summary>
        /// Throwing makes a row whose stub uses this form fail at the call, before any assertion
        /// runs.
        /// </summary>
        public override AsyncServerStreamingCall<TResponse> AsyncServerStreamingCall<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options, TRequest request) =>
            throw new NotSupportedException("no server-streaming call is expected");

        public override AsyncClientStreamingCall<TRequest, TResponse> AsyncClientStreamingCall<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options) =>
            throw new NotSupportedException("no client-streaming call is expected");

        public override AsyncDuplexStreamingCall<TRequest, TResponse> AsyncDuplexStreamingCall<TRequest, TResponse>(Method<TRequest, TResponse> method, string? host, CallOptions options)
        {
            // A streaming call is opened without a message, so there is no request to serialize at
            // this point.
            Record<TRequest, TResponse>(method, host, options, null);
            return new AsyncDuplexStreamingCall<TRequest, TResponse>(new NoWriter<TRequest>(), new NoReader<TResponse>(),
                Task.FromResult(new Metadata()), () => Status.DefaultSuccess, () => new Metadata(), () => { });
        }
    }

    // The generated marshallers announce the size, then write straight into the transport's buffer.
    sealed class PayloadWriter : SerializationContext
    {
        readonly ArrayBufferWriter<byte> _buffer = new();
        /// <summary>
        /// Null until the serializer announces a size, which keeps "never announced" distinct from
        /// an announced size of zero.
        /// </summary>
        int? _announced;
        public byte[]? Payload { get; private set; }

        public override void SetPayloadLength(int payloadLength) => _announced = payloadLength;
        public override IBufferWriter<byte> GetBufferWriter() => _buffer;
        public override void Complete()
        {
            // A null announcement equals no count, so completing without announcing fails too. For
            // the ListCharacters row, parent takes 1 tag byte, 1 length byte and 12 characters,
            // and view takes 2 bytes, so 16 must be both announced and written.
            Assert.True(_announced == _buffer.WrittenCount, $"announced {_announced} bytes, wrote {_buffer.WrittenCount}");
            // WrittenSpan is only a view of the buffer, so the bytes are copied into an array of
            // their own.
            Payload = _buffer.WrittenSpan.ToArray();
        }
        /// <summary>
        /// A serializer that hands over a finished array bypasses the buffer, so there is no
        /// written count to check against an announcement.
        /// </summary>
        public override void Complete(byte[] payload) => Payload = payload;
    }

    sealed class PayloadReader(byte[] payload) : DeserializationContext
    {
        public override int PayloadLength => payload.Length;
        /// <summary>
        /// Cloned because the caller receives a buffer of its own and may change it without
        /// altering the canned response.
        /// </summary>
        public override byte[] PayloadAsNewBuffer() => (byte[])payload.Clone();
        /// <summary>
        /// Wraps the canned array without copying; an empty array gives an empty sequence, which
        /// parses as a message with no fields set.
        /// </summary>
        public override ReadOnlySequence<byte> PayloadAsReadOnlySequence() => new(payload);
    }

    sealed class NoWriter<T> : IClientStreamWriter<T>
    {
        public WriteOptions? WriteOptions { get; set; }
        /// <summary>
        /// Drops the message and reports success at once.
        /// </summary>
        public Task WriteAsync(T message) => Task.CompletedTask;
        public Task CompleteAsync() => Task.CompletedTask;
    }

    sealed class NoReader<T> : IAsyncStreamReader<T>
    {
        public T Current => throw new InvalidOperationException("the stream is empty");
        /// <summary>
        /// Reports the end of the stream on the first call, so Current never has an element to
        /// return.
        /// </summary>
        public Task<bool> MoveNext(CancellationToken cancellationToken) => Task.FromResult(false);
    }
}
