/*
 * Pairs a phoneme with a viseme index; an unset index is 0, which the lip animation treats as
 * silence.
 */
using System;

namespace Velmora.Model
{
    [Serializable]
    public class PhonemeToViseme
    {
        public string phoneme = "";
        public int visemeIndex;
    }
}
