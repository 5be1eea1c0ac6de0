/*
 * Probes the ground every frame and keeps the hit in currentGroundInfo, from which the step and
 * landing sounds choose their clip through SurfaceManager. Probing and landing sounds run in both
 * trigger modes; only the distance count in Update depends on TRAVELED_DISTANCE. Foot triggers and
 * animation events come in through PlayFootstep and TryPlayFootstep and rely on the state the last
 * probe left.
 */
using System.Numerics;
using Platform;
using Platform.Audio;
using Platform.Collision;

namespace Footsteps;

/// <summary>
/// A character's footsteps: a short downward sphere probe tells whether it stands on ground, and a
/// step of the surface below is played each time it has walked a set distance (or when a foot trigger
/// or an animation event asks); touching ground again plays a landing sound.
/// </summary>
public sealed class FootstepsSystem : Behaviour
{
    public TriggeredBy triggeredBy = TriggeredBy.COLLISION_DETECTION;
    public float distanceBetweenSteps = 1.8f;
    public ControllerType controllerType = ControllerType.RIGIDBODY;
    public Rigidbody? characterRigidbody;
    public CharacterMover? characterController;
    public AudioSource? audioSource;
    public float minVolume = 0.3f;
    public float maxVolume = 0.5f;
    public bool debugMode = true;
    public float groundCheckHeight = 0.5f;
    public float groundCheckRadius = 0.5f;
    public float groundCheckDistance = 0.3f;
    public LayerMask groundLayers;
    public Transform? thisTransform;
    public CastHit currentGroundInfo;
    public float stepCycleProgress;
    public float lastPlayTime;
    public bool previouslyGrounded;
    public bool isGrounded;

    protected override void Start()
    {
        // An empty mask would let the probe hit nothing, so it falls back to the default layer.
        if (groundLayers.Value == 0) groundLayers = LayerMask.FromLayers(Physics.DefaultLayer);
        thisTransform = Transform;
        string? problem = null;
        if (audioSource == null) problem = "No audio source assigned in the inspector, footsteps cannot be played";
        else if (triggeredBy == TriggeredBy.TRAVELED_DISTANCE && characterRigidbody is null && characterController == null)
            problem = "Please assign a Rigidbody or CharacterController component in the inspector, footsteps cannot be played";
        else if (FindObjectOfType<SurfaceManager>() is null)
            problem = "Please create a Footstep Database, otherwise footsteps cannot be played, you can create a database by clicking 'FootstepsCreator' in the main menu";
        if (problem is null) return;
        Log.Error(problem);
        Enabled = false;
    }

    protected override void Update()
    {
        CheckGround();
        if (triggeredBy != TriggeredBy.TRAVELED_DISTANCE) return;
        // The mover wins when both sources are assigned; with neither, the speed is zero.
        var velocity = characterController != null ? characterController.Velocity : characterRigidbody?.Velocity ?? Vector3.Zero;
        // Progress is kept in the air, not cleared, and counts on after landing.
        if (!isGrounded) return;
        // Length includes vertical speed. At 4 units a second and 0.02 s frames each frame adds
        // 0.08, so a distance of 1.8 is passed on the 23rd frame (1.84), and the surplus 0.04 is
        // dropped.
        stepCycleProgress += velocity.Length() * Time.DeltaTime;
        if (stepCycleProgress > distanceBetweenSteps)
        {
            stepCycleProgress = 0f;
            PlayFootstep();
        }
    }

    private void CheckGround()
    {
        // Must be copied before the cast overwrites isGrounded, or the landing test below could
        // never be true.
        previouslyGrounded = isGrounded;
        // With the defaults the sphere starts with its lowest point level with the transform (0.5
        // up, radius 0.5) and sweeps 0.3 further down.
        var origin = (thisTransform ?? Transform).Position + Vector3.UnitY * groundCheckHeight;
        isGrounded = Physics.SphereCast(origin, groundCheckRadius, -Vector3.UnitY, out currentGroundInfo, groundCheckDistance, groundLayers, TriggerInteraction.Ignore);
        if (isGrounded && !previouslyGrounded) PlayLandSound();
    }

    /// <summary>For animation events: a step, when on the ground.</summary>
    public void TryPlayFootstep()
    {
        if (isGrounded) PlayFootstep();
    }

    /// <summary>
    /// Adds to the same counter as Update but without a ground check. One call plays at most one
    /// step, however large the increment.
    /// </summary>
    public void AdvanceStepCycle(float increment)
    {
        stepCycleProgress += increment;
        if (stepCycleProgress > distanceBetweenSteps)
        {
            stepCycleProgress = 0f;
            PlayFootstep();
        }
    }

    /// <summary>One step of the surface under the character, at a random volume between the two limits.</summary>
    public void PlayFootstep()
    {
        var clip = SurfaceClip();
        float volume = Rng.Range(minVolume, maxVolume);
        if (clip is not null && audioSource != null) audioSource.PlayOneShot(clip, volume);
    }

    public void PlayLandSound()
    {
        var clip = SurfaceClip();
        if (clip is not null && audioSource != null) audioSource.PlayOneShot(clip, 1f);
    }

    /// <summary>
    /// Gives null without a database, on unknown ground or for a surface with fewer than two clips.
    /// Each successful call reorders that surface's clips, so call it once per sound.
    /// </summary>
    private AudioClip? SurfaceClip()
    {
        var database = SurfaceManager.singleton;
        return database == null ? null : database.GetFootstep(currentGroundInfo.Collider, currentGroundInfo.Point);
    }
}
