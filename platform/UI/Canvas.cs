using System;
using System.Numerics;

namespace Platform.UI;

/// <summary>
/// The root of a UI tree. Screen-space canvases cover the window and take pointer input; world-space
/// canvases are flat panels placed by their transform (canvas units x the object's scale). With a
/// <see cref="ReferenceResolution"/> the scale factor follows the screen, blending width and height
/// matches by <see cref="MatchWidthOrHeight"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    private float _scaleFactor = 1f;

    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpace;

    /// <summary>Higher draws on top and is hit first.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Design size in canvas units; none keeps <see cref="ScaleFactor"/> as set.</summary>
    public Vector2? ReferenceResolution { get; set; }

    /// <summary>0 matches the reference width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            if (ReferenceResolution is not { } reference || reference.X <= 0 || reference.Y <= 0) return _scaleFactor;
            float w = MathF.Log2(Math.Max(1, Screen.Width) / reference.X);
            float h = MathF.Log2(Math.Max(1, Screen.Height) / reference.Y);
            return MathF.Pow(2f, w + (h - w) * Mathf.Clamp01(MatchWidthOrHeight));
        }
        set => _scaleFactor = value > 0 ? value : 1f;
    }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GetComponent<Canvas>() is not null) return false;
            }
            return true;
        }
    }

    public RectTransform RectTransform => UIElement.EnsureRect(GameObject);

    protected internal override void Awake() => UIElement.EnsureRect(GameObject);

    protected internal override void OnEnable() => World.Current.GetFeature<UISystem>().Register(this);

    protected internal override void OnDisable() => World.Current.GetFeature<UISystem>().Unregister(this);
}
