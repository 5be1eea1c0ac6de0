/*
 * Links one foot's collider to the FootstepsSystem found on a parent and asks it for a step on
 * contact. Start must find that system, a collider and a rigidbody, or it logs the first thing
 * missing and disables the component. The grounded flag is only read here; the parent's own Update
 * keeps it current.
 */
using Platform;
using Platform.Collision;

namespace Footsteps;

/// <summary>A foot's trigger volume: each touch of something while the character stands plays a step.</summary>
public sealed class FootstepTrigger : Behaviour
{
    public Collider? thisCollider;
    public FootstepsSystem? footsteps;

    protected override void Start()
    {
        thisCollider = GetComponent<Collider>();
        footsteps = GetComponentInParent<FootstepsSystem>();
        if (thisCollider is not null)
        {
            thisCollider.IsTrigger = true;
            SetCollisions();
        }
        var body = GetComponent<Rigidbody>();
        if (body is not null) body.IsKinematic = true;

        string? problem = footsteps is null ? "No 'CharacterFootsteps' script found as a parent, this footstep trigger will not work"
            : thisCollider is null ? "Please attach a collider marked as a trigger to this gameobject, this footstep trigger will not work"
            : body is null ? "Please attach a rigidbody to this gameobject, this footstep trigger will not work"
            : null;
        if (problem is null) return;
        Log.Error(problem);
        Enabled = false;
    }

    /// <summary>
    /// Sets the ignored pairs again on each enable; it does nothing while either field is still
    /// null, as before Start has filled them.
    /// </summary>
    protected override void OnEnable() => SetCollisions();

    /// <summary>The foot never triggers on the character's own body.</summary>
    private void SetCollisions()
    {
        if (footsteps == null || thisCollider == null) return;
        foreach (var other in footsteps.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (!ReferenceEquals(other, thisCollider)) Physics.IgnoreCollision(thisCollider, other);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // The parent's triggeredBy is not consulted, so a touch sounds in either mode.
        if (footsteps != null && footsteps.isGrounded) footsteps.PlayFootstep();
    }
}
