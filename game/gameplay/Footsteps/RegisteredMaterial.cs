using System;
using Platform.Rendering;

namespace Footsteps;

/// <summary>Ties a ground texture (matched by name) to a surface of the database.</summary>
[Serializable]
public sealed class RegisteredMaterial
{
    public Texture2D? texture;
    public int surfaceIndex;
}
