using InteractionSystem;
using Platform;

namespace Game.Gameplay;

/// <summary>
/// A volume in front of a usable object: while the player stands in it a use prompt shows, and the
/// main button uses the object. When the object is gone (a pick-up), the volume removes itself.
/// </summary>
public class InteractiveTrigger : Behaviour
{
    public const string PlayerTag = "Player";

    public GameObject? interactiveObject;
    public GameObject? interact;
    public bool allowInteraction;

    protected override void Start()
    {
        allowInteraction = false;
        interact?.SetActive(false);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        allowInteraction = true;
        interact?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        allowInteraction = false;
        interact?.SetActive(false);
    }

    protected override void Update()
    {
        var keys = InputManager.instance;
        if (keys is not null && Input.GetKeyDown(keys.mainButton) && allowInteraction && interactiveObject != null)
        {
            interactiveObject.GetComponent<Item>()?.ActivateObject();
        }
        if (interactiveObject == null) Destroy(GameObject);
    }
}
