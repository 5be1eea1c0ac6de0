namespace Velmora.Util
{
    /// <summary>What the session client reports through its RuntimeEvent.</summary>
    public enum RuntimeStatus
    {
        RequestError = 0,
        InitSuccess = 1,
        InitFailed = 2,
        LoadSceneComplete = 3,
        LoadSceneFailed = 4,
    }
}
