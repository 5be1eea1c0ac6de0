namespace Velmora.Runtime
{
    /// <summary>
    /// A control that opens the microphone only while it is held (through
    /// <see cref="VelmoraController.IsCapturing"/>). While one is enabled in the scene, choosing a
    /// character no longer opens the microphone by itself.
    /// </summary>
    public interface IPushToTalk
    {
        bool IsActiveAndEnabled { get; }
    }
}
