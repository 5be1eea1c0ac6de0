using System;
using System.Collections;
using System.Numerics;
using Platform;
using Velmora.Audio;
using Velmora.Packets;
using Velmora.Util;

namespace Velmora.Runtime
{
    /// <summary>
    /// One AI character in the scene, bound to a <see cref="VelmoraCharacterData"/> record whose
    /// characterID is the service's agent id for the current session. It rates every 0.25 s how well the
    /// player faces it (the controller picks the best), sends the player's text and triggers to its
    /// agent, keeps the interaction history with interruption, and reports the start and end of its
    /// speech to the service. Every packet leaves through the controller's client.
    /// </summary>
    public class VelmoraCharacter : Behaviour
    {
        private const string k_TriggerSeparator = "triggers/";
        private const float k_CaptureDelay = 0.25f;

        public VelmoraCharacterData? m_Data;

        /// <summary>The speech playback of this object; the playback component fills it in when it finds the character.</summary>
        public AudioInteraction? m_AudioInteraction;

        /// <summary>The avatar model attached under the character.</summary>
        public GameObject? m_CurrentAvatar;

        /// <summary>Full opening of the sight cone, degrees.</summary>
        public float m_SightAngle = 90f;

        public float m_SightDistance = 10f;

        /// <summary>Seconds between two ratings.</summary>
        public float m_SightRefreshRate = 0.25f;

        private PacketId? m_CurrentlyPlayingUtterance;
        private string? m_LastInteraction;
        private readonly Interactions m_Interactions = new Interactions(6);

        // The chunk whose playback was reported as started: its end is reported with the same interaction,
        // even when an interruption has already forgotten the playing utterance.
        private PacketId? m_StartedPlayback;
        private Routine? m_PendingCapture;
        private VelmoraController? m_SubscribedController;
        private AudioInteraction? m_SubscribedAudio;
        private Routine? m_Rating;
        private bool m_Started;

        /// <summary>How far off the centre of the player's view the character is (degrees); -1 when it cannot see the player.</summary>
        public float Priority { get; set; } = -1f;

        /// <summary>Remaining play time of the current clip, counted down by the playback component.</summary>
        public float CurrentAudioRemainingTime { get; set; }

        public string Emotion { get; set; } = "Neutral";

        public string Gesture { get; set; } = "Neutral";

        public VelmoraCharacterData? Data => m_Data;

        /// <summary>The agent id of the current session; empty when unbound.</summary>
        public string ID => m_Data?.characterID ?? "";

        public string CharacterName => m_Data?.characterName ?? "";

        public string BrainName => m_Data?.brain ?? "";

        public bool IsValid => m_Data != null;

        public bool HasRegisteredLiveSession => !string.IsNullOrEmpty(ID);

        /// <summary>The history-change event the chat panels subscribe to.</summary>
        public InteractionEvent Event => m_Interactions.Event;

        public AudioInteraction? Audio
        {
            get => m_AudioInteraction;
            set => m_AudioInteraction = value;
        }

        public GameObject? CurrentAvatar
        {
            get => m_CurrentAvatar;
            set => m_CurrentAvatar = value;
        }

        internal Interactions History => m_Interactions;

        // ---------------------------------------------------------------- lifecycle

        protected override void Awake()
        {
            VelmoraController.Instance?.RegisterCharacter(this);
        }

        protected override void Start()
        {
            m_Started = true;
            Subscribe();
        }

        protected override void OnEnable()
        {
            // A character switched off and on again listens again (the first time, Start subscribes once
            // every component of the scene has woken).
            if (m_Started) Subscribe();
        }

        protected override void OnDisable() => Unsubscribe();

        private void Unsubscribe()
        {
            if (m_SubscribedAudio != null)
            {
                m_SubscribedAudio.OnAudioStarted -= OnAudioPlayingStart;
                m_SubscribedAudio.OnAudioFinished -= OnAudioFinished;
                m_SubscribedAudio = null;
            }
            if (m_SubscribedController != null)
            {
                m_SubscribedController.OnCharacterChanged -= OnCharacterChanged;
                m_SubscribedController.OnPacketReceived -= OnPacketEvents;
                m_SubscribedController = null;
            }
        }

