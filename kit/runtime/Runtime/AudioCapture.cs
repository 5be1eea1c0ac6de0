using System;
using Platform;
using Platform.Audio;
using Velmora.Audio;

namespace Velmora.Runtime
{
    /// <summary>
    /// Keeps the default microphone recording into a looping one-second buffer and, while capturing,
    /// sends what was recorded as 16 kHz mono 16-bit little-endian PCM to the controller every 0.1 s,
    /// in blocks of 0.1 s (3,200 bytes). The controller switches <see cref="IsCapturing"/> for the agent
    /// the player talks to. A stereo device is mixed down to mono; nothing recorded before capture was
    /// switched on is sent.
    /// </summary>
    public class AudioCapture : Behaviour
    {
        public const int k_SizeofInt16 = 2;
        private const float k_CollectPeriod = 0.1f;

        public int m_AudioRate = 16000;
        public int m_BufferSeconds = 1;

        private int m_BufferSize;
        private int m_BlockSamples;
        private byte[] m_ByteBuffer = Array.Empty<byte>();
        private float[] m_FloatBuffer = Array.Empty<float>();
        private float[] m_MonoBuffer = Array.Empty<float>();
        private AudioClip? m_Recording;
        private float m_CDCounter;
        private int m_LastPosition;
        private bool m_IsCapturing;

        /// <summary>Whether recorded samples are sent. Switching it on starts from what the microphone records from now on.</summary>
        public bool IsCapturing
        {
            get => m_IsCapturing;
            set
            {
                if (value && !m_IsCapturing)
                {
                    // Whatever the microphone heard before the audio session began is not the player's turn.
                    if (m_Recording != null) m_LastPosition = Microphone.GetPosition(null);
                    m_CDCounter = 0f;
                }
                m_IsCapturing = value;
            }
        }

        protected override void Awake()
        {
            m_BufferSize = m_AudioRate * m_BufferSeconds;
            m_BlockSamples = m_AudioRate / 10;
            m_ByteBuffer = new byte[m_BufferSize * k_SizeofInt16];
            m_MonoBuffer = new float[m_BufferSize];
            m_FloatBuffer = new float[m_BufferSize];
        }

        protected override void Start() => StartRecording();

        /// <summary>Starts the default microphone into a looping buffer of <see cref="m_BufferSeconds"/> at <see cref="m_AudioRate"/>.</summary>
        public void StartRecording()
        {
            m_Recording = Microphone.Start(null, true, m_BufferSeconds, m_AudioRate);
            if (m_Recording == null) return;
            if (m_FloatBuffer.Length < m_BufferSize * m_Recording.Channels) m_FloatBuffer = new float[m_BufferSize * m_Recording.Channels];
            m_LastPosition = Microphone.GetPosition(null);
        }

        /// <summary>Ends the default microphone and the capture.</summary>
        public void StopRecording()
        {
            Microphone.End(null);
            m_Recording = null;
            IsCapturing = false;
        }

        protected override void Update()
        {
            // The microphone runs all the time, and is started again whenever the platform stops it.
            if (!Microphone.IsRecording(null)) StartRecording();
            if (!m_IsCapturing) return;
            if (m_CDCounter <= 0f)
            {
                m_CDCounter = k_CollectPeriod;
                Collect();
            }
            m_CDCounter -= Time.DeltaTime;
        }

        protected override void OnDestroy()
        {
            if (World.HasCurrent) Microphone.End(null);
            m_Recording = null;
            m_IsCapturing = false;
        }

        /// <summary>Sends every whole 0.1 s block recorded since the last one; a part block waits for the next collection.</summary>
        private void Collect()
        {
            var recording = m_Recording;
            if (recording == null || !Microphone.IsRecording(null)) return;
            int pos = Microphone.GetPosition(null);
            int available = pos - m_LastPosition;
            if (available < 0) available += m_BufferSize;
            while (available >= m_BlockSamples)
            {
                if (!SendBlock(recording)) return;
                available -= m_BlockSamples;
            }
        }

        private bool SendBlock(AudioClip recording)
        {
            int channels = recording.Channels;
            var frames = m_FloatBuffer.AsSpan(0, m_BlockSamples * channels);
            // A failed read leaves the position where it was, so the next collection tries those samples again.
            if (!recording.GetData(frames, m_LastPosition)) return false;
            m_LastPosition = (m_LastPosition + m_BlockSamples) % m_BufferSize;
            var mono = m_MonoBuffer.AsSpan(0, m_BlockSamples);
            if (channels == 1)
            {
                frames.CopyTo(mono);
            }
            else
            {
                // The service takes one channel: the device's channels are averaged.
                float scale = 1f / channels;
                for (int i = 0; i < mono.Length; i++)
                {
                    float sum = 0f;
                    for (int c = 0; c < channels; c++) sum += frames[i * channels + c];
                    mono[i] = sum * scale;
                }
            }
            var bytes = m_ByteBuffer.AsSpan(0, m_BlockSamples * k_SizeofInt16);
            WavUtility.ConvertAudioClipDataToInt16ByteArray(mono, bytes);
            VelmoraController.Instance?.SendAudio((ReadOnlySpan<byte>)bytes);
            return true;
        }
    }
}
