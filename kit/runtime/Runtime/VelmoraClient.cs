using System;
using System.Collections.Concurrent;
using System.Globalization;
using System.Threading;
using System.Threading.Tasks;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Grpc.Net.Client;
using Time = Platform.Time;
using Velmora.Grpc;
using Velmora.Packets;
using Velmora.Util;
using Metadata = global::Grpc.Core.Metadata;
using RpcException = global::Grpc.Core.RpcException;
using StatusCode = global::Grpc.Core.StatusCode;
using VelmoraPacket = Velmora.Packets.VelmoraPacket;
using Envelope = Velmora.Grpc.VelmoraPacket;
using AudioChunk = Velmora.Packets.AudioChunk;
using TextEvent = Velmora.Packets.TextEvent;
using ControlEvent = Velmora.Packets.ControlEvent;
using CustomEvent = Velmora.Packets.CustomEvent;
using EmotionEvent = Velmora.Packets.EmotionEvent;
using GestureEvent = Velmora.Packets.GestureEvent;
using Routing = Velmora.Packets.Routing;

namespace Velmora.Runtime
{
    /// <summary>
    /// The transport of a conversation: one TLS channel to the runtime service, the session token,
    /// scene loading and the duplex packet session. The main thread only puts packets into the
    /// outgoing queue and takes them from the incoming ones; per session a reader and a writer task
    /// on the thread pool own the stream.
    /// </summary>
    public class VelmoraClient
    {
        private const int k_WriterPeriodMs = 100;
        private static readonly TimeSpan k_FlushLimit = TimeSpan.FromSeconds(5);
        private static readonly TimeSpan k_CloseGrace = TimeSpan.FromSeconds(1);

        // The session reads through its own marshaller so that one message that does not decode is
        // skipped like any other bad packet instead of ending the stream.
        private static readonly Envelope s_Undecodable = new Envelope();
        private static readonly global::Grpc.Core.Method<Envelope, Envelope> s_SessionMethod = new global::Grpc.Core.Method<Envelope, Envelope>(
            global::Grpc.Core.MethodType.DuplexStreaming,
            "ai.velmora.engine.WorldEngine",
            "Session",
            global::Grpc.Core.Marshallers.Create(p => p.ToByteArray(), Envelope.Parser.ParseFrom),
            global::Grpc.Core.Marshallers.Create(p => p.ToByteArray(), ParseOrMark));

        private readonly WorldEngine.WorldEngineClient? m_WorldEngineClient;
        private readonly GrpcChannel? m_Channel;
        private global::Grpc.Core.AsyncDuplexStreamingCall<Envelope, Envelope>? m_StreamingCall;
        private Connection? m_CurrentConnection;
        private VelmoraAuth? m_VelmoraAuth;
        private string m_SessionKey;
        private Metadata? m_Header;
        private readonly VelmoraServerConfig m_Limits;
        private readonly string? m_ChannelError;
        private int m_LoadNumber;
        private bool m_Destroyed;
        private Task m_Ending = Task.CompletedTask;
        private Task m_Authenticating = Task.CompletedTask;

        /// <summary>Progress and failures of authentication and scene loading, raised on the main thread.</summary>
        public event Action<RuntimeStatus, string>? RuntimeEvent;

        public VelmoraClient()
        {
            m_SessionKey = "";
            Errors = new ConcurrentQueue<Exception>();
            var server = VelmoraAI.Game?.currentServer;
            m_Limits = server ?? new VelmoraServerConfig();
            if (server == null)
            {
                m_ChannelError = "The kit's settings name no server.";
                return;
            }
            try
            {
                m_Channel = VelmoraChannel.Open(server.RuntimeServer, server.rootCertificate, server);
                m_WorldEngineClient = new WorldEngine.WorldEngineClient(m_Channel);
            }
            catch (Exception e) when (e is InvalidOperationException || e is ArgumentException || e is UriFormatException)
            {
                m_ChannelError = e.Message;
                VelmoraLog.LogError(e.Message);
            }
        }

