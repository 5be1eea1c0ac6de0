using System;
using System.Collections.Concurrent;
using System.Globalization;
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
    /// out or was stopped. What waits is bounded (in seconds of speech and in bytes) and so is one
    /// clip's length: a service that sends more than can be played loses the excess, with one warning.
    /// </summary>
    public class AudioInteraction : Behaviour
    {
        private const float k_FixedUpdatePeriod = 0.1f;

        /// <summary>At most this much speech (seconds) waits to play; chunks beyond it are dropped.</summary>
        public float m_MaxQueuedSeconds = 120f;

        /// <summary>At most this many bytes of chunks wait to play; chunks beyond it are dropped.</summary>
        public long m_MaxQueuedBytes = 32L << 20;

        /// <summary>A clip plays at most this long; the rest of its chunk is never decoded.</summary>
        public float m_MaxClipSeconds = 60f;

        private readonly ConcurrentQueue<AudioChunk> m_AudioChunksQueue = new ConcurrentQueue<AudioChunk>();
        private readonly object m_QueueLock = new object();
        private double m_QueuedSeconds;
        private long m_QueuedBytes;
        private bool m_WarnedFull;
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

        /// <summary>Seconds of speech waiting to play (each chunk counted up to the clip bound).</summary>
        public float QueuedSeconds
        {
            get
            {
                lock (m_QueueLock) return (float)m_QueuedSeconds;
            }
        }

        /// <summary>Bytes of the chunks waiting to play.</summary>
        public long QueuedBytes
        {
            get
            {
                lock (m_QueueLock) return m_QueuedBytes;
            }
        }

        /// <summary>
        /// Keeps the audio chunks of this character's agent, while they fit the bounds of what may wait;
        /// a chunk of an interaction the player has already cut off is dropped at once.
        /// </summary>
        public void OnPacketEvents(VelmoraPacket packet)
        {
            if (m_Character == null || !packet.Involves(m_Character.ID)) return;
            if (packet is not AudioChunk chunk) return;
            if (IsCanceled(chunk)) return;
            Enqueue(chunk);
        }

        private void Enqueue(AudioChunk chunk)
        {
            var bytes = chunk.Chunk.Span;
            double seconds = Math.Min(WavUtility.Seconds(bytes), m_MaxClipSeconds);
            lock (m_QueueLock)
            {
                // An empty queue always takes the chunk: its clip is bounded on its own.
                bool fits = m_AudioChunksQueue.IsEmpty
                    || (m_QueuedSeconds + seconds <= m_MaxQueuedSeconds && m_QueuedBytes + bytes.Length <= m_MaxQueuedBytes);
                if (!fits)
                {
                    if (!m_WarnedFull)
                    {
                        m_WarnedFull = true;
                        VelmoraLog.LogWarning(string.Format(CultureInfo.InvariantCulture,
                            "The speech of {0} waiting to play is full ({1:F0} s, {2:F1} MiB): further audio is dropped until it has played.",
                            m_Character?.CharacterName ?? "", m_QueuedSeconds, m_QueuedBytes / 1048576.0));
                    }
                    return;
                }
                m_AudioChunksQueue.Enqueue(chunk);
                m_QueuedSeconds += seconds;
                m_QueuedBytes += bytes.Length;
            }
        }

        private bool TryDequeue(out AudioChunk chunk)
        {
            lock (m_QueueLock)
            {
                if (!m_AudioChunksQueue.TryDequeue(out chunk!)) return false;
                if (m_AudioChunksQueue.IsEmpty)
                {
                    // Emptied: the next backlog is warned about again.
                    m_QueuedSeconds = 0;
                    m_QueuedBytes = 0;
                    m_WarnedFull = false;
                }
                else
                {
                    m_QueuedSeconds = Math.Max(0, m_QueuedSeconds - Math.Min(WavUtility.Seconds(chunk.Chunk.Span), m_MaxClipSeconds));
                    m_QueuedBytes -= chunk.Chunk.Length;
                }
                return true;
            }
        }

        private bool IsCanceled(AudioChunk chunk) => m_Character != null && m_Character.History.IsInteractionCanceled(chunk.PacketId?.InteractionId);

        /// <summary>Drops every chunk still waiting.</summary>
        public void Clear()
        {
            while (TryDequeue(out _))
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
            while (TryDequeue(out var chunk))
            {
                // The rest of an interaction the player has cut off goes without a decode and without
                // taking this poll, so the next reply does not wait behind it.
                if (IsCanceled(chunk)) continue;
                m_CurrentAudioChunk = chunk;
                PlayChunk(chunk);
                return;
            }
        }

        private void PlayChunk(AudioChunk chunk)
        {
            // Decoded before the character is asked, so a chunk that cannot play changes no bookkeeping
            // and raises no start (WavUtility has logged why it was skipped).
            var clip = WavUtility.ToAudioClip(chunk.Chunk.Span, "wav", m_MaxClipSeconds);
            if (clip == null) return;
            var packetId = chunk.PacketId ?? new PacketId();
            if (m_Character != null && !m_Character.IsAudioChunkAvailable(packetId)) return;
            _CurrentAudioLength = clip.Length;
            m_PlaybackSource?.PlayOneShot(clip, 1f);
            VelmoraEvents.Raise(OnAudioStarted, packetId);
        }
    }
}
