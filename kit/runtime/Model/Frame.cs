using System;

namespace Velmora.Model
{
    /// <summary>A bone's position and rotation at one frame.</summary>
    [Serializable]
    public class Frame
    {
        public IKVector4 position = new IKVector4();
        public IKVector4 rotation = new IKVector4();
    }
}
