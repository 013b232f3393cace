using System.Numerics;

namespace Pelmora.Engine.Physics;

/// <summary>
/// Finds trigger contacts once per frame, at <see cref="FramePhase.EarlyUpdate"/>: before any Update, so every
/// behaviour sees this frame's Enter/Stay/Exit in its Update, against the positions the previous frame left.
/// A behaviour created during the previous frame may hear of a contact before its own Start (Awake and OnEnable
/// have run). Each collider's movement since the last step is swept, so a fast runner cannot skip a thin volume;
/// a volume crossed entirely within one frame reports Enter on that step and Exit on the next.
/// Events are queued and delivered after detection, so handlers may disable or destroy colliders freely.
/// </summary>
public sealed class PhysicsWorld : IFrameService
{
    internal static readonly PhysicsWorld Instance = new();

    private readonly List<Collider> _colliders = new(256);
    private readonly List<Collider> _sorted = new(256);
    private readonly List<Rigidbody> _bodies = new(16);
    private readonly Dictionary<long, TriggerContact> _contacts = new();
    private readonly List<(TriggerEventKind Kind, TriggerContact Contact)> _queue = new(64);
    private readonly List<(TriggerEventKind Kind, TriggerContact Contact)> _fresh = new(64);
    private readonly List<TriggerContact> _stale = new(16);
    private readonly List<Component> _targets = new(16);
    private int _step;
    private bool _dispatching;
    private bool _orderStale;

    private PhysicsWorld()
    {
    }

    public FramePhase Phase => FramePhase.EarlyUpdate;

    internal IReadOnlyList<Collider> Colliders => _colliders;

    internal int ContactCount => _contacts.Count;

    internal int ColliderCount => _colliders.Count;

    public void Tick()
    {
        EnsureTicking();
        _step++;
        var dt = Time.DeltaTime;
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt);

        foreach (var c in _colliders) Prepare(c);
        FindContacts();

        foreach (var contact in _contacts.Values)
            if (contact.Step != _step) _stale.Add(contact);
        foreach (var contact in _stale) End(contact);
        _stale.Clear();
        _queue.AddRange(_fresh);
        _fresh.Clear();

