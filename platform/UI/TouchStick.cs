using System.Numerics;

namespace Platform.UI;

/// <summary>
/// An on-screen stick of the touch layer: dragging from the press point sets two axes (by default
/// "Horizontal" and "Vertical") to the offset over <see cref="Radius"/> screen pixels, clamped to
/// the unit circle; releasing sets them back to 0.
/// </summary>
public sealed class TouchStick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private bool _held;
    private Vector2 _origin;

    public string HorizontalAxis { get; set; } = "Horizontal";

    public string VerticalAxis { get; set; } = "Vertical";

    public float Radius { get; set; } = 80f;

    /// <summary>The stick's current value (for the painter).</summary>
    public Vector2 Value { get; private set; }

    public void OnPointerDown(PointerEventData data)
    {
        _held = true;
        _origin = data.Position;
        Set(Vector2.Zero);
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_held) return;
        var v = (data.Position - _origin) / (Radius > 0 ? Radius : 1f);
        if (v.LengthSquared() > 1f) v = Vector2.Normalize(v);
        Set(v);
    }

    public void OnPointerUp(PointerEventData data) => Release();

    protected internal override void OnDisable() => Release();

    private void Release()
    {
        if (!_held) return;
        _held = false;
        Set(Vector2.Zero);
    }

    private void Set(Vector2 v)
    {
        Value = v;
        var touch = World.Current.Input.Touch;
        touch.SetAxis(HorizontalAxis, v.X);
        touch.SetAxis(VerticalAxis, v.Y);
    }
}