        private void Subscribe()
        {
            Unsubscribe();
            if (m_AudioInteraction != null)
            {
                m_SubscribedAudio = m_AudioInteraction;
                m_SubscribedAudio.OnAudioStarted += OnAudioPlayingStart;
                m_SubscribedAudio.OnAudioFinished += OnAudioFinished;
            }
            var controller = VelmoraController.Instance;
            if (controller != null)
            {
                m_SubscribedController = controller;
                controller.OnPacketReceived += OnPacketEvents;
                controller.OnCharacterChanged += OnCharacterChanged;
            }
            if (m_Rating == null || !m_Rating.IsRunning) m_Rating = StartRoutine(CheckPriority());
        }

        // ---------------------------------------------------------------- outgoing

        /// <summary>Sends a typed, final line to the agent.</summary>
        public void SendText(string text)
        {
            var textEvent = new TextEvent
            {
                Text = text,
                SourceType = Velmora.Grpc.TextEvent.Types.SourceType.TypedIn,
                Final = true,
            };
            SendEventToAgent(textEvent);
        }

        /// <summary>Sends a trigger by its short name; a full resource name ("…/triggers/greet") sends its last part.</summary>
        public void SendTrigger(string triggerName)
        {
            var parts = triggerName.Split(k_TriggerSeparator);
            var name = parts.Length == 2 ? parts[1] : triggerName;
            SendEventToAgent(new CustomEvent(name));
        }

        /// <summary>Routes the packet from the player to this agent and sends it; a text is recorded first, so a cancel it causes goes out before it.</summary>
        public void SendEventToAgent(VelmoraPacket packet)
        {
            if (m_Data == null || string.IsNullOrEmpty(ID)) return;
            packet.Routing = Routing.FromPlayerToAgent(ID);
            if (packet is TextEvent text) _AddTextToInteraction(text);
            VelmoraController.Instance?.SendEvent(packet);
        }

        // ---------------------------------------------------------------- binding

        /// <summary>Binds the agent id of a loaded scene to the character's record.</summary>
        public void RegisterLiveSession(string agentID)
        {
            if (m_Data == null)
            {
                VelmoraLog.LogError("Error: No Data!");
                return;
            }
            m_Data.characterID = agentID;
        }

        /// <summary>Binds a record and names the object after it. At run time no model is attached here.</summary>
        public void LoadCharacter(VelmoraCharacterData incomingData, GameObject? model, bool addModel)
        {
            _ = model;
            _ = addModel;
            m_Data = incomingData;
            GameObject.Name = incomingData.characterName ?? "";
        }

        /// <summary>A downloaded avatar of this character's brain is attached through the global avatar loader.</summary>
        public void OnAvatarLoaded(VelmoraCharacterData data)
        {
            if (m_Data == null || !string.Equals(data.brain, m_Data.brain, StringComparison.Ordinal)) return;
            VelmoraAI.AvatarLoader?.ConfigureModel(this, data.Avatar);
        }

        /// <summary>Forgets the history and the speech still waiting to play.</summary>
        public void ResetCharacter()
        {
            m_Interactions.Clear();
            m_AudioInteraction?.Clear();
        }

        // ---------------------------------------------------------------- incoming

        /// <summary>Packets of this character's agent: texts go to the history, any control event may end an interaction.</summary>
        public void OnPacketEvents(VelmoraPacket packet)
        {
            if (!packet.Involves(ID)) return;
            switch (packet)
            {
                case TextEvent text:
                    _HandleTextEvent(text);
                    break;
                case ControlEvent control:
                    m_Interactions.AddInteractionEnd(control.PacketId?.InteractionId);
                    break;
            }
        }

        private void _HandleTextEvent(TextEvent textEvent)
        {
            if (textEvent.PacketId?.InteractionId != null && textEvent.PacketId.UtteranceId != null) _AddTextToInteraction(textEvent);
        }

        private void _AddTextToInteraction(TextEvent text)
        {
            var cancel = m_Interactions.AddText(text);
            // Speech of a canceled interaction stops at once, whether or not a cancel goes out for it
            // (its history line may already have left the list).
            if (m_CurrentlyPlayingUtterance != null && m_Interactions.IsInteractionCanceled(m_CurrentlyPlayingUtterance.InteractionId))
            {
                m_AudioInteraction?.PlaybackSource?.Stop();
                m_CurrentlyPlayingUtterance = null;
            }
            if (cancel != null) SendEventToAgent(cancel);
        }

