using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Physics;

/// <summary>
/// Moves rigid bodies, finds trigger contacts and turns pointer presses into taps on volumes.
/// Each fixed step: bodies move first, then every live volume is placed in world space, a uniform
/// grid finds the candidate pairs, and an oriented-box test keeps the real overlaps. Exits of
/// contacts that ended are told before enters of new ones. A steady step makes no garbage: the
/// contacts are plain values in kept lists and the handlers are called without closures.
/// </summary>
public sealed class PhysicsSystem : IWorldSystem
{
    /// <summary>A contact; the older volume is <see cref="A"/>, so its calls come first.</summary>
    private struct Contact(Collider a, Collider b, PairId key)
    {
        public readonly Collider A = a, B = b;
        public readonly PairId Key = key;
        public long Began;      // contacts are numbered as they begin, for the order of exits
        public int SeenInStep;  // the last step that found the overlap
        public byte Told;       // which sides heard the enter: each hears an exit only then
    }

    private const byte ATold = 1, BTold = 2;

    // Sorted with cached static comparisons: sorting through an IComparer makes a delegate each time.
    private static readonly Comparison<Contact> ByBeginning = static (x, y) => x.Began.CompareTo(y.Began);
    private static readonly Comparison<Contact> ByVolumes = static (x, y) => x.Key.Value.CompareTo(y.Key.Value);

    private readonly SlotList<Collider> _colliders = new();
    private readonly SlotList<Rigidbody> _bodies = new();
    private readonly BroadPhaseGrid _grid = new();
    private readonly List<(int A, int B)> _candidates = new();
    // Changes whenever a volume joins or leaves, which moves volumes to other indices.
    private int _setVersion;

    // Live contacts, and where each stands in that list by pair: a steady contact costs one
    // lookup a step. A contact that ends takes the last one's place.
    private readonly List<Contact> _contacts = new();
    private readonly Dictionary<PairId, int> _live = new();
    private int _step;
    private long _began;
    private readonly List<Contact> _enters = new();
    private readonly List<Contact> _exits = new();
    private readonly List<Contact> _ended = new();
    // One handler list per nesting depth: a handler that switches a volume off is told exits
    // from inside another handler's call.
    private readonly List<List<ITriggerHandler>> _handlerLists = new();
    private int _tellDepth;

    private Vector3[] _min = Array.Empty<Vector3>();
    private Vector3[] _max = Array.Empty<Vector3>();
    private bool[] _aligned = Array.Empty<bool>();
    private bool[] _moved = Array.Empty<bool>();

    private Collider? _pressed;

    /// <summary>World units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public IReadOnlyList<Collider> Colliders => _colliders;
    public int ContactCount => _contacts.Count;

    // ---- registration ----

    internal void Register(Collider c)
    {
        _colliders.Add(c);
        _setVersion++;
        // Back after a pause, even one within the step that placed it: it is new where it stands.
        c.PlacedInStep = -1;
    }

