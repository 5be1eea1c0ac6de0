namespace Platform.UI;

/// <summary>Helpers for building UI objects in code.</summary>
public static class UIElement
{
    /// <summary>The object's rect transform, replacing a plain transform when needed.</summary>
    public static RectTransform EnsureRect(GameObject go) => go.Transform as RectTransform ?? go.AddComponent<RectTransform>();

    /// <summary>A new UI object under <paramref name="parent"/> (a template parent makes a template part).</summary>
    public static RectTransform Create(string name, Transform? parent)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent<RectTransform>();
    }
}
