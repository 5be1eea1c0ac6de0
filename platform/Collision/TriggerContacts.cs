using System.Collections.Generic;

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
    private sealed class Contact
    {
        public Collider A = null!;
        public Collider B = null!;
        public long Key;
        public int Seen;
        public bool Alive;
    }

    private readonly PhysicsScene _scene;
    private readonly Dictionary<long, Contact> _byKey = new();
    private List<Contact> _active = new();
    private List<Contact> _next = new();
    private readonly List<(TriggerPhase Phase, Contact Contact)> _found = new();
    private readonly List<(TriggerPhase Phase, Contact? Contact, Collider A, Collider B)> _events = new();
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
        _found.Clear();
        foreach (var (a, b) in _ended) _events.Add((TriggerPhase.Exit, null, a, b));
        _ended.Clear();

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
                long key = Key(t, c);
                _byKey.TryGetValue(key, out var existing);
                if (existing is not null && existing.Seen == _step) continue;
                if (_scene.Ignored(t, c) || !Shape.Overlap(t._shape, c._shape)) continue;
                if (existing is not null)
                {
                    existing.Seen = _step;
                    _found.Add((TriggerPhase.Stay, existing));
                }
                else
                {
                    var contact = new Contact { A = t, B = c, Key = key, Seen = _step, Alive = true };
                    _byKey[key] = contact;
                    _found.Add((TriggerPhase.Enter, contact));
                }
            }
        }
        _scene.ReturnList(candidates);

        _next.Clear();
        foreach (var contact in _active)
        {
            if (contact.Seen == _step)
            {
                _next.Add(contact);
                continue;
            }
            _byKey.Remove(contact.Key);
            contact.Alive = false;
            _events.Add((TriggerPhase.Exit, null, contact.A, contact.B));
        }
        foreach (var (phase, contact) in _found)
        {
            if (phase == TriggerPhase.Enter) _next.Add(contact);
            _events.Add((phase, contact, contact.A, contact.B));
        }
        (_active, _next) = (_next, _active);

        // Callbacks may switch colliders off; a contact ended that way gets no further Enter or Stay.
        for (int i = 0; i < _events.Count; i++)
        {
            var (phase, contact, a, b) = _events[i];
            if (contact is not null && !contact.Alive) continue;
            Raise(world, phase, a, b);
            if (contact is not null && !contact.Alive) continue;
            Raise(world, phase, b, a);
        }
        _events.Clear();
    }

    private static void Raise(World world, TriggerPhase phase, Collider self, Collider other)
    {
        var go = self._gameObject;
        if (go is null) return;
        world.RaiseTrigger(phase, go, other);
        var body = self.GetComponentInParent<Rigidbody>();
        if (body is not null && !ReferenceEquals(body.GameObject, go)) world.RaiseTrigger(phase, body.GameObject, other);
    }

    private static long Key(Collider a, Collider b)
    {
        int x = a.InstanceId, y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>Ends every contact of a collider that left the scene; their Exit comes at the next step.</summary>
    public void End(Collider c)
    {
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var contact = _active[i];
            if (!ReferenceEquals(contact.A, c) && !ReferenceEquals(contact.B, c)) continue;
            contact.Alive = false;
            _byKey.Remove(contact.Key);
            _ended.Add((contact.A, contact.B));
            _active.RemoveAt(i);
        }
    }

    public void Clear()
    {
        _byKey.Clear();
        _active.Clear();
        _next.Clear();
        _ended.Clear();
    }
}
