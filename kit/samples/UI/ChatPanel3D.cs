using System.Collections.Generic;
using Platform;
using Platform.UI;
using Velmora.Runtime;
using Velmora.Util;

namespace Velmora.Sample.UI
{
    /// <summary>A chat log placed in the world next to one character and fed by that character's history alone.</summary>
    public class ChatPanel3D : Behaviour
    {
        private const float k_FadeOutTime = 0.25f;

        /// <summary>Template of the player's bubbles.</summary>
        public ChatBubble? m_LeftBubble;

        /// <summary>Template of the character's bubbles.</summary>
        public ChatBubble? m_RightBubble;

        /// <summary>Parent of the bubbles.</summary>
        public RectTransform? m_PanelAnchor;

        /// <summary>The character whose history is shown.</summary>
        public VelmoraCharacter? m_Owner;

        protected Dictionary<string, ChatBubble> m_Bubbles = new Dictionary<string, ChatBubble>(12);

        public IReadOnlyDictionary<string, ChatBubble> Bubbles => m_Bubbles;

        protected override void OnEnable()
        {
            foreach (var bubble in m_Bubbles.Values)
            {
                if (bubble != null) Destroy(bubble.GameObject, k_FadeOutTime);
            }
            m_Bubbles.Clear();
            if (m_Owner == null) return;
            // Kept while switched off (the history goes on), and added once however often it is switched on.
            m_Owner.Event.RemoveListener(OnInteractionStatus);
            m_Owner.Event.AddListener(OnInteractionStatus);
        }

        protected virtual void OnInteractionStatus(InteractionStatus status, List<HistoryItem> historyItems)
        {
            if (status != InteractionStatus.HistoryChanged || m_Owner == null) return;
            // Oldest first, so bubbles made together keep the order the lines were said in.
            for (int i = historyItems.Count - 1; i >= 0; i--)
            {
                var item = historyItems[i];
                var id = item.UtteranceId ?? "";
                if (!m_Bubbles.TryGetValue(id, out var bubble) || bubble == null)
                {
                    var routing = item.Event.Routing;
                    if (routing?.Source != null && routing.Source.IsPlayer && routing.Target?.Id == m_Owner.ID && m_LeftBubble != null)
                    {
                        bubble = Instantiate(m_LeftBubble, m_PanelAnchor);
                        bubble.CharacterName = VelmoraAI.User?.Name ?? "";
                    }
                    else if (routing?.Source != null && routing.Source.IsAgent && routing.Source.Id == m_Owner.ID && m_RightBubble != null)
                    {
                        bubble = Instantiate(m_RightBubble, m_PanelAnchor);
                        bubble.CharacterName = m_Owner.CharacterName;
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
        }
    }
}
