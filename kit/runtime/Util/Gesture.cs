/*
 * Numbers the gestures 0 to 23 without gaps; an unset field reads Neutral.
 */
namespace Velmora.Util
{
    /// <summary>The animator's "Gesture".</summary>
    public enum Gesture
    {
        Neutral = 0,
        Acknowledge = 1,
        Agree = 2,
        /// <summary>
        /// 3 here but 1 in Emotion, so casting this value to Emotion would give Happy.
        /// </summary>
        Angry = 3,
        Bore = 4,
        Celebrate = 5,
        Confuse = 6,
        Disagree = 7,
        Disgusted = 8,
        Dismissing = 9,
        Exclamation = 10,
        Fear = 11,
        FollowMe = 12,
        Greetings = 13,
        Happy = 14,
        Interested = 15,
        Question = 16,
        Rest = 17,
        Sad = 18,
        Surprise = 19,
        TellToListen = 20,
        Thank = 21,
        Think = 22,
        Point = 23,
    }
}
