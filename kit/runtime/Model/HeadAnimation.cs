using System.Collections;
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Velmora.Packets;
using Velmora.Runtime;
using Velmora.Util;
using GestureType = Velmora.Grpc.GestureEvent.Types.Type;
using SpaffCode = Velmora.Grpc.EmotionEvent.Types.SpaffCode;

namespace Velmora.Model
{
    /// <summary>
    /// Turns the character's head towards the player while it is the character talked to (the
    /// animator's look-at, eased in and out over about a hundred passes) and blends the face to the
    /// expression of each emotion the service sends, through the expression lists of the face table.
    /// Put it on the character's object, beside the animator: the look-at runs in its IK pass.
    /// </summary>
    public class HeadAnimation : Behaviour, VelmoraAnimation, IEyeHeadAnimLoader
    {
        private const float k_LookAtStep = 0.01f;
        private const float k_BlendRate = 0.15f;

        /// <summary>Resource path of a head-and-eye movement description, for a separate eye-movement package.</summary>
        public string m_HeadEyeAsset = "Animations/HeadEyeMovement";

        /// <summary>The expression lists; the default face table when not set.</summary>
        public FacialAnimationData? m_FaceData;

        /// <summary>Seconds of an expression blend.</summary>
        public float m_MorphTime = 0.5f;

        private Transform? m_trLookAt;
        private Transform? m_Transform;
        private Vector3 m_vecInitPosition;
        private Vector3 m_vecInitEuler;

        /// <summary>The face mesh; the first skinned mesh of the character's avatar when not set.</summary>
        public SkinnedMeshRenderer? m_Skin;

        private FacialAnimation? m_LastFacial;
        private float m_LookAtWeight;
        private AvatarFace m_Face;
        private VelmoraController? m_SubscribedController;

        public Animator? Animator { get; set; }

        public VelmoraCharacter? Character { get; set; }

        /// <summary>What the head turns to: the player while this is the current character, else none.</summary>
        public Transform? LookTarget => m_trLookAt;

        public float LookAtWeight => m_LookAtWeight;

        /// <summary>The expression last blended to its end.</summary>
        public FacialAnimation? LastFacial => m_LastFacial;

        protected override void Awake()
        {
            m_Transform = Transform;
            if (Animator == null) Animator = GetComponent<Animator>();
            if (Character == null) Character = GetComponent<VelmoraCharacter>();
            m_FaceData ??= FacialAnimationData.CreateDefault();
            m_Face.Refresh(Character, ref m_Skin);
        }

        protected override void OnEnable()
        {
            m_Transform ??= Transform;
            m_vecInitPosition = m_Transform.LocalPosition;
            m_vecInitEuler = m_Transform.LocalEulerAngles;
            Subscribe();
        }

        protected override void Start() => Subscribe();

        protected override void OnDisable()
        {
            if (m_SubscribedController == null) return;
            m_SubscribedController.OnCharacterChanged -= OnCharacterChanged;
            m_SubscribedController.OnPacketReceived -= OnPacketEvents;
            m_SubscribedController = null;
        }

        private void Subscribe()
        {
            var controller = VelmoraController.Instance;
            if (controller == null || ReferenceEquals(controller, m_SubscribedController)) return;
            OnDisable();
            controller.OnCharacterChanged += OnCharacterChanged;
            controller.OnPacketReceived += OnPacketEvents;
            m_SubscribedController = controller;
        }

        public void HandleMainStatus(AnimMainStatus status)
        {
        }

        public void HandleGesture(GestureType gesture)
        {
        }

        /// <summary>Blends the face to the expression of <paramref name="spaffCode"/>, unless it already shows it.</summary>
        public void HandleEmotion(SpaffCode spaffCode)
        {
            var name = ExpressionOf(spaffCode);
            FacialAnimation? target = null;
            foreach (var facial in m_FaceData?.emotions ?? new System.Collections.Generic.List<FacialAnimation>())
            {
                if (facial != null && facial.emotion == name)
                {
                    target = facial;
                    break;
                }
            }
            if (target == null || ReferenceEquals(target, m_LastFacial)) return;
            StartRoutine(MorphFace(target));
        }

