/*
 * Steers a controller and a loopback service through overlapping requests and failures, and checks
 * both sides: the static VelmoraController.State and the calls the service recorded. A typical
 * test creates a Conversation, starts it, steps frames until a condition holds, acts, and steps
 * again before it asserts. Gates in the service script hold a token or scene call in flight, so
 * that a Disconnect comes before the answer. Connect, Sessions and AssertAnswered carry the shared
 * steps; the channel test runs without a Conversation. Short StepFor pauses before asserts give
 * unwanted late sessions or state changes time to show up.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Grpc.Core;
using Fakes;
using Platform;
using Platform.Audio;
using Velmora.Packets;
using Velmora.Util;
using Xunit;
using G = Velmora.Grpc;

namespace Velmora.Runtime.Tests
{
    /// <summary>
    /// Requests that overtake each other while a call is on its way, over TLS to the loopback service:
    /// the latest request decides the state, and the service sees exactly the sessions that state implies.
    /// </summary>
    public class RequestOrderTests
    {
        /// <summary>
        /// State Connected alone is not enough for the callers: CanSend says the session takes
        /// packets, and the service's own record is a third condition that may be met later than
        /// the first two. Tests that index Sessions[0] or count calls afterwards rely on all three.
        /// </summary>
        private static void Connect(Conversation c)
        {
            c.Start();
            c.StepUntil(() => VelmoraController.State == ControllerStates.Connected && c.Controller.CanSend, "state Connected with a session");
            Sessions(c, 1);
        }

        /// <summary>Waits until the service has seen <paramref name="count"/> session calls.</summary>
        private static void Sessions(Conversation c, int count) =>
            c.StepUntil(() => c.Service.Record.Sessions.Count >= count, count + " session calls at the service");

        /// <summary>A typed line gets its reply through the controller: the session is read.</summary>
        private static void AssertAnswered(Conversation c, string line)
        {
            var replies = new List<string>();
            void OnPacket(VelmoraPacket p)
            {
                if (p is TextEvent text) replies.Add(text.Text ?? "");
            }
            c.Controller.OnPacketReceived += OnPacket;
            c.Controller.SendEvent(Conversation.TypedLine(line));
            // The service echoes a line with a prefix, so "hello" has to come back as "You said:
            // hello". That takes both directions of the session: a write that arrives and a reader
            // that is still running.
            c.StepUntil(() => replies.Contains("You said: " + line), "the reply to \"" + line + "\"");
            c.Controller.OnPacketReceived -= OnPacket;
        }

        /// <summary>
        /// All is true for an empty list, so this wait means something only after at least one
        /// session has been recorded; the callers have connected first.
        /// </summary>
        private static void AssertAllSessionsClosed(Conversation c) =>
            c.StepUntil(() => c.Service.Record.Sessions.All(s => !s.IsOpen), "the service to see every session closed");

        // The session panel's connect toggle switched off and on again at once.
        [Fact]
        public void ReconnectWhileTheDisconnectIsStillClosingLeavesOneReadSession()
        {
            using var c = new Conversation();
            Connect(c);

            var disconnect = c.Controller.Disconnect();
            c.Controller.Reconnect();
            c.StepUntil(() => disconnect.IsCompleted, "the disconnect to finish closing");
            c.StepFor(0.3);

            Assert.Equal(ControllerStates.Connected, VelmoraController.State);
            var sessions = c.Service.Record.Sessions;
            // One session from Connect and one from Reconnect. A count of 1 would mean the
            // reconnect was swallowed by the pending close, 3 that it was started twice.
            Assert.Equal(2, sessions.Count);
            c.StepUntil(() => !sessions[0].IsOpen, "the first session to close");
            Assert.True(sessions[1].IsOpen, "the reconnected session stays open");
            AssertAnswered(c, "still here");

            // From the consistent state the next requests are honoured again.
            var again = c.Controller.Disconnect();
            c.StepUntil(() => again.IsCompleted, "the second disconnect");
            Assert.Equal(ControllerStates.Idle, VelmoraController.State);
            AssertAllSessionsClosed(c);
            c.Controller.Reconnect();
            c.StepUntil(() => c.Controller.CanSend, "the third session");
            Sessions(c, 3);
            // Sessions only waits for at least three, so the exact count is asserted separately to
            // catch a fourth.
            Assert.Equal(3, c.Service.Record.Sessions.Count);
            AssertAnswered(c, "and again");
        }

        [Fact]
        public void DisconnectDuringAuthenticationWinsAndAFreshInitConnectsOnce()
        {
            using var c = new Conversation();
            // Held before Start, since otherwise the token request could pass the gate before the
            // test gets to disconnect.
            c.Service.Script.TokenGate.Hold();
            c.Start();
            c.StepUntil(() => c.Service.Script.TokenGate.Arrived == 1, "the token request at the service");

            var disconnect = c.Controller.Disconnect();
            c.Service.Script.TokenGate.Open();
            // This log line marks the moment the late token was handled. Without waiting for it
            // the empty-record asserts below would pass trivially, because nothing could have been
            // loaded yet.
            c.StepUntil(() => c.LogTexts().Contains("The session token arrived after a later request; nothing is loaded."), "the late token");
            c.StepFor(0.3);

            Assert.True(disconnect.IsCompleted);
            Assert.Equal(ControllerStates.Idle, VelmoraController.State);
            Assert.Empty(c.Service.Record.LoadSceneCalls);
            Assert.Empty(c.Service.Record.Sessions);

            c.Controller.Init();
            c.StepUntil(() => c.Controller.CanSend, "the session after a new Init");
            Sessions(c, 1);
            c.StepFor(0.3);
            Assert.Equal(ControllerStates.Connected, VelmoraController.State);
            // The held request and the one made by the new Init: the token that came too late is
            // not reused.
            Assert.Equal(2, c.Service.Record.TokenCalls.Count);
            Assert.Single(c.Service.Record.Sessions);
            AssertAnswered(c, "hello");
        }

        [Fact]
        public void DisconnectDuringTheSceneLoadWinsAndReconnectUsesTheLoadedScene()
        {
            using var c = new Conversation();
            c.Service.Script.LoadSceneGate.Hold();
            c.Start();
            c.StepUntil(() => c.Service.Script.LoadSceneGate.Arrived == 1, "the scene load at the service");

            c.Controller.Disconnect();
            c.Service.Script.LoadSceneGate.Open();
            c.StepUntil(() => c.LogTexts().Contains("The scene is loaded, but a later request decides whether a session starts."), "the late scene load");
            c.StepFor(0.3);

            Assert.Equal(ControllerStates.Idle, VelmoraController.State);
            Assert.Empty(c.Service.Record.Sessions);

            // The load completed although its session was called off, so Reconnect can go straight
            // to a session; the single LoadScene call asserted below proves that the result was
            // kept.
            c.Controller.Reconnect();
            c.StepUntil(() => c.Controller.CanSend, "the session after Reconnect");
            Sessions(c, 1);
            Assert.Equal(ControllerStates.Connected, VelmoraController.State);
            Assert.Single(c.Service.Record.LoadSceneCalls);
            Assert.Single(c.Service.Record.Sessions);
            AssertAnswered(c, "bound after all");
        }

        // The microphone's audio session belongs to the session it was opened in: after a failure the
        // microphone is off, and the next session opens its own with AUDIO_SESSION_START.
        [Fact]
        public void AfterAnErrorTheMicrophoneIsOffAndReconnectStartsANewAudioSession()
        {
            using var c = new Conversation();
            // A constant nonzero level that repeats without end, so the microphone doesn't run dry
            // however many frames the waits take.
            c.World.GetFeature<MicrophoneSystem>().Backend = new ScriptedMicrophone(c.Clock) { Samples = Enumerable.Repeat(0.5f, 16000).ToArray(), LoopSamples = true };
            var ann = c.Start();
            var capture = c.Controller.GameObject.AddComponent<AudioCapture>();
            c.Controller.m_Capture = capture;
            c.StepUntil(() => c.Controller.CanSend, "the first session");
            Sessions(c, 1);
            // Without a player object the character keeps the priority it is given.
            ann.Priority = 1f;
            var first = c.Service.Record.Sessions[0];
            c.StepUntil(() => first.Packets.Count(p => p.Packet.DataChunk != null) >= 3, "audio on the first session");

            first.Abort();
            c.StepUntil(() => VelmoraController.State == ControllerStates.Error, "state Error after the abort");
            // Checked at once and again after half a second: the first catches a capture that
            // outlives its session, the second one that is switched back on later.
            Assert.False(capture.IsCapturing, "no microphone while no session runs");
            c.StepFor(0.5);
            Assert.False(capture.IsCapturing);

            c.Controller.Reconnect();
            // The count is tested first so that Sessions[1] is not indexed before it exists.
            c.StepUntil(() => c.Service.Record.Sessions.Count == 2 && c.Service.Record.Sessions[1].Packets.Count(p => p.Packet.DataChunk != null) >= 3, "audio on the second session");
            var second = c.Service.Record.Sessions[1].Packets.Select(p => p.Packet).ToList();
            Assert.Equal(G.ControlEvent.Types.Action.AudioSessionStart, second[0].Control?.Action);
            // With the start first and nothing but chunks after it, there is exactly one start and
            // no end or other packet carried over from the aborted session.
            Assert.All(second.Skip(1), p => Assert.NotNull(p.DataChunk));
            Assert.Equal(ControllerStates.Connected, VelmoraController.State);
        }

        // A failure of an earlier session still queued when a new one starts must not decide how the new one ends.
        [Fact]
        public void AFailureLeftFromAnEarlierSessionDoesNotJudgeTheNextOne()
        {
            using var c = new Conversation();
            Connect(c);
            var disconnect = c.Controller.Disconnect();
            c.StepUntil(() => disconnect.IsCompleted, "the disconnect");
            // Plants the stale failure by hand. An idle close normally leads to LostConnect and a
            // restart, an abort to Error, so the outcome below shows which of the two failures was
            // judged.
            c.Controller.Client.Errors.Enqueue(new Exception("Session closed due to inactivity."));

            c.Controller.Reconnect();
            Sessions(c, 2);
            c.Service.Record.Sessions[1].Abort();
            c.StepUntil(() => VelmoraController.State == ControllerStates.Error, "state Error for the aborted session");
            // Half a second outlasts the back-off, which SessionTests bounds at 0.4 s, so a
            // wrongly scheduled restart would show up as a third session.
            c.StepFor(0.5);

            Assert.Equal(ControllerStates.Error, VelmoraController.State);
            Assert.Equal(2, c.Service.Record.Sessions.Count);
        }

        [Fact]
        public void ADisabledAndReenabledControllerConnectsAgain()
        {
            using var c = new Conversation();
            Connect(c);
            c.Controller.Enabled = false;
            c.Step();
            Assert.Equal(ControllerStates.Idle, VelmoraController.State);
            AssertAllSessionsClosed(c);

            c.Controller.Enabled = true;
            c.Controller.Init();
            c.StepUntil(() => c.Controller.CanSend, "a session after enabling again");
            Sessions(c, 2);
            Assert.Equal(ControllerStates.Connected, VelmoraController.State);
            Assert.Equal(2, c.Service.Record.Sessions.Count);
            AssertAnswered(c, "back");
        }

        // Every call has a deadline: a service that takes the call and never answers ends it in the
        // call's failure, with a log line that says so.
        [Fact]
        public void AServerThatNeverAnswersTheTokenRequestEndsInInitFailed()
        {
            using var c = new Conversation();
            using var silent = new SilentListener();
            var server = VelmoraAI.Game!.currentServer!;
            server.port = silent.Port;
            server.callTimeout = 0.5f;
            c.Start();
            c.StepUntil(() => VelmoraController.State == ControllerStates.InitFailed, "state InitFailed within the deadline", seconds: 10);
            Assert.Contains("The token service at localhost:" + silent.Port + " did not answer within 0.5 s.", c.LogTexts());
            Assert.True(silent.Accepted >= 1, "the listener took the connection");
        }

        // The session has no deadline: a server that takes the connection but never completes the TLS
        // handshake is given up by the channel's connect timeout instead.
        [Fact]
        public async Task AChannelGivesUpAHandshakeThatNeverCompletesAfterItsConnectTimeout()
        {
            using var silent = new SilentListener();
            using var channel = VelmoraChannel.Open("localhost:" + silent.Port, null, new VelmoraServerConfig { connectTimeout = 0.5f });
            var client = new G.WorldEngine.WorldEngineClient(channel);

            // No deadline is passed with the call, so only the channel itself can end it.
            var call = client.LoadSceneAsync(new G.LoadSceneRequest { Name = "anything" }).ResponseAsync;

            // If the channel never gave up, WaitAsync would throw a TimeoutException after 10 s.
            // ThrowsAsync wants exactly an RpcException, so that case fails the test instead of
            // hanging it.
            var failure = await Assert.ThrowsAsync<RpcException>(() => call.WaitAsync(TimeSpan.FromSeconds(10)));
            // Unavailable separates a failed connection from an expired call deadline, which gRPC
            // reports as DeadlineExceeded.
            Assert.Equal(StatusCode.Unavailable, failure.StatusCode);
            Assert.Contains("No connection to localhost:" + silent.Port + " could be opened within 0.5 s.", failure.Status.Detail, StringComparison.Ordinal);
        }

        [Fact]
        public void AServiceThatNeverAnswersTheSceneLoadEndsInError()
        {
            using var c = new Conversation();
            VelmoraAI.Game!.currentServer!.callTimeout = 0.5f;
            c.Service.Script.LoadSceneGate.Hold();
            c.Start();
            c.StepUntil(() => VelmoraController.State == ControllerStates.Error, "state Error within the deadline", seconds: 10);
            Assert.Contains("The runtime service did not answer the scene load within 0.5 s.", c.LogTexts());
            c.StepFor(0.3);
            Assert.Equal(ControllerStates.Error, VelmoraController.State);
            Assert.Empty(c.Service.Record.Sessions);
            // Releases the held call so that it doesn't remain blocked when the Conversation is
            // disposed.
            c.Service.Script.LoadSceneGate.Open();
        }
    }
}
