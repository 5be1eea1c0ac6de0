using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Threading.Tasks;
using Google.Protobuf;
using Platform;
using Platform.Audio;
using Velmora.Grpc;
using Velmora.Packets;
using Velmora.Util;
using AudioChunk = Velmora.Packets.AudioChunk;
using ControlAction = Velmora.Grpc.ControlEvent.Types.Action;
using ControlEvent = Velmora.Packets.ControlEvent;
using Routing = Velmora.Packets.Routing;
using VelmoraPacket = Velmora.Packets.VelmoraPacket;

namespace Velmora.Runtime
{
    /// <summary>
    /// The one component that runs a conversation: it drives its client through authentication,
    /// scene loading and the session, binds the service's agents to the scene's characters, picks
    /// every 0.1 s the character the player faces, hands received packets out on the main thread,
    /// decides whose agent the microphone streams to and reconnects after a close for inactivity.
    /// </summary>
    public class VelmoraController : SingletonBehavior<VelmoraController>
    {
        private const float k_LoopPeriod = 0.1f;
        private const string k_Inactivity = "inactivity";

        public bool m_AutoStart;
        public VelmoraSceneData? m_Data;
        public GameObject? m_VelmoraPlayer;
        public AudioCapture? m_Capture;

        public event Action<ControllerStates>? OnStateChanged;
        public event Action<VelmoraPacket>? OnPacketReceived;
        public event Action<VelmoraCharacter?, VelmoraCharacter?>? OnCharacterChanged;

        private ControllerStates m_State = ControllerStates.Idle;
        private VelmoraClient m_Client = null!;
        private VelmoraCharacter? m_CurrentCharacter;
        private string? m_CurrentRecordingID;
        private float m_BackOffTime = 0.2f;
        private float m_CurrentCountDown;
        private string? m_WaitingRecordingID;
        private string? m_TTSInteractionID;
        private Routine? m_InteractionLoop;
        private bool m_AudioSessionOpen;
        private bool m_TalkHeld;

        // Every request (Init, a load, Reconnect, Disconnect, disabling) takes the next number; what an
        // older one finds when its awaited call comes back no longer changes the state: the latest wins.
        private int m_Request;
        private int m_AuthRequest;
        private int m_LoadRequest;

        /// <summary>The registered characters, in registration order.</summary>
        public List<VelmoraCharacter> Characters { get; private set; } = new List<VelmoraCharacter>();

        // ---------------------------------------------------------------- static views of the instance

        public static ControllerStates State
        {
            get => Instance?.m_State ?? ControllerStates.Idle;
            set => Instance?._SetState(value);
        }

        public static bool AutoStart
        {
            get => Instance?.m_AutoStart ?? false;
            set
            {
                if (Instance != null) Instance.m_AutoStart = value;
            }
        }

        public static VelmoraSceneData? CurrentScene
        {
            get => Instance?.m_Data;
            set
            {
                if (Instance != null) Instance.m_Data = value;
            }
        }

        public static GameObject? Player
        {
            get => Instance?.m_VelmoraPlayer;
            set
            {
                if (Instance != null) Instance.m_VelmoraPlayer = value;
            }
        }

        /// <summary>
        /// Whether the microphone streams to the character being talked to. Switching it on opens an
        /// audio session for that character (AUDIO_SESSION_START, then the microphone's chunks),
        /// switching it off closes it (AUDIO_SESSION_END); with no session running the microphone stays
        /// off. A push-to-talk control holds it on while pressed; on while no character is chosen yet,
        /// the microphone opens as soon as one is.
        /// </summary>
        public static bool IsCapturing
        {
            get
            {
                var controller = Instance;
                return controller != null && controller.m_AudioSessionOpen && controller.m_Capture != null && controller.m_Capture.IsCapturing;
            }
            set
            {
                var controller = Instance;
                if (controller == null) return;
                controller.m_TalkHeld = value;
                if (value) controller._OpenAudioSession();
                else controller._CloseAudioSession();
            }
        }

