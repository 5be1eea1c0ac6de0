/*
 * Incoming conversation events are turned into integer and float parameters on one animator, and
 * the animator's own controller decides what plays. Subscribe attaches handlers to the shared
 * controller and to the character's audio, and remembers both sources so that OnDisable can detach
 * from exactly those. Selection, connection and audio events all end in HandleMainStatus, while
 * packets pass through OnPacketEvents to HandleEmotion or HandleGesture, which look up a table row
 * by the numeric value of the event. MainStatus holds a single value, so the latest event wins
 * whichever source it came from.
 */
using System;
using Platform;
using Platform.Animation;
using Velmora.Audio;
using Velmora.Packets;
using Velmora.Runtime;
using Velmora.Util;
using GestureType = Velmora.Grpc.GestureEvent.Types.Type;
using SpaffCode = Velmora.Grpc.EmotionEvent.Types.SpaffCode;

namespace Velmora.Model
{
    /// <summary>
    /// Drives a character's animator from the conversation: "MainStatus" from selection (hello,
    /// goodbye), connection and speech (talking, neutral), and "Emotion" and "Gesture" from the
    /// service's emotion and gesture events through fixed tables, with "Random" and "RemainSec" set
    /// beside them for the controller to vary its choice.
    /// </summary>
    public class BodyAnimation : Behaviour, VelmoraAnimation
    {
        /// <summary>
        /// Parameter names are hashed once for the type, so the setters pass an int instead of a
        /// string on each event. The names must match the parameters of the animator controller
        /// exactly, including case.
        /// </summary>
        private static readonly int s_MainStatus = Animator.StringToHash("MainStatus");
        private static readonly int s_Emotion = Animator.StringToHash("Emotion");
        private static readonly int s_Gesture = Animator.StringToHash("Gesture");
        private static readonly int s_Random = Animator.StringToHash("Random");
        private static readonly int s_RemainSec = Animator.StringToHash("RemainSec");

        // Per emotion code: the name the character shows, and the "Emotion" or "Gesture" it sets (-1: left alone).
        private static readonly (string Name, int Emotion, int Gesture)[] s_Emotions =
        {
            ("Neutral", (int)Util.Emotion.Neutral, (int)Util.Gesture.Neutral),
            ("Disgust", -1, (int)Util.Gesture.Disgusted),
            ("Contempt", (int)Util.Emotion.Angry, -1),
            ("Belligerence", (int)Util.Emotion.Angry, -1),
            ("Domineering", (int)Util.Emotion.Angry, -1),
            ("Criticism", (int)Util.Emotion.Angry, -1),
            ("Anger", (int)Util.Emotion.Angry, -1),
            ("Tension", (int)Util.Emotion.Fear, -1),
            ("TenseHumor", (int)Util.Emotion.Fear, -1),
            ("Defensiveness", (int)Util.Emotion.Angry, -1),
            ("Whining", (int)Util.Emotion.Sad, -1),
            ("Sadness", (int)Util.Emotion.Sad, -1),
            ("Stonewalling", (int)Util.Emotion.Fear, -1),
            ("Interest", (int)Util.Emotion.Happy, -1),
            ("Validation", -1, (int)Util.Gesture.Confuse),
            ("Affection", (int)Util.Emotion.Happy, -1),
            ("Humor", (int)Util.Emotion.Happy, -1),
            ("Surprise", -1, (int)Util.Gesture.Surprise),
            ("Joy", (int)Util.Emotion.Happy, -1),
        };

        // Per gesture type: the name the character shows and the "Gesture" it sets; a farewell says goodbye instead.
        private static readonly (string Name, int Gesture)[] s_Gestures =
        {
            ("Greeting", (int)Util.Gesture.Greetings),
            ("Farewell", -1),
            ("Agreement", (int)Util.Gesture.Acknowledge),
            ("Disagreement", (int)Util.Gesture.Disagree),
            ("Gratitude", (int)Util.Gesture.Thank),
            ("Celebration", (int)Util.Gesture.Celebrate),
            ("Boredom", (int)Util.Gesture.Bore),
            ("Uncertainty", (int)Util.Gesture.Confuse),
        };

