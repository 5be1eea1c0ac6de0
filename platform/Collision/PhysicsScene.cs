/*
 * Keeps a world's colliders, brings their shapes up to date on demand and answers casts and
 * overlap tests on them. Queries call SyncTransforms before touching shapes; it refreshes what
 * changed and updates the broad phase. A cast then gathers candidates from the broad phase,
 * filters them by layer, trigger flag and bounds, and runs the exact shape test last. Two frame
 * hooks do the same sync and step the trigger contacts. Queries share scratch lists, a mark
 * counter and the sync state without locks, so they must not run on several threads at once.
 */
using System;
using System.Collections.Generic;
using System.Numerics;

namespace Platform.Collision;

/// <summary>
/// The colliders of one world and the queries on them: ray, line and sphere casts (first hit or all
/// hits), overlap tests, ignore-collision pairs and the trigger contacts evaluated every fixed step.
/// Get it with <see cref="World.GetFeature{T}"/> (or <see cref="Current"/>); <see cref="Physics"/> is
/// the static form. Placements are read when a query or step needs them, so a query sees every move
/// made before it, including moves of parents (animated bones).
/// </summary>
public sealed class PhysicsScene : IWorldFeature, IDisposable
{
    /// <summary>Every layer but <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    /// <summary>
    /// All 32 bits are set, so the test in Accepts passes for each layer.
    /// </summary>
    public const int AllLayers = -1;

    public const int DefaultLayer = 0;

    /// <summary>Objects on this layer are missed by queries with the default mask.</summary>
    public const int IgnoreRaycastLayer = 2;

    private readonly List<Collider> _colliders = new();
    /// <summary>
    /// The colliders whose TracksContent is set, listed apart so the check before each query need
    /// not visit the rest.
    /// </summary>
    private readonly List<Collider> _tracked = new();
    /// <summary>
    /// Must match the IsTrigger flags of the member colliders; Add, Remove and OnTriggerFlagChanged
    /// keep it so.
    /// </summary>
    private readonly List<Collider> _triggers = new();
    private readonly BroadPhase _broad = new();
    private readonly TriggerContacts _contacts;
    /// <summary>
    /// Holds PairKey values, not references. Removing a collider leaves its pairs here, so they
    /// apply again if it is added back.
    /// </summary>
    private readonly HashSet<long> _ignored = new();
    /// <summary>
    /// Spare lists for reuse. More than one can be out at a time: CheckCapsule holds its result
    /// list while Overlap rents another for candidates.
    /// </summary>
    private readonly Stack<List<Collider>> _lists = new();
    /// <summary>
    /// Shared by the array-returning casts, which copy it out before they return.
    /// </summary>
    private readonly List<CastHit> _hitScratch = new();
    private World? _world;
    /// <summary>
    /// Value of the global transform stamp at the last full sync; while the two are equal, no
    /// transform change needs looking for.
    /// </summary>
    private long _syncedStamp = -1;
    /// <summary>
    /// Covers changes the transform stamp does not show, such as an added collider.
    /// </summary>
    private bool _dirty = true;
    /// <summary>
    /// Raised once per query and shared by all chunks of one cast, so a collider spanning several
    /// chunks can be recognized as already reported.
    /// </summary>
    private int _mark;

    public PhysicsScene()
    {
        _contacts = new TriggerContacts(this);
    }

    /// <summary>The current world's scene.</summary>
    public static PhysicsScene Current => World.Current.GetFeature<PhysicsScene>();

    /// <summary>Acceleration applied by <see cref="CharacterMover.SimpleMove"/>, units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="TriggerInteraction.UseGlobal"/> see triggers (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Enabled colliders of the world.</summary>
    public int ColliderCount => _colliders.Count;

    internal World? World => _world;

