namespace Platform;

/// <summary>
/// An engine system run by the world at a fixed point of each frame (see <see cref="FramePhase"/>);
/// register with <see cref="World.AddHook"/>. Exceptions are logged and the frame goes on.
/// </summary>
public interface IFrameHook
{
    /// <param name="world">The stepping world.</param>
    /// <param name="deltaTime">The frame delta, or the fixed delta in the fixed-step phases.</param>
    void Run(World world, float deltaTime);
}