        /// <summary>
        /// True while an enabled push-to-talk control is in the scene: choosing a character then leaves
        /// the microphone off until the control is held.
        /// </summary>
        public static bool IsPushToTalk => World.HasCurrent && FindObjectOfType<IPushToTalk>() is { IsActiveAndEnabled: true };

        /// <summary>Whether a conversation can start: a workspace, an API key, a scene and a character.</summary>
        public static bool IsValid
        {
            get
            {
                var game = VelmoraAI.Game;
                if (game?.currentWorkspace == null)
                {
                    VelmoraLog.LogError("Cannot Find Workspace!");
                    return false;
                }
                if (string.IsNullOrEmpty(game.KeySecret?.key))
                {
                    VelmoraLog.LogError("Please Input API Key!");
                    return false;
                }
                if (CurrentScene == null) return false;
                return Instance?.CurrentCharacter != null;
            }
        }

        // ---------------------------------------------------------------- instance members

        public void _SetState(ControllerStates state)
        {
            if (state == m_State) return;
            m_State = state;
            VelmoraEvents.Raise(OnStateChanged, state);
        }

        /// <summary>The chosen character; while none is chosen, the first registered one.</summary>
        public VelmoraCharacter? CurrentCharacter
        {
            get
            {
                if (m_CurrentCharacter != null) return m_CurrentCharacter;
                foreach (var character in Characters)
                {
                    if (character != null) return character;
                }
                return null;
            }
            set
            {
                if (!ReferenceEquals(value, m_CurrentCharacter)) VelmoraEvents.Raise(OnCharacterChanged, m_CurrentCharacter, value);
                m_CurrentCharacter = value;
            }
        }

        public bool HasInit => m_Client.HasInit;

        /// <summary>Whether a scene has been loaded, so that <see cref="Reconnect"/> can start a session.</summary>
        public bool IsSessionInitialized => m_Client.IsSessionInitialized;

        /// <summary>Whether a packet handed to <see cref="SendEvent"/> now would leave for the service.</summary>
        public bool CanSend => m_Client.CanSend;

        internal VelmoraClient Client => m_Client;

        internal float BackOffTime => m_BackOffTime;

        public void RegisterCharacter(VelmoraCharacter character)
        {
            Characters ??= new List<VelmoraCharacter>();
            if (!Characters.Contains(character)) Characters.Add(character);
        }

        protected override void Awake()
        {
            m_Client = new VelmoraClient();
            VelmoraAI.User?.LoadData();
        }

        // Disabling destroys the client; enabled again, the controller gets a new one and can connect.
        protected override void OnEnable()
        {
            if (m_Client.IsDestroyed) m_Client = new VelmoraClient();
        }

        protected override void Start()
        {
            if (m_AutoStart) Init();
        }

        /// <summary>
        /// Authenticates, then loads the scene (or the first active child character) and starts the
        /// session. Ignored while a session runs or a scene is loading, so a second call never opens
        /// a second session.
        /// </summary>
        public void Init()
        {
            if (m_Client.IsDestroyed)
            {
                VelmoraLog.LogWarning("The controller is disabled; Init is ignored.");
                return;
            }
            if (m_Client.IsInteracting || m_State == ControllerStates.Connecting)
            {
                VelmoraLog.LogWarning("A conversation is already running; Init is ignored.");
                return;
            }
            m_AuthRequest = NewRequest();
            _SetState(ControllerStates.Initializing);
            // One subscription however often Init is called: every report is handled once.
            m_Client.RuntimeEvent -= OnRuntimeEvents;
            m_Client.RuntimeEvent += OnRuntimeEvents;
            m_Client.GetAppAuth();
        }

        private async void OnRuntimeEvents(RuntimeStatus status, string message)
        {
            switch (status)
            {
                case RuntimeStatus.InitSuccess:
                    if (!IsLatest(m_AuthRequest))
                    {
                        // The token is kept; what to do next was decided by the later request.
                        VelmoraLog.Log("The session token arrived after a later request; nothing is loaded.");
                        return;
                    }
                    _SetState(ControllerStates.Initialized);
                    if (m_Data != null) await LoadScene(m_Data);
                    else await LoadCharacter(GetFirstChild(true));
                    break;
                case RuntimeStatus.InitFailed:
                    VelmoraLog.LogError(message);
                    if (IsLatest(m_AuthRequest)) _SetState(ControllerStates.InitFailed);
                    break;
                case RuntimeStatus.LoadSceneFailed:
                    VelmoraLog.LogError(message);
                    if (IsLatest(m_LoadRequest)) _SetState(ControllerStates.Error);
                    break;
            }
        }