        /// <summary>Failures of ended sessions, oldest first; read by the controller.</summary>
        public ConcurrentQueue<Exception> Errors { get; }

        /// <summary>
        /// True while the current session's reader and writer are meant to run. Each session keeps its
        /// own flag, so the tasks of an ended session stop even when the next one is already running.
        /// </summary>
        public bool IsInteracting => m_CurrentConnection is { IsActive: true };

        public bool HasInit => m_VelmoraAuth != null && !m_VelmoraAuth.IsExpired;

        public string SessionID => m_VelmoraAuth?.SessionID ?? "";

        public bool IsSessionInitialized => !string.IsNullOrEmpty(m_SessionKey);

        /// <summary>The engine clock's time as a wire timestamp.</summary>
        public Timestamp Now => PacketWire.ToTimestamp(Time.UtcNow);

        /// <summary>The metadata of scene loads and sessions (for tests; it holds bearer secrets).</summary>
        internal Metadata? Header => m_Header;

        /// <summary>Asks for a session token with the current key; the outcome arrives as InitSuccess or InitFailed.</summary>
        public void GetAppAuth()
        {
            var game = VelmoraAI.Game;
            if (game == null)
            {
                RuntimeEvent?.Invoke(RuntimeStatus.InitFailed, "The kit's settings " + VelmoraAI.k_GlobalDataPath + " are missing.");
                return;
            }
            if (VelmoraAI.SettingsError is { } refused)
            {
                RuntimeEvent?.Invoke(RuntimeStatus.InitFailed, refused);
                return;
            }
            var keySecret = game.KeySecret;
            if (keySecret == null || string.IsNullOrEmpty(keySecret.key) || string.IsNullOrEmpty(keySecret.secret))
            {
                RuntimeEvent?.Invoke(RuntimeStatus.InitFailed, VelmoraUserFile.MissingKeyMessage);
                return;
            }
            VelmoraAuth? auth = null;
            // Only the newest request may change the metadata: a slower earlier one is ignored.
            auth = new VelmoraAuth(
                () => { if (ReferenceEquals(auth, m_VelmoraAuth)) OnAuthCompleted(); },
                message => { if (ReferenceEquals(auth, m_VelmoraAuth)) OnAuthFailed(message); });
            m_VelmoraAuth = auth;
            m_Authenticating = auth.GenerateAccessToken(game.StudioServer, keySecret.key, keySecret.secret, game.currentServer?.rootCertificate, game.currentServer);
        }

        public void OnAuthCompleted()
        {
            VelmoraLog.Log("Init Success!");
            m_Header = new Metadata
            {
                { "authorization", "Bearer " + m_VelmoraAuth?.Token },
                { "session-id", m_VelmoraAuth?.SessionID ?? "" },
            };
            RuntimeEvent?.Invoke(RuntimeStatus.InitSuccess, "");
        }

        public void OnAuthFailed(string message) => RuntimeEvent?.Invoke(RuntimeStatus.InitFailed, message);

