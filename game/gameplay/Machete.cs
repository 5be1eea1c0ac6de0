using Platform;

namespace Game.Gameplay;

/// <summary>The blade in the player's hand: while its hit window is open, an enemy it starts to touch takes one hit.</summary>
public class Machete : Behaviour
{
    public const string EnemyTag = "Enemy";

    public int damageAmount = 20;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(EnemyTag)) return;
        other.GetComponent<NPCController>()?.TakeDamage(damageAmount);
    }
}
