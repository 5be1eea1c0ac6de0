using System;
using System.Collections.Generic;
using System.Numerics;
using Platform;
using Platform.Collision;
using Platform.Rendering;

namespace Game.Gameplay;

/// <summary>
/// Places the player's camera after each frame. In first person it sits on a point of the character;
/// in third person it orbits at a distance that grows back (a step per frame) after an obstacle pushed
/// it in. Sphere casts find a safe pivot beside the character and the obstacles between it and the
/// wanted position; a thin obstacle is looked through, a thick one puts the camera in front of it.
/// Pressed to the ground, the camera may switch to a smart pivot and pitch in place.
/// </summary>
public class Camera_Controller : Behaviour
{
    public CameraType cameraType = CameraType.TPS;
    public KeyCode switchCameraTypeButton = KeyCode.V;
    public Transform? fpsTransformPos;
    public Transform? player;
    /// <summary>The look point in the target's own axes.</summary>
    public Vector3 offsetVector = new(0f, 1f, 0f);
    /// <summary>Shift of the camera in its own axes (over the shoulder).</summary>
    public Vector3 cameraOffsetVector = Vector3.Zero;
    public bool smartPivot = true;
    public bool occlusionCheck = true;
    public bool thicknessCheck = true;
    public float desiredDistance = 1f;
    /// <summary>Radius of the camera's sphere.</summary>
    public float collisionDistance = 0.5f;
    /// <summary>Obstacles thinner than this are looked through.</summary>
    public float maxThickness = 0.3f;
    public int maxThicknessIterations = 5;
    public float zoomOutStepValue = 1f;
    public float zoomOutStepValuePerFrame = 0.1f;
    public bool smoothTargetMode;
    public float smoothTargetValue = 7f;
    public bool hideSkinnedMeshRenderers;
    public LayerMask collisionLayer = LayerMask.FromLayers(Physics.DefaultLayer);
    public LayerMask playerLayer;
    public bool playerCollision;
    public bool cameraNormalMode = true;
    public bool bGroundHit;
    public float startingY;
    public bool initDone;
    public Vector3 prevTargetPos;
    public Vector3 prevPosition;
    public List<SkinnedMeshRenderer>? smrs;
    public float distance;
    public float thickness;
    public Vector3 targetPosWithOffset;
    public Vector3 dirToTarget;
    public Vector3 dirToTargetSmartPivot;
    public Vector3 thicknessStartPoint;
    public Vector3 thicknessEndPoint;
    public CastHit? occlusionHit;
    public CastHit groundHit;
    public CastHit thicknessHit;
    public CastHit hitSmartPivot;
    public CastHit offsetTest;
    public int currentIterations;
    public Dictionary<string, CastHit> thicknessStarts = new();
    public Dictionary<string, CastHit> thicknessEnds = new();
    public List<RayCastWithMags> rcms = new();
    public SortRayCastsCamera? sortMethodCamera;
    public SortRayCastsTarget? sortMethodTarget;
    public Vector3 targetPosition;
    public Vector3 smoothedTargetPosition;

    private readonly List<CastHit> _hits = new();

    /// <summary>The actual orbit distance (it trails <see cref="desiredDistance"/> after obstacles).</summary>
    public float Distance => distance;

    protected override void Awake()
    {
        initDone = false;
        sortMethodCamera = new SortRayCastsCamera();
        sortMethodTarget = new SortRayCastsTarget();
        playerCollision = false;
        cameraNormalMode = true;
        currentIterations = 0;
        distance = desiredDistance;
        thicknessStarts = new Dictionary<string, CastHit>();
        thicknessEnds = new Dictionary<string, CastHit>();
        InitFromTarget();
    }

    public void InitFromTarget() => InitFromTarget(player);

    /// <summary>Follows <paramref name="target"/> from now on; without one the camera stays idle.</summary>
    public void InitFromTarget(Transform? target)
    {
        player = target;
        if (!player) return;
        prevTargetPos = targetPosition = smoothedTargetPosition = player!.Position;
        prevPosition = Transform.Position;
        smrs = hideSkinnedMeshRenderers ? player.GetComponentsInChildren<SkinnedMeshRenderer>() : null;
        foreach (var c in player.GetComponentsInChildren<Collider>())
        {
            if (LayerMaskHelper.IsInLayerMask(playerLayer, c.GameObject)) continue;
            var name = c.GameObject.Name;
            Log.Warning("The target \"" + name + "\" has a collider which is not in the player layer. To fix: Change the layer of " + name
                + " to the layer referenced in Camera_Controller->Player layer");
        }
        initDone = true;
    }

    /// <summary>The smart pivot begins: the camera pitches in place from here.</summary>
    public void InitSmartPivot()
    {
        cameraNormalMode = false;
        startingY = Transform.EulerAngles.X;
    }

