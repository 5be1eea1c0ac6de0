using System;
using System.Threading.Tasks;
using Ai.Velmora.Studio.V1Alpha;
using Fakes;
using Grpc.Core;
using Grpc.Net.Client;
using Velmora.Grpc;
using Xunit;

namespace Velmora.Runtime.Tests
{
    /// <summary>The session-token request against the loopback token service, which checks the signature on its own.</summary>
    public class AuthTests : IAsyncLifetime
    {
        private LoopbackCharacterService m_Service = null!;

        public async Task InitializeAsync()
        {
            m_Service = await LoopbackCharacterService.StartAsync();
            m_Service.Script.Accounts["key-1"] = "secret-1";
        }

        public async Task DisposeAsync() => await m_Service.DisposeAsync();

        private sealed class Outcome
        {
            public bool Completed;
            public string? Failure;
        }

        private static async Task<Outcome> Authenticate(VelmoraAuth auth, Outcome outcome, string server, string key, string secret, string? root)
        {
            await auth.GenerateAccessToken(server, key, secret, root);
            return outcome;
        }

        private static (VelmoraAuth, Outcome) NewAuth()
        {
            var outcome = new Outcome();
            var auth = new VelmoraAuth(() => outcome.Completed = true, message => outcome.Failure = message);
            return (auth, outcome);
        }

        [Fact]
        public async Task SignedRequestObtainsATokenThatTheServiceIssued()
        {
            var (auth, outcome) = NewAuth();
            await Authenticate(auth, outcome, m_Service.Address, "key-1", "secret-1", m_Service.RootCertificateFile);

            Assert.True(outcome.Completed, "the token request should succeed, failure: " + outcome.Failure);
            Assert.Null(outcome.Failure);
            Assert.False(string.IsNullOrEmpty(auth.Token));
            Assert.False(string.IsNullOrEmpty(auth.SessionID));
            Assert.False(auth.IsExpired);
            var call = Assert.Single(m_Service.Record.TokenCalls);
            Assert.Equal("key-1", call.Request.Key);
            Assert.StartsWith("QX1-HMAC-SHA256 ApiKey=key-1,DateTime=", call.Authorization);
            Assert.Null(call.Refusal);
        }

        [Fact]
        public async Task WrongSecretIsRefusedAndReportedWithStatusAndDetail()
        {
            var (auth, outcome) = NewAuth();
            await Authenticate(auth, outcome, m_Service.Address, "key-1", "not-the-secret", m_Service.RootCertificateFile);

            Assert.False(outcome.Completed);
            Assert.Contains("Unauthenticated", outcome.Failure);
            Assert.Contains("Signature does not match", outcome.Failure);
            Assert.DoesNotContain("not-the-secret", outcome.Failure);
            Assert.Null(auth.Token);
            Assert.True(auth.IsExpired);
        }

        [Fact]
        public async Task ServerOutsideTheTrustedRootsIsRefusedBeforeAnyCall()
        {
            var (auth, outcome) = NewAuth();
            await Authenticate(auth, outcome, m_Service.Address, "key-1", "secret-1", root: null);

            Assert.False(outcome.Completed);
            Assert.Contains("SSL", outcome.Failure, StringComparison.OrdinalIgnoreCase);
            Assert.Empty(m_Service.Record.TokenCalls);
        }

        [Fact]
        public async Task CertificateForAnotherHostIsRefusedEvenUnderTheExtraRoot()
        {
            var (auth, outcome) = NewAuth();
            await Authenticate(auth, outcome, "127.0.0.1:" + m_Service.Port, "key-1", "secret-1", m_Service.RootCertificateFile);

            Assert.False(outcome.Completed);
            Assert.NotNull(outcome.Failure);
            Assert.Empty(m_Service.Record.TokenCalls);
        }

        public static TheoryData<string, Func<GrpcChannel, Task>> UnservedCalls() => new TheoryData<string, Func<GrpcChannel, Task>>
        {
            { "WorldEngine.LogError", channel => new WorldEngine.WorldEngineClient(channel).LogErrorAsync(new LogErrorRequest()).ResponseAsync },
            { "Tokens.GenerateDefaultSessionToken", channel => new Tokens.TokensClient(channel).GenerateDefaultSessionTokenAsync(new GenerateDefaultSessionTokenRequest()).ResponseAsync },
        };

        // The service serves only what the kit calls; anything else must fail plainly, not hang or pass.
        [Theory]
        [MemberData(nameof(UnservedCalls))]
        public async Task CallsTheServiceDoesNotServeAnswerUnimplemented(string method, Func<GrpcChannel, Task> call)
        {
            using var channel = VelmoraChannel.Open(m_Service.Address, m_Service.RootCertificateFile);
            var error = await Assert.ThrowsAsync<RpcException>(() => call(channel));
            Assert.True(error.StatusCode == StatusCode.Unimplemented, method + " answered " + error.Status);
            Assert.Empty(m_Service.Record.TokenCalls);
        }

        [Fact]
        public async Task UnreadableExtraRootIsReportedAsAFailure()
        {
            var (auth, outcome) = NewAuth();
            await Authenticate(auth, outcome, m_Service.Address, "key-1", "secret-1", "/nonexistent/root.pem");

            Assert.False(outcome.Completed);
            Assert.Contains("/nonexistent/root.pem", outcome.Failure);
        }
    }
}