        private const string k_NoScene = "Please attach a correct Velmora Scene.";
        private const string k_NoCharacter = "Please attach a correct Velmora Character.";

        /// <summary>Loads the scene and binds its agents to the registered characters by brain name, then starts the session.</summary>
        public Task LoadScene(VelmoraSceneData? sceneData)
        {
            if (sceneData == null)
            {
                VelmoraLog.LogError(k_NoScene);
                return Task.CompletedTask;
            }
            return LoadAndStart(sceneData.fullName, k_NoScene, logState: false, response => _ListCharactersFromServer(response.Agents));
        }

        /// <summary>Loads the scene of one character (by its brain name), binds its agent to it, then starts the session.</summary>
        public Task LoadCharacter(VelmoraCharacter? character)
        {
            if (character == null)
            {
                VelmoraLog.LogError(k_NoCharacter);
                return Task.CompletedTask;
            }
            return LoadAndStart(character.BrainName, k_NoCharacter, logState: true, response =>
            {
                var agent = AgentFor(character, response.Agents);
                if (agent == null)
                {
                    // An unbound character cannot say anything: the load has failed.
                    VelmoraLog.LogError("Cannot Find Characters. The service answered " + response.Agents.Count + " agents for " + character.BrainName + ".");
                    return false;
                }
                _BindCharacterFromServer(character, agent);
                return true;
            });
        }

        /// <summary>
        /// The load of a scene by name: only from Initialized (a repeated load while LostConnect with
        /// auto-start reconnects instead). A load the service refuses, or whose agents cannot be bound,
        /// ends in Error without a session. When a later request (a disconnect, say) came while the
        /// service was answering, the agents are still bound, so that a later Reconnect has them, but
        /// no session starts and the state stays what that request made it.
        /// </summary>
        private async Task LoadAndStart(string? name, string refusal, bool logState, Func<LoadSceneResponse, bool> bind)
        {
            VelmoraLog.Log("VelmoraController Connecting " + name + ".");
            if (string.IsNullOrEmpty(name))
            {
                VelmoraLog.LogError(refusal);
                return;
            }
            if (logState) VelmoraLog.Log(string.Format(CultureInfo.InvariantCulture, "Current State: {0}", m_State));
            int request = m_Request;
            try
            {
                if (m_State == ControllerStates.Initialized)
                {
                    request = m_LoadRequest = NewRequest();
                    _SetState(ControllerStates.Connecting);
                    var response = await m_Client.LoadScene(name);
                    if (response == null || m_Client.IsDestroyed) return;
                    bool bound = bind(response);
                    if (!IsLatest(request))
                    {
                        VelmoraLog.Log("The scene is loaded, but a later request decides whether a session starts.");
                        return;
                    }
                    if (!bound)
                    {
                        _SetState(ControllerStates.Error);
                        return;
                    }
                    _StartSession();
                }
                else if (m_State == ControllerStates.LostConnect)
                {
                    VelmoraLog.Log("Start Reconnecting");
                    if (m_AutoStart)
                    {
                        request = NewRequest();
                        _StartSession();
                    }
                }
            }
            catch (Exception e)
            {
                if (IsLatest(request)) _SetState(ControllerStates.Error);
                VelmoraLog.LogError(e.Message);
            }
        }

        private int NewRequest() => ++m_Request;

        private bool IsLatest(int request) => request == m_Request && !m_Client.IsDestroyed;

        /// <summary>The only agent of a single-character load, or among several the one of the character's brain.</summary>
        private static LoadSceneResponse.Types.Agent? AgentFor(VelmoraCharacter character, Google.Protobuf.Collections.RepeatedField<LoadSceneResponse.Types.Agent> agents)
        {
            if (agents.Count == 1) return agents[0];
            LoadSceneResponse.Types.Agent? match = null;
            foreach (var agent in agents)
            {
                if (agent.BrainName != character.BrainName) continue;
                if (match != null) return null;
                match = agent;
            }
            return match;
        }

