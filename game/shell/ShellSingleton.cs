using Platform;

namespace Game.Shell;

/// <summary>
/// The shell's class-wide instances are static, but a test or a restarted game runs a new world: an
/// instance counts only while its object is alive in the current world.
/// </summary>
internal static class ShellSingleton
{
    public static bool IsLive(Component? component)
        => component is not null && component && World.HasCurrent && ReferenceEquals(component.GameObject.World, World.Current);
}
