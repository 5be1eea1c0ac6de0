namespace Velmora.Runtime
{
    /// <summary>What an <see cref="InteractionEvent"/> announces.</summary>
    public enum InteractionStatus
    {
        HistoryChanged = 0,
        InteractionCompleted = 1,
    }
}