        foreach (var c in _colliders) c.PreviousCenter = c.Shape.Center;
        Dispatch();
    }

    internal void Add(Collider c)
    {
        EnsureTicking();
        if (c.Registered) return;
        c.Registered = true;
        c.PreviousCenter = null;
        _colliders.Add(c);
        _orderStale = true;
    }

    internal void Remove(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        c.PreviousCenter = null;
        _colliders.Remove(c);
        _orderStale = true;
        foreach (var contact in _contacts.Values)
            if (ReferenceEquals(contact.A, c) || ReferenceEquals(contact.B, c)) _stale.Add(contact);
        foreach (var contact in _stale) End(contact);
        // Outside a step the Exit waits in the queue for the next one, so handlers never run inside the engine's
        // own enable/destroy calls; during a step it joins the delivery already under way.
        _stale.Clear();
    }

    internal void AddBody(Rigidbody body)
    {
        EnsureTicking();
        if (!_bodies.Contains(body)) _bodies.Add(body);
    }

    internal void RemoveBody(Rigidbody body) => _bodies.Remove(body);

    /// <summary>Ticked from the first use in a world on (the world's reset forgets every frame service).</summary>
    internal void EnsureTicking() => FrameServices.Register(this);

    /// <summary>Forgets every collider, body, contact and queued event; tests start clean with it.</summary>
    internal void Reset()
    {
        foreach (var c in _colliders) c.Registered = false;
        _colliders.Clear();
        _sorted.Clear();
        _bodies.Clear();
        _contacts.Clear();
        _queue.Clear();
        _fresh.Clear();
        _stale.Clear();
        _step = 0;
        Physics.ResetSettings();
    }

    private static void Prepare(Collider c)
    {
        c.Shape = c.CurrentShape();
        c.Travel = c.PreviousCenter is { } previous ? c.Shape.Center - previous : Vector3.Zero;
        var box = c.Shape.Aabb;
        c.SweptBounds = c.Travel == Vector3.Zero ? box : box.Encapsulate(box.Translated(-c.Travel));
        c.StepRigidbody = c.AttachedRigidbody;
    }

    private void FindContacts()
    {
        // Sort and sweep along the axis the colliders spread most on (the track runs along z): only colliders
        // whose swept boxes share a range on it are compared. The order is kept from frame to frame, so the
        // insertion sort has next to nothing to do.
        var axis = AxisOfGreatestSpread();
        if (_sorted.Count != _colliders.Count || _orderStale)
        {
            _sorted.Clear();
            _sorted.AddRange(_colliders);
            _orderStale = false;
        }

        InsertionSort(_sorted, axis);
        for (var i = 0; i < _sorted.Count; i++)
        {
            var a = _sorted[i];
            var maxA = Component(a.SweptBounds.Max, axis);
            var aStatic = a.StepRigidbody is null;
            for (var j = i + 1; j < _sorted.Count; j++)
            {
                var b = _sorted[j];
                if (Component(b.SweptBounds.Min, axis) > maxA) break;
                // Two colliders without a body never report to each other.
                if (aStatic && b.StepRigidbody is null) continue;
                if (!Eligible(a, b) || !a.SweptBounds.Intersects(b.SweptBounds)) continue;
                var key = Key(a, b);
                var known = _contacts.TryGetValue(key, out var contact);
                // Only a pair not yet touching needs the sweep: it catches volumes crossed between two frames.
                var touching = Geometry.Overlaps(a.Shape, b.Shape) ||
                               (!known && Geometry.SweepOverlaps(a.Shape, a.Travel - b.Travel, b.Shape));
                if (!touching) continue;
                if (known)
                {
                    contact!.Step = _step;
                    _fresh.Add((TriggerEventKind.Stay, contact));
                }
                else
                {
                    contact = a.Id < b.Id ? new TriggerContact(a, b) : new TriggerContact(b, a);
                    contact.Step = _step;
                    _contacts.Add(key, contact);
                    _fresh.Add((TriggerEventKind.Enter, contact));
                }
            }
        }
    }

    private int AxisOfGreatestSpread()
    {
        if (_colliders.Count < 2) return 0;
        Vector3 sum = Vector3.Zero, sumSq = Vector3.Zero;
        foreach (var c in _colliders)
        {
            var center = (c.SweptBounds.Min + c.SweptBounds.Max) * 0.5f;
            sum += center;
            sumSq += center * center;
        }

        var n = _colliders.Count;
        var variance = sumSq / n - sum / n * (sum / n);
        return variance.X >= variance.Y && variance.X >= variance.Z ? 0 : variance.Y >= variance.Z ? 1 : 2;
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>Stable, allocation-free, and linear on a list that was sorted last frame.</summary>
    private static void InsertionSort(List<Collider> list, int axis)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var item = list[i];
            var key = Component(item.SweptBounds.Min, axis);
            var j = i - 1;
            while (j >= 0 && Component(list[j].SweptBounds.Min, axis) > key)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = item;
        }
    }

    private static bool Eligible(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return false;
        var ra = a.StepRigidbody;
        var rb = b.StepRigidbody;
        if (ra is null && rb is null) return false;
        // Two shapes of one body are one body.
        if (ra is not null && ReferenceEquals(ra, rb)) return false;
        return Physics.LayersCollide(a.GameObject.Layer, b.GameObject.Layer);
    }

    private static long Key(Collider a, Collider b)
    {
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private void End(TriggerContact contact)
    {
        _contacts.Remove(Key(contact.A, contact.B));
        contact.Dead = true;
        if (contact.Announced) _queue.Add((TriggerEventKind.Exit, contact));
    }

    private void Dispatch()
    {
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // Handlers may end contacts; their Exits join the end of this same queue.
            for (var i = 0; i < _queue.Count; i++)
            {
                var (kind, contact) = _queue[i];
                if (kind != TriggerEventKind.Exit)
                {
                    if (contact.Dead) continue;
                    if (kind == TriggerEventKind.Enter) contact.Announced = true;
                }

                Notify(kind, contact.A, contact.B);
                Notify(kind, contact.B, contact.A);
            }
        }
        finally
        {
            _queue.Clear();
            _dispatching = false;
        }
    }

    private void Notify(TriggerEventKind kind, Collider self, Collider other)
    {
        var go = self.GameObject;
        NotifyObject(kind, go, other);
        var body = self.StepRigidbody;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, go)) NotifyObject(kind, body.GameObject, other);
    }

    private void NotifyObject(TriggerEventKind kind, GameObject go, Collider other)
    {
        if (go.IsDestroyed) return;
        _targets.Clear();
        _targets.AddRange(go.Components);
        foreach (var component in _targets)
        {
            if (component is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case TriggerEventKind.Enter when b is ITriggerEnterHandler h:
                        h.OnTriggerEnter(other);
                        break;
                    case TriggerEventKind.Stay when b is ITriggerStayHandler h:
                        h.OnTriggerStay(other);
                        break;
                    case TriggerEventKind.Exit when b is ITriggerExitHandler h:
                        h.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"trigger {kind} failed on {b}: {e.Message}");
                Log.Exception(e);
            }
        }

        _targets.Clear();
    }
}
