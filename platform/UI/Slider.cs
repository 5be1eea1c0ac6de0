using System;
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A bar with a value between <see cref="MinValue"/> and <see cref="MaxValue"/> (0..1 by default,
/// starting at 0). Pressing or dragging sets the value from the pointer's place left to right;
/// <see cref="FillRect"/> (if any) is stretched to the value.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;

    public UIEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public bool WholeNumbers { get; set; }

    public RectTransform? FillRect { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0f : (_value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Mathf.Clamp01(value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        value = Mathf.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        if (value == _value) return;
        _value = value;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(NormalizedValue, FillRect.AnchorMax.Y);
        }
        if (notify) OnValueChanged.Invoke(value);
    }

    internal override void PointerDown(PointerEventData data) => FollowPointer(data.Position);

    internal override void PointerDrag(PointerEventData data) => FollowPointer(data.Position);

    private void FollowPointer(Vector2 screen)
    {
        var r = RectTransform.ScreenRect;
        if (r.Width <= 0f) return;
        NormalizedValue = (screen.X - r.X) / r.Width;
    }
}
