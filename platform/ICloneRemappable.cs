namespace Platform;

/// <summary>
/// A field value that Instantiate must copy rather than share (an event's listener list, say):
/// return a copy whose references into the original subtree point at the clones.
/// </summary>
public interface ICloneRemappable
{
    object CloneRemapped(CloneMap map);
}
