using System;
using System.Collections.Generic;
using System.Numerics;
using Platform;
using Platform.UI;
using Velmora.Util;

namespace Velmora.Runtime
{
    /// <summary>
    /// A pager over "All Characters" and the user's workspaces, each page a board of character cards
    /// sorted by brain name. Cards come from a pool that grows a batch at a time and are only ever
    /// deactivated, never destroyed.
    /// </summary>
    public class CharacterChooserPanel : Behaviour
    {
        public const string k_AllCharacters = "All Characters";
        private const int k_CardsPerHeight = 12;

        /// <summary>The current page's title.</summary>
        public Text? m_Title;

        /// <summary>The card template.</summary>
        public CharacterChooser? m_CharChooser;

        /// <summary>The scrolled board: parent of the cards.</summary>
        public RectTransform? m_Anchor;

        /// <summary>Cards made per batch.</summary>
        public int m_CacheItems = 12;

        /// <summary>Board height per batch of cards.</summary>
        public float m_BoardHeight = 800f;

        /// <summary>Cards per row of the board.</summary>
        public int m_Columns = 4;

        public int m_WorkspaceIndex;
        public List<string> m_WorkspaceList = new List<string>();
        public SortedDictionary<string, CharacterChooser> m_CharList = new SortedDictionary<string, CharacterChooser>(StringComparer.Ordinal);
        public int m_Characters;

        private string m_ShownTitle = "";

        public string Title
        {
            get => m_ShownTitle;
            set
            {
                m_ShownTitle = value ?? "";
                m_Title?.SetLiteral(m_ShownTitle);
            }
        }

        public void Clear()
        {
            m_Characters = 0;
            m_CharList.Clear();
            if (m_Anchor == null) return;
            foreach (var child in m_Anchor.Children)
            {
                var card = child.GameObject.GetComponent<CharacterChooser>();
                if (card != null) card.ClearList();
                child.GameObject.SetActive(false);
            }
        }

        /// <summary>
        /// <see cref="Clear"/>, and the pages too: a new fetch starts with no pager, as the first one
        /// did, until <see cref="EstablishWSList"/> builds its own.
        /// </summary>
        public void ClearPages()
        {
            m_WorkspaceList.Clear();
            m_WorkspaceIndex = 0;
            Title = "";
            Clear();
        }

        public void Spawn(VelmoraCharacterData charData)
        {
            if (m_Anchor == null) return;
            m_Characters++;
            if (m_Characters >= m_Anchor.ChildCount && m_CharChooser != null)
            {
                for (int i = 0; i < m_CacheItems; i++)
                {
                    var card = Instantiate(m_CharChooser, m_Anchor);
                    card.GameObject.SetActive(false);
                }
                m_Anchor.SizeDelta = new Vector2(m_Anchor.SizeDelta.X, m_Anchor.SizeDelta.Y + m_BoardHeight);
            }
            _SpawnInList(charData);
        }

        public void _SpawnInList(VelmoraCharacterData charData)
        {
            var brain = charData.brain ?? "";
            if (m_Anchor == null || m_CharList.ContainsKey(brain)) return;
            int position = Math.Max(m_Characters - 1, 0);
            if (position >= m_Anchor.ChildCount) return;
            var child = m_Anchor.GetChild(position);
            var card = child.GameObject.GetComponent<CharacterChooser>();
            if (card == null) return;
            child.GameObject.SetActive(true);
            child.GameObject.Name = charData.characterName ?? "";
            card.CharacterData = charData;
            m_CharList[brain] = card;
            LayOutCards();
        }

        /// <summary>The pages: "All Characters", then each workspace's title; the first page is shown.</summary>
        public void EstablishWSList()
        {
            m_WorkspaceList.Clear();
            m_WorkspaceList.Add(k_AllCharacters);
            var user = VelmoraAI.User;
            if (user != null)
            {
                foreach (var workspace in user.Workspaces.Values) m_WorkspaceList.Add(workspace.title ?? "");
            }
            // The board holds every character of the fetch, which is what the first page shows.
            m_WorkspaceIndex = 0;
            Title = k_AllCharacters;
            ArrangeIndex();
        }

        /// <summary>Puts the cards in use in brain-name order under the board.</summary>
        public void ArrangeIndex()
        {
            int k = 0;
            foreach (var card in m_CharList.Values)
            {
                if (card != null) card.Transform.SetSiblingIndex(k);
                k++;
            }
            LayOutCards();
        }

        public void Prev()
        {
            int count = m_WorkspaceList.Count;
            if (count == 0) return;
            m_WorkspaceIndex = (m_WorkspaceIndex + count - 1) % count;
            _ListCharacters();
        }

        public void Next()
        {
            int count = m_WorkspaceList.Count;
            if (count == 0) return;
            m_WorkspaceIndex = (m_WorkspaceIndex + 1) % count;
            _ListCharacters();
        }

        public void _ListCharacters()
        {
            Clear();
            if (m_WorkspaceIndex < 0 || m_WorkspaceIndex >= m_WorkspaceList.Count) return;
            Title = m_WorkspaceList[m_WorkspaceIndex];
            var user = VelmoraAI.User;
            if (user == null) return;
            if (Title == k_AllCharacters)
            {
                _SetupScroolHeight(user.Characters.Count);
                foreach (var character in new List<VelmoraCharacterData>(user.Characters.Values)) Spawn(character);
                ArrangeIndex();
                return;
            }
            VelmoraWorkspaceData? shown = null;
            foreach (var workspace in user.Workspaces.Values)
            {
                if (workspace.title == Title)
                {
                    shown = workspace;
                    break;
                }
            }
            if (shown == null) return;
            var characters = shown.characters ?? new List<VelmoraCharacterData>();
            _SetupScroolHeight(characters.Count);
            foreach (var character in characters.ToArray())
            {
                if (character != null) Spawn(character);
            }
            ArrangeIndex();
        }

        public void _SetupScroolHeight(int nCount)
        {
            if (m_Anchor == null) return;
            m_Anchor.SizeDelta = new Vector2(m_Anchor.SizeDelta.X, m_BoardHeight * (nCount / k_CardsPerHeight + 1));
            m_Anchor.AnchoredPosition = Vector2.Zero;
        }

        // Cards sit in rows from the board's top left in sibling order.
        private void LayOutCards()
        {
            if (m_Anchor == null) return;
            int columns = Math.Max(m_Columns, 1);
            int rowsPerBatch = Math.Max((Math.Max(m_CacheItems, 1) + columns - 1) / columns, 1);
            float cellHeight = m_BoardHeight / rowsPerBatch;
            float cellWidth = m_Anchor.Size.X / columns;
            for (int i = 0; i < m_Anchor.ChildCount; i++)
            {
                if (m_Anchor.GetChild(i) is not RectTransform card) continue;
                card.AnchorMin = card.AnchorMax = new Vector2(0f, 1f);
                card.Pivot = new Vector2(0.5f, 0.5f);
                card.AnchoredPosition = new Vector2((i % columns + 0.5f) * cellWidth, -(i / columns + 0.5f) * cellHeight);
            }
        }
    }
}
