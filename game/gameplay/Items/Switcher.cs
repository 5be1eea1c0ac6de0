/*
 * Flips one flag per use and pushes it to the light, to two opposite animator flags and to the
 * lamp's EmissionLight, which copies it to its material in its own Update.
 */
using InteractionSystem;
using Platform;
using Platform.Animation;
using Platform.Rendering;

namespace Game.Gameplay;

/// <summary>A light switch: each use flips the light, the lamp's glow and the switch's animation together.</summary>
public class Switcher : Item
{
    public Light? pointLight;
    public GameObject? Lamp;
    public string clickSwitch = "";
    public Animator? animator;
    /// <summary>
    /// Nothing applies this before the first use, so its starting value has to match how the light
    /// and lamp begin.
    /// </summary>
    public bool isOn;
    public bool isPointLightOn;

    protected override void Start() => animator = GetComponent<Animator>();

    public override void ActivateObject() => ClickSwitch();

    public void ClickSwitch()
    {
        isOn = !isOn;
        AudioManager.instance?.Play(clickSwitch);
        if (pointLight is not null) pointLight.Enabled = isOn;
        animator?.SetBool("On", isOn);
        animator?.SetBool("Off", !isOn);
        var glow = Lamp?.GetComponent<EmissionLight>();
        if (glow is not null) glow.emis = isOn;
    }
}
