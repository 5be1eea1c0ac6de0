using System;
using System.Collections.Concurrent;
using Platform;
using Platform.Audio;
using Velmora.Packets;
using Velmora.Runtime;
using Velmora.Util;

namespace Velmora.Audio
{
    /// <summary>
    /// The speech playback beside a <see cref="VelmoraCharacter"/>: it collects the agent's audio chunks
    /// (each one complete WAVE file), plays them one after another on the character's audio source and
    /// tells the character, lip sync and animation when a clip starts and when it ends, whether it ran
    /// out or was stopped.
    /// </summary>
    public class AudioInteraction : Behaviour
    {
        private const float k_FixedUpdatePeriod = 0.1f;

        private readonly ConcurrentQueue<AudioChunk> m_AudioChunksQueue = new ConcurrentQueue<AudioChunk>();
        private float m_CurrentFixedUpdateTime;
        private AudioChunk? m_CurrentAudioChunk;

        public VelmoraCharacter? m_Character;

        /// <summary>The character's positional audio source.</summary>
        public AudioSource? m_PlaybackSource;

        private VelmoraController? m_SubscribedController;

        /// <summary>Raised with the chunk's packet id when its clip starts.</summary>
        public event Action<PacketId>? OnAudioStarted;

        /// <summary>Raised when the clip has played its length or its source was stopped.</summary>
        public event Action? OnAudioFinished;

        public VelmoraCharacter? Character
        {
            get => m_Character;
            set
            {
                m_Character = value;
                if (value != null) value.m_AudioInteraction = this;
            }
        }

        public AudioSource? PlaybackSource
        {
            get => m_PlaybackSource;
            set => m_PlaybackSource = value;
        }

        /// <summary>The chunk taken last (its phoneme timings drive the lip sync).</summary>
        public AudioChunk? CurrentChunk => m_CurrentAudioChunk;

        public bool IsPlaying => m_PlaybackSource != null && m_PlaybackSource.IsPlaying;

        /// <summary>No source, or one at volume 0; setting it sets the source's volume to 0 or 1.</summary>
        public bool IsMute
        {
            get => m_PlaybackSource == null || m_PlaybackSource.Volume == 0f;
            set
            {
                if (m_PlaybackSource != null) m_PlaybackSource.Volume = value ? 0f : 1f;
            }
        }

        /// <summary>Chunks waiting to play.</summary>
        public int QueuedChunks => m_AudioChunksQueue.Count;

        // The remaining play time lives on the character.
        private float _CurrentAudioLength
        {
            get => m_Character != null ? m_Character.CurrentAudioRemainingTime : 0f;
            set
            {
                if (m_Character != null) m_Character.CurrentAudioRemainingTime = value;
            }
        }

        protected override void Awake()
        {
            if (m_Character == null) Character = GetComponent<VelmoraCharacter>();
            else Character = m_Character;
            if (m_PlaybackSource == null) m_PlaybackSource = GetComponent<AudioSource>();
        }

        protected override void OnEnable()
        {
            var controller = VelmoraController.Instance;
            if (controller != null && !ReferenceEquals(controller, m_SubscribedController))
            {
                controller.OnPacketReceived += OnPacketEvents;
                m_SubscribedController = controller;
            }
            m_PlaybackSource?.Stop();
        }

        protected override void OnDisable()
        {
            if (m_SubscribedController != null) m_SubscribedController.OnPacketReceived -= OnPacketEvents;
            m_SubscribedController = null;
        }

        /// <summary>Keeps the audio chunks of this character's agent.</summary>
        public void OnPacketEvents(VelmoraPacket packet)
        {
            if (m_Character == null || !packet.Involves(m_Character.ID)) return;
            if (packet is AudioChunk chunk) m_AudioChunksQueue.Enqueue(chunk);
        }

        /// <summary>Drops every chunk still waiting.</summary>
        public void Clear()
        {
            while (m_AudioChunksQueue.TryDequeue(out _))
            {
            }
        }

        protected override void Update()
        {
            float dt = Time.DeltaTime;
            float remaining = _CurrentAudioLength;
            if (remaining > 0f)
            {
                remaining -= dt;
                // A clip stopped early (an interruption) ends now, not when its length would have run out.
                if (m_PlaybackSource != null && !m_PlaybackSource.IsPlaying) remaining = 0f;
                if (remaining <= 0f)
                {
                    _CurrentAudioLength = 0f;
                    VelmoraEvents.Raise(OnAudioFinished);
                }
                else
                {
                    _CurrentAudioLength = remaining;
                }
            }

            m_CurrentFixedUpdateTime += dt;
            if (m_CurrentFixedUpdateTime <= k_FixedUpdatePeriod) return;
            m_CurrentFixedUpdateTime = 0f;
            if (IsPlaying || _CurrentAudioLength > 0f) return;
            if (!m_AudioChunksQueue.TryDequeue(out var chunk)) return;
            m_CurrentAudioChunk = chunk;
            PlayChunk(chunk);
        }

        private void PlayChunk(AudioChunk chunk)
        {
            // Decoded before the character is asked, so a chunk that cannot play changes no bookkeeping
            // and raises no start (WavUtility has logged why it was skipped).
            var clip = WavUtility.ToAudioClip(chunk.Chunk.Span, "wav");
            if (clip == null) return;
            var packetId = chunk.PacketId ?? new PacketId();
            if (m_Character != null && !m_Character.IsAudioChunkAvailable(packetId)) return;
            _CurrentAudioLength = clip.Length;
            m_PlaybackSource?.PlayOneShot(clip, 1f);
            VelmoraEvents.Raise(OnAudioStarted, packetId);
        }
    }
}
