/*
 * Plays the cutscene found on controlpanel when a collider with the player tag enters, and uses
 * haspassed to ignore later entries.
 */
#pragma warning disable CS8981 // the game's own lower-case class names are what its scenes refer to
using Platform;
using Platform.Cutscenes;

namespace Game.Gameplay;

/// <summary>A volume that plays a cutscene the first time the player walks in.</summary>
public class camerashw : Behaviour
{
    public GameObject? controlpanel;
    public CutscenePlayer? director;
    public bool haspassed;

    protected override void Awake() => director = controlpanel?.GetComponent<CutscenePlayer>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(InteractiveTrigger.PlayerTag) || haspassed) return;
        director?.Play();
        // Set even when director is null, so the first entry uses up the volume either way.
        haspassed = true;
    }

    protected override void Update()
    {
    }
}
