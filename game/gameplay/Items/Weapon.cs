namespace Game.Gameplay;

/// <summary>The machete lying in the level.</summary>
public class Weapon : Item
{
    public override void ActivateObject() => AddWeapon();

    public void AddWeapon()
    {
        CombatSystem.instance?.EnableInventory();
        DestroyObject(0f);
    }
}
