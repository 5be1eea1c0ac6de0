using Platform;

namespace Velmora.Runtime
{
    /// <summary>
    /// The microphone capture component. The controller switches it on and off for the agent it
    /// streams to; the capture itself (16 kHz mono PCM sent every 0.1 s) lives with the microphone.
    /// </summary>
    public class AudioCapture : Behaviour
    {
        public bool IsCapturing { get; set; }
    }
}
