/*
 * Serves scene loading and packet sessions, checking each call's token against the shared state.
 * LoadScene issues a session key inside the scene key it returns; Session requires such a key and
 * then leaves the stream to FakeSession.RunAsync.
 */
using System;
using System.Security.Cryptography;
using System.Threading.Tasks;
using Grpc.Core;
using Velmora.Grpc;

namespace Fakes
{
    /// <summary>The runtime service: scene loading and the packet session. Other calls stay unimplemented.</summary>
    public sealed class FakeWorldEngine : WorldEngine.WorldEngineBase
    {
        private readonly LoopbackState _state;

        public FakeWorldEngine(LoopbackState state)
        {
            _state = state;
        }

        public override async Task<LoadSceneResponse> LoadScene(LoadSceneRequest request, ServerCallContext context)
        {
            // A held call is neither checked nor recorded until the gate opens.
            await _state.Script.LoadSceneGate.PassAsync(context.CancellationToken);
            var headers = LoopbackState.Headers(context);
            var refusal = _state.CheckToken(headers);
            _state.Record.Add(new LoadSceneCall(request, headers, refusal));
            if (refusal != null) throw new RpcException(new Status(StatusCode.Unauthenticated, refusal));

            var sessionKey = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            _state.IssuedSessionKeys[sessionKey] = true;
            // The 16 random bytes give 32 hex digits between "scene:" and ":v1". An override
            // changes only the reply; the generated key stays registered.
            var reply = new LoadSceneResponse { Key = _state.Script.SceneKeyOverride ?? "scene:" + sessionKey + ":v1" };
            reply.Agents.Add(_state.Script.AgentsFor(request.Name));
            return reply;
        }

        public override async Task Session(IAsyncStreamReader<VelmoraPacket> requestStream, IServerStreamWriter<VelmoraPacket> responseStream, ServerCallContext context)
        {
            var headers = LoopbackState.Headers(context);
            var session = new FakeSession(_state, headers);
            // Added before the checks, so a test can also find refused sessions.
            _state.Record.Add(session);
            var refusal = _state.CheckToken(headers) ?? (_state.HasSessionKey(headers) ? null : "No valid session key.");
            if (refusal != null)
            {
                // RunAsync never runs for a refused session, so Ended must be completed here or
                // its waiters would hang.
                session.MarkEnded("refused: " + refusal);
                throw new RpcException(new Status(StatusCode.Unauthenticated, refusal));
            }
            // Returning ends the call, so this waits for the whole session.
            await session.RunAsync(requestStream, responseStream, context);
        }
    }
}
