using System;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Velmora.Audio;
using Velmora.Packets;
using Velmora.Runtime;
using Velmora.Util;

namespace Velmora.Model
{
    /// <summary>
    /// Moves a character's mouth while its speech plays: the chunk's phoneme timings become a queue of
    /// (viseme, start time) pairs through the face table, and every physics step the previous viseme's
    /// blend shape ramps down while the current one ramps up, never beyond <see cref="m_LipExpression"/>.
    /// Viseme v is blend shape "viseme_sil" + v (0 is silence); between chunks the mouth is shut.
    /// </summary>
    public class VelmoraLipAnimation : Behaviour
    {
        public const int k_VisemeLength = 15;
        private const string k_SilenceShape = "viseme_sil";

        public FacialAnimationData? m_FaceAnimData;

        /// <summary>Upper limit of a spoken viseme's weight.</summary>
        public float m_LipExpression = 0.7f;

        /// <summary>The skinned face mesh; the first one under the character when not set.</summary>
        public SkinnedMeshRenderer? m_Skin;

        // (viseme index, start time in seconds); (0, 0) is none.
        private Vector2 m_CurrViseme;
        private Vector2 m_LastViseme;
        private float m_PassedTime;
        private int m_VisemeIndex;
        private ConcurrentQueue<Vector2>? m_VisemeMap;
        private AudioInteraction? m_SubscribedAudio;
        private AvatarFace m_Face;

        public VelmoraCharacter? Character { get; set; }

        /// <summary>Seconds since the current chunk started.</summary>
        public float PassedTime => m_PassedTime;

        /// <summary>The blend shape index of viseme 0.</summary>
        public int VisemeIndex => m_VisemeIndex;

        protected override void Awake() => Init();

        /// <summary>Finds the character and face mesh when they are not set, empties the queue and maps the blend shapes.</summary>
        public void Init()
        {
            if (Character == null) Character = GetComponent<VelmoraCharacter>();
            m_Face.Refresh(Character, ref m_Skin);
            m_FaceAnimData ??= FacialAnimationData.CreateDefault();
            m_VisemeMap ??= new ConcurrentQueue<Vector2>();
            m_VisemeMap.Clear();
            MapBlendShapes();
        }

        // A new avatar brings a new face: its visemes are looked up again.
        private void FollowAvatar()
        {
            if (!m_Face.Refresh(Character, ref m_Skin)) return;
            m_VisemeIndex = 0;
            MapBlendShapes();
        }

        private void MapBlendShapes()
        {
            if (m_Skin == null) return;
            for (int i = 0; i < m_Skin.BlendShapeCount; i++)
            {
                if (m_Skin.GetBlendShapeName(i) != k_SilenceShape) continue;
                m_VisemeIndex = i;
                VelmoraLog.Log(string.Format(CultureInfo.InvariantCulture, "Find Viseme Index {0}", i));
                return;
            }
        }

        protected override void OnEnable() => Subscribe();

        // The playback component may have been added after this one: its start is subscribed to as well.
        protected override void Start() => Subscribe();

        protected override void OnDisable()
        {
            if (m_SubscribedAudio == null) return;
            m_SubscribedAudio.OnAudioStarted -= OnAudioStarted;
            m_SubscribedAudio.OnAudioFinished -= OnAudioFinished;
            m_SubscribedAudio = null;
        }

        private void Subscribe()
        {
            var audio = Character != null ? Character.Audio : null;
            if (audio == null || ReferenceEquals(audio, m_SubscribedAudio)) return;
            OnDisable();
            audio.OnAudioStarted += OnAudioStarted;
            audio.OnAudioFinished += OnAudioFinished;
            m_SubscribedAudio = audio;
        }

        /// <summary>Queues the visemes of the chunk that has just started; a muted character keeps its mouth shut.</summary>
        public void OnAudioStarted(PacketId id)
        {
            _ = id;
            FollowAvatar();
            Reset();
            var audio = Character != null ? Character.Audio : null;
            if (audio == null || audio.IsMute) return;
            var phonemes = audio.CurrentChunk?.PhonemeInfo;
            if (phonemes == null) return;
            foreach (var info in phonemes)
            {
                if (info == null) continue;
                if (!TryStartSeconds(info.StartOffset, out float start)) continue;
                int viseme = m_FaceAnimData?.VisemeOf(info.Phoneme) ?? -1;
                m_VisemeMap!.Enqueue(new Vector2(viseme, start));
            }
        }

        public void OnAudioFinished() => Reset();

        // A start the service got wrong (before the chunk, or seconds and nanoseconds of opposite
        // signs, which the duration type refuses to convert) is skipped like a phoneme missing from
        // the table. No start at all is 0, which the ramp passes over.
        private static bool TryStartSeconds(Google.Protobuf.WellKnownTypes.Duration? offset, out float seconds)
        {
            seconds = 0f;
            if (offset == null) return true;
            if (offset.Seconds < 0 || offset.Nanos < 0 || offset.Nanos >= 1_000_000_000) return false;
            seconds = (float)(offset.Seconds + offset.Nanos * 1e-9);
            return true;
        }

        private void Reset()
        {
            m_VisemeMap?.Clear();
            m_CurrViseme = Vector2.Zero;
            m_LastViseme = Vector2.Zero;
            m_PassedTime = 0f;
            ShutMouth();
        }

        private void ShutMouth()
        {
            if (m_Skin == null) return;
            SetWeight(m_VisemeIndex, 1f);
            for (int v = 1; v < k_VisemeLength; v++) SetWeight(m_VisemeIndex + v, 0f);
        }

        protected override void FixedUpdate()
        {
            m_PassedTime += Time.FixedDeltaTime;
            FollowAvatar();
            if (m_Skin == null || m_VisemeMap == null) return;
            if (m_PassedTime >= m_CurrViseme.Y)
            {
                m_LastViseme = m_CurrViseme;
                m_CurrViseme = Vector2.Zero;
            }
            // A pair starting at 0 or with a phoneme missing from the table is passed over.
            while ((m_CurrViseme.Y == 0f || m_CurrViseme.X < 0f) && m_VisemeMap.TryDequeue(out var next)) m_CurrViseme = next;
            if (m_LastViseme.Y > 0f && m_LastViseme.X >= 0f) Ramp(m_LastViseme, up: false);
            if (m_CurrViseme.Y > 0f && m_CurrViseme.X >= 0f) Ramp(m_CurrViseme, up: true);
        }

        private void Ramp(Vector2 viseme, bool up)
        {
            int v = (int)viseme.X;
            float step = Time.FixedDeltaTime / (m_CurrViseme.Y - m_LastViseme.Y);
            if (v == 0)
            {
                // A pause shuts the mouth. Leaving it only lowers the silence shape: shutting the mouth
                // again on every step would hold the next viseme at a single step's weight.
                if (up) ShutMouth();
                else if (step > 0f) SetWeight(m_VisemeIndex, Math.Clamp(GetWeight(m_VisemeIndex) - step, 0f, 1f));
                return;
            }
            if (step <= 0f) return;
            int shape = m_VisemeIndex + v;
            float w = GetWeight(shape) + (up ? step : -step);
            SetWeight(shape, Math.Clamp(w, 0f, m_LipExpression));
        }

        private float GetWeight(int shape) => shape < m_Skin!.BlendShapeCount ? m_Skin.GetBlendShapeWeight(shape) : 0f;

        private void SetWeight(int shape, float weight)
        {
            if (shape < m_Skin!.BlendShapeCount) m_Skin.SetBlendShapeWeight(shape, weight);
        }
    }
}
