using InteractionSystem;
using Platform;

namespace Game.Gameplay;

/// <summary>
/// The player's machete: whether it has been picked up, which model shows (belt or hand) as the draw
/// and put-away clips go, and the blade's hit window opened and closed by the swing clip.
/// </summary>
public class CombatSystem : Behaviour
{
    public static CombatSystem? instance;

    public bool hasMachete;
    /// <summary>The blade in the hand; carries the blade's trigger collider and the <see cref="Machete"/>.</summary>
    public GameObject? handMachete;
    public GameObject? inventoryMachete;
    public string pickUp = "";
    public string getMachete = "";

    protected override void Awake()
    {
        if (instance) Destroy(GameObject);
        else instance = this;
    }

    protected override void Start()
    {
        handMachete?.SetActive(false);
        inventoryMachete?.SetActive(false);
        // No hit is possible before the first swing opens the window.
        SetBlade(false);
    }

    /// <summary>The machete was picked up: it hangs on the belt from now on.</summary>
    public void EnableInventory()
    {
        hasMachete = true;
        inventoryMachete?.SetActive(true);
        AudioManager.instance?.Play(pickUp);
    }

    /// <summary>Animation event: the machete comes into the hand.</summary>
    public void EnableWeapon()
    {
        handMachete?.SetActive(true);
        inventoryMachete?.SetActive(false);
        AudioManager.instance?.Play(getMachete);
    }

    /// <summary>Animation event: the machete goes back to the belt.</summary>
    public void DisableWeapon()
    {
        handMachete?.SetActive(false);
        inventoryMachete?.SetActive(true);
        AudioManager.instance?.Play(getMachete);
    }

    /// <summary>Animation event: the cutting phase of the swing begins.</summary>
    public void TriggerEnable() => SetBlade(true);

    /// <summary>Animation event: the cutting phase ends.</summary>
    public void TriggerDisable() => SetBlade(false);

    private void SetBlade(bool on)
    {
        var blade = handMachete?.GetComponent<Collider>();
        if (blade is not null) blade.Enabled = on;
    }
}
