namespace Velmora.Util
{
    /// <summary>The states of a conversation controller.</summary>
    public enum ControllerStates
    {
        Idle = 0,
        Initializing = 1,
        InitFailed = 2,
        Initialized = 3,
        Connecting = 4,
        Connected = 5,
        LostConnect = 6,
        Error = 7,
    }
}
