/*
 * Issues random session tokens to callers whose signed authorization header matches a scripted
 * account. Each call waits at TokenGate, is judged by Refusal and recorded, and is then refused or
 * answered with a token that is also kept in the shared state.
 */
using System;
using System.Security.Cryptography;
using System.Threading.Tasks;
using Ai.Velmora.Studio.V1Alpha;
using Google.Protobuf.WellKnownTypes;
using Grpc.Core;

namespace Fakes
{
    /// <summary>The token service: checks the signed header on its own and issues a session token.</summary>
    public sealed class FakeTokens : Tokens.TokensBase
    {
        private readonly LoopbackState _state;

        public FakeTokens(LoopbackState state)
        {
            _state = state;
        }

        public override async Task<SessionAccessToken> GenerateSessionToken(GenerateSessionTokenRequest request, ServerCallContext context)
        {
            // Waiting comes before recording, so a held call counts in the gate's Arrived but has
            // no TokenCall yet; if its caller cancels, it never gets one.
            await _state.Script.TokenGate.PassAsync(context.CancellationToken);
            var authorization = context.RequestHeaders.GetValue("authorization");
            var refusal = Refusal(request, authorization);
            _state.Record.Add(new TokenCall(request, authorization, refusal));
            if (refusal != null) throw new RpcException(new Status(StatusCode.Unauthenticated, refusal));

            // 24 random bytes become 32 Base64 characters without padding.
            var token = new SessionAccessToken
            {
                Token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)),
                Type = "Bearer",
                ExpirationTime = Timestamp.FromDateTime(DateTime.UtcNow + _state.Script.TokenLifetime),
                SessionId = Guid.NewGuid().ToString(),
            };
            // Stored with its session id before the client can receive the token.
            _state.IssuedTokens[token.Token] = token.SessionId;
            return token;
        }

        /// <summary>
        /// Returns the first reason that applies, or null. The key must match the request before it
        /// selects the secret that the signature is checked with.
        /// </summary>
        private string? Refusal(GenerateSessionTokenRequest request, string? authorization)
        {
            var header = SessionSignature.Parse(authorization);
            if (header == null) return "The authorization header is missing or malformed.";
            if (header.ApiKey != request.Key) return "The header's ApiKey differs from the request's key.";
            if (!_state.Script.Accounts.TryGetValue(header.ApiKey, out var secret)) return "Unknown API key.";
            var why = SessionSignature.Check(header, secret, _state.Host, DateTime.UtcNow, _state.Script.ClockSkew);
            return why == null ? null : "Bad request signature: " + why + ".";
        }
    }
}
