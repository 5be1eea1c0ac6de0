/*
 * Switches material, light and sound on together at each use, and leaves a routine to call Off,
 * the same method that sets the dark state at the start, after the wait.
 */
using System.Collections;
using Platform;
using Platform.Audio;
using Platform.Rendering;

namespace Game.Gameplay;

/// <summary>A screen that flares up with light and noise for <see cref="timerScream"/> seconds, then goes dark again.</summary>
public class ScreenScreamer : Item
{
    public MeshRenderer? Display;
    public float timerScream = 3f;
    public Light? pointlightSpot;
    public AudioSource? audioScreen;
    public Material? OffMaterial;
    public Material? RenderMaterial;

    /// <summary>
    /// Without this, a light or sound left on in the scene would show before the first scare.
    /// </summary>
    protected override void Start() => Off();

    public override void ActivateObject() => ScreamerTV();

    private void ScreamerTV()
    {
        if (Display is not null) Display.SharedMaterial = RenderMaterial;
        if (pointlightSpot is not null) pointlightSpot.Enabled = true;
        audioScreen?.Play();
        StartRoutine(EndScreamer());
    }

    private IEnumerator EndScreamer()
    {
        // Only the routine waits here; ScreamerTV has already returned and the game runs on.
        yield return new WaitForSeconds(timerScream);
        Off();
    }

    private void Off()
    {
        if (Display is not null) Display.SharedMaterial = OffMaterial;
        if (pointlightSpot is not null) pointlightSpot.Enabled = false;
        audioScreen?.Stop();
    }
}
