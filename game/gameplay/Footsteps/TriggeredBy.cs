namespace Footsteps;

/// <summary>How a character's steps are produced.</summary>
public enum TriggeredBy
{
    /// <summary>Steps from foot triggers and animation events.</summary>
    COLLISION_DETECTION = 0,

    /// <summary>A step each time the character has travelled a set distance on the ground.</summary>
    TRAVELED_DISTANCE = 1,
}
