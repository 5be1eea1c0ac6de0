using System.Collections.Generic;
using System.Numerics;
using Platform.Collision;

namespace Game.Gameplay;

/// <summary>A hit of the camera's occlusion cast with its distances from the camera and from the target.</summary>
public struct RayCastWithMags
{
    public CastHit hit;
    public float distanceFromCamera;
    public float distanceFromTarget;

    public RayCastWithMags(CastHit hit, float distanceFromCamera, float distanceFromTarget)
    {
        this.hit = hit;
        this.distanceFromCamera = distanceFromCamera;
        this.distanceFromTarget = distanceFromTarget;
    }
}

/// <summary>Occlusion hits nearest the camera first.</summary>
public sealed class SortRayCastsCamera : IComparer<RayCastWithMags>
{
    public int Compare(RayCastWithMags a, RayCastWithMags b)
        => a.distanceFromCamera > b.distanceFromCamera ? 1 : a.distanceFromCamera < b.distanceFromCamera ? -1 : 0;
}

/// <summary>Occlusion hits nearest the target first.</summary>
public sealed class SortRayCastsTarget : IComparer<RayCastWithMags>
{
    public int Compare(RayCastWithMags a, RayCastWithMags b)
        => a.distanceFromTarget > b.distanceFromTarget ? 1 : a.distanceFromTarget < b.distanceFromTarget ? -1 : 0;
}

/// <summary>A placement at a moment (kept for recording camera paths).</summary>
public struct TransformWithTime
{
    public Vector3 pos;
    public Quaternion rot;
    public Vector3 scale;
    public float time;
}
