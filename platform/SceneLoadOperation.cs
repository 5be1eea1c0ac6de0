namespace Platform;

/// <summary>
/// A background scene load. <see cref="AsyncOperation.Progress"/> climbs to 0.9 once the scene is
/// ready and stays there while <see cref="AllowSceneActivation"/> is false; the scene activates in the
/// frame the flag is set (at the end of that frame, before drawing), then the operation is done.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, int requestedFrame)
    {
        SceneName = sceneName;
        Mode = mode;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    /// <summary>While false the loaded scene waits at progress 0.9.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    internal int RequestedFrame { get; }

    internal bool Ready { get; private set; }

    internal void MarkReady()
    {
        Ready = true;
        if (Progress < 0.9f) Progress = 0.9f;
    }

    internal void Finish() => Complete();
}
