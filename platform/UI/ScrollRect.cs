using System;
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// A scrolled view: <see cref="Content"/> moves inside <see cref="Viewport"/> (its own rectangle by
/// default) under the wheel and pointer drags, kept within bounds. Children outside the viewport
/// are neither hit nor (by the painter) drawn. Vertical position 1 is the top.
/// </summary>
public sealed class ScrollRect : Behaviour
{
    public RectTransform? Content { get; set; }

    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 20f;

    public UIEvent<Vector2> OnValueChanged { get; private set; } = new();

    public RectTransform ViewRect => Viewport ?? UIElement.EnsureRect(GameObject);

    /// <summary>0 at the bottom, 1 at the top (1 when the content fits).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content is null) return 1f;
            float overflow = Content.Size.Y - ViewRect.Size.Y;
            if (overflow <= 0f) return 1f;
            float top = ViewRect.CanvasRect.YMax;
            float offset = Content.CanvasRect.YMax - top;
            return Mathf.Clamp01(1f - offset / overflow);
        }
        set
        {
            if (Content is null) return;
            float overflow = Content.Size.Y - ViewRect.Size.Y;
            if (overflow <= 0f) return;
            float wanted = (1f - Mathf.Clamp01(value)) * overflow;
            float current = Content.CanvasRect.YMax - ViewRect.CanvasRect.YMax;
            MoveContent(new Vector2(0f, wanted - current));
        }
    }

    /// <summary>Scrolls by wheel notches (positive Y: towards the top).</summary>
    public void Scroll(Vector2 notches)
    {
        var delta = new Vector2(Horizontal ? -notches.X : 0f, Vertical ? -notches.Y : 0f) * ScrollSensitivity;
        MoveContent(delta);
    }

    /// <summary>Moves the content by canvas units (Y up), then clamps it into view.</summary>
    public void MoveContent(Vector2 delta)
    {
        if (Content is null) return;
        if (!Horizontal) delta.X = 0f;
        if (!Vertical) delta.Y = 0f;
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition += delta;
        Clamp();
        if (Content.AnchoredPosition != before) OnValueChanged.Invoke(new Vector2(0f, VerticalNormalizedPosition));
    }

    internal void Clamp()
    {
        if (Content is null) return;
        var view = ViewRect.CanvasRect;
        var c = Content.CanvasRect;
        var fix = Vector2.Zero;
        if (Vertical)
        {
            if (c.Height <= view.Height) fix.Y = view.YMax - c.YMax;           // short content sticks to the top
            else if (c.YMax < view.YMax) fix.Y = view.YMax - c.YMax;
            else if (c.Y > view.Y) fix.Y = view.Y - c.Y;
        }
        if (Horizontal)
        {
            if (c.Width <= view.Width) fix.X = view.X - c.X;
            else if (c.X > view.X) fix.X = view.X - c.X;
            else if (c.XMax < view.XMax) fix.X = view.XMax - c.XMax;
        }
        if (fix != Vector2.Zero) Content.AnchoredPosition += fix;
    }

    internal void Drag(Vector2 screenDelta)
    {
        float scale = ViewRect.RootCanvas?.ScaleFactor ?? 1f;
        MoveContent(screenDelta / Math.Max(1e-6f, scale));
    }
}
