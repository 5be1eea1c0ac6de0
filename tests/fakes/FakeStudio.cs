/*
 * Answers the studio's sign-in and listing calls from the scripted data in the shared
 * LoopbackState. Each override passes a check and a reply builder to StudioDesk.Answer, which
 * judges the call, records it, and then refuses it, fails it as scripted or builds the reply.
 * GenerateTokenUser has to come first for most clients: it enters a studio token in
 * IssuedStudioTokens, where CheckStudioToken looks it up on later calls. Listings that need an
 * existing workspace go through StudioDesk.List, while ListSharedCharacters has a guest check of
 * its own.
 */
using System;
using System.Linq;
using System.Threading.Tasks;
using Ai.Velmora.Studio.V1Alpha;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Grpc.Core;

namespace Fakes
{
    /// <summary>
    /// The studio's checks shared by its services: a sign-in token is exchanged only with its bearer
    /// type and "Authorization" = "Bearer " + that token; every other call needs the bearer type
    /// "velmora" with a studio token the exchange issued. Every call is recorded with its metadata.
    /// </summary>
    internal static class StudioDesk
    {
        /// <summary>
        /// Written in lower case, as gRPC metadata keys are on the wire.
        /// </summary>
        public const string BearerType = "x-authorization-bearer-type";

        /// <summary>
        /// Runs the steps in a fixed order: check, record, refusal, scripted failure, reply. A
        /// refusal therefore wins over a scripted failure, and reply runs only when both are null,
        /// so its side effects, such as issuing a token, happen for accepted calls alone.
        /// </summary>
        public static T Answer<T>(LoopbackState state, ServerCallContext context, string method, IMessage request, string? parent, Func<string?> check, Func<T> reply)
        {
            var headers = LoopbackState.Headers(context);
            var refusal = check();
            // Serialising and reparsing gives the record its own copy of the request, and the
            // descriptor's parser lets this work for every message type. The call is added before
            // anything is thrown, so refused calls are recorded too.
            state.Record.Add(new StudioCall(method, request.Descriptor.Parser.ParseFrom(request.ToByteString()), headers, refusal));
            if (refusal != null) throw new RpcException(new Status(StatusCode.Unauthenticated, refusal));
            // Looked up after recording, so a call that fails by script stands in the record with
            // a null refusal.
            var failure = state.Studio.FailureFor(method, parent);
            if (failure != null) throw new RpcException(failure.Value);
            return reply();
        }

        /// <summary>A listing of a workspace's items: a studio token, then a listed parent (else NOT_FOUND).</summary>
        public static T List<T>(LoopbackState state, ServerCallContext context, string method, IMessage request, string parent, Func<T> reply) =>
            Answer(state, context, method, request, parent, () => CheckStudioToken(state, context), () =>
            {
                // This sits in the reply step, so the parent is examined only after the token and
                // the scripted failure. A call with an unknown parent is thus recorded with a null
                // refusal, although the client gets NOT_FOUND.
                var why = CheckParent(state, parent);
                if (why != null) throw new RpcException(new Status(StatusCode.NotFound, why));
                return reply();
            });

        /// <summary>
        /// Gives null when the call carries no such key; the callers compare that null or replace
        /// it with an empty string.
        /// </summary>
        public static string? Value(ServerCallContext context, string key) => context.RequestHeaders.GetValue(key);

        /// <summary>Why the studio token of the call is not good, or null.</summary>
        public static string? CheckStudioToken(LoopbackState state, ServerCallContext context)
        {
            if (Value(context, BearerType) != "velmora") return "The bearer type must be velmora.";
            var authorization = Value(context, "authorization") ?? "";
            // The prefix is 7 characters long, so "Bearer abc" looks up "abc". It is
            // case-sensitive: "bearer abc" is refused. The prefix test must stay first, because
            // Substring(7) throws on a shorter string.
            if (!authorization.StartsWith("Bearer ", StringComparison.Ordinal) || !state.IssuedStudioTokens.ContainsKey(authorization.Substring(7)))
                return "No valid studio token.";
            return null;
        }

