using Platform;

namespace Platform.Collision;

/// <summary>One ongoing overlap of a trigger <see cref="A"/> with another collider <see cref="B"/>.</summary>
internal sealed class TriggerContact
{
    public Collider A = null!;
    public Collider B = null!;
    public int Seen;
    public bool Alive;
    public int VersionA;
    public int VersionB;
    public GameObject? BodyA;   // the object of A's body when it is not A's own
    public GameObject? BodyB;

    public Collider Other(Collider c) => ReferenceEquals(c, A) ? B : A;
}