    /// <summary>The smart pivot ends: the pitch returns to where it was when it began.</summary>
    public void DisableSmartPivot()
    {
        cameraNormalMode = true;
        var e = Transform.EulerAngles;
        Transform.Rotation = Rotations.Euler(startingY, e.Y, e.Z);
    }

    public void RotateTo(Quaternion rotation, float factor) => Transform.Rotation = Quaternion.Slerp(Transform.Rotation, rotation, factor);

    /// <summary>The signed angle from <paramref name="a"/> to <paramref name="b"/> about <paramref name="n"/>, degrees.</summary>
    public float AngleSigned(Vector3 a, Vector3 b, Vector3 n)
        => MathF.Atan2(Vector3.Dot(n, Vector3.Cross(a, b)), Vector3.Dot(a, b)) * Mathf.Rad2Deg;

    protected override void Update()
    {
        if (Input.GetKeyDown(switchCameraTypeButton)) cameraType = cameraType == CameraType.TPS ? CameraType.FPS : CameraType.TPS;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (player is not null && other.Transform == player) playerCollision = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (player is not null && other.Transform == player) playerCollision = false;
    }

    protected override void LateUpdate()
    {
        if (!player || !initDone) return;
        var target = player!;
        var cam = Transform;
        float step = zoomOutStepValuePerFrame;
        float r = collisionDistance;
        if (distance < 0f) distance = 0f;

        if (hideSkinnedMeshRenderers && smrs is not null)
        {
            bool show = !playerCollision && distance > r;
            foreach (var smr in smrs) smr.Enabled = show;
        }

        var R = cam.Rotation;
        var co = cameraOffsetVector;
        var offW = Vector3.Transform(offsetVector, target.Rotation);
        var camW = Vector3.Transform(co, R);

        targetPosition = target.Position;
        if (smoothTargetMode)
        {
            smoothedTargetPosition = Vector3.Lerp(smoothedTargetPosition, target.Position, Mathf.Clamp01(smoothTargetValue * Time.DeltaTime));
            targetPosition = smoothedTargetPosition;
        }
        var T = targetPosWithOffset = targetPosition + offW;

        // The pivot: beside the target by the camera offset, pulled back from anything in the way.
        var p = T + camW;
        float toPivot = (p - T).Length();
        if (Physics.SphereCast(T, r, p - T, out offsetTest, toPivot, collisionLayer)) p = offsetTest.Point + offsetTest.Normal * 2f * r;

        var W = Wanted(R, co, offW);
        dirToTarget = Unit(W - p);

        Occlusion(p, T, cam.Position, r);

        thickness = thicknessCheck && occlusionHit.HasValue ? GetThickness() : float.MaxValue;

        if (cameraNormalMode || !smartPivot) StepDistance(p, R, co, offW, step, r);

        if ((smartPivot && occlusionHit.HasValue) || bGroundHit)
        {
            bGroundHit = Physics.Raycast(prevPosition, -Vector3.UnitY, out groundHit, r + 0.1f)
                && !LayerMaskHelper.IsInLayerMask(playerLayer, groundHit.Collider!.GameObject);
        }
        else if (!occlusionHit.HasValue && cameraNormalMode)
        {
            bGroundHit = false;
        }

        switch (cameraType)
        {
            case CameraType.FPS:
                if (fpsTransformPos is not null) cam.Position = fpsTransformPos.Position;
                break;
            case CameraType.TPS when smartPivot && !cameraNormalMode:
                SmartPivotPlacement(T, co, offW, step, r);
                break;
            case CameraType.TPS when occlusionCheck && occlusionHit.HasValue:
                var hit = occlusionHit.Value;
                cam.Position = thickness > maxThickness ? hit.Point + Unit(hit.Normal) * r : Wanted(R, co, offW);
                break;
            case CameraType.TPS:
                thickness = float.MaxValue;
                cam.Position = Wanted(R, co, offW);
                break;
        }

        prevTargetPos = targetPosition;
        prevPosition = cam.Position;
    }

    private Vector3 Wanted(Quaternion R, Vector3 co, Vector3 offW)
        => targetPosition + offW + Vector3.Transform(new Vector3(co.X, co.Y, co.Z - distance), R);

    private void Occlusion(Vector3 p, Vector3 T, Vector3 camera, float r)
    {
        _hits.Clear();
        Physics.SphereCastAll(p, r, dirToTarget, _hits, desiredDistance, collisionLayer);
        if (_hits.Count == 0)
        {
            occlusionHit = null;
            return;
        }
        rcms.Clear();
        foreach (var h in _hits) rcms.Add(new RayCastWithMags(h, (h.Point - camera).Length(), (h.Point - T).Length()));
        rcms.Sort(sortMethodTarget);
        // A sphere that starts inside the obstacle tells nothing new: keep last frame's obstacle.
        if (rcms[0].hit.Distance > 0f) occlusionHit = rcms[0].hit;
    }

