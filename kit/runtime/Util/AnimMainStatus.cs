namespace Velmora.Util
{
    /// <summary>The animator's "MainStatus": what the character's body is doing in the conversation.</summary>
    public enum AnimMainStatus
    {
        Neutral = 0,
        Hello = 1,
        Talking = 2,
        Goodbye = 3,
    }
}
