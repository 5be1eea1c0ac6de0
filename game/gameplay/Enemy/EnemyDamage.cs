using Platform;

namespace Game.Gameplay;

/// <summary>The enemy's knife: each contact that begins with the player costs the player <see cref="damage"/> points.</summary>
public class EnemyDamage : Behaviour
{
    public int damage = 20;
    public Transform? player;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(NPCController.PlayerTag) || player == null) return;
        player.GetComponent<HealthSystem>()?.HealthDamage(damage);
    }
}
