using System.Collections.Generic;
using System.Numerics;
using Platform;
using Platform.UI;
using Velmora.Runtime;
using Velmora.Sample.UI;
using Velmora.Studio;
using Velmora.Util;

namespace Velmora.Sample
{
    /// <summary>
    /// The player: sends what is typed to the character the player faces, keeps a chat log with one
    /// bubble per utterance of every character, toggles the chat with the back-quote key and goes back
    /// to the character browser.
    /// </summary>
    public class VelmoraPlayer : Behaviour
    {
        /// <summary>Free camera of the player; off while the chat is shown.</summary>
        public VelmoraCameraController? m_CameraController;

        /// <summary>The chat canvas (input field and log).</summary>
        public GameObject? m_GlobalChatCanvas;

        /// <summary>A canvas shown and hidden together with the chat.</summary>
        public GameObject? m_TriggerCanvas;

        public RecordButton? m_RecordButton;

        /// <summary>The log's scroll content: parent of the bubbles, as tall as they are.</summary>
        public RectTransform? m_ContentRT;

        /// <summary>Template of the player's bubbles.</summary>
        public ChatBubble? m_BubbleLeft;

        /// <summary>Template of the characters' bubbles.</summary>
        public ChatBubble? m_BubbleRight;

        public InputField? m_InputField;

        /// <summary>The character browser's canvas, when the scene has one.</summary>
        public RuntimeCanvas? m_RTCanvas;

        /// <summary>Where the player is put back when returning to the browser (position; Euler angles in degrees).</summary>
        public Vector3 m_InitPosition;
        public Vector3 m_InitRotation;

        protected Dictionary<string, ChatBubble> m_Bubbles = new Dictionary<string, ChatBubble>();
        protected Dictionary<string, VelmoraCharacter> m_Characters = new Dictionary<string, VelmoraCharacter>();
        protected Vector2 m_ScreenSize;

        private const float k_FadeOutTime = 0.25f;

        private VelmoraController? m_Controller;

        /// <summary>The bubbles of the log by utterance id.</summary>
        public IReadOnlyDictionary<string, ChatBubble> Bubbles => m_Bubbles;

        private bool m_Started;

        protected override void Start()
        {
            m_Started = true;
            Subscribe();
        }

        // Switched on again after the lobby, the player listens to the controller made for the new choice.
        protected override void OnEnable()
        {
            if (m_Started) Subscribe();
        }

        protected override void OnDestroy()
        {
            if (m_Controller != null) m_Controller.OnStateChanged -= OnControllerStatusChanged;
        }

        private void Subscribe()
        {
            var controller = VelmoraController.Instance;
            if (ReferenceEquals(controller, m_Controller)) return;
            if (m_Controller != null) m_Controller.OnStateChanged -= OnControllerStatusChanged;
            m_Controller = controller;
            if (m_Controller != null) m_Controller.OnStateChanged += OnControllerStatusChanged;
        }

        protected override void Update()
        {
            if (Input.GetKeyUp(KeyCode.BackQuote) && m_GlobalChatCanvas != null)
            {
                ShowChat(!m_GlobalChatCanvas.ActiveSelf);
                if (m_TriggerCanvas != null) m_TriggerCanvas.SetActive(!m_TriggerCanvas.ActiveSelf);
            }
            if (m_GlobalChatCanvas != null && m_GlobalChatCanvas.ActiveSelf
                && (Input.GetKeyUp(KeyCode.Return) || Input.GetKeyUp(KeyCode.KeypadEnter)))
            {
                SendText();
            }
        }

        /// <summary>
        /// Shows or hides the chat. The free camera runs exactly while the chat is hidden: both want the
        /// pointer and the letter keys, so a click into the chat's field would otherwise capture the
        /// pointer and typing would fly the camera.
        /// </summary>
        public void ShowChat(bool shown)
        {
            if (m_GlobalChatCanvas != null) m_GlobalChatCanvas.SetActive(shown);
            if (m_CameraController != null) m_CameraController.Enabled = !shown;
        }

        /// <summary>
        /// Sends the typed line to the character being talked to and empties the field. While no
        /// character can take it (none current, not bound to the service yet, or no session running)
        /// the line stays.
        /// </summary>
        public void SendText()
        {
            if (m_InputField == null || string.IsNullOrEmpty(m_InputField.Text)) return;
            var controller = VelmoraController.Instance;
            var character = controller?.CurrentCharacter;
            // A line that cannot leave now is neither recorded nor shown as said.
            if (character == null || !character.HasRegisteredLiveSession || !controller!.CanSend) return;
            character.SendText(m_InputField.Text);
            m_InputField.Text = "";
        }

