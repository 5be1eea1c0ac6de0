/*
 * Pairs a morph name with a weight as plain serializable data.
 */
using System;

namespace Velmora.Model
{
    [Serializable]
    public class MorphState
    {
        public string morphName = "";
        public float morphWeight;
    }
}
