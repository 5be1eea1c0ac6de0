#pragma warning disable CS8981 // the game's own lower-case class names are what its scenes refer to
using Platform;

namespace Game.Gameplay;

/// <summary>A volume that reveals a hint object the first time the player walks in.</summary>
public class tutoriel : Behaviour
{
    public GameObject? object_to_activate;
    public bool haspassed;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(InteractiveTrigger.PlayerTag) || haspassed) return;
        object_to_activate?.SetActive(true);
        haspassed = true;
    }
}
