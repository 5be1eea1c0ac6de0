namespace Platform.Web;

/// <summary>A running ping; when done, <see cref="TimeMs"/> is the reply time in milliseconds, or -1 with <see cref="Error"/> set.</summary>
public sealed class PingOperation : AsyncOperation
{
    internal PingOperation(string address) => Address = address;

    public string Address { get; }

    public int TimeMs { get; private set; } = -1;

    public string? Error { get; private set; }

    internal void Finish(int timeMs, string? error)
    {
        TimeMs = timeMs;
        Error = error;
        Complete();
    }
}