        /// <summary>
        /// The sources the handlers are attached to now, or null when detached. Subscribe compares
        /// against them to avoid attaching twice, and OnDisable detaches through them because the
        /// current instance or audio may be a different object by then.
        /// </summary>
        private VelmoraController? m_SubscribedController;
        private AudioInteraction? m_SubscribedAudio;

        public Animator? Animator { get; set; }

        public VelmoraCharacter? Character { get; set; }

        protected override void Awake()
        {
            // A reference assigned before Awake is kept; the component lookup only fills a gap.
            if (Animator == null) Animator = GetComponent<Animator>();
            if (Character == null) Character = GetComponent<VelmoraCharacter>();
        }

        /// <summary>
        /// Subscribing here as well as in Start restores the handlers after a disable and enable,
        /// since Start runs only once.
        /// </summary>
        protected override void OnEnable() => Subscribe();

        // The controller or the playback component may have woken after this one.
        protected override void Start() => Subscribe();

        protected override void OnDisable()
        {
            if (m_SubscribedController != null)
            {
                m_SubscribedController.OnCharacterChanged -= OnCharacterChanged;
                m_SubscribedController.OnStateChanged -= OnStatusChanged;
                m_SubscribedController.OnPacketReceived -= OnPacketEvents;
                m_SubscribedController = null;
            }
            if (m_SubscribedAudio != null)
            {
                m_SubscribedAudio.OnAudioStarted -= OnAudioStarted;
                m_SubscribedAudio.OnAudioFinished -= OnAudioFinished;
                m_SubscribedAudio = null;
            }
        }

        /// <summary>
        /// Can be called repeatedly: a source already held is skipped, a different one replaces it
        /// after the old handlers are removed, and a missing one leaves the present subscription
        /// untouched. Without the reference check, the calls from OnEnable and Start would attach
        /// each handler twice and every event would be handled twice.
        /// </summary>
        private void Subscribe()
        {
            var controller = VelmoraController.Instance;
            if (controller != null && !ReferenceEquals(controller, m_SubscribedController))
            {
                if (m_SubscribedController != null)
                {
                    m_SubscribedController.OnCharacterChanged -= OnCharacterChanged;
                    m_SubscribedController.OnStateChanged -= OnStatusChanged;
                    m_SubscribedController.OnPacketReceived -= OnPacketEvents;
                }
                controller.OnCharacterChanged += OnCharacterChanged;
                controller.OnStateChanged += OnStatusChanged;
                controller.OnPacketReceived += OnPacketEvents;
                m_SubscribedController = controller;
            }
            // The audio is reached through the character, so this half does nothing until
            // Character is set and has its audio; the controller half above does not depend on it.
            var audio = Character != null ? Character.Audio : null;
            if (audio != null && !ReferenceEquals(audio, m_SubscribedAudio))
            {
                if (m_SubscribedAudio != null)
                {
                    m_SubscribedAudio.OnAudioStarted -= OnAudioStarted;
                    m_SubscribedAudio.OnAudioFinished -= OnAudioFinished;
                }
                audio.OnAudioStarted += OnAudioStarted;
                audio.OnAudioFinished += OnAudioFinished;
                m_SubscribedAudio = audio;
            }
        }

        public void HandleMainStatus(AnimMainStatus status)
        {
            if (Animator != null) Animator.SetInteger(s_MainStatus, (int)status);
        }

