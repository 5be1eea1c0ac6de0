namespace Platform.Rendering;

/// <summary>Draws the <see cref="MeshFilter"/> mesh of its object with its materials (one per sub-mesh).</summary>
public class MeshRenderer : Renderer
{
}
