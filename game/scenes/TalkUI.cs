/*
 * Builds the on-screen interface of the conversation scene in code and hands its parts to the
 * components that drive it. Build is the entry: it puts the player and camera components on the
 * player's object, then makes the chat, the browser and three status panels. Each builder creates
 * a canvas, adds widgets, stores them in a component's fields and hooks button or toggle events to
 * that component's methods. Order matters, because the chat must exist before its canvas can join
 * the list of screens switched together with the player. No state is kept here besides constant
 * colours and anchors.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Velmora.Model;
using Velmora.Runtime;
using Velmora.Sample;
using Velmora.Sample.UI;
using Velmora.Studio;
using Velmora.Util;

namespace Game.Scenes;

/// <summary>The screens of the conversation scene: chat, session, emotion and spell panels, and the character browser.</summary>
internal static class TalkUI
{
    /// <summary>
    /// The fourth component is opacity, so the scene still shows faintly through the panels and,
    /// less so, through the bubbles.
    /// </summary>
    private static readonly Color Panel = new(0.05f, 0.06f, 0.08f, 0.82f);
    private static readonly Color Ink = new(0.93f, 0.93f, 0.9f);
    private static readonly Color PlayerBubble = new(0.2f, 0.36f, 0.6f, 0.95f);
    private static readonly Color CharacterBubble = new(0.26f, 0.26f, 0.3f, 0.95f);

    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so (0, 1) is the upper left
    /// corner. Offsets from a top anchor are therefore negative in y to move down, and offsets from
    /// a right anchor are negative in x to move left.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    /// <summary>
    /// The free camera's speed exponent in the talk room: 2^0.5 ≈ 1.4 units a second, a walk across the
    /// six-unit room in about four seconds (Shift, ten times that, still takes about half a second).
    /// </summary>
    public const float CameraBoost = 0.5f;

    /// <summary>
    /// The player's transform must already stand at its starting pose and its object must already
    /// have its intended active state, since both are read here. The statue's avatar and lip
    /// animation may be null and are passed on as they are.
    /// </summary>
    public static void Build(Transform playerTransform, VelmoraCharacterData spellCharacter, (GameObject Stone, GameObject? Avatar, VelmoraLipAnimation? Lips) statue)
    {
        var playerObject = playerTransform.GameObject;
        var player = playerObject.AddComponent<VelmoraPlayer>();
        var camera = playerObject.AddComponent<VelmoraCameraController>();
        camera.boost = CameraBoost;
        player.m_CameraController = camera;
        // Records the pose at the moment of the call; moving the transform before Build changes
        // what is stored, moving it afterwards does not.
        player.m_InitPosition = playerTransform.Position;
        player.m_InitRotation = playerTransform.EulerAngles;

        // Fills m_GlobalChatCanvas, which is read with a null-forgiving operator further down, so
        // this call has to stay ahead of the screens list.
        Chat(player);
        // The chat is shown at start, so the mouse belongs to it, not to the camera.
        camera.Enabled = false;
        // The browser's canvas goes to the player only. It is not added to the screens list, so
        // the loop at the end does not switch it.
        player.m_RTCanvas = BrowserUI.Build(playerObject);
        // The conversation's panels show while the player does, so they listen to each new controller.
        var screens = playerObject.AddComponent<ConversationScreens>();
        screens.m_Player = player;
        screens.m_Screens.Add(player.m_GlobalChatCanvas!);
        screens.m_Screens.Add(Session());
        screens.m_Screens.Add(Emotion());
        screens.m_Screens.Add(Spell(spellCharacter, statue));
        // Gives the canvases the player's present state at once: with an inactive player object,
        // all four start hidden.
        foreach (var screen in screens.m_Screens) screen.SetActive(playerObject.ActiveSelf);
    }

    // ---------------------------------------------------------------- chat

    private static void Chat(VelmoraPlayer player)
    {
        var canvasRect = SceneUI.AddCanvas("Chat Canvas");
        // A canvas with a higher sorting order is drawn over those with a lower one, which keeps
        // the chat on top where it overlaps a canvas of order below 10.
        canvasRect.GetComponent<Canvas>()!.SortingOrder = 10;
        player.m_GlobalChatCanvas = canvasRect.GameObject;

        var panel = SceneUI.AddPanel(canvasRect, "Chat Panel", new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(430f, 700f), Panel).RectTransform;

        // The button is created at position zero, and Place then gives it its real corner, offset
        // and size. Send below is made the same way.
        var back = SceneUI.AddButton(panel, "Back", Vector2.Zero);
        SceneUI.Place(back.RectTransform, TopLeft, new Vector2(10f, -10f), new Vector2(120f, 44f));
        back.OnClick.AddListener(player.BackToLobby);
        SceneUI.AddStyled(panel, "Chat Title", "Chat", 24f, TopRight, new Vector2(-14f, -18f), new Vector2(200f, 30f), Ink).Alignment = TextAnchor.UpperRight;

        // The log starts 64 below the panel's top and is 560 high, so it ends at 624 of 700. The
        // 76 left over hold the input row, which reaches from 12 to 64 above the bottom edge.
        var view = SceneUI.AddPanel(panel, "Log", TopLeft, new Vector2(10f, -64f), new Vector2(410f, 560f), new Color(0f, 0f, 0f, 0.25f));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = UIElement.Create("Content", view.RectTransform);
        // Anchored to both ends of the log's top edge, so a zero width delta means exactly the
        // log's width. With the pivot at the top, added height extends downwards, and the first
        // bubble stays at the top of the content.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var stack = content.GameObject.AddComponent<VerticalLayout>();
        stack.Spacing = 20f;
        stack.PaddingLeft = 8f;
        stack.PaddingRight = 8f;
        scroll.Content = content;
        view.GameObject.AddComponent<ChatScrollToNewest>().Scroll = scroll;
        // The player receives the scroll content and two bubble templates. Left is the player's
        // own colour and right the character's, so swapping the two assignments would swap the
        // speakers' looks.
        player.m_ContentRT = content;
        player.m_BubbleLeft = Bubble("Player Bubble", PlayerBubble);
        player.m_BubbleRight = Bubble("Character Bubble", CharacterBubble);

        // The bottom row fills the panel's 430 width: input from 10 to 260, Send from 268 to 348,
        // Record from 356 to 420. That leaves gaps of 8 and a margin of 10, so widening one of
        // them means moving those to its right.
        player.m_InputField = SceneUI.AddInputField(panel, "Input", "Say something…", BottomLeft, new Vector2(10f, 12f), new Vector2(250f, 52f));
        var send = SceneUI.AddButton(panel, "Send", Vector2.Zero);
        SceneUI.Place(send.RectTransform, BottomLeft, new Vector2(268f, 12f), new Vector2(80f, 52f));
        send.OnClick.AddListener(player.SendText);
        // Held down, it streams the microphone to the character.
        var record = SceneUI.AddPanel(panel, "Record", BottomLeft, new Vector2(356f, 12f), new Vector2(64f, 52f), new Color(0.55f, 0.08f, 0.08f));
        SceneUI.AddLabel(record.RectTransform, "Text", "Talk", 20f, Vector2.Zero, new Vector2(64f, 52f), Ink);
        player.m_RecordButton = record.GameObject.AddComponent<RecordButton>();
    }

    /// <summary>A bubble template: portrait and name on a row, then the line wrapping below; as tall as its line.</summary>
    private static ChatBubble Bubble(string name, Color color)
    {
        var template = GameObject.CreateTemplate(name);
        var rect = UIElement.EnsureRect(template);
        // Only a starting height. FitHeight replaces it with the padding, header, spacing and
        // text: 6 + 30 + 4 + text + 8, so a text 24 high gives a bubble of 72.
        rect.SizeDelta = new Vector2(0f, 60f);
        template.AddComponent<Image>().Color = color;
        var layout = template.AddComponent<VerticalLayout>();
        layout.FitHeight = true;
        layout.PaddingTop = 6f;
        layout.PaddingBottom = 8f;
        layout.PaddingLeft = 8f;
        layout.PaddingRight = 8f;
        layout.Spacing = 4f;
        var bubble = template.AddComponent<ChatBubble>();

        var header = UIElement.Create("Header", rect);
        header.SizeDelta = new Vector2(0f, 30f);
        // The icon is 28 wide at the left edge, and the name starts at 36, which leaves a gap of
        // 8.
        var icon = SceneUI.Place(UIElement.Create("Icon", header), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(28f, 28f));
        bubble.m_Icon = icon.GameObject.AddComponent<RawImage>();
        bubble.m_Icon.Color = new Color(1f, 1f, 1f, 0.9f);
        // Icon and message text do not catch the pointer, so a press or drag on them goes to
        // whatever lies behind.
        bubble.m_Icon.RaycastTarget = false;
        bubble.m_CharacterName = SceneUI.AddStyled(header, "Name", "", 18f, new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(300f, 26f), new Color(0.8f, 0.85f, 0.95f));
        bubble.m_CharacterName.Alignment = TextAnchor.MiddleLeft;

        var text = UIElement.Create("Text", rect);
        bubble.m_TextField = text.GameObject.AddComponent<StyledText>();
        bubble.m_TextField.FontSize = 20f;
        bubble.m_TextField.Color = Ink;
        // The text reports its wrapped height to the layout, which lets the bubble grow with a
        // long message.
        bubble.m_TextField.AutoHeight = true;
        bubble.m_TextField.RaycastTarget = false;
        return bubble;
    }

    // ---------------------------------------------------------------- status panels

    private static RectTransform PanelCanvas(string name, Vector2 anchor, Vector2 position, Vector2 size, out StyledText title, out StyledText content, float contentHeight)
    {
        // Shared frame of the three status panels. Title and content start empty and are returned
        // for the caller's component to fill. Both are 24 narrower than the panel, a margin of 12
        // on each side. Content starts 40 down, so contentHeight must leave room for any controls
        // placed at the bottom.
        var canvasRect = SceneUI.AddCanvas(name);
        var panel = SceneUI.AddPanel(canvasRect, name + " Panel", anchor, position, size, Panel).RectTransform;
        title = SceneUI.AddStyled(panel, "Title", "", 22f, TopLeft, new Vector2(12f, -8f), new Vector2(size.X - 24f, 28f), Ink);
        content = SceneUI.AddStyled(panel, "Content", "", 18f, TopLeft, new Vector2(12f, -40f), new Vector2(size.X - 24f, contentHeight), new Color(0.8f, 0.8f, 0.8f));
        return panel;
    }

    private static GameObject Session()
    {
        // The component sits on the panel, but the method returns the root canvas, so switching
        // the screen takes the whole canvas along. Emotion and Spell follow the same pattern.
        var panel = PanelCanvas("Session Canvas", TopLeft, new Vector2(10f, -10f), new Vector2(380f, 150f), out var title, out var content, 26f);
        var session = panel.GameObject.AddComponent<SessionCanvas>();
        session.m_Title = title;
        session.m_Content = content;
        session.m_Indicator = SceneUI.AddPanel(panel, "Indicator", TopRight, new Vector2(-12f, -10f), new Vector2(24f, 24f), Color.White);
        session.m_PlayPause = SceneUI.AddToggle(panel, "Connect", BottomLeft, new Vector2(12f, 44f), true);
        session.m_SwitchMic = SceneUI.AddToggle(panel, "Mic off", BottomLeft, new Vector2(200f, 44f), false);
        session.m_Mute = SceneUI.AddToggle(panel, "Mute", BottomLeft, new Vector2(12f, 10f), false);
        // Listeners are added after the toggles have their initial values, so building the panel
        // triggers none of these actions. The new toggle value is discarded; each session method
        // is only told that something changed.
        session.m_PlayPause.OnValueChanged.AddListener(_ => session.PlayPause());
        session.m_SwitchMic.OnValueChanged.AddListener(_ => session.MicrophoneControl());
        session.m_Mute.OnValueChanged.AddListener(_ => session.SwitchVolume());
        return panel.RootCanvas!.GameObject;
    }

    private static GameObject Emotion()
    {
        // Content covers 40 to 190 of the panel's 250, leaving 60 at the bottom for buttons that
        // occupy 10 to 50.
        var panel = PanelCanvas("Emotion Canvas", BottomLeft, new Vector2(10f, 10f), new Vector2(380f, 250f), out var title, out var content, 150f);
        var emotion = panel.GameObject.AddComponent<EmotionCanvas>();
        emotion.m_Title = title;
        emotion.m_Content = content;
        // The emotion enum is written with its namespace because plain Emotion would mean this
        // method. Each entry pairs a label with its action, so a new button needs only a new
        // entry, as far as the width allows.
        var buttons = new (string Label, System.Action Press)[]
        {
            ("Happy", () => emotion.SendEmotion((int)Velmora.Util.Emotion.Happy)),
            ("Sad", () => emotion.SendEmotion((int)Velmora.Util.Emotion.Sad)),
            ("Wave", () => emotion.SendGesture((int)Gesture.Greetings)),
            ("Hello", () => emotion.SetMainStatus((int)AnimMainStatus.Hello)),
        };
        for (int i = 0; i < buttons.Length; i++)
        {
            var button = SceneUI.AddButton(panel, buttons[i].Label, Vector2.Zero);
            // A step of 90 with a width of 84 leaves gaps of 6. The four buttons start at 12, 102,
            // 192 and 282, and the last ends at 366 of 380, so a fifth would not fit.
            SceneUI.Place(button.RectTransform, BottomLeft, new Vector2(12f + i * 90f, 10f), new Vector2(84f, 40f));
            button.GetComponentInChildren<Text>()!.FontSize = 20f;
            button.OnClick.AddListener(buttons[i].Press);
        }
        return panel.RootCanvas!.GameObject;
    }

    private static GameObject Spell(VelmoraCharacterData character, (GameObject Stone, GameObject? Avatar, VelmoraLipAnimation? Lips) statue)
    {
        // The content box ends at 90 of the panel's 96, since this panel has no buttons. The
        // remaining lines only hand over the statue's parts and the character; Avatar and
        // LipAnimation can be null here.
        var panel = PanelCanvas("Transform Canvas", Top, new Vector2(-20f, -10f), new Vector2(420f, 96f), out var title, out var content, 50f);
        var spell = panel.GameObject.AddComponent<TransformCanvas>();
        spell.m_Title = title;
        spell.m_Content = content;
        spell.m_Stone = statue.Stone;
        spell.m_Avatar = statue.Avatar;
        spell.m_LipAnimation = statue.Lips;
        spell.m_CharData = character;
        return panel.RootCanvas!.GameObject;
    }
}
