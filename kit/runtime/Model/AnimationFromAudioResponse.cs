using System;

namespace Velmora.Model
{
    /// <summary>Skeletal animation made from speech, as the service may describe it (declared, not played).</summary>
    [Serializable]
    public class AnimationFromAudioResponse
    {
        public string animation_format = "";
        public float fps;
        public Bone[] bones = Array.Empty<Bone>();
        public string timestamp = "";
    }
}
