namespace Platform.Rendering;

/// <summary>A range of a mesh's triangle index list drawn with one material: indices [IndexStart, IndexStart + IndexCount).</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);
