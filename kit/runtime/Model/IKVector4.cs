using System;

namespace Velmora.Model
{
    /// <summary>Four floats of a frame's position or rotation.</summary>
    [Serializable]
    public class IKVector4
    {
        public float x;
        public float y;
        public float z;
        public float w;
    }
}