        /// <summary>Binds agents to the registered characters by brain name; false when none is bound.</summary>
        private bool _ListCharactersFromServer(IList<LoadSceneResponse.Types.Agent> agents)
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var agent in agents) map[agent.BrainName] = agent.AgentId;
            if (map.Count == 0)
            {
                VelmoraLog.LogError("Cannot Find Characters. Need Init first.");
                return false;
            }
            int bound = 0;
            foreach (var character in Characters)
            {
                if (character == null || string.IsNullOrEmpty(character.BrainName)) continue;
                if (!map.TryGetValue(character.BrainName, out var agentId)) continue;
                VelmoraLog.Log("Register " + character.CharacterName + ": " + agentId);
                character.RegisterLiveSession(agentId);
                bound++;
            }
            if (bound == 0)
            {
                VelmoraLog.LogError("Cannot Find Characters. No agent of the scene matches a character here.");
                return false;
            }
            return true;
        }

        private void _BindCharacterFromServer(VelmoraCharacter character, LoadSceneResponse.Types.Agent agent)
        {
            Characters.Clear();
            Characters.Add(character);
            var record = character.Data ?? new VelmoraCharacterData();
            var assets = agent.CharacterAssets;
            record.characterID = agent.AgentId;
            record.characterName = agent.GivenName;
            record.brain = agent.BrainName;
            record.modelUri = assets?.RpmModelUri ?? "";
            record.posUri = assets?.RpmImageUriPosture ?? "";
            record.previewImgUri = assets?.RpmImageUriPortrait ?? "";
            VelmoraLog.Log("Register " + character.CharacterName + ": " + agent.AgentId);
            character.LoadCharacter(record, null, true);
        }

        /// <summary>
        /// Starts a new session on the last scene load; it overrides whatever an earlier request was
        /// still waiting for. Without a loaded scene that is an error; a running session is left alone.
        /// </summary>
        public void Reconnect()
        {
            if (m_Client.IsDestroyed)
            {
                VelmoraLog.LogWarning("The controller is disabled; Reconnect is ignored.");
                return;
            }
            if (m_Client.IsInteracting)
            {
                VelmoraLog.LogWarning("A session is already running.");
                return;
            }
            NewRequest();
            _StartSession();
        }

        /// <summary>
        /// Starts the session on the last scene load. A refusal (no scene loaded yet) is an error, not
        /// a connection; a session that is already running is left alone.
        /// </summary>
        private void _StartSession()
        {
            if (m_Client.IsDestroyed) return;
            if (m_Client.IsInteracting)
            {
                VelmoraLog.LogWarning("A session is already running.");
                return;
            }
            // Whatever starts it, this is the attempt a later back-off counts from.
            m_CurrentCountDown = 0f;
            // Failures not judged yet belong to a session this one replaces: judged at this one's end,
            // they would decide its outcome.
            while (m_Client.Errors.TryDequeue(out var stale)) VelmoraLog.LogWarning("An earlier session's failure is dropped: " + stale.Message);
            var session = m_Client.StartSession();
            if (session.IsFaulted)
            {
                VelmoraLog.LogError(session.Exception!.InnerException?.Message ?? session.Exception.Message);
                _SetState(ControllerStates.Error);
                return;
            }
            _ = Observe(session);
            _SetState(ControllerStates.Connected);
            VelmoraLog.Log("VelmoraController Connected");
            if (m_InteractionLoop != null) StopRoutine(m_InteractionLoop);
            m_InteractionLoop = StartRoutine(InteractionLoop());
        }

        private static async Task Observe(Task session)
        {
            try
            {
                await session;
            }
            catch (Exception e)
            {
                VelmoraLog.LogException(e.ToString());
            }
        }

        private IEnumerator InteractionLoop()
        {
            while (m_State == ControllerStates.Connected)
            {
                _GetIncomingEvents();
                _SelectCharacter();
                _JudgeFailures();
                yield return new WaitForSeconds(k_LoopPeriod);
            }
        }

        private void _GetIncomingEvents()
        {
            while (m_Client.GetIncomingEvent(out var packet))
            {
                Dispatch(packet!);
            }
            if (m_Client.GetAudioChunk(out var audio)) Dispatch(audio!);
            if (m_Client.GetAnimationChunk(out var animation)) Dispatch(animation!);
        }

        /// <summary>Hands a packet to every subscriber; one that fails is logged and the others still get it.</summary>
        internal void Dispatch(VelmoraPacket packet) => VelmoraEvents.Raise(OnPacketReceived, packet);

        /// <summary>The character with the smallest non-negative priority (0 is dead ahead); the earliest wins a tie.</summary>
        internal void _SelectCharacter()
        {
            VelmoraCharacter? choice = null;
            float bound = float.MaxValue;
            foreach (var character in Characters)
            {
                if (character == null) continue;
                if (character.Priority >= 0 && character.Priority < bound)
                {
                    choice = character;
                    bound = character.Priority;
                }
            }
            CurrentCharacter = choice;
        }

        internal void _JudgeFailures()
        {
            if (m_Client.IsInteracting) return;
            while (m_Client.Errors.TryDequeue(out var failure))
            {
                // The session is gone, and with it the microphone's audio session: the next session
                // chooses its character anew and opens its own, framed by START and END.
                _EndCaptureWithSession();
                CurrentCharacter = null;
                if (failure.Message.Contains(k_Inactivity, StringComparison.Ordinal))
                {
                    m_BackOffTime = Rng.Range(m_BackOffTime, m_BackOffTime * 2f);
                    _SetState(ControllerStates.LostConnect);
                    return;
                }
                VelmoraLog.LogError(m_Client.SessionID + ": " + failure.Message);
                _SetState(ControllerStates.Error);
            }
        }

        protected override void Update()
        {
            if (m_State == ControllerStates.LostConnect)
            {
                m_CurrentCountDown += Time.DeltaTime;
                if (m_CurrentCountDown > m_BackOffTime)
                {
                    m_CurrentCountDown = 0f;
                    _StartSession();
                }
            }
            if (string.IsNullOrEmpty(m_CurrentRecordingID) && !string.IsNullOrEmpty(m_WaitingRecordingID))
            {
                m_CurrentRecordingID = m_WaitingRecordingID;
                m_WaitingRecordingID = null;
                // With a push-to-talk control the character is only where the microphone goes once it is held.
                if (m_TalkHeld || !IsPushToTalk) _OpenAudioSession();
            }
            if (Input.GetKeyUp(KeyCode.Escape)) Application.Quit();
        }

        /// <summary>
        /// Ends capture and the session; keeps the token and the session key so Reconnect can resume.
        /// The state is Idle at once, and it overrides a token request or a scene load still on its
        /// way; the task ends once the session has closed. A Reconnect meanwhile starts a new session
        /// that this disconnect leaves alone.
        /// </summary>
        public Task Disconnect()
        {
            NewRequest();
            foreach (var character in Characters.ToArray())
            {
                if (character != null) EndAudioCapture(character.ID);
            }
            // AUDIO_SESSION_END is queued above, so the session's close still carries it.
            _EndCaptureWithSession();
            var ending = m_Client.EndSession();
            if (m_InteractionLoop != null)
            {
                StopRoutine(m_InteractionLoop);
                m_InteractionLoop = null;
            }
            CurrentCharacter = null;
            _SetState(ControllerStates.Idle);
            return ending;
        }

        protected override void OnDisable()
        {
            _ = Disconnect();
            m_Client.RuntimeEvent -= OnRuntimeEvents;
            m_Client.Destroy();
            if (m_Capture != null)
            {
                Microphone.End(null);
                m_Capture.IsCapturing = false;
            }
        }

        public void SendEvent(VelmoraPacket packet) => m_Client.SendEvent(packet);

        /// <summary>Sends 16-bit PCM from the microphone within an open audio session; dropped otherwise.</summary>
        public void SendAudio(byte[] chunk) => SendAudio((ReadOnlySpan<byte>)chunk);

        /// <summary>The same for PCM in a buffer the caller reuses: the bytes are copied.</summary>
        public void SendAudio(ReadOnlySpan<byte> chunk)
        {
            if (!m_AudioSessionOpen || string.IsNullOrEmpty(m_CurrentRecordingID)) return;
            m_Client.SendAudio(new AudioChunk(ByteString.CopyFrom(chunk), Routing.FromPlayerToAgent(m_CurrentRecordingID)));
        }

        public void StartAudioCapture(string characterID) => m_WaitingRecordingID = characterID;

        public void EndAudioCapture(string characterID)
        {
            if (string.IsNullOrEmpty(characterID) || characterID == m_CurrentRecordingID)
            {
                _CloseAudioSession();
                m_CurrentRecordingID = null;
            }
            else if (characterID == m_WaitingRecordingID)
            {
                m_WaitingRecordingID = null;
            }
        }

        /// <summary>AUDIO_SESSION_START for the recorded agent and the microphone on; only within a running session.</summary>
        private void _OpenAudioSession()
        {
            if (m_AudioSessionOpen || string.IsNullOrEmpty(m_CurrentRecordingID) || !m_Client.IsInteracting) return;
            m_Client.StartAudio(Routing.FromPlayerToAgent(m_CurrentRecordingID));
            m_AudioSessionOpen = true;
            if (m_Capture != null) m_Capture.IsCapturing = true;
            VelmoraLog.Log("Capture started.");
        }

        /// <summary>The microphone off and AUDIO_SESSION_END for the agent it streamed to.</summary>
        private void _CloseAudioSession()
        {
            if (m_Capture != null) m_Capture.IsCapturing = false;
            if (!m_AudioSessionOpen) return;
            m_AudioSessionOpen = false;
            if (!string.IsNullOrEmpty(m_CurrentRecordingID)) m_Client.EndAudio(Routing.FromPlayerToAgent(m_CurrentRecordingID));
            VelmoraLog.Log("Capture ended.");
        }

        /// <summary>A session that ended takes its audio session along: nothing is recorded or asked for any more.</summary>
        private void _EndCaptureWithSession()
        {
            m_AudioSessionOpen = false;
            if (m_Capture != null) m_Capture.IsCapturing = false;
            m_CurrentRecordingID = null;
            m_WaitingRecordingID = null;
        }

        /// <summary>
        /// Reports the start of an agent's speech for the interaction it belongs to. Without an
        /// interaction id the event keeps its fresh one, and that id is remembered for a following end.
        /// </summary>
        public void TTSStart(string agentId, string? interactionId = null)
        {
            var control = new ControlEvent(ControlAction.TtsPlaybackStart, Routing.FromAgentToPlayer(agentId));
            if (!string.IsNullOrEmpty(interactionId)) control.PacketId!.InteractionId = interactionId;
            m_TTSInteractionID = control.PacketId!.InteractionId;
            m_Client.SendEvent(control);
        }

        /// <summary>
        /// Reports the end of an agent's speech for the interaction it belongs to; without an interaction
        /// id, that of the last start (or, before any start, a fresh one, so it can still be sent).
        /// </summary>
        public void TTSEnd(string agentId, string? interactionId = null)
        {
            var control = new ControlEvent(ControlAction.TtsPlaybackEnd, Routing.FromAgentToPlayer(agentId));
            if (!string.IsNullOrEmpty(interactionId)) control.PacketId!.InteractionId = interactionId;
            else if (!string.IsNullOrEmpty(m_TTSInteractionID)) control.PacketId!.InteractionId = m_TTSInteractionID;
            m_Client.SendEvent(control);
        }

        /// <summary>The character of the first direct child whose own active flag is <paramref name="isActive"/>.</summary>
        public VelmoraCharacter? GetFirstChild(bool isActive)
        {
            foreach (var child in Transform.Children)
            {
                if (child.GameObject.ActiveSelf == isActive) return child.GetComponent<VelmoraCharacter>();
            }
            return null;
        }
    }
}
