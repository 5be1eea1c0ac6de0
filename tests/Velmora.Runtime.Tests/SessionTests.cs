/*
 * Runs the life of a session end to end and compares what the controller reports with what the
 * loopback service recorded. Connect brings a Conversation up to one open session; a test then
 * sends, closes, aborts or misconfigures something and steps frames until the expected state, log
 * line or packet appears. Service behaviour is set through Service.Script and seen through
 * Service.Record, while the client's view comes from OnStateChanged, OnPacketReceived and the log.
 * FromAnn builds the incoming packets for the tests that feed the stream by hand.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Fakes;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Velmora.Packets;
using Velmora.Util;
using Xunit;
using G = Velmora.Grpc;

namespace Velmora.Runtime.Tests
{
    /// <summary>Authentication, scene loading and the packet session, over real gRPC and TLS to the loopback service.</summary>
    public class SessionTests
    {
        /// <summary>
        /// The count must be exactly one here: were a second session opened before the check, the
        /// wait would run out and the test fail. The state is awaited first because the service
        /// records the call independently of the client reaching Connected.
        /// </summary>
        private static void Connect(Conversation c)
        {
            c.Start();
            c.StepUntil(() => VelmoraController.State == ControllerStates.Connected, "state Connected");
            c.StepUntil(() => c.Service.Record.Sessions.Count == 1, "the service to see the session");
        }

        [Fact]
        public void TypedLineReachesTheServiceAndTheReplyIsRaisedOnTheMainThread()
        {
            using var c = new Conversation();
            var ann = c.Start();
            c.StepUntil(() => VelmoraController.State == ControllerStates.Connected, "state Connected");
            // The whole sequence is compared, so a skipped, repeated or reordered state fails as
            // well as a wrong final one.
            Assert.Equal(new[] { ControllerStates.Initializing, ControllerStates.Initialized, ControllerStates.Connecting, ControllerStates.Connected }, c.States);
            Assert.Equal(Conversation.AnnAgent, ann.ID);

            var replies = new List<(VelmoraPacket Packet, int Thread)>();
            // The thread id is taken inside the handler, as only there does it tell which thread
            // raised the event.
            c.Controller.OnPacketReceived += p => replies.Add((p, Environment.CurrentManagedThreadId));
            c.Controller.SendEvent(Conversation.TypedLine("hello"));
            c.StepUntil(() => replies.Any(r => r.Packet is TextEvent), "the reply's OnPacketReceived");

            var (packet, thread) = replies.Single(r => r.Packet is TextEvent);
            var reply = (TextEvent)packet;
            Assert.Equal("You said: hello", reply.Text);
            Assert.True(reply.Routing!.Source!.IsAgent && reply.Routing.Source.Id == Conversation.AnnAgent);
            Assert.Equal(c.MainThread, thread);

            var sent = c.Service.Record.Packets.Single(p => p.Packet.PacketCase == G.VelmoraPacket.PacketOneofCase.Text).Packet;
            Assert.Equal(G.TextEvent.Types.SourceType.TypedIn, sent.Text.SourceType);
            Assert.True(sent.Text.Final);
            Assert.Equal(Conversation.AnnAgent, sent.Routing.Target.Name);

            var load = Assert.Single(c.Service.Record.LoadSceneCalls).Request;
            Assert.Equal(Conversation.SceneName, load.Name);
            Assert.Equal("Tester", load.User.Name);
            Assert.Equal(VelmoraUserSettings.k_ClientID, load.Client.Id);
            Assert.Null(load.AudioSettings);
            var flags = load.Capabilities;
            // The capabilities are what the client announces with the load. The nine set here and
            // the two that must stay unset below are pinned so that a changed default is noticed.
            Assert.True(flags.Animations && flags.Audio && flags.Emotions && flags.Gestures && flags.Interruptions
                && flags.Text && flags.Triggers && flags.TurnBasedStt && flags.PhonemeInfo);
            Assert.False(flags.EmotionStreaming || flags.SilenceEvents);
        }

        [Fact]
        public void SessionMetadataCarriesTokenThenSessionIdThenSessionKey()
        {
            using var c = new Conversation();
            Connect(c);
            // IssuedTokens maps each token to its session id, so Key and Value of this one entry
            // give both expected header values. Single also proves that one token was issued.
            var token = c.Service.State.IssuedTokens.Single();
            var sessionKey = c.Service.State.IssuedSessionKeys.Keys.Single();

            var header = c.Controller.Client.Header!.Select(e => (e.Key, e.Value)).ToArray();
            // The order matters and the key "authorization" occurs twice: token first, then the
            // session id, then the session key. A lookup by key alone couldn't check this, hence
            // the comparison as a list of pairs.
            Assert.Equal(new[] { ("authorization", "Bearer " + token.Key), ("session-id", token.Value), ("authorization", "Bearer " + sessionKey) }, header);

            var session = c.Service.Record.Sessions.Single();
            Assert.Equal(new[] { "Bearer " + token.Key, "Bearer " + sessionKey },
                session.Headers.Where(h => h.Key == "authorization").Select(h => h.Value));
            Assert.Equal(token.Value, session.Headers.Single(h => h.Key == "session-id").Value);

            var load = c.Service.Record.LoadSceneCalls.Single();
            Assert.Equal(new[] { "Bearer " + token.Key }, load.Headers.Where(h => h.Key == "authorization").Select(h => h.Value));

            var statuses = new List<string>();
            c.Controller.Client.RuntimeEvent += (_, text) => statuses.Add(text);
            // A second load is started only to obtain a status text, so that the leak check covers
            // RuntimeEvent reports as well as the log. Its task is dropped because the report, not
            // the result, is awaited.
            _ = c.Controller.Client.LoadScene(Conversation.SceneName);
            c.StepUntil(() => statuses.Count == 1, "the second scene load's report");
            foreach (var secret in new[] { token.Key, sessionKey, Conversation.ApiSecret, "Bearer" })
            {
                Assert.DoesNotContain(c.LogTexts(), l => l.Contains(secret, StringComparison.Ordinal));
                Assert.DoesNotContain(statuses, l => l.Contains(secret, StringComparison.Ordinal));
            }
        }

        // A close with CANCELLED ends the reader quietly; the writer notices it at the next write
        // (in a conversation the microphone writes every 0.1 s, here a typed line does).
        [Theory]
        [InlineData(global::Grpc.Core.StatusCode.Aborted)]
        [InlineData(global::Grpc.Core.StatusCode.Cancelled)]
        public void IdleCloseLeadsToLostConnectAndARestartAfterTheBackOff(global::Grpc.Core.StatusCode status)
        {
            using var c = new Conversation();
            c.Service.Script.IdleTimeout = TimeSpan.FromMilliseconds(400);
            c.Service.Script.IdleStatus = status;
            Connect(c);
            // The back-off counts world time; measured in it, a busy machine's long frames change nothing.
            float lostAt = -1f, restartedAt = -1f;
            c.Controller.OnStateChanged += state =>
            {
                if (state == ControllerStates.LostConnect) lostAt = Platform.Time.SinceStart;
                else if (state == ControllerStates.Connected && lostAt >= 0f && restartedAt < 0f) restartedAt = Platform.Time.SinceStart;
            };
            c.StepUntil(() => c.Service.Record.Sessions[0].EndedHow == "idle", "the idle close");
            if (status == global::Grpc.Core.StatusCode.Cancelled)
            {
                // Waiting for the reader first makes sure the stream has ended on the client
                // before the line is written; otherwise the write might still succeed and reveal
                // nothing.
                c.StepUntil(() => c.LogTexts().Contains("Session is closed."), "the reader to see the close");
                c.Controller.SendEvent(Conversation.TypedLine("still there?"));
            }

            c.StepUntil(() => VelmoraController.State == ControllerStates.LostConnect, "state LostConnect after the idle close");
            Assert.InRange(c.Controller.BackOffTime, 0.2f, 0.4f);

            c.StepUntil(() => c.Service.Record.Sessions.Count == 2, "a second session after the back-off");
            c.StepUntil(() => VelmoraController.State == ControllerStates.Connected, "state Connected again");
            // The millisecond of slack absorbs float rounding in the subtraction: with a back-off
            // of 0.3 s a restart after 0.2995 s passes, one after 0.29 s doesn't.
            Assert.True(restartedAt - lostAt >= c.Controller.BackOffTime - 1e-3f, $"the restart waits for the back-off of {c.Controller.BackOffTime} s; it came after {restartedAt - lostAt} s");
            // The restart opens a new session on the same scene and token; neither the login nor
            // the load is repeated.
            Assert.Single(c.Service.Record.LoadSceneCalls);
            Assert.Single(c.Service.Record.TokenCalls);
        }

        // While the back-off restart is pending, a Reconnect or a reload of the scene starts the session
        // itself; the pending restart must then start none, and once all is quiet the service has seen
        // exactly one session after the idle close (the back-off's own when nothing is asked). The next
        // idle close waits its own full back-off: no count is left over from the first.
        [Theory]
        [InlineData("nothing")]
        [InlineData("reconnect")]
        [InlineData("reload")]
        public void RequestDuringTheBackOffStartsExactlyOneNewSession(string request)
        {
            using var c = new Conversation();
            c.Service.Script.IdleTimeout = TimeSpan.FromMilliseconds(400);
            Connect(c);
            // Measured in world time, stepped in fixed frames: a busy machine's long frames change nothing.
            var changes = new List<(ControllerStates State, float At)>();
            c.Controller.OnStateChanged += state => changes.Add((state, Platform.Time.SinceStart));
            c.StepUntil(() => c.Service.Record.Sessions[0].EndedHow == "idle", "the idle close");
            // The next session stays open until the test lets it go idle.
            c.Service.Script.IdleTimeout = null;
            // Small fixed frames make the near-miss below possible: three of them are 0.03 s, so
            // with a back-off of 0.2 s the request comes after about 0.17 s.
            const float frame = 0.01f;
            c.StepUntil(() => VelmoraController.State == ControllerStates.LostConnect, "state LostConnect after the idle close", frame: frame);
            var lostAt = changes.Last().At;

            // The request comes a few frames before the back-off runs out.
            var backOff = c.Controller.BackOffTime;
            c.StepUntil(() => Platform.Time.SinceStart - lostAt >= backOff - 3 * frame, "the end of the back-off to near", frame: frame);
            Assert.Equal(ControllerStates.LostConnect, VelmoraController.State);
            // With "nothing" neither branch runs and the back-off's own restart supplies the
            // second session. The reload passes the data already held in m_Data, and the single
            // LoadScene call asserted later shows that no second load reaches the service.
            if (request == "reconnect") c.Controller.Reconnect();
            else if (request == "reload") _ = c.Controller.LoadScene(c.Controller.m_Data);

            // Settled: several back-offs have passed, and a line on the new session has had its reply,
            // so a session call started before it would have reached the service.
            c.StepUntil(() => Platform.Time.SinceStart - lostAt > 4 * backOff && VelmoraController.State == ControllerStates.Connected, "several back-offs in state Connected", frame: frame);
            var replies = new List<TextEvent>();
            c.Controller.OnPacketReceived += p =>
            {
                if (p is TextEvent text) replies.Add(text);
            };
            c.Controller.SendEvent(Conversation.TypedLine("back again"));
            c.StepUntil(() => replies.Count == 1, "the reply on the new session", frame: frame);

            Assert.Equal(2, c.Service.Record.Sessions.Count);
            Assert.True(c.Service.Record.Sessions[1].IsOpen);
            // Only one loss and one Connected: neither a reload nor a reconnect may pass through
            // another state on the way, and a pending restart may not add a second Connected.
            Assert.Equal(new[] { ControllerStates.LostConnect, ControllerStates.Connected }, changes.Select(s => s.State));
            Assert.Single(c.Service.Record.LoadSceneCalls);
            // Counting sessions at the service would miss a restart that was tried and refused on
            // the client; this log line would give it away.
            Assert.DoesNotContain("A session is already running.", c.LogTexts());

            // A line wakes the service's idle clock, which now closes the new session too.
            c.Service.Script.IdleTimeout = TimeSpan.FromMilliseconds(400);
            c.Controller.SendEvent(Conversation.TypedLine("going quiet"));
            c.StepUntil(() => changes.Count >= 4, "the second loss and restart", frame: frame);
            Assert.Equal(new[] { ControllerStates.LostConnect, ControllerStates.Connected }, changes.Skip(2).Take(2).Select(s => s.State));
            var waited = changes[3].At - changes[2].At;
            Assert.True(waited >= c.Controller.BackOffTime - 1e-3f, $"the second restart waits for the back-off of {c.Controller.BackOffTime} s; it came after {waited} s");
        }

        [Fact]
        public void NormalCloseIsNoticedAtTheNextWrite()
        {
            using var c = new Conversation();
            Connect(c);
            c.Service.Record.Sessions[0].Close();
            c.StepUntil(() => c.LogTexts().Contains("Session is closed."), "the reader to see the close");
            // The pause shows that the reader's end alone changes nothing: the state stays
            // Connected and IsInteracting stays true until something is written.
            c.StepFor(0.3);
            Assert.Equal(ControllerStates.Connected, VelmoraController.State);
            Assert.True(c.Controller.Client.IsInteracting);

            c.Controller.SendEvent(Conversation.TypedLine("anyone there?"));
            // Unlike the idle close, an ordinary close gives no reason to retry, so the failed
            // write leads to Error and not to LostConnect.
            c.StepUntil(() => VelmoraController.State == ControllerStates.Error, "state Error once the write fails");
        }

        [Fact]
        public void AbortedSessionEndsInErrorWithoutRetry()
        {
            using var c = new Conversation();
            Connect(c);
            c.Service.Record.Sessions[0].Abort();

            c.StepUntil(() => VelmoraController.State == ControllerStates.Error, "state Error after the abort");
            // 0.8 s is twice the largest allowed back-off of 0.4 s, so a restart that was
            // scheduled by mistake would have run by now.
            c.StepFor(0.8);
            Assert.Equal(ControllerStates.Error, VelmoraController.State);
            Assert.Single(c.Service.Record.Sessions);
        }

        /// <summary>
        /// Builds an envelope with everything a routed packet from Ann has except its payload,
        /// which fill adds. Since fill runs last it may also replace the defaults, and a fill that
        /// does nothing leaves a packet without payload. The ids are the same in every packet, so
        /// tests must not tell packets apart by them.
        /// </summary>
        private static G.VelmoraPacket FromAnn(Action<G.VelmoraPacket> fill)
        {
            var envelope = new G.VelmoraPacket
            {
                Timestamp = Timestamp.FromDateTime(DateTime.UtcNow),
                Routing = new G.Routing
                {
                    Source = new G.Actor { Type = G.Actor.Types.Type.Agent, Name = Conversation.AnnAgent },
                    Target = new G.Actor { Type = G.Actor.Types.Type.Player },
                },
                PacketId = new G.PacketId { PacketId_ = "p", UtteranceId = "u", InteractionId = "i" },
            };
            fill(envelope);
            return envelope;
        }

        [Fact]
        public void MalformedAndUnsupportedPacketsAreSkippedAndTheSessionGoesOn()
        {
            using var c = new Conversation();
            Connect(c);
            var received = new List<VelmoraPacket>();
            c.Controller.OnPacketReceived += received.Add;
            var session = c.Service.Record.Sessions[0];

            var noTime = FromAnn(e => e.Text = new G.TextEvent { Text = "lost" });
            noTime.Timestamp = null;
            session.Send(noTime);
            // SendRaw bypasses the message classes, so the client is handed bytes that aren't a
            // valid packet and has to survive the failed parse.
            session.SendRaw(new byte[] { 0xff, 0xff, 0xff, 0xff, 0x0f });
            session.Send(FromAnn(e => e.DataChunk = new G.DataChunk { Type = G.DataChunk.Types.DataType.Silence, DurationMs = 100 }));
            session.Send(FromAnn(e => e.CancelResponses = new G.CancelResponsesEvent { InteractionId = "i" }));
            session.Send(FromAnn(e => e.AudioChunk = new G.AudioChunk { Chunk = ByteString.CopyFromUtf8("old") }));
            session.Send(FromAnn(_ => { }));
            // The stream keeps its order, so once this packet arrives the six before it have been
            // dealt with, and the log can be counted without a further wait.
            session.Send(FromAnn(e => e.Text = new G.TextEvent { Text = "still here" }));

            c.StepUntil(() => received.OfType<TextEvent>().Any(), "the good packet after the bad ones");
            Assert.Equal("still here", Assert.Single(received.OfType<TextEvent>()).Text);
            Assert.Equal(ControllerStates.Connected, VelmoraController.State);
            Assert.True(c.Controller.Client.IsInteracting);
            var log = c.LogTexts();
            // Seven packets were sent and one is good; 4 unsupported and 2 malformed account for
            // the other six, so each skip leaves a line in the log.
            Assert.Equal(4, log.Count(l => l.StartsWith("Unsupported incoming event: ", StringComparison.Ordinal)));
            Assert.Equal(2, log.Count(l => l.StartsWith("Malformed incoming event: ", StringComparison.Ordinal)));
        }

        [Fact]
        public void UnroutedChunkAndAFailingSubscriberDoNotStopTheDispatch()
        {
            using var c = new Conversation();
            Connect(c);
            var addressedToAnn = new List<VelmoraPacket>();
            // Stands for a faulty subscriber: it follows the routing without a null check and
            // throws on the unrouted chunk. It is attached first because in an ordinary multicast
            // call its exception would keep the handler below from running.
            c.Controller.OnPacketReceived += p => _ = p.Routing!.Target!.Id!.Length;
            c.Controller.OnPacketReceived += p =>
            {
                if (p.Involves(Conversation.AnnAgent)) addressedToAnn.Add(p);
            };
            var session = c.Service.Record.Sessions[0];
            var unrouted = FromAnn(e => e.DataChunk = new G.DataChunk { Type = G.DataChunk.Types.DataType.Audio, Chunk = ByteString.CopyFromUtf8("RIFF") });
            unrouted.Routing = null;
            session.Send(unrouted);
            session.Send(FromAnn(e => e.Text = new G.TextEvent { Text = "after the chunk" }));

            c.StepUntil(() => addressedToAnn.Count == 1, "the text for Ann");
            c.StepFor(0.3);
            Assert.Equal(ControllerStates.Connected, VelmoraController.State);
            Assert.IsType<TextEvent>(Assert.Single(addressedToAnn));
        }

        [Fact]
        public void DisconnectWritesAudioSessionEndBeforeTheStreamCloses()
        {
            using var c = new Conversation();
            Connect(c);
            c.Controller.StartAudioCapture(Conversation.AnnAgent);
            c.Step();
            var disconnect = c.Controller.Disconnect();
            c.StepUntil(() => disconnect.IsCompleted, "the disconnect");

            var session = c.Service.Record.Sessions.Single();
            c.StepUntil(() => !session.IsOpen, "the service to see the end of the stream");
            Assert.Equal("client closed", session.EndedHow);
            // A packet that isn't a control event yields null here and would break the comparison,
            // so the array proves that the start and the end are all that was sent.
            var actions = session.Packets.Select(p => p.Packet.Control?.Action).ToArray();
            Assert.Equal(new G.ControlEvent.Types.Action?[] { G.ControlEvent.Types.Action.AudioSessionStart, G.ControlEvent.Types.Action.AudioSessionEnd }, actions);
            Assert.Equal(ControllerStates.Idle, VelmoraController.State);
            Assert.DoesNotContain(c.LogTexts(), l => l.Contains("closed session ended with", StringComparison.Ordinal));
        }

        [Fact]
        public void PlaybackEventsCarryTheInteractionTheyBelongTo()
        {
            using var c = new Conversation();
            Connect(c);
            // An end for an agent that never started: there is no interaction to refer to, yet the
            // event must go out with a non-empty id.
            c.Controller.TTSEnd("agent-other");
            c.Controller.TTSStart(Conversation.AnnAgent, "i1");
            c.Controller.TTSEnd(Conversation.AnnAgent, "i1");
            c.Controller.TTSStart(Conversation.AnnAgent, "i2");
            // Called without an id, the end takes the interaction of the latest start, here i2 and
            // not the earlier i1.
            c.Controller.TTSEnd(Conversation.AnnAgent);
            c.StepUntil(() => c.Service.Record.Packets.Count == 5, "five playback events");

            var events = c.Service.Record.Packets.Select(p => p.Packet).ToArray();
            Assert.Equal(G.ControlEvent.Types.Action.TtsPlaybackEnd, events[0].Control.Action);
            Assert.False(string.IsNullOrEmpty(events[0].PacketId.InteractionId), "an end before any start still carries an id");
            Assert.Equal(new[] { "i1", "i1", "i2", "i2" }, events.Skip(1).Select(e => e.PacketId.InteractionId));
            Assert.Equal(G.Actor.Types.Type.Agent, events[1].Routing.Source.Type);
        }

        [Fact]
        public void InitWhileConnectedStartsNoSecondSession()
        {
            using var c = new Conversation();
            Connect(c);
            c.Controller.Init();
            c.StepFor(0.5);

            Assert.Equal(ControllerStates.Connected, VelmoraController.State);
            Assert.Single(c.Service.Record.TokenCalls);
            Assert.Single(c.Service.Record.Sessions);
        }

        [Fact]
        public void RepeatedInitAfterAFailureLoadsTheSceneOnce()
        {
            using var c = new Conversation();
            // Automatic start is off so that the wrong secret is in place before the first Init.
            c.Start(autoStart: false);
            VelmoraAI.Game!.currentKey!.secret = "wrong";
            c.Controller.Init();
            c.StepUntil(() => VelmoraController.State == ControllerStates.InitFailed, "state InitFailed");
            Assert.Contains(c.LogTexts(), l => l.Contains("Unauthenticated", StringComparison.Ordinal));

            VelmoraAI.Game.currentKey.secret = Conversation.ApiSecret;
            c.Controller.Init();
            c.StepUntil(() => VelmoraController.State == ControllerStates.Connected, "state Connected");
            c.StepFor(0.3);
            // The failed attempt ended at authentication, so the one load belongs to the second
            // Init; a leftover of the first would make it two.
            Assert.Single(c.Service.Record.LoadSceneCalls);
            Assert.Single(c.Service.Record.Sessions);
        }

        [Fact]
        public void MissingKeyGivesInitFailedWithAClearMessage()
        {
            using var c = new Conversation(withKey: false);
            c.Start();
            c.StepUntil(() => VelmoraController.State == ControllerStates.InitFailed, "state InitFailed");
            Assert.Contains(c.LogTexts(), l => l.StartsWith("No API key and secret", StringComparison.Ordinal) && l.Contains(VelmoraUserFile.KeyVariable, StringComparison.Ordinal));
            Assert.Empty(c.Service.Record.TokenCalls);
        }

        /// <summary>
        /// Each row pairs a phrase for the failure message with a change to the service script. The
        /// cast is needed because a lambda with an untyped parameter can't be converted to object.
        /// </summary>
        public static IEnumerable<object[]> FailedLoads()
        {
            yield return new object[] { "key without a second part", (Action<ServiceScript>)(s => s.SceneKeyOverride = "justonepart") };
            // Split at each colon, "scene::v1" gives "scene", an empty string and "v1", so there
            // is a second part but nothing in it.
            yield return new object[] { "key with an empty second part", (Action<ServiceScript>)(s => s.SceneKeyOverride = "scene::v1") };
            yield return new object[] { "no agents", (Action<ServiceScript>)(s => s.Scenes[Conversation.SceneName] = Array.Empty<G.LoadSceneResponse.Types.Agent>()) };
            // The load itself succeeds and returns an agent, but it is Bob, while the
            // conversation's character is Ann.
            yield return new object[] { "no agent matches a character", (Action<ServiceScript>)(s => s.Scenes[Conversation.SceneName] = new[] { ServiceScript.Agent("agent-bob", "workspaces/w/characters/bob", "Bob") }) };
        }

        [Theory]
        [MemberData(nameof(FailedLoads))]
        public void SceneLoadThatCannotHoldAConversationEndsInError(string why, Action<ServiceScript> script)
        {
            using var c = new Conversation();
            script(c.Service.Script);
            c.Start();
            c.StepUntil(() => VelmoraController.State == ControllerStates.Error, "state Error for a scene load with " + why);
            c.StepFor(0.3);
            Assert.DoesNotContain(ControllerStates.Connected, c.States);
            Assert.Empty(c.Service.Record.Sessions);
        }

        [Fact]
        public void SingleCharacterLoadBindsTheAgentToTheFirstActiveChild()
        {
            using var c = new Conversation();
            var ann = c.Start(scene: false);
            c.StepUntil(() => VelmoraController.State == ControllerStates.Connected, "state Connected");

            // Without a scene the load is made under the character's own name, and the returned
            // agent supplies id, name and model for the character object.
            Assert.Equal(Conversation.AnnBrain, c.Service.Record.LoadSceneCalls.Single().Request.Name);
            Assert.Equal("agent-ann", ann.ID);
            Assert.Equal("ann", ann.Data!.characterName);
            Assert.Equal("ann", ann.GameObject.Name);
            Assert.Equal("https://localhost/models/ann.glb", ann.Data.modelUri);
        }

        [Fact]
        public void TextSentBeforeTheSessionIsDropped()
        {
            using var c = new Conversation();
            c.Start(autoStart: false);
            c.Controller.SendEvent(Conversation.TypedLine("too early"));
            c.Controller.Init();
            c.StepUntil(() => VelmoraController.State == ControllerStates.Connected, "state Connected");
            c.StepFor(0.3);
            // The early line is neither sent nor queued: even after the session is up and the
            // pause has passed, nothing has reached the service.
            Assert.Empty(c.Service.Record.Packets);
        }
    }
}
