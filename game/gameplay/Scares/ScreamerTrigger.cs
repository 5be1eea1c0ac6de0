using Platform;

namespace Game.Gameplay;

/// <summary>A volume that fires its scare the moment the player walks in, once: leaving it switches it off.</summary>
public class ScreamerTrigger : Behaviour
{
    public GameObject? screamerObject;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(InteractiveTrigger.PlayerTag)) screamerObject?.GetComponent<Item>()?.ActivateObject();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(InteractiveTrigger.PlayerTag)) return;
        var own = GetComponent<Collider>();
        if (own is not null) own.Enabled = false;
    }
}
