using System.Globalization;
using InteractionSystem;
using Platform;
using Platform.Rendering;
using Platform.UI;

namespace Game.Gameplay;

/// <summary>
/// The player's flashlight. The spot light's intensity is the battery's charge: it drains while the
/// light counts as on, recovers slowly while it is switched off, and jumps by a full charge when a
/// carried battery is put in by holding the battery key. The raise and lower clips move the model
/// between hand and belt and switch the light with the click.
/// </summary>
public class FlashlightSystem : Behaviour
{
    public static FlashlightSystem? instance;

    /// <summary>Share of a full charge used up per second of light.</summary>
    public const float DrainRate = 0.007f;
    /// <summary>Share of a full charge regained per second with the light off.</summary>
    public const float RechargeRate = 0.05f;

    public bool hasFlashlight;
    public GameObject? handFlashlight;
    public GameObject? inventoryFlashlight;
    public Light? flashlightSpot;
    public float maxFlashlightIntensity = 1f;
    public int batteryCount = 1;
    public float replaceBatteryTimer = 1f;
    public float maxReplaceBatteryTimer = 1f;
    public Image? batteryLevel;
    public Image? batteryUI;
    public Text? batteryCountUI;
    public Image? radialIndicator;
    public string pickUp = "";
    public string flashlightClick = "";
    public string reloadBattery = "";
    public bool shouldUpdate;
    /// <summary>When set, the flashlight key no longer changes <see cref="isFlashlightOn"/>.</summary>
    public bool showOnce;
    public bool isFlashlightOn;

    protected override void Awake()
    {
        if (instance) Destroy(GameObject);
        else instance = this;
        batteryUI?.GameObject.SetActive(batteryCount > 0);
    }

    protected override void Start()
    {
        handFlashlight?.SetActive(false);
        inventoryFlashlight?.SetActive(false);
        flashlightSpot!.Intensity = maxFlashlightIntensity;
        ShowBatteryCount();
    }

    protected override void Update()
    {
        if (!hasFlashlight) return;
        var spot = flashlightSpot!;
        var keys = InputManager.instance!;
        float dt = Time.DeltaTime;

        // The key only states the intent; the light switches when the raise or lower clip clicks.
        if (Input.GetKeyDown(keys.flashlightSwitch) && !showOnce) isFlashlightOn = !spot.Enabled;

        if (isFlashlightOn)
        {
            if (spot.Intensity > 0f && spot.Intensity <= maxFlashlightIntensity)
            {
                spot.Intensity -= DrainRate * maxFlashlightIntensity * dt;
                batteryLevel?.FillAmount -= DrainRate * dt;
            }
            if (spot.Intensity >= maxFlashlightIntensity) spot.Intensity = maxFlashlightIntensity;
            if (spot.Intensity <= 0f)
            {
                spot.Intensity = 0f;
                isFlashlightOn = false;
            }
        }

        if (!spot.Enabled)
        {
            spot.Intensity += RechargeRate * maxFlashlightIntensity * dt;
            batteryLevel?.FillAmount += RechargeRate * dt;
            if (spot.Intensity > maxFlashlightIntensity) spot.Intensity = maxFlashlightIntensity;
        }

        ChangeBattery(spot, keys.reloadBattery, dt);
    }

    private void ChangeBattery(Light spot, KeyCode key, float dt)
    {
        var player = GetComponent<PlayerController>()!;
        if (Input.GetKey(key) && batteryCount >= 1 && spot.Intensity < maxFlashlightIntensity)
        {
            shouldUpdate = false;
            replaceBatteryTimer -= dt;
            radialIndicator?.GameObject.SetActive(true);
            radialIndicator?.FillAmount = replaceBatteryTimer;
            player.isFlashlight = false;
            if (replaceBatteryTimer <= 0f)
            {
                batteryCount--;
                ShowBatteryCount();
                // A surplus over the maximum is cut back at the next drain or recharge step.
                spot.Intensity += maxFlashlightIntensity;
                AudioManager.instance?.Play(reloadBattery);
                batteryLevel?.FillAmount = maxFlashlightIntensity;
                replaceBatteryTimer = maxReplaceBatteryTimer;
                radialIndicator?.FillAmount = maxReplaceBatteryTimer;
                radialIndicator?.GameObject.SetActive(false);
                player.isFlashlight = player.flashlightOn;
                if (batteryCount <= 0) batteryUI?.GameObject.SetActive(false);
            }
        }
        else if (shouldUpdate)
        {
            replaceBatteryTimer += dt;
            radialIndicator?.FillAmount = replaceBatteryTimer;
            if (replaceBatteryTimer >= maxReplaceBatteryTimer)
            {
                replaceBatteryTimer = maxReplaceBatteryTimer;
                radialIndicator?.GameObject.SetActive(false);
                shouldUpdate = false;
            }
        }
        if (Input.GetKeyUp(key))
        {
            shouldUpdate = true;
            player.isFlashlight = player.flashlightOn;
        }
    }

    /// <summary>Picked-up batteries (counted even before the flashlight itself is found).</summary>
    public void CollectBattery(int batteries)
    {
        batteryCount += batteries;
        ShowBatteryCount();
        batteryUI?.GameObject.SetActive(true);
        AudioManager.instance?.Play(pickUp);
    }

    /// <summary>The flashlight was picked up: it hangs on the belt from now on.</summary>
    public void EnableInventory()
    {
        hasFlashlight = true;
        inventoryFlashlight?.SetActive(true);
        AudioManager.instance?.Play(pickUp);
    }

    /// <summary>Animation event: the flashlight comes into the hand.</summary>
    public void EnableFlashlight()
    {
        handFlashlight?.SetActive(true);
        inventoryFlashlight?.SetActive(false);
    }

    /// <summary>Animation event: the flashlight goes back to the belt.</summary>
    public void DisableFlashlight()
    {
        handFlashlight?.SetActive(false);
        inventoryFlashlight?.SetActive(true);
    }

    /// <summary>Animation event: the switch clicks; the only place the light goes on or off.</summary>
    public void FlashlightClickSound()
    {
        AudioManager.instance?.Play(flashlightClick);
        flashlightSpot!.Enabled = !flashlightSpot.Enabled;
    }

    private void ShowBatteryCount()
    {
        if (batteryCountUI is not null) batteryCountUI.Text = batteryCount.ToString("0", CultureInfo.InvariantCulture);
    }
}
