using Platform;
using Platform.Audio;
using Platform.Rendering;

namespace Game.Gameplay;

/// <summary>A lamp that fails for good: its light goes out, it stops glowing, sparks fly and it hums.</summary>
public class LampScreamer : Item
{
    public GameObject? electricalVFX;
    public Light? pointlightSpot;
    public Material? mat;
    public AudioSource? audioLamp;

    protected override void Start()
    {
        if (pointlightSpot is not null) pointlightSpot.Enabled = true;
        electricalVFX?.SetActive(false);
        mat = GetComponent<Renderer>()?.Material;
        if (mat is not null) mat.EmissionEnabled = true;
        audioLamp?.Stop();
    }

    public override void ActivateObject() => ScreamerLamp();

    private void ScreamerLamp()
    {
        if (pointlightSpot is not null) pointlightSpot.Enabled = false;
        electricalVFX?.SetActive(true);
        audioLamp?.Play();
        if (mat is not null) mat.EmissionEnabled = false;
    }
}