    /// <summary>The volume leaves: its contacts end now, each told to both sides.</summary>
    internal void Unregister(Collider c)
    {
        if (!_colliders.Remove(c)) return;
        _setVersion++;
        if (_pressed == c) _pressed = null;

        int firstEnded = _ended.Count; // an exit handler may unregister another volume meanwhile
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var p = _contacts[i];
            if (p.A != c && p.B != c) continue;
            _ended.Add(p);
            RemoveContactAt(i);
        }
        int count = _ended.Count - firstEnded;
        // The newest contact is told first.
        CollectionsMarshal.AsSpan(_ended).Slice(firstEnded, count).Sort(ByBeginning);
        for (int k = count - 1; k >= 0; k--) TellExit(_ended[firstEnded + k]);
        _ended.RemoveRange(firstEnded, count);
    }

    private void RemoveContactAt(int i)
    {
        int last = _contacts.Count - 1;
        _live.Remove(_contacts[i].Key);
        if (i != last)
        {
            _contacts[i] = _contacts[last];
            _live[_contacts[i].Key] = i;
        }
        _contacts.RemoveAt(last);
    }

    internal void Register(Rigidbody b) => _bodies.Add(b);

    internal void Unregister(Rigidbody b) => _bodies.Remove(b);

    /// <summary>Whether the two volumes are in contact now.</summary>
    public bool AreTouching(Collider a, Collider b) => _live.ContainsKey(PairKey(a, b));

    private static PairId PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return new PairId(((long)lo << 32) | (uint)hi);
    }

    // ---- the step ----

    public void FixedStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt, Gravity);
        FindContacts();
        DeliverContactChanges();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindContacts()
    {
        int n = _colliders.Count;
        if (_min.Length < n)
        {
            int cap = Math.Max(n, _min.Length * 2);
            _min = new Vector3[cap];
            _max = new Vector3[cap];
            _aligned = new bool[cap];
            _moved = new bool[cap];
        }
        // Most of a pile stands still from step to step: two volumes that both stayed where they
        // were still touch exactly as they did, so only pairs with a side that moved are tested.
        _step++;
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            bool moved = c.PlacedInStep != _step - 1 || c.WasTrigger != c.IsTrigger;
            int stamp = c.Node.WorldStamp;
            if (stamp != c.PlacedFromStamp || c.ShapeStamp != c.PlacedFromShape)
            {
                // The node or the shape changed: work the box out again (it may still be the same).
                var box = c.WorldBox;
                moved |= !box.SameAs(c.LastBox);
                c.LastBox = box;
                c.LastAligned = box.IsAxisAligned;
                box.GetBounds(out c.LastMin, out c.LastMax);
                c.PlacedFromStamp = stamp;
                c.PlacedFromShape = c.ShapeStamp;
            }
            c.Moved = _moved[i] = moved;
            c.PlacedInStep = _step;
            c.WasTrigger = c.IsTrigger;
            _aligned[i] = c.LastAligned;
            _min[i] = c.LastMin;
            _max[i] = c.LastMax;
        }
        _grid.FindPairs(_min, _max, _moved, n, _candidates, _setVersion);

        _enters.Clear();
        _exits.Clear();
        foreach (var (i, j) in _candidates)
        {
            var ci = _colliders[i];
            var cj = _colliders[j];
            if (!ci.IsTrigger && !cj.IsTrigger) continue;
            if (ci.Owner == cj.Owner) continue;
            // Most volumes stand square to the world; for those the bounds test is the whole answer.
            bool overlap = _aligned[i] && _aligned[j]
                ? OrientedBox.AlignedOverlap(ci.LastBox, cj.LastBox)
                : ci.LastBox.Overlaps(cj.LastBox);
            if (!overlap) continue;
            var key = PairKey(ci, cj);
            if (_live.TryGetValue(key, out int at)) CollectionsMarshal.AsSpan(_contacts)[at].SeenInStep = _step;
            else _enters.Add(ci.Id < cj.Id ? new Contact(ci, cj, key) : new Contact(cj, ci, key));
        }

        // Contacts no longer found end now, told in the order they began; new ones begin in the
        // order their volumes were made, wherever they stand.
        for (int k = _contacts.Count - 1; k >= 0; k--)
        {
            var p = _contacts[k];
            if (p.SeenInStep == _step || (!p.A.Moved && !p.B.Moved)) continue;
            _exits.Add(_contacts[k]);
            RemoveContactAt(k);
        }
        _exits.Sort(ByBeginning);
        _enters.Sort(ByVolumes);
        var enters = CollectionsMarshal.AsSpan(_enters);
        for (int k = 0; k < enters.Length; k++)
        {
            enters[k].Began = _began++;
            enters[k].SeenInStep = _step;
            _live.Add(enters[k].Key, _contacts.Count);
            _contacts.Add(enters[k]);
        }
    }

    /// <summary>
    /// Two volumes' ids side by side, the older first. The default hash of a long folds the halves
    /// together with xor, so neighbouring volumes would pile into a handful of buckets: mix the
    /// bits instead. A struct of its own lets the dictionary call these without an interface.
    /// </summary>
    private readonly record struct PairId(long Value)
    {
        public override int GetHashCode() => (int)(((ulong)Value * 0x9E3779B97F4A7C15UL) >> 32);
    }

    private void DeliverContactChanges()
    {
        // Handlers may switch volumes off or on (which never touches these two lists); tell only
        // what still holds.
        for (int k = 0; k < _exits.Count; k++) TellExit(_exits[k]);
        for (int k = 0; k < _enters.Count; k++)
        {
            var p = _enters[k];
            if (!Mark(p.Key, ATold)) continue;
            Tell(p.A, p.B, enter: true);
            if (!Mark(p.Key, BTold)) continue; // ended by A's handler: B never hears of it
            Tell(p.B, p.A, enter: true);
        }
    }

    /// <summary>Notes that a side heard the enter, if the contact still holds.</summary>
    private bool Mark(PairId key, byte side)
    {
        if (!_live.TryGetValue(key, out int at)) return false;
        CollectionsMarshal.AsSpan(_contacts)[at].Told |= side;
        return true;
    }

    private void TellExit(Contact p)
    {
        if ((p.Told & ATold) != 0) Tell(p.A, p.B, enter: false);
        if ((p.Told & BTold) != 0) Tell(p.B, p.A, enter: false);
    }

    private void Tell(Collider self, Collider other, bool enter)
    {
        var owner = self.Owner;
        if (owner is null || owner.IsDestroyed) return;
        if (_handlerLists.Count == _tellDepth) _handlerLists.Add(new List<ITriggerHandler>());
        var handlers = _handlerLists[_tellDepth++];
        try
        {
            owner.CollectComponents(handlers);
            foreach (var h in handlers)
            {
                if (h is Component { IsDestroyed: true }) continue;
                if (enter) World.Guard(static s => s.h.OnTriggerEnter(s.other), (h, other), h, "OnTriggerEnter");
                else World.Guard(static s => s.h.OnTriggerExit(s.other), (h, other), h, "OnTriggerExit");
            }
        }
        finally
        {
            handlers.Clear();
            _tellDepth--;
        }
    }

    // ---- rays and taps ----

    /// <summary>The nearest live volume the ray enters within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        Collider? best = null;
        float bestDistance = maxDistance;
        foreach (var c in _colliders)
        {
            if (!c.WorldBox.Raycast(ray, out float d) || d > bestDistance) continue;
            if (best is not null && d == bestDistance) continue; // the first registered keeps a tie
            best = c;
            bestDistance = d;
        }
        if (best is null) return false;
        hit = new RaycastHit(best, ray.GetPoint(bestDistance), bestDistance);
        return true;
    }

    /// <summary>The nearest volume under a screen point, seen from the main camera (none while it is off).</summary>
    public Collider? PickAt(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam is null || !cam.IsActiveAndEnabled) return null;
        return Raycast(cam.ScreenPointToRay(screen), out var hit, cam.FarClip) ? hit.Collider : null;
    }

    public void PreUpdate()
    {
        var input = World.Current?.Input;
        if (input is null) return;
        if (input.PressedThisFrame)
            _pressed = input.PressTakenByUi ? null : PickAt(input.Position);
        if (input.ReleasedThisFrame)
        {
            var pressed = _pressed;
            _pressed = null;
            // The UI may run after us in the press frame; its mark on the press still stands at the release.
            if (pressed is null || input.PressTakenByUi || !pressed.IsLive) return;
            if (PickAt(input.Position) != pressed) return;
            foreach (var h in pressed.Owner.GetComponents<ITapHandler>())
                World.Guard(h.OnTap, h, "OnTap");
        }
    }
}
