/*
 * Runs the token request of VelmoraAuth against a real TLS service on the loopback address. Each
 * test gets its own service with one known account; its Script sets how the service behaves and
 * its Record shows which calls reached it. VelmoraAuth reports through two callbacks, which
 * NewAuth ties to an Outcome that the test reads afterwards. The refusal tests change one input at
 * a time (secret, root, host or root file), so a failure points to the check it belongs to.
 */
using System;
using System.Globalization;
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

        /// <summary>
        /// xUnit awaits this before each test, so the service is listening and the account exists
        /// before a request is made.
        /// </summary>
        public async Task InitializeAsync()
        {
            m_Service = await LoopbackCharacterService.StartAsync();
            m_Service.Script.Accounts["key-1"] = "secret-1";
        }

        public async Task DisposeAsync() => await m_Service.DisposeAsync();

        /// <summary>
        /// A class, not a struct, because the callbacks and the test must share one instance.
        /// Failure stays null until the failure callback runs.
        /// </summary>
        private sealed class Outcome
        {
            public bool Completed;
            public string? Failure;
        }

        /// <summary>
        /// Awaits the request without catching anything: a refused request is expected to end
        /// normally and report through the failure callback, so an exception that escapes fails the
        /// test.
        /// </summary>
        private static async Task<Outcome> Authenticate(VelmoraAuth auth, Outcome outcome, string server, string key, string secret, string? root)
        {
            await auth.GenerateAccessToken(server, key, secret, root);
            return outcome;
        }

        /// <summary>
        /// Gives back the outcome with the auth object, since the callbacks are the way success and
        /// failure text reach the test.
        /// </summary>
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
            // Exactly one call shows that the request was not repeated. The checks after it cover
            // the key in the body, the scheme and key in the header, and that the service found no
            // reason to refuse.
            var call = Assert.Single(m_Service.Record.TokenCalls);
            Assert.Equal("key-1", call.Request.Key);
            Assert.StartsWith("QX1-HMAC-SHA256 ApiKey=key-1,DateTime=", call.Authorization);
            Assert.Null(call.Refusal);
        }

        /// <summary>
        /// Not async, unlike its neighbours: the test has to step the kit itself until each request
        /// completes, and awaiting would leave nobody to do so.
        /// </summary>
        [Fact]
        public void ATokenRunsOutOnTheEngineClockAndTheNextRequestIsSignedAtThatClocksTime()
        {
            using var kit = new KitWorld();
            // The clock is moved by 60 and then by another 120 seconds, so the two-minute token is
            // checked on both sides of its expiry, at about one and three minutes.
            m_Service.Script.TokenLifetime = TimeSpan.FromMinutes(2);
            var (auth, outcome) = NewAuth();
            var first = auth.GenerateAccessToken(m_Service.Address, "key-1", "secret-1", m_Service.RootCertificateFile);
            kit.StepUntil(() => first.IsCompleted, "the first token");
            Assert.True(outcome.Completed, "the first token request should succeed, failure: " + outcome.Failure);
            var firstToken = auth.Token;

            kit.Clock.Advance(60);
            Assert.False(auth.IsExpired, "a token of two minutes should still hold one minute on");
            kit.Clock.Advance(120);
            Assert.True(auth.IsExpired, "the token should have run out once the engine clock passed its expiry");

            // Set before the second request, because the service gives the lifetime out with the
            // token. An hour well outlasts the three minutes the engine clock has been moved.
            m_Service.Script.TokenLifetime = TimeSpan.FromHours(1);
            // Read just before the request, as stepping may move the clock on. The machine's own
            // time is about three minutes behind it, so a signature made with that time would not
            // match.
            var signedAt = kit.Clock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            var second = auth.GenerateAccessToken(m_Service.Address, "key-1", "secret-1", m_Service.RootCertificateFile);
            kit.StepUntil(() => second.IsCompleted, "the second token");
            Assert.Equal(2, m_Service.Record.TokenCalls.Count);
            // The commas on both sides make the comparison cover the whole field and not just a
            // part of it.
            Assert.Contains(",DateTime=" + signedAt + ",", m_Service.Record.TokenCalls[1].Authorization);
            Assert.NotEqual(firstToken, auth.Token);
            Assert.False(auth.IsExpired, "the new token should hold");
        }

        [Fact]
        public async Task WrongSecretIsRefusedAndReportedWithStatusAndDetail()
        {
            var (auth, outcome) = NewAuth();
            await Authenticate(auth, outcome, m_Service.Address, "key-1", "not-the-secret", m_Service.RootCertificateFile);

            Assert.False(outcome.Completed);
            Assert.Contains("Unauthenticated", outcome.Failure);
            Assert.Contains("Signature does not match", outcome.Failure);
            // The failure text may end up in a log, so the secret must not be repeated in it.
            Assert.DoesNotContain("not-the-secret", outcome.Failure);
            Assert.Null(auth.Token);
            // With no token at all, IsExpired must be true, so a caller that checks only this flag
            // asks for a new one.
            Assert.True(auth.IsExpired);
        }

        [Fact]
        public async Task ServerOutsideTheTrustedRootsIsRefusedBeforeAnyCall()
        {
            var (auth, outcome) = NewAuth();
            // Without the extra root, the service's certificate leads to no root the client
            // accepts. The connection must end in the TLS handshake, so the service records no
            // call and sees no signature.
            await Authenticate(auth, outcome, m_Service.Address, "key-1", "secret-1", root: null);

            Assert.False(outcome.Completed);
            Assert.Contains("SSL", outcome.Failure, StringComparison.OrdinalIgnoreCase);
            Assert.Empty(m_Service.Record.TokenCalls);
        }

        [Fact]
        public async Task CertificateForAnotherHostIsRefusedEvenUnderTheExtraRoot()
        {
            var (auth, outcome) = NewAuth();
            // Same port and same root as in the successful test; only the host differs from the
            // service's own address. This isolates the host name check from the check of the
            // chain.
            await Authenticate(auth, outcome, "127.0.0.1:" + m_Service.Port, "key-1", "secret-1", m_Service.RootCertificateFile);

            Assert.False(outcome.Completed);
            Assert.NotNull(outcome.Failure);
            Assert.Empty(m_Service.Record.TokenCalls);
        }

        /// <summary>
        /// Each row holds a function that takes a channel, because these rows are static while the
        /// address is known only after the service of the running test has started.
        /// </summary>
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
            // A plain condition with a message, so that a failing row names the method and the
            // status it got.
            Assert.True(error.StatusCode == StatusCode.Unimplemented, method + " answered " + error.Status);
            Assert.Empty(m_Service.Record.TokenCalls);
        }

        [Fact]
        public async Task UnreadableExtraRootIsReportedAsAFailure()
        {
            var (auth, outcome) = NewAuth();
            // The file does not exist. The error must arrive through the failure callback and name
            // the path, so that the wrong setting can be found.
            await Authenticate(auth, outcome, m_Service.Address, "key-1", "secret-1", "/nonexistent/root.pem");

            Assert.False(outcome.Completed);
            Assert.Contains("/nonexistent/root.pem", outcome.Failure);
        }
    }
}
