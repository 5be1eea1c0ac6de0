using System.Collections.Generic;
using Platform;

namespace Platform.Collision;

/// <summary>
/// The trigger contacts of a scene, evaluated once per fixed step: a pair of overlapping colliders
/// (at least one a trigger) gets Enter on its first step, Stay on each later step and Exit on the
/// first step apart. A collider switched off or destroyed ends its contacts at once; their Exit is
/// raised at the next step, and a collider switched on again inside starts a new contact. Both
/// objects get the callbacks (and the object of each collider's body, when that is another one).
/// </summary>
internal sealed class TriggerContacts
{
    private readonly PhysicsScene _scene;
    private List<TriggerContact> _active = new();
    private List<TriggerContact> _next = new();
    private readonly List<(TriggerPhase Phase, TriggerContact? Contact, Collider A, Collider B)> _events = new();
    private readonly List<TriggerContact> _entered = new();
    private readonly List<(Collider A, Collider B)> _ended = new();
    private int _step;

    public TriggerContacts(PhysicsScene scene) => _scene = scene;

    public int Count => _active.Count;

    public void Step()
    {
        var world = _scene.World;
        if (world is null) return;
        _scene.SyncTransforms();
        _step++;
        _events.Clear();
        _entered.Clear();
        foreach (var (a, b) in _ended) _events.Add((TriggerPhase.Exit, null, a, b));
        _ended.Clear();

        // Contacts that go on: a pair whose shapes did not change still overlaps.
        _next.Clear();
        foreach (var contact in _active)
        {
            if (!contact.Alive) continue;
            if (StillTouching(contact))
            {
                contact.Seen = _step;
                contact.VersionA = contact.A._shapeVersion;
                contact.VersionB = contact.B._shapeVersion;
                _next.Add(contact);
                continue;
            }
            Unlink(contact);
            _events.Add((TriggerPhase.Exit, null, contact.A, contact.B));
        }
        int stays = _next.Count;

        // New contacts.
        var triggers = _scene.Triggers;
        var candidates = _scene.RentList();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var bounds = t._shape!.Bounds;
            candidates.Clear();
            _scene.QueryCandidates(bounds, candidates);
            foreach (var c in candidates)
            {
                if (ReferenceEquals(c, t) || ReferenceEquals(c._gameObject, t._gameObject) || !c._shape!.Bounds.Overlaps(bounds)) continue;
                if (Touching(t, c) || _scene.Ignored(t, c) || !Shape.Overlap(t._shape, c._shape)) continue;
                var contact = new TriggerContact
                {
                    A = t, B = c, Seen = _step, Alive = true, VersionA = t._shapeVersion, VersionB = c._shapeVersion,
                    BodyA = BodyObject(t), BodyB = BodyObject(c),
                };
                (t._contacts ??= new List<TriggerContact>(2)).Add(contact);
                (c._contacts ??= new List<TriggerContact>(2)).Add(contact);
                _entered.Add(contact);
            }
        }
        _scene.ReturnList(candidates);

        foreach (var contact in _entered) _events.Add((TriggerPhase.Enter, contact, contact.A, contact.B));
        for (int i = 0; i < stays; i++) _events.Add((TriggerPhase.Stay, _next[i], _next[i].A, _next[i].B));
        _next.AddRange(_entered);
        (_active, _next) = (_next, _active);

        // Callbacks may switch colliders off; a contact ended that way gets no further Enter or Stay.
        for (int i = 0; i < _events.Count; i++)
        {
            var (phase, contact, a, b) = _events[i];
            if (contact is not null && !contact.Alive) continue;
            Raise(world, phase, a, contact is null ? BodyObject(a) : contact.BodyA, b);
            if (contact is not null && !contact.Alive) continue;
            Raise(world, phase, b, contact is null ? BodyObject(b) : contact.BodyB, a);
        }
        _events.Clear();
    }

    private bool StillTouching(TriggerContact contact)
    {
        var a = contact.A;
        var b = contact.B;
        if (!a.IsTrigger && !b.IsTrigger) return false;
        if (_scene.Ignored(a, b)) return false;
        if (contact.VersionA == a._shapeVersion && contact.VersionB == b._shapeVersion) return true;
        return a._shape!.Bounds.Overlaps(b._shape!.Bounds) && Shape.Overlap(a._shape, b._shape);
    }

    private static bool Touching(Collider t, Collider c)
    {
        var list = t._contacts;
        if (list is null) return false;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].Other(t), c)) return true;
        }
        return false;
    }

    private static void Unlink(TriggerContact contact)
    {
        contact.Alive = false;
        contact.A._contacts?.Remove(contact);
        contact.B._contacts?.Remove(contact);
    }

    private static void Raise(World world, TriggerPhase phase, Collider self, GameObject? body, Collider other)
    {
        var go = self._gameObject;
        if (go is null) return;
        world.RaiseTrigger(phase, go, other);
        if (body is not null) world.RaiseTrigger(phase, body, other);
    }

    private static GameObject? BodyObject(Collider c)
    {
        var body = c.GetComponentInParent<Rigidbody>();
        return body is null || ReferenceEquals(body.GameObject, c._gameObject) ? null : body.GameObject;
    }

    /// <summary>Ends every contact of a collider that left the scene; their Exit comes at the next step.</summary>
    public void End(Collider c)
    {
        var list = c._contacts;
        if (list is null) return;
        while (list.Count > 0)
        {
            var contact = list[^1];
            Unlink(contact);
            _ended.Add((contact.A, contact.B));
        }
    }

    public void Clear()
    {
        foreach (var contact in _active) Unlink(contact);
        _active.Clear();
        _next.Clear();
        _ended.Clear();
    }
}
