using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.Navigation;

/// <summary>
/// Walks its object along paths on the world's <see cref="NavigationSystem.Grid"/>: set a
/// <see cref="Destination"/>, and each frame after Update it moves at <see cref="Speed"/> until it is
/// within <see cref="StoppingDistance"/>, turning towards where it walks. <see cref="IsStopped"/>
/// holds it in place and keeps the path. Setting the destination again close to the last one only
/// moves the path's end, so it may be set every frame.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private readonly List<Vector3> _corners = new();
    private NavigationSystem? _system;
    private Vector3 _destination;
    private Vector3 _plannedFor;
    private int _next;

    /// <summary>Units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second of turning towards the walking direction.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops once it is this close to the destination (along its path).</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Holds the agent where it is (the path is kept).</summary>
    public bool IsStopped { get; set; }

    /// <summary>Turn the object to face its walking direction.</summary>
    public bool UpdateRotation { get; set; } = true;

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public NavPathStatus PathStatus { get; private set; }

    public bool HasPath => PathStatus == NavPathStatus.Complete;

    /// <summary>The corners still ahead, the first being the one walked towards.</summary>
    public IReadOnlyList<Vector3> Corners => _corners.GetRange(_next, _corners.Count - _next);

    /// <summary>World velocity of the last frame's walk.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The object's position; setting it places the agent there (see <see cref="Warp"/>).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Warp(value);
    }

    /// <summary>Length of the path still ahead (0 without a path).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || _next >= _corners.Count) return 0f;
            var p = Transform.Position;
            float total = Flat(_corners[_next] - p);
            for (int i = _next + 1; i < _corners.Count; i++) total += Flat(_corners[i] - _corners[i - 1]);
            return total;
        }
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    protected internal override void OnEnable()
    {
        _system = GameObject.World?.GetFeature<NavigationSystem>();
        _system?.Add(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
        Velocity = Vector3.Zero;
    }

    // A clone starts without the original's path (Instantiate copies fields).
    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        _system = null;
        _corners.Clear();
        _next = 0;
        PathStatus = NavPathStatus.None;
        Velocity = Vector3.Zero;
    }

    /// <summary>Plans a path to <paramref name="target"/>; false (and <see cref="NavPathStatus.Invalid"/>) when there is none.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        var grid = (_system ?? GameObject.World?.GetFeature<NavigationSystem>())?.Grid;
        if (grid is null || !float.IsFinite(target.X) || !float.IsFinite(target.Y) || !float.IsFinite(target.Z))
        {
            Drop(NavPathStatus.Invalid);
            return false;
        }
        // A target that moved less than half a cell inside the same cell keeps the planned way.
        if (HasPath && _corners.Count > 0 && Flat(target - _plannedFor) < grid.CellSize * 0.5f
            && grid.TryGetCell(target, out int tx, out int tz) && grid.TryGetCell(_plannedFor, out int px, out int pz) && tx == px && tz == pz && grid.IsWalkable(tx, tz))
        {
            _corners[^1] = new Vector3(target.X, grid.GetHeight(tx, tz), target.Z);
            return true;
        }
        PathStatus = grid.FindPath(Transform.Position, target, _corners);
        _plannedFor = target;
        _next = _corners.Count > 1 ? 1 : 0;
        if (PathStatus != NavPathStatus.Complete) _corners.Clear();
        return PathStatus == NavPathStatus.Complete;
    }

    /// <summary>Forgets the path; the agent stands until a new destination is set.</summary>
    public void ResetPath() => Drop(NavPathStatus.None);

    private void Drop(NavPathStatus status)
    {
        _corners.Clear();
        _next = 0;
        PathStatus = status;
        Velocity = Vector3.Zero;
    }

    /// <summary>Places the agent at <paramref name="position"/> and plans its path again from there.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        if (HasPath)
        {
            PathStatus = NavPathStatus.None;
            SetDestination(_destination);
        }
    }

    internal void Advance(float deltaTime)
    {
        Velocity = Vector3.Zero;
        if (!HasPath || IsStopped || deltaTime <= 0f || _next >= _corners.Count) return;
        var start = Transform.Position;
        float budget = MathF.Min(MathF.Max(Speed, 0f) * deltaTime, RemainingDistance - StoppingDistance);
        if (budget <= 0f) return;
        var p = start;
        while (budget > 0f && _next < _corners.Count)
        {
            var target = _corners[_next];
            var delta = target - p;
            float length = Flat(delta);
            if (length <= budget)
            {
                p = target;
                budget -= length;
                _next++;
            }
            else
            {
                p += delta * (budget / length);
                budget = 0f;
            }
        }
        Transform.Position = p;
        Velocity = (p - start) / deltaTime;
        var heading = new Vector3(Velocity.X, 0f, Velocity.Z);
        if (UpdateRotation && heading.LengthSquared() > 1e-8f)
        {
            var want = Rotations.LookRotation(heading, Vector3.UnitY);
            Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, want, MathF.Max(AngularSpeed, 0f) * deltaTime);
        }
    }
}
