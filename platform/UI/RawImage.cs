using Platform.Rendering;

namespace Platform.UI;

/// <summary>A picture widget that shows a texture directly (downloads, video frames).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 texture coordinates.</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
