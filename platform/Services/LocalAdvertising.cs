namespace Platform.Services;

/// <summary>The advertising stand-in of the desktop game: every load succeeds, shown adverts close by themselves after a few seconds (or when the user closes them).</summary>
public sealed class LocalAdvertising : SimulatedAdvertising
{
    public LocalAdvertising(World world) : base(world, autoClose: true)
    {
    }
}