        /// <summary>
        /// Compares the whole resource name exactly; an empty workspace list refuses every parent.
        /// </summary>
        public static string? CheckParent(LoopbackState state, string parent) =>
            state.Studio.Workspaces.Any(w => w.Name == parent) ? null : "No such workspace.";
    }

    public sealed class FakeUsers : Users.UsersBase
    {
        private readonly LoopbackState _state;

        public FakeUsers(LoopbackState state) => _state = state;

        public override Task<GenerateTokenUserResponse> GenerateTokenUser(GenerateTokenUserRequest request, ServerCallContext context) =>
            Task.FromResult(StudioDesk.Answer(_state, context, "GenerateTokenUser", request, null, () =>
            {
                // Every type other than OculusNonce is expected to come with the "firebase" bearer
                // type.
                var expected = request.Type == AuthType.OculusNonce ? "oculus_nonce" : "firebase";
                if (StudioDesk.Value(context, StudioDesk.BearerType) != expected) return "The bearer type must be " + expected + ".";
                // The token travels twice, in the request and in the metadata, and both must
                // agree: request token "t1" needs exactly "Bearer t1".
                if (StudioDesk.Value(context, "authorization") != "Bearer " + request.Token) return "The authorization does not carry the token.";
                return _state.Studio.SignInTokens.ContainsKey(request.Token) ? null : "Unknown sign-in token.";
            }, () =>
            {
                // The indexer throws on a missing key; it relies on the check above having found
                // this token.
                var studioToken = _state.Studio.SignInTokens[request.Token];
                // Registered before the reply leaves, so the client's next call can already use
                // it. Signing in again with the same token just sets the entry once more.
                _state.IssuedStudioTokens[studioToken] = true;
                var reply = new GenerateTokenUserResponse { Token = studioToken, Type = "Bearer" };
                // FromDateTime accepts only UTC times, hence UtcNow. With OmitExpiration the field
                // stays unset, which the client sees as a missing message rather than a zero time.
                if (!_state.Studio.OmitExpiration) reply.ExpirationTime = Timestamp.FromDateTime(DateTime.UtcNow + _state.Studio.StudioTokenLifetime);
                return reply;
            }));
    }

    public sealed class FakeWorkspaces : Workspaces.WorkspacesBase
    {
        private readonly LoopbackState _state;

        public FakeWorkspaces(LoopbackState state) => _state = state;

        /// <summary>
        /// The request names no workspace, so null goes to Answer as the parent and the studio
        /// token is the only check.
        /// </summary>
        public override Task<ListWorkspacesResponse> ListWorkspaces(ListWorkspacesRequest request, ServerCallContext context) =>
            Task.FromResult(StudioDesk.Answer(_state, context, "ListWorkspaces", request, null, () => StudioDesk.CheckStudioToken(_state, context), () =>
            {
                // The full list is sent whatever NextPageToken holds. It must not be null, since
                // generated string setters reject null.
                var reply = new ListWorkspacesResponse { NextPageToken = _state.Studio.NextPageToken };
                // Clones keep the reply's messages separate from the script's, which later calls
                // read again.
                reply.Workspaces.AddRange(_state.Studio.Workspaces.Select(w => w.Clone()));
                return reply;
            }));
    }

    public sealed class FakeScenes : Scenes.ScenesBase
    {
        private readonly LoopbackState _state;

        public FakeScenes(LoopbackState state) => _state = state;

        public override Task<ListScenesResponse> ListScenes(ListScenesRequest request, ServerCallContext context) =>
            Task.FromResult(StudioDesk.List(_state, context, "ListScenes", request, request.Parent, () =>
            {
                var reply = new ListScenesResponse { NextPageToken = _state.Studio.NextPageToken };
                // A workspace that exists but has no entry here gives an empty listing, not an
                // error; List has already turned unknown parents away.
                if (_state.Studio.Scenes.TryGetValue(request.Parent, out var scenes)) reply.Scenes.AddRange(scenes.Select(s => s.Clone()));
                return reply;
            }));
    }

