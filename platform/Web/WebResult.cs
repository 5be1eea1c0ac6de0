namespace Platform.Web;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    InProgress = 0,
    Success = 1,
    /// <summary>No answer: refused address, DNS, TLS, time limit, abort.</summary>
    ConnectionError = 2,
    /// <summary>The server answered with a status outside 200..299.</summary>
    ProtocolError = 3,
    /// <summary>The answer arrived but could not be used (too large, not an image, file not written).</summary>
    DataProcessingError = 4,
}