        /// <summary>
        /// Loads a scene (or a single character's scene, by brain name). The reply, or none after a
        /// failure that was reported as LoadSceneFailed. Only the newest load may set the session key:
        /// the reply of a load that a later one overtook, or that comes after Destroy, yields none and
        /// reports nothing.
        /// </summary>
        public async Task<LoadSceneResponse?> LoadScene(string sceneName)
        {
            int number = ++m_LoadNumber;
            if (m_WorldEngineClient == null)
            {
                RuntimeEvent?.Invoke(RuntimeStatus.LoadSceneFailed, m_ChannelError ?? "No channel to the runtime service.");
                return null;
            }
            var request = new LoadSceneRequest
            {
                Name = sceneName,
                Capabilities = VelmoraAI.Settings?.Capabilities ?? new VelmoraSettings().Capabilities,
                User = (VelmoraAI.User ?? new VelmoraUserSettings()).Request,
                Client = (VelmoraAI.User ?? new VelmoraUserSettings()).Client,
            };
            LoadSceneResponse reply;
            try
            {
                reply = await m_WorldEngineClient.LoadSceneAsync(request, m_Header, m_Limits.Deadline);
            }
            catch (RpcException e)
            {
                if (number != m_LoadNumber || m_Destroyed) return null;
                RuntimeEvent?.Invoke(RuntimeStatus.LoadSceneFailed, e.StatusCode == StatusCode.DeadlineExceeded
                    ? "The runtime service did not answer the scene load within " + VelmoraServerConfig.Describe(m_Limits.CallTimeout) + "."
                    : e.ToString());
                return null;
            }
            if (number != m_LoadNumber || m_Destroyed) return null;
            var sessionKey = SessionKeyOf(reply.Key);
            if (sessionKey == null)
            {
                // A reply without a usable key cannot open a session: that is a failed load, not a success.
                RuntimeEvent?.Invoke(RuntimeStatus.LoadSceneFailed, "The scene load reply carries no session key.");
                return null;
            }
            m_SessionKey = sessionKey;
            m_Header ??= new Metadata();
            m_Header.Add("Authorization", "Bearer " + sessionKey);
            // The key is a secret: the report says only that the load is complete.
            RuntimeEvent?.Invoke(RuntimeStatus.LoadSceneComplete, "");
            return reply;
        }

        /// <summary>The second ':'-separated part of a scene key; none when it is missing or empty.</summary>
        internal static string? SessionKeyOf(string key)
        {
            var parts = key.Split(':');
            return parts.Length >= 2 && parts[1].Length > 0 ? parts[1] : null;
        }

        /// <summary>
        /// Opens the session and runs its reader and writer. Returns to the caller once both are
        /// started; the task ends when the session has ended, with any failure put into Errors.
        /// </summary>
        public async Task StartSession()
        {
            if (string.IsNullOrEmpty(m_SessionKey)) throw new ArgumentException("No sessionKey to start Velmora session, use CreateWorld first.");
            if (IsInteracting) throw new InvalidOperationException("A session is already running.");
            if (m_Destroyed || m_Channel == null) throw new InvalidOperationException(m_ChannelError ?? "The client has been destroyed.");

            Connection? connection = null;
            Exception? failure = null;
            try
            {
                connection = new Connection();
                m_CurrentConnection = connection;
                var call = m_Channel.CreateCallInvoker().AsyncDuplexStreamingCall(s_SessionMethod, null, new global::Grpc.Core.CallOptions(m_Header));
                m_StreamingCall = call;
                var session = connection;
                session.Reader = Task.Run(() => ReadAsync(call, session));
                session.Writer = Task.Run(() => WriteAsync(call, session));
                try
                {
                    await Task.WhenAll(session.Reader, session.Writer);
                }
                catch (Exception)
                {
                    // Looked at below, the reader's failure first.
                }
                failure = FailureOf(session.Reader) ?? FailureOf(session.Writer);
                call.Dispose();
            }
            catch (Exception e)
            {
                failure ??= e;
            }
            if (failure != null)
            {
                // A session that this client closed has nothing left to report.
                if (connection != null && connection.Closing) VelmoraLog.LogWarning("The closed session ended with: " + failure.Message);
                else Errors.Enqueue(failure);
            }
            connection?.Deactivate();
            connection?.Dispose();
        }

        private static Exception? FailureOf(Task task) =>
            task.IsFaulted ? task.Exception!.InnerException ?? task.Exception : null;

        /// <summary>
        /// Ends the running session: the writer sends what is queued (such as the AUDIO_SESSION_END of a
        /// disconnect), completes the request stream, and the call is disposed once the service has
        /// closed its side or a short grace has passed.
        /// </summary>
        public Task EndSession()
        {
            if (!IsInteracting) return m_Ending;
            m_Ending = EndRunningSession();
            return m_Ending;
        }