        /// <summary>The expression an emotion code shows.</summary>
        public static string ExpressionOf(SpaffCode spaffCode) => spaffCode switch
        {
            SpaffCode.Disgust or SpaffCode.Contempt or SpaffCode.Criticism => "Disgust",
            SpaffCode.Belligerence or SpaffCode.Domineering or SpaffCode.Anger => "Anger",
            SpaffCode.Tension or SpaffCode.TenseHumor or SpaffCode.Defensiveness or SpaffCode.Stonewalling => "Fear",
            SpaffCode.Whining or SpaffCode.Sadness => "Sadness",
            SpaffCode.Interest or SpaffCode.Affection => "Anticipation",
            SpaffCode.Humor or SpaffCode.Joy => "Joy",
            SpaffCode.Surprise => "Surprise",
            _ => "Neutral",
        };

        // Each physics step closes 15 % of the way to the new weights, for m_MorphTime worth of steps.
        private IEnumerator MorphFace(FacialAnimation target)
        {
            m_Face.Refresh(Character, ref m_Skin);
            if (m_Skin == null) yield break;
            float t = 0f;
            while (t < m_MorphTime)
            {
                m_Face.Refresh(Character, ref m_Skin);
                if (m_Skin == null) yield break;
                for (int i = 0; i < m_Skin.BlendShapeCount; i++)
                {
                    var shape = m_Skin.GetBlendShapeName(i);
                    var last = StateOf(m_LastFacial, shape);
                    var next = StateOf(target, shape);
                    float w = m_Skin.GetBlendShapeWeight(i);
                    if (next != null) m_Skin.SetBlendShapeWeight(i, w + (next.morphWeight - w) * k_BlendRate);
                    else if (last != null) m_Skin.SetBlendShapeWeight(i, w + (0f - w) * k_BlendRate);
                }
                t += Time.FixedDeltaTime;
                yield return new WaitForFixedUpdate();
            }
            m_LastFacial = target;
        }

        private static MorphState? StateOf(FacialAnimation? facial, string shape)
        {
            if (facial?.morphStates == null) return null;
            foreach (var state in facial.morphStates)
            {
                if (state != null && state.morphName == shape) return state;
            }
            return null;
        }

        /// <summary>Only points at the detailed head and eye movement an eye-movement package could add.</summary>
        public void SetupHeadMovement(GameObject avatar)
        {
            VelmoraLog.Log("Detailed head and eye movement for " + avatar.Name + " can be added by loading the resource " + m_HeadEyeAsset + " as text and reading it with an eye-movement package.");
        }

        public void OnCharacterChanged(VelmoraCharacter? oldChar, VelmoraCharacter? newChar)
        {
            if (Character == null) return;
            if (ReferenceEquals(oldChar, Character)) m_trLookAt = null;
            else if (ReferenceEquals(newChar, Character))
            {
                var player = VelmoraController.Player;
                m_trLookAt = player != null ? player.Transform : null;
            }
        }

        public void OnPacketEvents(VelmoraPacket packet)
        {
            if (Character == null || !packet.Involves(Character.ID)) return;
            if (packet is EmotionEvent emotion) HandleEmotion(emotion.SpaffCode);
        }

        protected override void OnAnimatorIK(int layerIndex)
        {
            if (Animator == null) return;
            if (m_trLookAt == null)
            {
                // Looking away, the character's object settles back where it stood.
                if (m_Transform != null)
                {
                    m_Transform.LocalPosition = m_vecInitPosition;
                    m_Transform.LocalEulerAngles = m_vecInitEuler;
                }
                m_LookAtWeight = Mathf.Clamp(m_LookAtWeight - k_LookAtStep, 0f, 1f);
                Animator.SetLookAtWeight(m_LookAtWeight);
                return;
            }
            m_LookAtWeight = Mathf.Clamp(m_LookAtWeight + k_LookAtStep, 0f, 1f);
            Animator.SetLookAtWeight(m_LookAtWeight);
            Animator.SetLookAtPosition(m_trLookAt.Position);
        }
    }
}