    /// <summary>
    /// Until this runs the scene has no world and no hooks, though queries can still sync on
    /// demand.
    /// </summary>
    void IWorldFeature.Attach(World world)
    {
        _world = world;
        world.AddHook(FramePhase.Physics, new Hook(this, triggers: false));
        world.AddHook(FramePhase.Triggers, new Hook(this, triggers: true));
    }

    private sealed class Hook : IFrameHook
    {
        private readonly PhysicsScene _scene;
        private readonly bool _triggers;

        public Hook(PhysicsScene scene, bool triggers)
        {
            _scene = scene;
            _triggers = triggers;
        }

        /// <summary>
        /// One class serves both phases; the flag set at construction picks the trigger step or the
        /// sync.
        /// </summary>
        public void Run(World world, float deltaTime)
        {
            if (_triggers) _scene._contacts.Step();
            else _scene.SyncTransforms();
        }
    }

    // ---------------------------------------------------------------- membership

    internal void Add(Collider c)
    {
        // Adding a member again does nothing; otherwise it would be listed, and hit, twice.
        if (ReferenceEquals(c._scene, this)) return;
        // The shape survives Remove, so a collider that is added back reuses it. If no shape can
        // be made, the collider stays out of the scene.
        c._shape ??= c.CreateShape();
        if (c._shape is null) return;
        c._scene = this;
        _dirty = true;
        _colliders.Add(c);
        if (c.TracksContent) _tracked.Add(c);
        if (c.IsTrigger) _triggers.Add(c);
        // Runs after the lists are filled and builds the world geometry at once, so the broad
        // phase receives a placed shape.
        Refresh(c, insert: true);
    }

    internal void Remove(Collider c)
    {
        // Also ends the call quietly after Dispose, which sets _scene to null on the members.
        if (!ReferenceEquals(c._scene, this)) return;
        c._scene = null;
        _colliders.Remove(c);
        if (c.TracksContent) _tracked.Remove(c);
        if (c.IsTrigger) _triggers.Remove(c);
        _broad.Remove(c);
        _contacts.End(c);
    }

    internal void MarkDirty() => _dirty = true;

    internal void OnTriggerFlagChanged(Collider c)
    {
        // Reads the new flag, so call it after the change and once per change: a repeated call
        // with the flag set would list the collider twice.
        if (c.IsTrigger) _triggers.Add(c);
        else _triggers.Remove(c);
    }

    /// <summary>
    /// The live list, not a copy; adding or removing triggers while enumerating it breaks the loop.
    /// </summary>
    internal List<Collider> Triggers => _triggers;

