using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The placement of a UI element inside its parent's rectangle: anchors (0..1 of the parent),
/// pivot (0..1 of itself), anchored position (pivot offset from the anchor point) and size delta
/// (size beyond the anchors' span). Units are canvas units; Y grows upwards. A screen-space canvas
/// spans the screen divided by its scale factor.
/// </summary>
public sealed class RectTransform : Transform
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Fills the parent completely.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The rectangle in canvas units (origin at the root canvas's bottom left).</summary>
    public Rect CanvasRect
    {
        get
        {
            var canvas = GetComponent<Canvas>();
            if (canvas is not null && canvas.IsRoot)
            {
                if (canvas.RenderMode == CanvasRenderMode.ScreenSpace) return new Rect(0f, 0f, Screen.Width / canvas.ScaleFactor, Screen.Height / canvas.ScaleFactor);
                return new Rect(-Pivot.X * SizeDelta.X, -Pivot.Y * SizeDelta.Y, SizeDelta.X, SizeDelta.Y);
            }
            var parent = Parent as RectTransform;
            var p = parent?.CanvasRect ?? new Rect(0f, 0f, 0f, 0f);
            var min = p.Min + AnchorMin * p.Size;
            var max = p.Min + AnchorMax * p.Size;
            var size = max - min + SizeDelta;
            var pivotPoint = min + (max - min) * Pivot + AnchoredPosition;
            var corner = pivotPoint - size * Pivot;
            return new Rect(corner.X, corner.Y, size.X, size.Y);
        }
    }

    /// <summary>The size in canvas units.</summary>
    public Vector2 Size => CanvasRect.Size;

    /// <summary>The rectangle in screen pixels (meaningful under a screen-space canvas).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            float s = RootCanvas?.ScaleFactor ?? 1f;
            return new Rect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }

    /// <summary>The outermost canvas above (or on) this element.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t is not null; t = t.Parent)
            {
                var c = t.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    /// <summary>Sets the width or height, keeping anchors (the size delta absorbs the difference).</summary>
    public void SetSize(RectAxis axis, float size)
    {
        var parentSize = (Parent as RectTransform)?.Size ?? Vector2.Zero;
        var span = (AnchorMax - AnchorMin) * parentSize;
        var delta = SizeDelta;
        if (axis == RectAxis.Horizontal) delta.X = size - span.X;
        else delta.Y = size - span.Y;
        SizeDelta = delta;
    }
}
