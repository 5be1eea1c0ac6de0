/*
 * Hides the tagged objects' renderers at start, then flips them all together on each press of the
 * meshRender key. Only Renderer.Enabled changes, so the objects themselves stay active.
 */
using InteractionSystem;
using Platform;
using Platform.Rendering;

namespace Game.Gameplay;

/// <summary>A key that shows and hides the meshes of the level's trigger volumes (objects tagged "TriggerMesh").</summary>
public class DisableMesh : Behaviour
{
    public const string TriggerMeshTag = "TriggerMesh";

    public GameObject[] triggerObjects = System.Array.Empty<GameObject>();
    public bool isNotDisableMesh;

    protected override void Start()
    {
        triggerObjects = GameObject.FindGameObjectsWithTag(TriggerMeshTag);
        Show(false);
    }

    protected override void Update()
    {
        var keys = InputManager.instance;
        if (keys is null || !Input.GetKeyDown(keys.meshRender)) return;
        isNotDisableMesh = !isNotDisableMesh;
        // Searched again on each press, so that objects created or removed since the last search
        // are accounted for.
        triggerObjects = GameObject.FindGameObjectsWithTag(TriggerMeshTag);
        Show(isNotDisableMesh);
    }

    private void Show(bool visible)
    {
        foreach (var go in triggerObjects)
        {
            // Looks on the tagged object itself, not its children; one without a renderer is
            // skipped.
            var renderer = go.GetComponent<Renderer>();
            if (renderer is not null) renderer.Enabled = visible;
        }
    }
}
