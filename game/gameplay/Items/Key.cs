using InteractionSystem;

namespace Game.Gameplay;

/// <summary>A key: picking it up stores its pass, which opens every door that asks for the same pass.</summary>
public class Key : Item
{
    public string keyPass = "";
    public string pickUpKey = "";

    public override void ActivateObject() => AddKey();

    public string GetKeyPass() => keyPass;

    public void AddKey()
    {
        KeyInventory.instance?.AddKey(keyPass);
        AudioManager.instance?.Play(pickUpKey);
        DestroyObject(0f);
    }
}