        /// <summary>Each new connection starts an empty log fed by every registered character.</summary>
        protected virtual void OnControllerStatusChanged(ControllerStates state)
        {
            if (state != ControllerStates.Connected) return;
            foreach (var bubble in m_Bubbles.Values)
            {
                if (bubble != null) Destroy(bubble.GameObject, k_FadeOutTime);
            }
            m_Bubbles.Clear();
            m_Characters.Clear();
            var controller = VelmoraController.Instance;
            if (controller == null) return;
            foreach (var character in controller.Characters)
            {
                if (character == null) continue;
                m_Characters[character.ID] = character;
                // Once per character, however often the connection comes back.
                character.Event.RemoveListener(OnInteractionStatus);
                character.Event.AddListener(OnInteractionStatus);
            }
        }

        protected virtual void OnInteractionStatus(InteractionStatus status, List<HistoryItem> historyItems)
        {
            if (status != InteractionStatus.HistoryChanged || m_ContentRT == null) return;
            RefreshBubbles(historyItems);
        }

        /// <summary>
        /// One bubble per utterance (a growing utterance updates its own); the content as tall as all of
        /// them. The history lists the newest first, so it is read backwards: bubbles made in one refresh
        /// (a log rebuilt after a new connection) stay in the order the lines were said.
        /// </summary>
        // A downloaded portrait is decoded off the frame loop; the bubble shows it once it is ready.
        private static void ShowPortrait(ChatBubble bubble, VelmoraCharacterData? data)
        {
            if (data == null) return;
            var load = data.LoadThumbnailAsync();
            load.Completed += _ =>
            {
                if (bubble != null && bubble.Icon != null && load.Texture != null) bubble.Icon.Texture = load.Texture;
            };
        }

        protected void RefreshBubbles(List<HistoryItem> historyItems)
        {
            for (int i = historyItems.Count - 1; i >= 0; i--)
            {
                var item = historyItems[i];
                var id = item.UtteranceId ?? "";
                if (!m_Bubbles.TryGetValue(id, out var bubble) || bubble == null)
                {
                    var source = item.Event.Routing?.Source;
                    if (source != null && source.IsPlayer && m_BubbleLeft != null)
                    {
                        bubble = Instantiate(m_BubbleLeft, m_ContentRT);
                        bubble.SetBubble(VelmoraAI.User?.Name ?? "", VelmoraAI.Settings?.DefaultThumbnail, "");
                    }
                    else if (source != null && source.IsAgent && m_BubbleRight != null)
                    {
                        bubble = Instantiate(m_BubbleRight, m_ContentRT);
                        if (source.Id != null && m_Characters.TryGetValue(source.Id, out var character) && character != null)
                        {
                            bubble.SetBubble(character.CharacterName, VelmoraAI.Settings?.DefaultThumbnail, "");
                            ShowPortrait(bubble, character.Data);
                        }
                    }
                    else
                    {
                        continue;
                    }
                    bubble.GameObject.SetActive(true);
                    m_Bubbles[id] = bubble;
                }
                bubble.Text = item.Event.Text ?? "";
            }
            // The bubbles' heights follow their texts at the layout pass, so lay out before adding them up.
            if (World.Current.TryGetFeature<UISystem>(out var ui)) ui.LayoutAll();
            float height = 0f;
            foreach (var bubble in m_Bubbles.Values)
            {
                if (bubble != null) height += bubble.Height;
            }
            m_ContentRT!.SetSize(RectAxis.Vertical, height);
        }

        /// <summary>Ends the conversation and shows the character browser again.</summary>
        public void BackToLobby()
        {
            if (m_RTCanvas == null) return;
            if (m_GlobalChatCanvas != null) m_GlobalChatCanvas.SetActive(false);
            if (m_CameraController != null) m_CameraController.Enabled = true;
            m_RTCanvas.GameObject.SetActive(true);
            m_RTCanvas.BackToLobby();
            Transform.Position = m_InitPosition;
            Transform.EulerAngles = m_InitRotation;
        }
    }
}
