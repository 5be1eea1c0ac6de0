/*
 * Builds the runtime browser's object tree in code, so that tests can drive the real panels
 * without a scene. The constructor wires the canvas to its login, loading and chooser panels, and
 * the properties expose them; Cards and ShownCards read the chooser's board afresh at each call.
 * It creates engine objects, so a world must exist first, and BrowserTests runs one frame after
 * construction before using the panels.
 */
using System.Numerics;
using Platform;
using Platform.UI;
using Velmora.Runtime;
using Velmora.Util;

namespace Velmora.Studio.Tests
{
    /// <summary>The runtime browser's objects, bare: canvas with its three panels, the card template, downloads, camera and player.</summary>
    public sealed class Browser
    {
        public Browser()
        {
            Downloads = new GameObject("Downloads").AddComponent<RuntimeFileDownloaderHost>();
            UICamera = new GameObject("UI Camera");
            Player = new GameObject("Player");
            Player.SetActive(false);

            var canvasObject = new GameObject("Runtime Canvas");
            UIElement.EnsureRect(canvasObject);
            canvasObject.AddComponent<Canvas>();
            Canvas = canvasObject.AddComponent<RuntimeCanvas>();
            Canvas.m_FileDownloader = Downloads.m_Downloader;
            Canvas.m_UICamera = UICamera;
            Canvas.m_VelmoraPlayer = Player;

            var login = UIElement.Create("Login", canvasObject.Transform);
            Login = login.GameObject.AddComponent<LoginPanel>();
            Login.m_InputField = UIElement.Create("Field", login).GameObject.AddComponent<InputField>();
            Canvas.m_LoginPanel = Login;

            // The panel has two inner boxes, progress and message, that are switched separately
            // from the panel itself. Each must exist before its texts, which are created as its
            // children and so are hidden along with it.
            var loading = UIElement.Create("Loading", canvasObject.Transform);
            Loading = loading.GameObject.AddComponent<LoadingPanel>();
            Loading.m_LoadingPanel = UIElement.Create("Progress", loading).GameObject;
            Loading.m_LoadingProgress = UIElement.Create("Progress Text", Loading.m_LoadingPanel.Transform).GameObject.AddComponent<Text>();
            Loading.m_MessageBox = UIElement.Create("Message", loading).GameObject;
            Loading.m_Title = UIElement.Create("Title", Loading.m_MessageBox.Transform).GameObject.AddComponent<Text>();
            Loading.m_Content = UIElement.Create("Content", Loading.m_MessageBox.Transform).GameObject.AddComponent<Text>();
            Canvas.m_LoadingPanel = Loading;

            var chooser = UIElement.Create("Chooser", canvasObject.Transform);
            Chooser = chooser.GameObject.AddComponent<CharacterChooserPanel>();
            Chooser.m_Title = UIElement.Create("Title", chooser).GameObject.AddComponent<Text>();
            Chooser.m_Anchor = UIElement.Create("Board", chooser);
            // Only the width is set here; the chooser sets the height from the number of cards.
            // Four cards of 280 take 1120 of the 1200, and three rows of 240 take 720 of the 800
            // that a batch of twelve adds.
            Chooser.m_Anchor.SizeDelta = new Vector2(1200f, 0f);
            Chooser.m_CharChooser = CardTemplate();
            Canvas.m_CharChooserPanel = Chooser;
        }

        public RuntimeCanvas Canvas { get; }
        public LoginPanel Login { get; }
        public LoadingPanel Loading { get; }
        public CharacterChooserPanel Chooser { get; }
        public RuntimeFileDownloaderHost Downloads { get; }
        public GameObject UICamera { get; }
        public GameObject Player { get; }

        /// <summary>
        /// Includes the pool's hidden cards, in child order. The array is a snapshot: read it again
        /// after a Spawn, which may have added cards. Every child of the board must carry a
        /// CharacterChooser.
        /// </summary>
        public CharacterChooser[] Cards
        {
            get
            {
                var cards = new System.Collections.Generic.List<CharacterChooser>();
                foreach (var child in Chooser.m_Anchor!.Children) cards.Add(child.GameObject.GetComponent<CharacterChooser>()!);
                return cards.ToArray();
            }
        }

        /// <summary>The active cards' titles in board order.</summary>
        public string[] ShownCards
        {
            get
            {
                var shown = new System.Collections.Generic.List<string>();
                foreach (var card in Cards)
                {
                    // Title is what the card shows now, so a card stepped to a scene gives the
                    // scene's name instead of the character's.
                    if (card.GameObject.ActiveSelf) shown.Add(card.Title);
                }
                return shown.ToArray();
            }
        }

        /// <summary>
        /// The chooser copies this for its cards, so whatever a test sets on it before the first
        /// Spawn reaches every card. It is not a child of the board and so is not counted in Cards.
        /// </summary>
        private static CharacterChooser CardTemplate()
        {
            var template = GameObject.CreateTemplate("Card");
            var rect = UIElement.EnsureRect(template);
            rect.SizeDelta = new Vector2(280f, 240f);
            var card = template.AddComponent<CharacterChooser>();
            card.m_Title = UIElement.Create("Title", rect).GameObject.AddComponent<Text>();
            card.m_Image = UIElement.Create("Portrait", rect).GameObject.AddComponent<RawImage>();
            card.m_Mask = UIElement.Create("Mask", rect).GameObject.AddComponent<Image>();
            card.m_LoadingProgress = UIElement.Create("Percent", card.m_Mask.RectTransform).GameObject.AddComponent<Text>();
            // The percentage text sits under the mask, so hiding the mask hides both.
            return card;
        }

        /// <summary>A character record as the data handler makes it.</summary>
        public static VelmoraCharacterData Record(string id, string name, params string[] scenes) => new VelmoraCharacterData
        {
            characterName = name,
            brain = "workspaces/a/characters/" + id,
            scenes = new System.Collections.Generic.List<string>(scenes),
        };
    }
}
