using Platform;

namespace Game.Gameplay;

/// <summary>The flashlight lying in the level; picking it up gives the player the light and shows its gauge.</summary>
public class Flashlight : Item
{
    public GameObject? flashlightUI;

    protected override void Start() => flashlightUI?.SetActive(false);

    public override void ActivateObject() => AddFlashlight();

    public void AddFlashlight()
    {
        FlashlightSystem.instance?.EnableInventory();
        DestroyObject(0f);
        flashlightUI?.SetActive(true);
    }
}
