namespace Platform.UI;

/// <summary>An on-screen control of the touch layer: holds a key (or mouse button, as Mouse0..Mouse6) down while pressed.</summary>
public sealed class TouchButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _held;

    public KeyCode Key { get; set; } = KeyCode.Space;

    public void OnPointerDown(PointerEventData data)
    {
        _held = true;
        World.Current.Input.Touch.SetKey(Key, true);
    }

    public void OnPointerUp(PointerEventData data) => Release();

    protected internal override void OnDisable() => Release();

    private void Release()
    {
        if (!_held) return;
        _held = false;
        World.Current.Input.Touch.SetKey(Key, false);
    }
}