        private async Task EndRunningSession()
        {
            var connection = m_CurrentConnection;
            var call = m_StreamingCall;
            m_CurrentConnection = null;
            connection?.Close();
            if (connection != null)
            {
                await Settle(connection.Writer, k_FlushLimit);
                await Settle(connection.Reader, k_CloseGrace);
            }
            call?.Dispose();
        }

        private static async Task Settle(Task? task, TimeSpan limit)
        {
            if (task == null) return;
            try
            {
                await task.WaitAsync(limit);
            }
            catch (Exception)
            {
                // Failures of the session are judged where it ends; here only the waiting matters.
            }
        }

        /// <summary>Ends the session and then shuts the channel down, both without waiting.</summary>
        public void Destroy()
        {
            if (m_Destroyed) return;
            m_Destroyed = true;
            var ending = EndSession();
            ShutDown = ShutDownAfter(ending, m_Authenticating, m_Channel);
        }

        internal bool IsDestroyed => m_Destroyed;

        /// <summary>
        /// Ends once the client is quiet after Destroy: the session ended, a token request still on its
        /// way answered, and the channel shut down.
        /// </summary>
        internal Task ShutDown { get; private set; } = Task.CompletedTask;

        private static async Task ShutDownAfter(Task ending, Task authenticating, GrpcChannel? channel)
        {
            await Settle(ending, k_FlushLimit + k_CloseGrace);
            // The token request never fails (it reports through its callbacks); its own channel closes with it.
            await Settle(authenticating, k_FlushLimit);
            if (channel == null) return;
            try
            {
                await channel.ShutdownAsync();
            }
            finally
            {
                channel.Dispose();
            }
        }

        public void SendEvent(VelmoraPacket packet)
        {
            var connection = m_CurrentConnection;
            if (connection is { IsActive: true }) connection.outgoingEventsQueue.Enqueue(packet.ToGrpc());
        }

        /// <summary>Whether a packet handed over now would be queued for the running session.</summary>
        public bool CanSend => IsInteracting;

        public void SendAudio(AudioChunk audioEvent) => SendEvent(audioEvent);

        public void StartAudio(Routing routing)
        {
            VelmoraLog.Log("Start Audio Event");
            QueueControl(routing, Velmora.Grpc.ControlEvent.Types.Action.AudioSessionStart);
        }

        public void EndAudio(Routing routing) => QueueControl(routing, Velmora.Grpc.ControlEvent.Types.Action.AudioSessionEnd);

        private void QueueControl(Routing routing, Velmora.Grpc.ControlEvent.Types.Action action)
        {
            var connection = m_CurrentConnection;
            if (connection is not { IsActive: true }) return;
            connection.outgoingEventsQueue.Enqueue(new Envelope
            {
                Timestamp = Now,
                Routing = routing.ToGrpc(),
                Control = new Velmora.Grpc.ControlEvent { Action = action },
            });
        }

        public bool GetIncomingEvent(out VelmoraPacket? packet)
        {
            packet = null;
            return m_CurrentConnection?.incomingInteractionsQueue.TryDequeue(out packet) ?? false;
        }

        public bool GetAudioChunk(out AudioChunk? chunk)
        {
            chunk = null;
            return m_CurrentConnection?.incomingAudioQueue.TryDequeue(out chunk) ?? false;
        }

        public bool GetAnimationChunk(out AnimationChunk? chunk)
        {
            chunk = null;
            return m_CurrentConnection?.incomingAnimationQueue.TryDequeue(out chunk) ?? false;
        }

        private static Envelope ParseOrMark(byte[] bytes)
        {
            try
            {
                return Envelope.Parser.ParseFrom(bytes);
            }
            catch (InvalidProtocolBufferException)
            {
                return s_Undecodable;
            }
        }

