namespace Platform.UI;

/// <summary>Base of visible UI elements: a colour and whether the pointer can hit it.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes pointer hits (blocking what lies below).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => UIElement.EnsureRect(GameObject);

    protected internal override void Awake() => UIElement.EnsureRect(GameObject);
}