        /// <summary>Asked by the playback component before a chunk plays: false for a canceled interaction.</summary>
        public bool IsAudioChunkAvailable(PacketId packetId)
        {
            if (m_Interactions.IsInteractionCanceled(packetId.InteractionId)) return false;
            if (m_LastInteraction != null && !string.Equals(m_LastInteraction, packetId.InteractionId, StringComparison.Ordinal))
            {
                m_Interactions.CompleteInteraction(m_LastInteraction);
            }
            m_LastInteraction = packetId.InteractionId;
            m_CurrentlyPlayingUtterance = packetId;
            return true;
        }

        /// <summary>A clip has started: the utterance becomes visible and TTS_PLAYBACK_START goes out for its interaction.</summary>
        public void OnAudioPlayingStart(PacketId packetId)
        {
            m_Interactions.StartUtterance(packetId);
            m_StartedPlayback = packetId;
            VelmoraController.Instance?.TTSStart(ID, packetId.InteractionId);
        }

        /// <summary>The clip has ended or was stopped: TTS_PLAYBACK_END goes out for the interaction it belonged to.</summary>
        public void OnAudioFinished()
        {
            if (m_CurrentlyPlayingUtterance != null) m_Interactions.CompleteUtterance(m_CurrentlyPlayingUtterance);
            m_CurrentlyPlayingUtterance = null;
            var started = m_StartedPlayback;
            m_StartedPlayback = null;
            VelmoraController.Instance?.TTSEnd(ID, started?.InteractionId);
        }

        /// <summary>The microphone follows the current character: the old one ends its capture, the new one asks for it 0.25 s later.</summary>
        public void OnCharacterChanged(VelmoraCharacter? oldCharacter, VelmoraCharacter? newCharacter)
        {
            if (ReferenceEquals(oldCharacter, this)) _EndAudioCapture();
            else if (ReferenceEquals(newCharacter, this))
            {
                StopRoutine(m_PendingCapture);
                m_PendingCapture = StartRoutine(_StartAudioCapture());
            }
        }

        private void _EndAudioCapture()
        {
            // A start still waiting out its delay would otherwise open the microphone for a character
            // the player has already turned away from.
            StopRoutine(m_PendingCapture);
            m_PendingCapture = null;
            VelmoraLog.Log("End Communicating with " + CharacterName + ": " + ID);
            VelmoraController.Instance?.EndAudioCapture(ID);
        }

        private IEnumerator _StartAudioCapture()
        {
            yield return new WaitForSeconds(k_CaptureDelay);
            m_PendingCapture = null;
            VelmoraLog.Log("Start Communicating with " + CharacterName + ": " + ID);
            VelmoraController.Instance?.StartAudioCapture(ID);
        }

        // ---------------------------------------------------------------- priority

        private IEnumerator CheckPriority()
        {
            while (true)
            {
                var player = VelmoraController.Instance != null ? VelmoraController.Player : null;
                if (player == null) yield break;
                Priority = Rate(Transform.Position, Transform.Forward, player.Transform.Position, player.Transform.Forward);
                yield return new WaitForSeconds(m_SightRefreshRate);
            }
        }

        /// <summary>-1 when the player is out of the sight cone; otherwise how far, in degrees, the character lies off the player's view.</summary>
        internal float Rate(Vector3 position, Vector3 forward, Vector3 playerPosition, Vector3 playerForward)
        {
            var offset = playerPosition - position;
            float distance = offset.Length();
            if (distance > m_SightDistance) return -1f;
            var toPlayer = distance <= 1e-5f ? Vector3.Zero : offset / distance;
            if (Angle(toPlayer, forward) > m_SightAngle * 0.5f) return -1f;
            return Angle(-toPlayer, playerForward);
        }

        private static float Angle(Vector3 a, Vector3 b)
        {
            float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
            if (lengths < 1e-15f) return 0f;
            return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f)) * 57.29578f;
        }
    }
}