        private static async Task ReadAsync(global::Grpc.Core.AsyncDuplexStreamingCall<Envelope, Envelope> call, Connection connection)
        {
            try
            {
                while (connection.IsActive)
                {
                    bool more;
                    try
                    {
                        more = await call.ResponseStream.MoveNext(CancellationToken.None);
                    }
                    catch (RpcException e) when (e.StatusCode == StatusCode.Cancelled)
                    {
                        more = false;
                    }
                    if (!more)
                    {
                        VelmoraLog.Log("Session is closed.");
                        return;
                    }
                    Sort(call.ResponseStream.Current, connection);
                }
            }
            catch (Exception)
            {
                connection.MarkReaderFailed();
                throw;
            }
        }

        /// <summary>Puts a received envelope into its queue; a bad or unsupported one is logged and skipped.</summary>
        private static void Sort(Envelope envelope, Connection connection)
        {
            if (ReferenceEquals(envelope, s_Undecodable))
            {
                VelmoraLog.LogError("Malformed incoming event: the message is not a packet.");
                return;
            }
            try
            {
                switch (envelope.PacketCase)
                {
                    case Envelope.PacketOneofCase.DataChunk when envelope.DataChunk.Type == DataChunk.Types.DataType.Audio:
                        connection.incomingAudioQueue.Enqueue(new AudioChunk(envelope));
                        return;
                    case Envelope.PacketOneofCase.DataChunk when envelope.DataChunk.Type == DataChunk.Types.DataType.Animation:
                        connection.incomingAnimationQueue.Enqueue(new AnimationChunk(envelope));
                        return;
                    case Envelope.PacketOneofCase.Text:
                        connection.incomingInteractionsQueue.Enqueue(new TextEvent(envelope));
                        return;
                    case Envelope.PacketOneofCase.Gesture:
                        connection.incomingInteractionsQueue.Enqueue(new GestureEvent(envelope));
                        return;
                    case Envelope.PacketOneofCase.Control:
                        connection.incomingInteractionsQueue.Enqueue(new ControlEvent(envelope));
                        return;
                    case Envelope.PacketOneofCase.Emotion:
                        connection.incomingInteractionsQueue.Enqueue(new EmotionEvent(envelope));
                        return;
                    case Envelope.PacketOneofCase.Custom:
                        connection.incomingInteractionsQueue.Enqueue(new CustomEvent(envelope));
                        return;
                    default:
                        // Only its kind: a message printed whole would carry its payload into the log.
                        VelmoraLog.LogError(string.Format(CultureInfo.InvariantCulture, "Unsupported incoming event: {0}", envelope.PacketCase == Envelope.PacketOneofCase.DataChunk ? "data chunk of type " + envelope.DataChunk.Type : envelope.PacketCase.ToString()));
                        return;
                }
            }
            catch (FormatException e)
            {
                VelmoraLog.LogError("Malformed incoming event: " + e.Message);
            }
        }

        private static async Task WriteAsync(global::Grpc.Core.AsyncDuplexStreamingCall<Envelope, Envelope> call, Connection connection)
        {
            while (connection.IsActive && !connection.Closing && !connection.ReaderFailed)
            {
                try
                {
                    await Task.Delay(k_WriterPeriodMs, connection.WakeToken);
                }
                catch (OperationCanceledException)
                {
                    // Woken early: the session is closing or its reader has failed.
                }
                if (connection.ReaderFailed) return;
                await Drain(call, connection);
            }
            if (connection.Closing)
            {
                await Drain(call, connection);
                await call.RequestStream.CompleteAsync();
            }
        }

        /// <summary>
        /// Writes the queued envelopes one after the other. While the session is closing they are
        /// still written, so that nothing queued before the close is lost; otherwise an envelope
        /// taken after the session stopped interacting is dropped.
        /// </summary>
        private static async Task Drain(global::Grpc.Core.AsyncDuplexStreamingCall<Envelope, Envelope> call, Connection connection)
        {
            while (connection.outgoingEventsQueue.TryDequeue(out var envelope))
            {
                if (connection.IsActive || connection.Closing) await call.RequestStream.WriteAsync(envelope);
            }
        }
    }
}