    public sealed class FakeApiKeys : ApiKeys.ApiKeysBase
    {
        private readonly LoopbackState _state;

        public FakeApiKeys(LoopbackState state) => _state = state;

        public override Task<ListApiKeysResponse> ListApiKeys(ListApiKeysRequest request, ServerCallContext context) =>
            Task.FromResult(StudioDesk.List(_state, context, "ListApiKeys", request, request.Parent, () =>
            {
                var reply = new ListApiKeysResponse { NextPageToken = _state.Studio.NextPageToken };
                // As with scenes, a known workspace without an entry yields no keys.
                if (_state.Studio.ApiKeys.TryGetValue(request.Parent, out var keys)) reply.ApiKeys.AddRange(keys.Select(k => k.Clone()));
                return reply;
            }));
    }

    public sealed class FakeCharacters : Characters.CharactersBase
    {
        private readonly LoopbackState _state;

        public FakeCharacters(LoopbackState state) => _state = state;

        public override Task<ListCharactersResponse> ListCharacters(ListCharactersRequest request, ServerCallContext context) =>
            Task.FromResult(StudioDesk.List(_state, context, "ListCharacters", request, request.Parent, () =>
            {
                var reply = new ListCharactersResponse { NextPageToken = _state.Studio.NextPageToken };
                // Looked up by the parent's full name; no entry means an empty reply.
                if (_state.Studio.Characters.TryGetValue(request.Parent, out var characters)) reply.Characters.AddRange(characters.Select(c => c.Clone()));
                return reply;
            }));

        /// <summary>
        /// Uses Answer rather than List, because a guest holds no issued studio token and the
        /// parent need not be a listed workspace. The parent still goes to FailureFor.
        /// </summary>
        public override Task<ListSharedCharactersResponse> ListSharedCharacters(ListSharedCharactersRequest request, ServerCallContext context) =>
            Task.FromResult(StudioDesk.Answer(_state, context, "ListSharedCharacters", request, request.Parent, () =>
            {
                if (StudioDesk.Value(context, StudioDesk.BearerType) != "OCULUS_NONCE_GUEST") return "The bearer type must be OCULUS_NONCE_GUEST.";
                var authorization = StudioDesk.Value(context, "authorization") ?? "";
                // Only the shape is tested: "Bearer a|b" passes and "Bearer ab" is refused,
                // whatever the parts say.
                return authorization.StartsWith("Bearer ", StringComparison.Ordinal) && authorization.Contains('|') ? null : "The guest authorization is malformed.";
            }, () =>
            {
                var reply = new ListSharedCharactersResponse { NextPageToken = _state.Studio.NextPageToken };
                // The same shared characters are returned for every parent.
                reply.SharedCharacters.AddRange(_state.Studio.SharedCharacters.Select(c => c.Clone()));
                return reply;
            }));
    }

    public sealed class FakeBillingAccounts : BillingAccounts.BillingAccountsBase
    {
        private readonly LoopbackState _state;

        public FakeBillingAccounts(LoopbackState state) => _state = state;

        /// <summary>
        /// Belongs to the signed-in user rather than to a workspace, so it passes a null parent and
        /// checks just the studio token.
        /// </summary>
        public override Task<ListBillingAccountsResponse> MeListBillingAccounts(MeListBillingAccountsRequest request, ServerCallContext context) =>
            Task.FromResult(StudioDesk.Answer(_state, context, "MeListBillingAccounts", request, null, () => StudioDesk.CheckStudioToken(_state, context), () =>
            {
                var reply = new ListBillingAccountsResponse { NextPageToken = _state.Studio.NextPageToken };
                reply.BillingAccounts.AddRange(_state.Studio.BillingAccounts.Select(b => b.Clone()));
                return reply;
            }));
    }
}