    // The distance grows or shrinks by one step a frame towards the wanted distance; an obstacle
    // measured as thick stops the growth where it stands.
    private void StepDistance(Vector3 p, Quaternion R, Vector3 co, Vector3 offW, float step, float r)
    {
        if (distance < desiredDistance)
        {
            if (thicknessCheck && thickness > maxThickness)
            {
                var v = Vector3.Transform(new Vector3(co.X, co.Y, co.Z - distance - step), R);
                var end = targetPosition + offW + v;
                if (Physics.SphereCast(p, r, end - p, out var hit, (end - p).Length(), collisionLayer)) distance = (hit.Point - p).Length() - r;
                else distance = MathF.Min(distance + step, desiredDistance);
            }
            else
            {
                distance = MathF.Min(distance + step, desiredDistance);
            }
        }
        if (distance > desiredDistance) distance = MathF.Max(distance - step, desiredDistance);
    }

    private void SmartPivotPlacement(Vector3 T, Vector3 co, Vector3 offW, float step, float r)
    {
        var cam = Transform;
        var e = cam.EulerAngles;
        var Q = Rotations.Euler(startingY, e.Y, e.Z);
        var v = Vector3.Transform(new Vector3(co.X, co.Y, co.Z - distance), Q);
        var d = dirToTargetSmartPivot = targetPosition + offW + v - T;
        float dLength = d.Length();
        var n = Unit(d);
        var moved = targetPosition - prevTargetPos;
        if (Physics.SphereCast(T, r, n, out hitSmartPivot, dLength + r, collisionLayer))
        {
            float proj = dLength > 0f ? Vector3.Dot(hitSmartPivot.Point - T, d) / dLength : 0f;
            var vPrime = n * (proj - r);
            if (vPrime.Length() >= dLength) vPrime = d;
            if (proj <= 0.1f) return;
            var c = cam.Position - T;
            if (c.Length() + step >= vPrime.Length()) cam.Position = T + vPrime;
            else cam.Position += Unit(vPrime) * step + moved;
        }
        else
        {
            var c = cam.Position - T;
            if (c.Length() + step < dLength) cam.Position += n * step;
            cam.Position += moved;
        }
    }

    /// <summary>How thick the obstacle in the way is along the line from the target to the camera.</summary>
    public float GetThickness()
    {
        thicknessStarts.Clear();
        thicknessEnds.Clear();
        currentIterations = 0;
        if (!occlusionHit.HasValue) return float.MaxValue;
        var T = targetPosWithOffset;
        var camera = Transform.Position;
        float r = collisionDistance;
        var u = Unit(camera - T);
        var m = Unit(T - camera);
        var h = occlusionHit.Value.Point;

        thicknessEndPoint = h + m * Vector3.Dot(T - h, m);
        thicknessStartPoint = thicknessEndPoint + u * (desiredDistance + r);

        // From the target's side outwards: the faces the target sees.
        float length = desiredDistance + r;
        while (currentIterations < maxThicknessIterations && Physics.SphereCast(thicknessEndPoint, r, u, out thicknessHit, length, collisionLayer))
        {
            var old = thicknessEndPoint;
            thicknessEndPoint = thicknessHit.Point + dirToTarget * 0.00001f;
            thicknessEnds.TryAdd(thicknessHit.Collider!.Name, thicknessHit);
            length -= (old - thicknessHit.Point).Length() - 0.00001f;
            currentIterations++;
        }

        // From beyond the camera inwards: the faces the camera sees.
        currentIterations = 0;
        length = desiredDistance;
        while (currentIterations < maxThicknessIterations && Physics.SphereCast(thicknessStartPoint, r, -u, out thicknessHit, length, collisionLayer))
        {
            var old = thicknessStartPoint;
            thicknessStartPoint = thicknessHit.Point - dirToTarget * 0.00001f;
            thicknessStarts.TryAdd(thicknessHit.Collider!.Name, thicknessHit);
            length -= (old - thicknessHit.Point).Length() - 0.00001f;
            currentIterations++;
        }

        if (thicknessEnds.Count == 0 || thicknessEnds.Count != thicknessStarts.Count) return float.MaxValue;
        float sum = 0f;
        bool matched = false;
        foreach (var (name, end) in thicknessEnds)
        {
            if (!thicknessStarts.TryGetValue(name, out var start)) continue;
            sum += (end.Point - start.Point).Length();
            matched = true;
        }
        return matched ? sum : float.MaxValue;
    }

    private static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length <= 0.00001f ? Vector3.Zero : v / length;
    }
}
