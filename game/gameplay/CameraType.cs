namespace Game.Gameplay;

/// <summary>The follow camera's mode: at a fixed point of the character, or orbiting it.</summary>
public enum CameraType
{
    FPS = 1,
    TPS = 2,
}