        /// <summary>Shows the emotion: its name on the character, its row of the emotion table on the animator.</summary>
        public void HandleEmotion(SpaffCode spaffCode)
        {
            // The numeric code is the row index, so the order of s_Emotions must follow the enum's
            // values; inserting or moving a row shifts the meaning of those after it.
            int code = (int)spaffCode;
            bool known = code >= 0 && code < s_Emotions.Length;
            // A code outside the table is still shown, as its plain number, though the animator's
            // Emotion and Gesture then stay as they were.
            if (Character != null) Character.Emotion = known ? s_Emotions[code].Name : code.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SetRandomAndRemaining();
            if (!known || Animator == null) return;
            var row = s_Emotions[code];
            // A -1 skips the write, so the earlier value persists. Joy, for example, sets Emotion
            // to Happy and leaves Gesture alone, whereas Disgust sets Gesture and leaves Emotion;
            // the Neutral row has a value for both.
            if (row.Emotion >= 0) Animator.SetInteger(s_Emotion, row.Emotion);
            if (row.Gesture >= 0) Animator.SetInteger(s_Gesture, row.Gesture);
        }

        /// <summary>Shows the gesture: its name on the character, its row of the gesture table on the animator.</summary>
        public void HandleGesture(GestureType gesture)
        {
            int type = (int)gesture;
            bool known = type >= 0 && type < s_Gestures.Length;
            if (Character != null) Character.Gesture = known ? s_Gestures[type].Name : type.ToString(System.Globalization.CultureInfo.InvariantCulture);
            SetRandomAndRemaining();
            if (!known || Animator == null) return;
            // Farewell is caught before the table value is used, because its row holds -1 and the
            // other branch would write that to Gesture unchecked.
            if (gesture == GestureType.Farewell) Animator.SetInteger(s_MainStatus, (int)AnimMainStatus.Goodbye);
            else Animator.SetInteger(s_Gesture, s_Gestures[type].Gesture);
        }

        // "Random" is 0 or 1 so the controller can pick between two takes; "RemainSec" is the speech still to come.
        private void SetRandomAndRemaining()
        {
            if (Animator == null) return;
            // The draw is split at zero: 0.4 gives 1, while -0.4 or exactly 0 gives 0.
            Animator.SetFloat(s_Random, Rng.Range(-1f, 1f) > 0f ? 1f : 0f);
            Animator.SetFloat(s_RemainSec, Character != null ? Character.CurrentAudioRemainingTime : 0f);
        }

        public void OnCharacterChanged(VelmoraCharacter? oldCharacter, VelmoraCharacter? newCharacter)
        {
            if (Character == null) return;
            // The character being left is tested first, so if old and new are both this character
            // the result is Goodbye. A change between two other characters does nothing.
            if (ReferenceEquals(oldCharacter, Character)) HandleMainStatus(AnimMainStatus.Goodbye);
            else if (ReferenceEquals(newCharacter, Character)) HandleMainStatus(AnimMainStatus.Hello);
        }

        public void OnStatusChanged(ControllerStates state)
        {
            // Other states leave MainStatus as it is, so losing the connection does not by itself
            // change the pose.
            if (state == ControllerStates.Connected) HandleMainStatus(AnimMainStatus.Neutral);
        }

        public void OnAudioStarted(PacketId id)
        {
            // The id is required by the event's signature; any audio that starts on this
            // character's playback counts as talking.
            _ = id;
            HandleMainStatus(AnimMainStatus.Talking);
        }

        public void OnAudioFinished() => HandleMainStatus(AnimMainStatus.Neutral);

        /// <summary>Emotions and gestures of this character's agent go to the animator.</summary>
        public void OnPacketEvents(VelmoraPacket packet)
        {
            // The controller's packets are not limited to this character, so those that do not
            // involve its ID are dropped here. With no animator the packet is dropped too, and the
            // character's Emotion and Gesture names are not updated from it.
            if (Animator == null || Character == null || !packet.Involves(Character.ID)) return;
            switch (packet)
            {
                case EmotionEvent emotion:
                    HandleEmotion(emotion.SpaffCode);
                    break;
                case GestureEvent gesture:
                    HandleGesture(gesture.Simple);
                    break;
            }
        }
    }
}
