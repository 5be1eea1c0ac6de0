/*
 * Numbers the moods 0 to 4; an unset field reads Neutral.
 */
namespace Velmora.Util
{
    /// <summary>The animator's "Emotion".</summary>
    public enum Emotion
    {
        Neutral = 0,
        Angry = 1,
        Fear = 2,
        Happy = 3,
        Sad = 4,
    }
}
