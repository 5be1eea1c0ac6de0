using System;
using Platform.Audio;

namespace Footsteps;

/// <summary>One kind of ground and the step sounds it makes.</summary>
[Serializable]
public sealed class SurfaceDefinition
{
    public string name = "";
    public AudioClip[] footsteps = Array.Empty<AudioClip>();
}
