namespace Platform.UI;

/// <summary>
/// Stacks the active children top to bottom with padding and spacing at each layout pass. With
/// <see cref="ControlChildWidth"/> the children span the width inside the padding; with
/// <see cref="FitHeight"/> this rectangle's height becomes the stack's height.
/// </summary>
public sealed class VerticalLayout : Behaviour
{
    public float PaddingLeft { get; set; }

    public float PaddingRight { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    public float Spacing { get; set; }

    public bool ControlChildWidth { get; set; } = true;

    public bool FitHeight { get; set; }

    internal void Apply()
    {
        var rect = UIElement.EnsureRect(GameObject);
        float y = PaddingTop;
        int placed = 0;
        foreach (var child in rect.Children)
        {
            if (child is not RectTransform c || !c.GameObject.ActiveSelf) continue;
            if (placed > 0) y += Spacing;
            float height = c.Size.Y;
            c.AnchorMin = new System.Numerics.Vector2(ControlChildWidth ? 0f : c.AnchorMin.X, 1f);
            c.AnchorMax = new System.Numerics.Vector2(ControlChildWidth ? 1f : c.AnchorMax.X, 1f);
            c.Pivot = new System.Numerics.Vector2(c.Pivot.X, 1f);
            float x = ControlChildWidth ? PaddingLeft - c.Pivot.X * (PaddingLeft + PaddingRight) : c.AnchoredPosition.X;
            c.AnchoredPosition = new System.Numerics.Vector2(x, -y);
            c.SizeDelta = new System.Numerics.Vector2(ControlChildWidth ? -(PaddingLeft + PaddingRight) : c.SizeDelta.X, height);
            y += height;
            placed++;
        }
        y += PaddingBottom;
        if (FitHeight) rect.SetSize(RectAxis.Vertical, y);
    }
}
