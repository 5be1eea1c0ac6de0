using System;
using System.Collections;
using System.Collections.Generic;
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
        private bool m_ClientDestroyed;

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

        public static bool IsCapturing
        {
            get
            {
                var capture = Instance?.m_Capture;
                return capture != null && capture.IsCapturing;
            }
            set
            {
                var capture = Instance?.m_Capture;
                if (capture != null) capture.IsCapturing = value;
            }
        }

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
            if (m_ClientDestroyed) return;
            if (m_Client.IsInteracting || m_State == ControllerStates.Connecting)
            {
                VelmoraLog.LogWarning("A conversation is already running; Init is ignored.");
                return;
            }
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
                    _SetState(ControllerStates.Initialized);
                    if (m_Data != null) await LoadScene(m_Data);
                    else await LoadCharacter(GetFirstChild(true));
                    break;
                case RuntimeStatus.InitFailed:
                    VelmoraLog.LogError(message);
                    _SetState(ControllerStates.InitFailed);
                    break;
                case RuntimeStatus.LoadSceneFailed:
                    VelmoraLog.LogError(message);
                    _SetState(ControllerStates.Error);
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
                    _SetState(ControllerStates.Error);
                    return false;
                }
                _BindCharacterFromServer(character, agent);
                return true;
            });
        }

        /// <summary>
        /// The load of a scene by name: only from Initialized (a repeated load while LostConnect with
        /// auto-start reconnects instead). A load the service refuses, or whose agents cannot be bound,
        /// ends in Error without a session.
        /// </summary>
        private async Task LoadAndStart(string? name, string refusal, bool logState, Func<LoadSceneResponse, bool> bind)
        {
            VelmoraLog.Log("VelmoraController Connecting " + name + ".");
            if (string.IsNullOrEmpty(name))
            {
                VelmoraLog.LogError(refusal);
                return;
            }
            if (logState) VelmoraLog.Log(string.Format("Current State: {0}", m_State));
            try
            {
                if (m_State == ControllerStates.Initialized)
                {
                    _SetState(ControllerStates.Connecting);
                    var response = await m_Client.LoadScene(name);
                    if (response == null || m_ClientDestroyed) return;
                    if (!bind(response)) return;
                    _StartSession();
                }
                else if (m_State == ControllerStates.LostConnect)
                {
                    VelmoraLog.Log("Start Reconnecting");
                    if (m_AutoStart) _StartSession();
                }
            }
            catch (Exception e)
            {
                _SetState(ControllerStates.Error);
                VelmoraLog.LogError(e.Message);
            }
        }

        /// <summary>The only agent of a single-character load, or among several the one of the character's brain.</summary>
        private static LoadSceneResponse.Types.Agent? AgentFor(VelmoraCharacter character, IList<LoadSceneResponse.Types.Agent> agents)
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

        /// <summary>Binds agents to the registered characters by brain name; false (state Error) when none is bound.</summary>
        private bool _ListCharactersFromServer(IList<LoadSceneResponse.Types.Agent> agents)
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var agent in agents) map[agent.BrainName] = agent.AgentId;
            if (map.Count == 0)
            {
                VelmoraLog.LogError("Cannot Find Characters. Need Init first.");
                _SetState(ControllerStates.Error);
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
                _SetState(ControllerStates.Error);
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

        public void Reconnect() => _StartSession();

        /// <summary>
        /// Starts the session on the last scene load. A refusal (no scene loaded yet) is an error, not
        /// a connection; a session that is already running is left alone.
        /// </summary>
        private void _StartSession()
        {
            if (m_ClientDestroyed) return;
            if (m_Client.IsInteracting)
            {
                VelmoraLog.LogWarning("A session is already running.");
                return;
            }
            // Whatever starts it, this is the attempt a later back-off counts from.
            m_CurrentCountDown = 0f;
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
                if (failure.Message.Contains(k_Inactivity, StringComparison.Ordinal))
                {
                    m_BackOffTime = Rng.Range(m_BackOffTime, m_BackOffTime * 2f);
                    CurrentCharacter = null;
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
                m_Client.StartAudio(Routing.FromPlayerToAgent(m_CurrentRecordingID));
                if (m_Capture != null) m_Capture.IsCapturing = true;
                VelmoraLog.Log("Capture started.");
            }
            if (Input.GetKeyUp(KeyCode.Escape)) Application.Quit();
        }

        /// <summary>Ends capture and the session; keeps the token and the session key so Reconnect can resume.</summary>
        public async Task Disconnect()
        {
            foreach (var character in Characters.ToArray())
            {
                if (character != null) EndAudioCapture(character.ID);
            }
            await m_Client.EndSession();
            if (m_InteractionLoop != null)
            {
                StopRoutine(m_InteractionLoop);
                m_InteractionLoop = null;
            }
            CurrentCharacter = null;
            _SetState(ControllerStates.Idle);
        }

        protected override void OnDisable()
        {
            _ = Disconnect();
            m_Client.RuntimeEvent -= OnRuntimeEvents;
            m_Client.Destroy();
            m_ClientDestroyed = true;
            if (m_Capture != null)
            {
                Microphone.End(null);
                m_Capture.IsCapturing = false;
            }
        }

        public void SendEvent(VelmoraPacket packet) => m_Client.SendEvent(packet);

        /// <summary>Sends 16-bit PCM from the microphone to the agent being recorded; dropped when there is none.</summary>
        public void SendAudio(byte[] chunk) => SendAudio((ReadOnlySpan<byte>)chunk);

        /// <summary>The same for PCM in a buffer the caller reuses: the bytes are copied.</summary>
        public void SendAudio(ReadOnlySpan<byte> chunk)
        {
            if (string.IsNullOrEmpty(m_CurrentRecordingID)) return;
            m_Client.SendAudio(new AudioChunk(ByteString.CopyFrom(chunk), Routing.FromPlayerToAgent(m_CurrentRecordingID)));
        }

        public void StartAudioCapture(string characterID) => m_WaitingRecordingID = characterID;

        public void EndAudioCapture(string characterID)
        {
            if (string.IsNullOrEmpty(characterID) || characterID == m_CurrentRecordingID)
            {
                // AUDIO_SESSION_END only goes out for a capture that actually runs.
                if (!string.IsNullOrEmpty(m_CurrentRecordingID)) m_Client.EndAudio(Routing.FromPlayerToAgent(m_CurrentRecordingID));
                if (m_Capture != null) m_Capture.IsCapturing = false;
                m_CurrentRecordingID = null;
                VelmoraLog.Log("Capture ended.");
            }
            else if (characterID == m_WaitingRecordingID)
            {
                m_WaitingRecordingID = null;
            }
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
