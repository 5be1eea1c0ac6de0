namespace Footsteps;

/// <summary>What moves the character; a setting only (the velocity source is whichever component is assigned).</summary>
public enum ControllerType
{
    RIGIDBODY = 0,
    CHARACTER_CONTROLLER = 1,
}
