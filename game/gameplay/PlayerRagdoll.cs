using Platform;

namespace Game.Gameplay;

/// <summary>The dead body put in the player's place: it topples over backwards and stays down.</summary>
public sealed class PlayerRagdoll : Behaviour
{
    public Transform? body;
    public float fallTime = 0.7f;

    private float _time;

    protected override void Update()
    {
        if (body is null || _time >= fallTime) return;
        _time = Mathf.Min(_time + Time.DeltaTime, fallTime);
        float t = _time / fallTime;
        // Falls faster and faster, like a body that has let go.
        body.LocalRotation = Rotations.Euler(-88f * t * t, 0f, 6f * t);
    }
}
