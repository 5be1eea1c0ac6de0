/*
 * Assembles the browser's object tree in code and wires it up; the behaviour itself lives in the
 * components added here. Build makes the camera and the download host first, then the canvas,
 * whose RuntimeCanvas receives the player, the camera, the downloader and the panels. Login,
 * Chooser and Loading run in that order, which keeps the login panel behind the other two. Loading
 * also needs the RuntimeCanvas, because its OK button calls Back. Button presses go straight to
 * methods of the panel and card components, and the chooser is given a card template along with
 * the board that holds the cards.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;
using Velmora.Runtime;

namespace Game.Scenes;

/// <summary>
/// The character browser of the conversation scene: its own camera, the login panel (the login text
/// is masked: it holds the user's tokens), the loading and error panel, and the chooser with its
/// pager and card board; the download scheduler beside it.
/// </summary>
internal static class BrowserUI
{
    private static readonly Color Panel = new(0.07f, 0.08f, 0.11f, 0.94f);
    private static readonly Color Opaque = new(0.07f, 0.08f, 0.11f, 1f);
    /// <summary>
    /// Login and Loading both use this size, which keeps the cover exact: if the login panel alone
    /// grew, its edges would show round the loading panel.
    /// </summary>
    private static readonly Vector2 LoginSize = new(760f, 330f);
    private static readonly Color Card = new(0.14f, 0.15f, 0.2f, 1f);
    private static readonly Color Ink = new(0.93f, 0.93f, 0.9f);
    private static readonly Color Dim = new(0.7f, 0.7f, 0.72f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);

    public static RuntimeCanvas Build(GameObject player)
    {
        var uiCamera = SceneUI.AddCamera(new Color(0.04f, 0.04f, 0.06f));
        uiCamera.GameObject.Name = "UI Camera";
        // Left untagged so that a lookup by camera tag does not pick up the browser's camera
        // instead of the scene's own.
        uiCamera.Tag = "Untagged";

        var downloads = new GameObject("Downloads").AddComponent<RuntimeFileDownloaderHost>();

        var canvasRect = SceneUI.AddCanvas("Runtime Canvas");
        canvasRect.GetComponent<Canvas>()!.SortingOrder = 20;
        var canvas = canvasRect.GameObject.AddComponent<RuntimeCanvas>();
        canvas.m_VelmoraPlayer = player;
        canvas.m_UICamera = uiCamera.GameObject;
        // Read directly after the host component was added, so the host must have its downloader
        // by then and cannot leave it to a later Start.
        canvas.m_FileDownloader = downloads.m_Downloader;
        canvas.m_LoginPanel = Login(canvasRect);
        canvas.m_CharChooserPanel = Chooser(canvasRect);
        canvas.m_LoadingPanel = Loading(canvasRect, canvas);
        return canvas;
    }

    private static LoginPanel Login(RectTransform canvas)
    {
        var panel = SceneUI.AddPanel(canvas, "Login Panel", Centre, Vector2.Zero, LoginSize, Panel).RectTransform;
        var login = panel.GameObject.AddComponent<LoginPanel>();
        SceneUI.AddLabel(panel, "Title", "Log in to the studio", 34f, new Vector2(0f, 120f), new Vector2(700f, 50f), Ink);
        SceneUI.AddLabel(panel, "Hint", "Paste your login text: the sign-in token and the refresh token joined by ':'", 18f, new Vector2(0f, 78f), new Vector2(700f, 30f), Dim);
        var field = SceneUI.AddInputField(panel, "Login Text", "sign-in token:refresh token", Centre, Vector2.Zero, new Vector2(680f, 56f));
        SceneUI.Place(field.RectTransform, Centre, new Vector2(-340f, 0f), new Vector2(680f, 56f));
        // With the pivot on the left edge, x = -340 is where the field begins, and its width of
        // 680 ends it at 340. That leaves 40 units on either side of the 760 wide panel.
        field.RectTransform.Pivot = new Vector2(0f, 0.5f);
        field.ContentType = InputContentType.Password;
        // Submitting from the keyboard takes the same path as the Login button. The submitted text
        // is ignored here, since the panel holds the field itself through m_InputField.
        field.OnSubmit.AddListener(_ => login.Login());
        login.m_InputField = field;
        AddButton(panel, "Login", new Vector2(0f, -80f), new Vector2(220f, 60f), login.Login);
        AddButton(panel, "Studio", new Vector2(-250f, -80f), new Vector2(160f, 50f), login.OpenStudio);
        AddButton(panel, "Tutorial", new Vector2(250f, -80f), new Vector2(160f, 50f), login.OpenTutorial);
        return login;
    }

    private static Velmora.Runtime.LoadingPanel Loading(RectTransform canvas, RuntimeCanvas browser)
    {
        // Opaque and as large as the login panel, which stays behind it: no text of the login shows through.
        var panel = SceneUI.AddPanel(canvas, "Loading Panel", Centre, Vector2.Zero, LoginSize, Opaque).RectTransform;
        var loading = panel.GameObject.AddComponent<Velmora.Runtime.LoadingPanel>();
        // Progress and the message box both stretch over the whole panel and so overlap. They are
        // separate objects, handed over separately, so that one can be shown without the other.
        var progress = UIElement.Create("Progress", panel);
        progress.Stretch();
        loading.m_LoadingPanel = progress.GameObject;
        loading.m_LoadingProgress = SceneUI.AddLabel(progress, "Progress Text", "Loading...0%", 32f, Vector2.Zero, new Vector2(600f, 60f), Ink);
        // Rich text is off on labels whose text is filled in at run time, so markup characters in
        // a message or a name appear as typed and do not restyle the label.
        loading.m_LoadingProgress.RichText = false;
        var box = UIElement.Create("Message Box", panel);
        box.Stretch();
        loading.m_MessageBox = box.GameObject;
        loading.m_Title = SceneUI.AddLabel(box, "Title", "", 28f, new Vector2(0f, 115f), new Vector2(700f, 44f), new Color(1f, 0.55f, 0.5f));
        // The box is laid out from the panel's centre, 165 units to either edge: the title covers
        // 93 to 137, this text -60 to 90 and the OK button -140 to -90, so a taller text needs the
        // others moved.
        loading.m_Content = SceneUI.AddLabel(box, "Content", "", 18f, new Vector2(0f, 15f), new Vector2(700f, 150f), Ink);
        loading.m_Title.RichText = false;
        loading.m_Content.RichText = false;
        AddButton(box, "OK", new Vector2(0f, -115f), new Vector2(160f, 50f), browser.Back);
        return loading;
    }

    private static CharacterChooserPanel Chooser(RectTransform canvas)
    {
        // Opaque: the login panel stays behind it.
        var panel = SceneUI.AddPanel(canvas, "Chooser Panel", Centre, Vector2.Zero, new Vector2(1240f, 680f), Opaque).RectTransform;
        var chooser = panel.GameObject.AddComponent<CharacterChooserPanel>();
        chooser.m_Title = SceneUI.AddLabel(panel, "Page Title", CharacterChooserPanel.k_AllCharacters, 30f, Vector2.Zero, new Vector2(700f, 50f), Ink);
        SceneUI.Place(chooser.m_Title.RectTransform, Top, new Vector2(0f, -10f), new Vector2(700f, 50f));
        chooser.m_Title.RichText = false;
        var prev = AddButton(panel, "<", Vector2.Zero, new Vector2(70f, 50f), chooser.Prev);
        SceneUI.Place(prev.RectTransform, TopLeft, new Vector2(20f, -10f), new Vector2(70f, 50f));
        var next = AddButton(panel, ">", Vector2.Zero, new Vector2(70f, 50f), chooser.Next);
        SceneUI.Place(next.RectTransform, new Vector2(1f, 1f), new Vector2(-20f, -10f), new Vector2(70f, 50f));

        // The view takes 10 + 600 of the panel's 680 units, leaving 70 at the top for the title
        // and pager row, which is 50 high and starts 10 below the edge.
        var view = SceneUI.AddPanel(panel, "Board View", Bottom, new Vector2(0f, 10f), new Vector2(1220f, 600f), new Color(0f, 0f, 0f, 0.2f));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var board = UIElement.Create("Board", view.RectTransform);
        // The anchors span the view's top edge and the pivot sits there too, so the board takes
        // the view's width and added height extends it downwards. Its own height starts at 0.
        board.AnchorMin = new Vector2(0f, 1f);
        board.AnchorMax = new Vector2(1f, 1f);
        board.Pivot = new Vector2(0.5f, 1f);
        board.SizeDelta = new Vector2(0f, 0f);
        scroll.Content = board;
        chooser.m_Anchor = board;
        chooser.m_CharChooser = CardTemplate();
        return chooser;
    }

    /// <summary>A card: portrait with its download mask and percentage, the name, scene steps and the choice.</summary>
    private static CharacterChooser CardTemplate()
    {
        var template = GameObject.CreateTemplate("Card");
        var rect = UIElement.EnsureRect(template);
        rect.SizeDelta = new Vector2(280f, 180f);
        template.AddComponent<Image>().Color = Card;
        var card = template.AddComponent<CharacterChooser>();
        var portrait = SceneUI.Place(UIElement.Create("Portrait", rect), TopLeft, new Vector2(10f, -10f), new Vector2(100f, 100f));
        card.m_Image = portrait.GameObject.AddComponent<RawImage>();
        card.m_Image.RaycastTarget = false;
        card.m_Image.Color = new Color(0.75f, 0.75f, 0.78f);
        var mask = SceneUI.AddPanel(portrait, "Mask", Centre, Vector2.Zero, new Vector2(100f, 100f), new Color(0f, 0f, 0f, 0.6f));
        // A filled image can be drawn in part, which lets the mask show how much of the download
        // remains. It covers the 100 by 100 portrait exactly, and the percentage is its child, so
        // hiding the mask hides both.
        mask.Type = ImageType.Filled;
        mask.RaycastTarget = false;
        card.m_Mask = mask;
        card.m_LoadingProgress = SceneUI.AddLabel(mask.RectTransform, "Percent", "Loading", 16f, Vector2.Zero, new Vector2(100f, 30f), Ink);
        card.m_LoadingProgress.RichText = false;
        card.m_Title = SceneUI.AddLabel(rect, "Name", "", 22f, Vector2.Zero, new Vector2(150f, 60f), Ink);
        SceneUI.Place(card.m_Title.RectTransform, new Vector2(1f, 1f), new Vector2(-10f, -30f), new Vector2(155f, 60f));
        card.m_Title.RichText = false;
        // A zero size skips the sizing in AddButton, because Place sets it next. Along the 280
        // wide card the buttons cover 10 to 60, 66 to 116 and, for Talk, 130 to 270.
        var prev = AddButton(rect, "<", Vector2.Zero, Vector2.Zero, card.Prev);
        SceneUI.Place(prev.RectTransform, new Vector2(0f, 0f), new Vector2(10f, 10f), new Vector2(50f, 44f));
        var next = AddButton(rect, ">", Vector2.Zero, Vector2.Zero, card.Next);
        SceneUI.Place(next.RectTransform, new Vector2(0f, 0f), new Vector2(66f, 10f), new Vector2(50f, 44f));
        var talk = AddButton(rect, "Talk", Vector2.Zero, Vector2.Zero, card.ChooseCurrentSet);
        SceneUI.Place(talk.RectTransform, new Vector2(1f, 0f), new Vector2(-10f, 10f), new Vector2(140f, 44f));
        return card;
    }

    private static Button AddButton(RectTransform parent, string label, Vector2 position, Vector2 size, System.Action press)
    {
        var button = SceneUI.AddButton(parent, label, position);
        // Zero means that the size SceneUI gave the button is kept.
        if (size != Vector2.Zero) button.RectTransform.SizeDelta = size;
        button.GetComponentInChildren<Text>()!.FontSize = 24f;
        button.OnClick.AddListener(press);
        return button;
    }
}
