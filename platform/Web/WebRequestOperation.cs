namespace Platform.Web;

/// <summary>The running send of a <see cref="WebRequest"/>; yield it from a routine to wait for the answer.</summary>
public sealed class WebRequestOperation : AsyncOperation
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    internal void SetProgress(float value) => Progress = value;

    internal void Finish() => Complete();
}
