using System;
using System.Threading.Tasks;
using Fakes;
using Google.Protobuf.WellKnownTypes;
using Grpc.Core;
using Velmora.Grpc;
using Xunit;

namespace Velmora.Runtime.Tests
{
    /// <summary>The loopback service's session calls, through the generated client over TLS.</summary>
    public class LoopbackSessionTests : IAsyncLifetime
    {
        private LoopbackCharacterService m_Service = null!;

        public async Task InitializeAsync()
        {
            m_Service = await LoopbackCharacterService.StartAsync();
            m_Service.State.IssuedTokens["token"] = "session";
            m_Service.State.IssuedSessionKeys["key"] = true;
        }

        public async Task DisposeAsync() => await m_Service.DisposeAsync();

        private static VelmoraPacket Line(string text) => new VelmoraPacket
        {
            Timestamp = Timestamp.FromDateTime(DateTime.UtcNow),
            Routing = new Routing
            {
                Source = new Actor { Type = Actor.Types.Type.Player },
                Target = new Actor { Type = Actor.Types.Type.Agent, Name = Conversation.AnnAgent },
            },
            Text = new TextEvent { Text = text, SourceType = TextEvent.Types.SourceType.TypedIn, Final = true },
        };

        // Sessions on one channel share its connection, and the server hands a finished call's stream to
        // the next call: a session closed for inactivity has to be done reading its requests by then, or
        // the next session's read of its first line fails on the server and the line gets no reply.
        [Fact]
        public async Task SessionRightAfterAnIdleCloseOnTheSameChannelAnswersItsLine()
        {
            var headers = new Metadata { { "authorization", "Bearer token" }, { "session-id", "session" }, { "authorization", "Bearer key" } };
            using var channel = VelmoraChannel.Open(m_Service.Address, m_Service.RootCertificateFile);
            var client = new WorldEngine.WorldEngineClient(channel);
            for (int round = 0; round < 30; round++)
            {
                m_Service.Script.IdleTimeout = TimeSpan.FromMilliseconds(20);
                using (var idle = client.Session(headers))
                {
                    var close = await Assert.ThrowsAsync<RpcException>(() => idle.ResponseStream.MoveNext().WaitAsync(TimeSpan.FromSeconds(5)));
                    Assert.Equal(StatusCode.Aborted, close.StatusCode);
                }
                m_Service.Script.IdleTimeout = null;
                using var next = client.Session(headers);
                await next.RequestStream.WriteAsync(Line("round " + round));
                var answered = next.ResponseStream.MoveNext();
                var first = await Task.WhenAny(answered, Task.Delay(TimeSpan.FromSeconds(5)));
                Assert.True(first == answered, "round " + round + ": no reply on the session after the idle close");
                Assert.True(await answered);
                Assert.Equal("You said: round " + round, next.ResponseStream.Current.Text.Text);
                await next.RequestStream.CompleteAsync();
                Assert.False(await next.ResponseStream.MoveNext().WaitAsync(TimeSpan.FromSeconds(5)));
            }
        }
    }
}
