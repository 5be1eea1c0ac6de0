namespace Platform;

/// <summary>
/// Optional interface of a per-world feature object (physics scene, audio mixer...) kept with
/// <see cref="World.GetFeature{T}"/>: <see cref="Attach"/> runs once when it joins the world, where it
/// typically registers its frame hooks. Features that are IDisposable are disposed with the world.
/// </summary>
public interface IWorldFeature
{
    void Attach(World world);
}
