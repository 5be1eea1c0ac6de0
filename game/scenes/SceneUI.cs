/*
 * Builds cameras, canvases and widgets in code, so a scene needs no prepared layout. A scene makes
 * a canvas first and passes its RectTransform as the parent of what follows; composite widgets
 * then pass their own rectangle on to AddLabel or AddPanel for their inner parts. Plain labels and
 * buttons are set by position and size alone, while the other widgets go through Place, which ties
 * them to an anchor point. The class keeps no state, and callers attach the listeners to the
 * returned components.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game.Scenes;

/// <summary>Small builders shared by the scenes' screens: a camera, a full-screen canvas, labels and buttons.</summary>
internal static class SceneUI
{
    public static readonly Vector2 Reference = new(1280f, 720f);

    public static Camera AddCamera(Color background)
    {
        // The tag marks this as the scene's main camera. Its position is left to the caller;
        // PuzzleScene, for one, moves it back to z = -13.
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = background;
        return camera;
    }

    public static RectTransform AddCanvas(string name)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceResolution = Reference;
        // Halfway between matching width and height, so both ratios to the 1280 x 720 reference
        // count equally. At 1920 x 1080 both are 1.5.
        canvas.MatchWidthOrHeight = 0.5f;
        return canvas.RectTransform;
    }

    public static Text AddLabel(RectTransform parent, string name, string text, float size, Vector2 position, Vector2 box, Color color)
    {
        var rt = UIElement.Create(name, parent);
        rt.AnchoredPosition = position;
        rt.SizeDelta = box;
        var label = rt.GameObject.AddComponent<Text>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = color;
        // Text must not take the pointer, or it would catch presses meant for the button or field
        // it lies on.
        label.RaycastTarget = false;
        return label;
    }

    public static Button AddButton(RectTransform parent, string label, Vector2 position) => AddButton(parent, label, position, new Vector2(320f, 72f));

    public static Button AddButton(RectTransform parent, string label, Vector2 position, Vector2 size)
    {
        var rt = UIElement.Create("Button " + label, parent);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = new Color(0.55f, 0.08f, 0.08f);
        var button = rt.GameObject.AddComponent<Button>();
        // Buttons lower than the default 72 get the smaller font: a height of 64 gives 26, and 72
        // gives 34. The zero box is a placeholder until Stretch fits the text to the button.
        var text = AddLabel(rt, "Text", label, size.Y < 72f ? 26f : 34f, Vector2.Zero, Vector2.Zero, new Color(0.96f, 0.93f, 0.88f));
        text.RectTransform.Stretch();
        return button;
    }

    /// <summary>A rectangle placed by one anchor point of its parent, with its pivot at the same corner.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Equal minimum and maximum anchors make SizeDelta the real size. With the pivot there
        // too, anchor (0, 1) and position (10, -10) put the top left corner 10 in and 10 down from
        // the parent's.
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A plain coloured block.</summary>
    public static Image AddPanel(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var rt = Place(UIElement.Create(name, parent), anchor, position, size);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A one-line text field with a hint shown while it is empty.</summary>
    public static InputField AddInputField(RectTransform parent, string name, string hint, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = Place(UIElement.Create(name, parent), anchor, position, size);
        rt.GameObject.AddComponent<Image>().Color = new Color(0.95f, 0.95f, 0.93f);
        var field = rt.GameObject.AddComponent<InputField>();
        var text = AddLabel(rt, "Text", "", 22f, Vector2.Zero, Vector2.Zero, new Color(0.08f, 0.08f, 0.1f));
        text.RectTransform.Stretch();
        // On stretched anchors this is relative to the parent: a field 300 wide leaves 284 for the
        // text. It has to follow Stretch, and the placeholder below uses the same inset so that
        // hint and typed text line up.
        text.RectTransform.SizeDelta = new Vector2(-16f, 0f);
        text.Alignment = TextAnchor.MiddleLeft;
        text.WrapText = false;
        var placeholder = AddLabel(rt, "Placeholder", hint, 22f, Vector2.Zero, Vector2.Zero, new Color(0.45f, 0.45f, 0.48f));
        placeholder.RectTransform.Stretch();
        placeholder.RectTransform.SizeDelta = new Vector2(-16f, 0f);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        field.TextComponent = text;
        field.Placeholder = placeholder;
        return field;
    }

    /// <summary>An on/off switch: a box with a mark shown while on, and its label beside it.</summary>
    public static Toggle AddToggle(RectTransform parent, string label, Vector2 anchor, Vector2 position, bool isOn)
    {
        var rt = Place(UIElement.Create("Toggle " + label, parent), anchor, position, new Vector2(150f, 30f));
        // Invisible, but it gives the whole 150 x 30 area a pointer target. Box, mark and label
        // have theirs off, so a press on the label works the toggle as well.
        rt.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        var box = AddPanel(rt, "Box", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(26f, 26f), new Color(0.9f, 0.9f, 0.9f));
        box.RaycastTarget = false;
        var mark = AddPanel(box.RectTransform, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16f, 16f), new Color(0.15f, 0.55f, 0.25f));
        mark.RaycastTarget = false;
        toggle.Checkmark = mark;
        // Sets the starting state without raising the change event, so building the screen does
        // not count as a user's switch.
        toggle.SetIsOnWithoutNotify(isOn);
        var text = AddLabel(rt, "Label", label, 20f, new Vector2(18f, 0f), new Vector2(-36f, 0f), new Color(0.92f, 0.92f, 0.92f));
        text.RectTransform.Stretch();
        // Position and size are set again because Stretch refits the rectangle. The label is 150 -
        // 36 = 114 wide with its centre moved 18 right, so it starts 36 from the left edge, 10
        // past the 26 wide box.
        text.RectTransform.AnchoredPosition = new Vector2(18f, 0f);
        text.RectTransform.SizeDelta = new Vector2(-36f, 0f);
        text.Alignment = TextAnchor.MiddleLeft;
        return toggle;
    }

    /// <summary>A styled label placed by one anchor point of its parent.</summary>
    public static StyledText AddStyled(RectTransform parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box, Color color)
    {
        var rt = Place(UIElement.Create(name, parent), anchor, position, box);
        // Unlike AddLabel, this leaves the alignment at the component's default; a caller that
        // needs another sets it on the result.
        var label = rt.GameObject.AddComponent<StyledText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }
}
