using System.Globalization;
using Game.Shell;
using InteractionSystem;
using Platform;
using Platform.UI;

namespace Game.Gameplay;

/// <summary>
/// The player's health on a 100-point scale: regeneration over time, damage from damage volumes and
/// the enemy's knife, first-aid kits applied by holding the treatment key, a red overlay that deepens
/// with the missing health, and the death sequence (a ragdoll in the player's place, the lose panel).
/// </summary>
public class HealthSystem : Behaviour
{
    /// <summary>The level's health; first-aid kits reach it through here.</summary>
    public static HealthSystem? kitinstance;
    public static bool dead;

    public float maxHealth = 100f;
    public float Health = 100f;
    public float restoringHealth;
    public float reducedHealth;
    public int kitCount = 1;
    public float replaceKitTimer = 1f;
    public float maxReplaceKitTimer = 1f;
    public Image? healthLevel;
    public Text? kitCountUI;
    public Image? kitIndicator;
    public Image? bloodEffect;
    public float healthPrecent;
    public GameObject? ragdoll;
    public GameObject? cameraPlayer;
    public bool deadPlayer;
    public string pickUp = "";
    public string treatmentKit = "";
    public bool shouldUpdate;
    public GameObject? losepanel;
    public GameObject? controlspanel;

    protected override void Awake()
    {
        if (kitinstance) Destroy(GameObject);
        else kitinstance = this;
        kitIndicator?.GameObject.SetActive(kitCount > 0);
    }

    protected override void Start()
    {
        dead = false;
        ShowKitCount();
    }

    protected override void Update()
    {
        HealthPlayer();
        Treatment();
    }

    private void HealthPlayer()
    {
        if (Health <= 0f) Death();
        if (Health < maxHealth)
        {
            Health += restoringHealth / 10f * Time.DeltaTime;
            healthLevel?.FillAmount += restoringHealth / 1000f * Time.DeltaTime;
            UpdateHealth();
        }
        if (Health >= maxHealth) Health = maxHealth;
    }

    private void Treatment()
    {
        var player = GetComponent<PlayerController>()!;
        var key = InputManager.instance!.treatment;
        if (Input.GetKey(key) && kitCount > 0 && maxHealth > Health && !player.macheteOn)
        {
            shouldUpdate = false;
            replaceKitTimer -= Time.DeltaTime;
            kitIndicator?.FillAmount = replaceKitTimer;
            player.isFlashlight = false;
            if (replaceKitTimer <= 0f)
            {
                kitCount--;
                ShowKitCount();
                // Over the maximum for a frame: the next regeneration step cuts it back.
                Health += maxHealth;
                AudioManager.instance?.Play(treatmentKit);
                healthLevel?.FillAmount = maxHealth;
                replaceKitTimer = maxReplaceKitTimer;
                kitIndicator?.FillAmount = maxReplaceKitTimer;
                UpdateHealth();
                player.isFlashlight = player.flashlightOn;
                if (kitCount <= 0) kitIndicator?.GameObject.SetActive(false);
            }
        }
        else if (shouldUpdate)
        {
            // An interrupted kit winds back up at the rate it ran down.
            replaceKitTimer += Time.DeltaTime;
            kitIndicator?.FillAmount = replaceKitTimer;
            if (replaceKitTimer >= maxReplaceKitTimer)
            {
                replaceKitTimer = maxReplaceKitTimer;
                kitIndicator?.FillAmount = maxReplaceKitTimer;
                shouldUpdate = false;
            }
        }
        if (Input.GetKeyUp(key))
        {
            shouldUpdate = true;
            player.isFlashlight = player.flashlightOn;
        }
    }

    /// <summary>A hit of the enemy's knife; death follows at the next frame's regeneration step.</summary>
    public void HealthDamage(int damage)
    {
        Health -= damage;
        healthLevel?.FillAmount -= damage * 0.01f;
        UpdateHealth();
    }

    /// <summary>Picked-up first-aid kits.</summary>
    public void CollectKit(int firstkit)
    {
        kitCount += firstkit;
        ShowKitCount();
        kitIndicator?.GameObject.SetActive(true);
        AudioManager.instance?.Play(pickUp);
    }

    /// <summary>The red overlay's opacity follows the missing health, 0.01 per point.</summary>
    public void UpdateHealth()
    {
        healthPrecent = (maxHealth - Health) / 100f;
        if (bloodEffect is not null) bloodEffect.Color = new Color(1f, 0f, 0f, healthPrecent);
    }

    public void Death()
    {
        if (ragdoll is not null) Instantiate(ragdoll, Transform.Position, Transform.Rotation);
        GameObject.SetActive(false);
        cameraPlayer?.SetActive(false);
        dead = true;
        deadPlayer = true;
        Log.Info("Death");
        losepanel?.SetActive(true);
        controlspanel?.SetActive(false);
        var ads = adsmanager.instance;
        ads?.ShowAds();
        ads?.nativeAdView?.Load();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Damage")) return;
        Health -= reducedHealth;
        healthLevel?.FillAmount -= reducedHealth / 100f;
        UpdateHealth();
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("DamageBox")) return;
        // Called once per physics step: the volume costs reducedHealth points a second.
        Health -= reducedHealth * Time.DeltaTime;
        healthLevel?.FillAmount -= reducedHealth / 100f * Time.DeltaTime;
        UpdateHealth();
    }

    private void ShowKitCount()
    {
        if (kitCountUI is not null) kitCountUI.Text = kitCount.ToString("0", CultureInfo.InvariantCulture);
    }
}
