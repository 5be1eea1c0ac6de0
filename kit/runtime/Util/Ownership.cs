namespace Velmora.Util
{
    /// <summary>How a character belongs to the user.</summary>
    public enum Ownership
    {
        Owned = 0,
        Shared = 1,
        Default = 2,
    }
}
