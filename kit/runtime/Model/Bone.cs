using System;
using System.Collections.Generic;

namespace Velmora.Model
{
    /// <summary>One bone's frames in an animation made from speech.</summary>
    [Serializable]
    public class Bone
    {
        public string name = "";
        public List<Frame> frames = new List<Frame>();
    }
}
