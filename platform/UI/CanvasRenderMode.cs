namespace Platform.UI;

/// <summary>A canvas drawn over the screen (and hit by the pointer) or placed in the 3D world.</summary>
public enum CanvasRenderMode
{
    ScreenSpace = 0,
    WorldSpace = 1,
}
