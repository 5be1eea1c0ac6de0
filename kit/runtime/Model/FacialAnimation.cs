using System;
using System.Collections.Generic;

namespace Velmora.Model
{
    /// <summary>One emotion's expression: blend shapes and the weights they take.</summary>
    [Serializable]
    public class FacialAnimation
    {
        public string emotion = "";
        public List<MorphState> morphStates = new List<MorphState>();
    }
}
