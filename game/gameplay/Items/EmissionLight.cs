using Platform;
using Platform.Rendering;

namespace Game.Gameplay;

/// <summary>A lamp's glow: its material emits light exactly while <see cref="emis"/> is set.</summary>
public class EmissionLight : Behaviour
{
    public Material? mat;
    public bool emis;

    protected override void Start() => mat = GetComponent<Renderer>()?.Material;

    protected override void Update()
    {
        if (mat is not null) mat.EmissionEnabled = emis;
    }
}
