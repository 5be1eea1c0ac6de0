namespace Platform.UI;

/// <summary>Base of the controls: interactable flag and the visual state the UI system keeps (hover, pressed).</summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable { get; set; } = true;

    internal bool _hovered;
    internal bool _pressed;

    public SelectionState State => !Interactable ? SelectionState.Disabled : _pressed ? SelectionState.Pressed : _hovered ? SelectionState.Highlighted : SelectionState.Normal;

    public RectTransform RectTransform => UIElement.EnsureRect(GameObject);

    /// <summary>Usable now: interactable, enabled and on an active object.</summary>
    public bool IsUsable => Interactable && IsActiveAndEnabled;

    protected internal override void Awake() => UIElement.EnsureRect(GameObject);

    protected internal override void OnCloned(CloneMap map)
    {
        _hovered = false;
        _pressed = false;
    }

    internal virtual void PointerDown(PointerEventData data)
    {
    }

    internal virtual void PointerDrag(PointerEventData data)
    {
    }

    internal virtual void PointerUp(PointerEventData data)
    {
    }

    internal virtual void Click(PointerEventData data)
    {
    }
}
