using Platform;
using Platform.Audio;

namespace Game.Gameplay;

/// <summary>A volume with chase music that plays exactly while the player is inside.</summary>
public class ChaseArea : Behaviour
{
    public AudioSource? chaseSound;

    protected override void Start() => chaseSound?.Stop();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(InteractiveTrigger.PlayerTag)) chaseSound?.Play();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(InteractiveTrigger.PlayerTag)) chaseSound?.Stop();
    }
}
