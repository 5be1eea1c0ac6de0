namespace Game.Gameplay;

/// <summary>A pick-up of spare flashlight batteries.</summary>
public class Battery : Item
{
    public int count = 1;

    public override void ActivateObject()
    {
        FlashlightSystem.instance?.CollectBattery(count);
        DestroyObject(0f);
    }
}
