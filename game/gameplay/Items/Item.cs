using Platform;

namespace Game.Gameplay;

/// <summary>Base of the level's usable objects: a trigger volume in front of one calls <see cref="ActivateObject"/>.</summary>
public class Item : Behaviour
{
    /// <summary>What using the object does; nothing here.</summary>
    public virtual void ActivateObject()
    {
    }

    /// <summary>Destroys the item's own object after <paramref name="destroyTimer"/> seconds (at the end of this frame for 0).</summary>
    public void DestroyObject(float destroyTimer) => Destroy(GameObject, destroyTimer);
}
