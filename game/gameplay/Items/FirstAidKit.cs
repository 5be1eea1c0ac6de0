namespace Game.Gameplay;

/// <summary>A pick-up of first-aid kits.</summary>
public class FirstAidKit : Item
{
    public int kit = 1;

    public override void ActivateObject()
    {
        HealthSystem.kitinstance?.CollectKit(kit);
        DestroyObject(0f);
    }
}
