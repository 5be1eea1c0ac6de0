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
        var text = AddLabel(rt, "Text", label, size.Y < 72f ? 26f : 34f, Vector2.Zero, Vector2.Zero, new Color(0.96f, 0.93f, 0.88f));
        text.RectTransform.Stretch();
        return button;
    }
}