    /// <summary>Brings every collider's world geometry in line with its transform chain and settings.</summary>
    public void SyncTransforms()
    {
        // Makes repeated queries cheap: when nothing moved, the cost is two comparisons and a look
        // at the tracked colliders.
        if (!_dirty && Transform.s_changeStamp == _syncedStamp && !AnyTrackedChanged()) return;
        // Both markers are taken before the loop, so a change made while shapes are being
        // refreshed is still seen by the next sync.
        _dirty = false;
        _syncedStamp = Transform.s_changeStamp;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            // Compares stamps along the whole parent chain: a collider synced at stamp 40 whose
            // parent moved at 57 is refreshed, while one with a chain stamp of 40 is skipped.
            if (c._shapeDirty || c._gameObject!._transform.ChainChangeStamp > c._syncedStamp || (c.TracksContent && c.ContentChanged)) Refresh(c, insert: false);
        }
        // Comes after the loop so that the rebuild works from refreshed shapes.
        if (_broad.NeedsRebuild) _broad.Rebuild(_colliders);
    }

    /// <summary>
    /// Edited content, such as new mesh vertices, need not move any transform, so the global stamp
    /// alone would miss it.
    /// </summary>
    private bool AnyTrackedChanged()
    {
        for (int i = 0; i < _tracked.Count; i++)
        {
            if (_tracked[i].ContentChanged) return true;
        }
        return false;
    }

    /// <summary>
    /// Rebuilds one collider's world shape and then tells the broad phase. The order matters:
    /// UpdateShape sets the bounds, so placing the collider first would file it under its old
    /// position.
    /// </summary>
    private void Refresh(Collider c, bool insert)
    {
        c._shapeDirty = false;
        c._syncedStamp = c.Transform.ChainChangeStamp;
        // Grows with each rebuild, so code that remembers an earlier number can tell that the
        // shape has changed.
        c._shapeVersion++;
        if (c.TracksContent) c.NoteContentBuilt();
        c.UpdateShape(c._shape!);
        if (insert) _broad.Insert(c);
        else _broad.Moved(c);
    }

    // ---------------------------------------------------------------- ignore pairs

    private static long PairKey(Collider a, Collider b)
    {
        // Puts the smaller id in the high half, so both argument orders give one key: ids 3 and 7
        // give (3 << 32) | 7 = 12884901895 either way. The uint cast keeps a negative id's sign
        // bits from overwriting the high half.
        int x = a.InstanceId, y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>Stops (or resumes) contacts between two colliders: no trigger contact, no blocking of a mover. Casts are not affected.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (ignore) _ignored.Add(PairKey(a, b));
        else _ignored.Remove(PairKey(a, b));
    }

    /// <summary>
    /// The count check saves building a key in the common case of no ignored pairs.
    /// </summary>
    public bool GetIgnoreCollision(Collider a, Collider b) => _ignored.Count > 0 && _ignored.Contains(PairKey(a, b));

    internal bool Ignored(Collider a, Collider b) => _ignored.Count > 0 && _ignored.Contains(PairKey(a, b));

    // ---------------------------------------------------------------- casts

    /// <summary>The first hit of a ray from <paramref name="origin"/> along <paramref name="direction"/> (any length) within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out CastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => CastFirst(origin, direction, maxDistance, 0f, layerMask, triggers, out hit);

    /// <summary>
    /// Still searches for the nearest hit; only the details are dropped.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => CastFirst(origin, direction, maxDistance, 0f, layerMask, triggers, out _);

    public bool Raycast(Ray ray, out CastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => CastFirst(ray.Origin, ray.Direction, maxDistance, 0f, layerMask, triggers, out hit);

    /// <summary>Every collider the ray meets (the first hit on each), nearest first.</summary>
    public CastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        // The returned array is a copy, so later casts that reuse the scratch list do not alter
        // it.
        _hitScratch.Clear();
        CastAll(origin, direction, maxDistance, 0f, layerMask, triggers, _hitScratch);
        return _hitScratch.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every hit, nearest first; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<CastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Cleared before the cast, so invalid input such as a zero direction gives an empty list
        // and 0 rather than old hits.
        results.Clear();
        CastAll(origin, direction, maxDistance, 0f, layerMask, triggers, results);
        return results.Count;
    }

    /// <summary>The first hit on the line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out CastHit hit, int layerMask = DefaultRaycastLayers,
        TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        var delta = end - start;
        float length = delta.Length();
        // So short a line has no dependable direction. Longer ones pass their length as the limit:
        // (0,0,0) to (0,0,4) casts along (0,0,1) for at most 4 units.
        if (length < 1e-7f)
        {
            hit = default;
            return false;
        }
        return CastFirst(start, delta, length, 0f, layerMask, triggers, out hit);
    }

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, triggers);

    /// <summary>
    /// The first hit of a sphere of <paramref name="radius"/> moved from <paramref name="origin"/> along
    /// <paramref name="direction"/>; a collider the sphere already touches is hit at distance 0.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out CastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => CastFirst(origin, direction, maxDistance, CheckRadius(radius), layerMask, triggers, out hit);

    public bool SphereCast(Ray ray, float radius, out CastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => CastFirst(ray.Origin, ray.Direction, maxDistance, CheckRadius(radius), layerMask, triggers, out hit);

    /// <summary>Every collider the moving sphere meets (distance 0 for those it starts in), nearest first.</summary>
    public CastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        _hitScratch.Clear();
        CastAll(origin, direction, maxDistance, CheckRadius(radius), layerMask, triggers, _hitScratch);
        return _hitScratch.ToArray();
    }

    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, List<CastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CastAll(origin, direction, maxDistance, CheckRadius(radius), layerMask, triggers, results);
        return results.Count;
    }

    private static float CheckRadius(float radius)
    {
        // Written as a negated comparison so that NaN, for which each comparison is false, is
        // refused too.
        if (!(radius >= 0f) || !float.IsFinite(radius)) throw new ArgumentOutOfRangeException(nameof(radius), "A cast sphere needs a finite radius of at least 0.");
        return radius;
    }

    /// <summary>
    /// A value other than Collide or UseGlobal leaves triggers out.
    /// </summary>
    private bool HitsTriggers(TriggerInteraction triggers)
        => triggers == TriggerInteraction.Collide || (triggers == TriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// Checks the input and gives a unit direction, so that cast distances are world units:
    /// (0,0,10) becomes (0,0,1). False means no hit, for a NaN or negative limit or a direction of
    /// zero, NaN or overflowing length; an infinite limit is allowed.
    /// </summary>
    private static bool Prepare(Vector3 direction, float maxDistance, out Vector3 d)
    {
        d = default;
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        d = direction / len;
        return true;
    }

    /// <summary>
    /// Layer 2 tests bit 4, which DefaultRaycastLayers lacks, so such an object is refused by
    /// default casts. Ignored pairs play no part here.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, bool hitTriggers)
        => (layerMask & (1 << (c.GameObject.Layer & 31))) != 0 && (hitTriggers || !c.IsTrigger);

    /// <summary>
    /// Radius 0 takes the ray test, so a sphere cast of no size gives the same result as a ray.
    /// </summary>
    private static bool Narrow(Collider c, Vector3 o, Vector3 d, float radius, float maxT, out ShapeHit hit)
        => radius > 0f ? c._shape!.SphereCast(o, d, radius, maxT, out hit) : c._shape!.Raycast(o, d, maxT, out hit);

    // Chunks along the cast cover about one column sideways, so a steep cast is one chunk.
    private void Chunks(Vector3 d, float radius, float t0, float t1, out int count, out float step)
    {
        // With a cell size of 10, a level cast over 95 units gets chunk length 10, so 10 chunks of
        // 9.5. Straight down, the divisor is held at 0.001, the length becomes 10000 and one chunk
        // is enough.
        float length = MathF.Max(_broad.CellSize, radius) / MathF.Max(MathF.Sqrt(d.X * d.X + d.Z * d.Z), 1e-3f);
        // At least 1 chunk, so an empty stretch does not divide by zero, and at most 4096, which
        // bounds the work of very long casts.
        count = (int)Math.Clamp(MathF.Ceiling((t1 - t0) / length), 1f, 4096f);
        step = (t1 - t0) / count;
    }

    /// <summary>
    /// Finds the nearest hit by walking the cast front to back in chunks, letting each hit shorten
    /// the remaining search. Invalid input gives false and a default result.
    /// </summary>
    private bool CastFirst(Vector3 origin, Vector3 direction, float maxDistance, float radius, int layerMask, TriggerInteraction triggers, out CastHit result)
    {
        result = default;
        if (!Prepare(direction, maxDistance, out var d) || !IsFinite(origin)) return false;
        SyncTransforms();
        bool hitTriggers = HitsTriggers(triggers);
        var inv = Aabb.Inverse(d);
        float best = maxDistance;
        Collider? bestCollider = null;
        ShapeHit bestHit = default;

        // Wide colliders are held apart from the column query, so they are tested here; a hit on
        // one can end the chunk walk early.
        var wide = _broad.Wide;
        for (int i = 0; i < wide.Count; i++) Consider(wide[i]);

        // Clipping to the populated box turns an infinite maxDistance into a finite stretch t0 to
        // t1, which the chunk sizes need. The small margin keeps casts that graze the edge.
        if (_broad.Populated.Inflated(radius + 1e-3f).ClipRay(origin, inv, maxDistance, out float t0, out float t1))
        {
            var candidates = RentList();
            int mark = ++_mark;
            Chunks(d, radius, t0, t1, out int count, out float step);
            for (int k = 0; k < count; k++)
            {
                float s = t0 + k * step;
                // The last chunk ends at t1 itself, so rounding in the step leaves no gap at the
                // far end.
                float e = k == count - 1 ? t1 : s + step;
                if (bestCollider is not null && best < s) break;
                candidates.Clear();
                _broad.Query(Aabb.FromPoints(origin + d * s, origin + d * e).Inflated(radius), mark, candidates);
                foreach (var c in candidates) Consider(c);
                // A hit beyond this chunk does not end the search: if chunk 0 to 10 yields a large
                // collider hit at 14, chunk 10 to 20 may still hold one hit at 12.
                if (bestCollider is not null && best <= e) break;
            }
            ReturnList(candidates);
        }
        if (bestCollider is null) return false;
        result = new CastHit(bestCollider, bestHit);
        return true;

        void Consider(Collider c)
        {
            if (!Accepts(c, layerMask, hitTriggers)) return;
            // Uses the best distance so far, so colliders behind the current hit skip the costlier
            // exact test.
            if (!c._shape!.Bounds.Inflated(radius).RayOverlaps(origin, inv, best, out _)) return;
            if (!Narrow(c, origin, d, radius, best, out var hit)) return;
            // On equal distances the earlier find stays. The null check lets a first hit at
            // exactly maxDistance count.
            if (bestCollider is not null && hit.Distance >= best) return;
            best = hit.Distance;
            bestHit = hit;
            bestCollider = c;
        }
    }

    /// <summary>
    /// Gathers candidates over the whole stretch, then tests each against the full maxDistance,
    /// since a nearer hit must not hide a farther one. It appends without looking for repeats,
    /// relying on the shared mark to list each collider once.
    /// </summary>
    private void CastAll(Vector3 origin, Vector3 direction, float maxDistance, float radius, int layerMask, TriggerInteraction triggers, List<CastHit> results)
    {
        if (!Prepare(direction, maxDistance, out var d) || !IsFinite(origin)) return;
        SyncTransforms();
        bool hitTriggers = HitsTriggers(triggers);
        var inv = Aabb.Inverse(d);
        var candidates = RentList();
        var wide = _broad.Wide;
        for (int i = 0; i < wide.Count; i++) candidates.Add(wide[i]);
        if (_broad.Populated.Inflated(radius + 1e-3f).ClipRay(origin, inv, maxDistance, out float t0, out float t1))
        {
            int mark = ++_mark;
            Chunks(d, radius, t0, t1, out int count, out float step);
            for (int k = 0; k < count; k++)
            {
                float s = t0 + k * step;
                float e = k == count - 1 ? t1 : s + step;
                _broad.Query(Aabb.FromPoints(origin + d * s, origin + d * e).Inflated(radius), mark, candidates);
            }
        }
        foreach (var c in candidates)
        {
            if (!Accepts(c, layerMask, hitTriggers)) continue;
            if (!c._shape!.Bounds.Inflated(radius).RayOverlaps(origin, inv, maxDistance, out _)) continue;
            if (Narrow(c, origin, d, radius, maxDistance, out var hit)) results.Add(new CastHit(c, hit));
        }
        ReturnList(candidates);
        // The sort is not stable, so hits at equal distance come in no fixed order.
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The ray against one collider alone (it need not pass any mask).</summary>
    internal bool RaycastOne(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out CastHit hit)
    {
        hit = default;
        // A collider outside this scene is refused, because the sync below would not update its
        // shape. Layer and trigger flag are not checked.
        if (!ReferenceEquals(c._scene, this) || !Prepare(direction, maxDistance, out var d) || !IsFinite(origin)) return false;
        SyncTransforms();
        if (!c._shape!.Raycast(origin, d, maxDistance, out var shapeHit)) return false;
        hit = new CastHit(c, shapeHit);
        return true;
    }

    // ---------------------------------------------------------------- overlaps

    /// <summary>True when some collider lies within <paramref name="radius"/> of <paramref name="center"/>.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
        => CheckCapsule(center, center, radius, layerMask, triggers);

    /// <summary>True when some collider lies within <paramref name="radius"/> of the segment [<paramref name="start"/>, <paramref name="end"/>].</summary>
    public bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        var found = RentList();
        // Stops at the first match, as only the yes or no is needed.
        Overlap(start, end, CheckRadius(radius), layerMask, triggers, found, firstOnly: true);
        bool any = found.Count > 0;
        ReturnList(found);
        return any;
    }

    /// <summary>Every collider within <paramref name="radius"/> of <paramref name="center"/>.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, TriggerInteraction triggers = TriggerInteraction.UseGlobal)
    {
        var found = RentList();
        Overlap(center, center, CheckRadius(radius), layerMask, triggers, found, firstOnly: false);
        // Copied before the list goes back, because ReturnList empties it.
        var result = found.ToArray();
        ReturnList(found);
        return result;
    }

    /// <summary>
    /// Adds the colliders within radius of the segment p0 to p1; equal ends make it a sphere test.
    /// Non-finite ends find nothing.
    /// </summary>
    private void Overlap(Vector3 p0, Vector3 p1, float radius, int layerMask, TriggerInteraction triggers, List<Collider> found, bool firstOnly)
    {
        if (!IsFinite(p0) || !IsFinite(p1)) return;
        bool hitTriggers = HitsTriggers(triggers);
        var box = Aabb.FromPoints(p0, p1).Inflated(radius);
        var candidates = RentList();
        QueryCandidates(box, candidates);
        foreach (var c in candidates)
        {
            if (!Accepts(c, layerMask, hitTriggers) || !c._shape!.Bounds.Overlaps(box)) continue;
            // The box test passes corners that a round shape does not reach, so the true distance
            // decides; a distance equal to the radius counts as overlap.
            if (c._shape.Nearest(p0, p1, radius, out var contact) && contact.Distance <= radius)
            {
                found.Add(c);
                if (firstOnly) break;
            }
        }
        ReturnList(candidates);
    }

    /// <summary>Colliders whose columns touch <paramref name="box"/> (after a sync), wide ones included.</summary>
    internal void QueryCandidates(in Aabb box, List<Collider> into)
    {
        // Must come before the wide list is read, since a sync can rebuild the broad phase. The
        // target list is added to, not cleared.
        SyncTransforms();
        var wide = _broad.Wide;
        for (int i = 0; i < wide.Count; i++) into.Add(wide[i]);
        _broad.Query(box, ++_mark, into);
    }

    /// <summary>
    /// Pair each call with one ReturnList, after the last use of the list.
    /// </summary>
    internal List<Collider> RentList() => _lists.Count > 0 ? _lists.Pop() : new List<Collider>(32);

    internal void ReturnList(List<Collider> list)
    {
        // Emptied on return, so spare lists keep no colliders alive and the next renter starts
        // clean. Returning one list twice would hand it to two users.
        list.Clear();
        _lists.Push(list);
    }

    public void Dispose()
    {
        // Cuts each collider's link first, so a later Remove on it does nothing and it can be
        // added to another scene.
        foreach (var c in _colliders) c._scene = null;
        _colliders.Clear();
        _tracked.Clear();
        _triggers.Clear();
        _contacts.Clear();
    }
}
