using System.Numerics;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Physics;

/// <summary>
/// Moves rigid bodies, finds trigger contacts and turns pointer presses into taps on volumes.
/// Each fixed step: bodies move first, then every live volume is placed in world space, a sweep
/// over the axis where the volumes spread most finds the candidate pairs, and an oriented-box
/// test keeps the real overlaps. Exits of contacts that ended are told before enters of new ones.
/// </summary>
public sealed class PhysicsSystem : IWorldSystem
{
    /// <summary>A contact; each side is told its exit only if it was told its enter.</summary>
    private sealed class Pair(Collider a, Collider b, long key)
    {
        public readonly Collider A = a, B = b;
        public readonly long Key = key;
        public bool ATold, BTold;
    }

    private readonly SlotList<Collider> _colliders = new();
    private readonly SlotList<Rigidbody> _bodies = new();

    // Contacts in the order they began, with a set for lookup.
    private List<Pair> _contacts = new();
    private List<Pair> _nextContacts = new();
    private HashSet<long> _contactKeys = new(PairKeyComparer.Instance);
    private HashSet<long> _nextKeys = new(PairKeyComparer.Instance);
    private readonly List<Pair> _enters = new();
    private readonly List<Pair> _exits = new();

    private OrientedBox[] _boxes = Array.Empty<OrientedBox>();
    private Vector3[] _min = Array.Empty<Vector3>();
    private Vector3[] _max = Array.Empty<Vector3>();
    private bool[] _aligned = Array.Empty<bool>();
    private float[] _sortKeys = Array.Empty<float>();
    private int[] _order = Array.Empty<int>();

    private Collider? _pressed;

    /// <summary>World units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public IReadOnlyList<Collider> Colliders => _colliders;
    public int ContactCount => _contacts.Count;

    // ---- registration ----

    internal void Register(Collider c) => _colliders.Add(c);

    /// <summary>The volume leaves: its contacts end now, each told to both sides.</summary>
    internal void Unregister(Collider c)
    {
        if (!_colliders.Remove(c)) return;
        if (_pressed == c) _pressed = null;

        List<Pair>? ended = null;
        for (int i = _contacts.Count - 1; i >= 0; i--)
        {
            var p = _contacts[i];
            if (p.A != c && p.B != c) continue;
            _contacts.RemoveAt(i);
            _contactKeys.Remove(p.Key);
            (ended ??= new()).Add(p);
        }
        if (ended is null) return;
        for (int i = ended.Count - 1; i >= 0; i--) TellExit(ended[i]);
    }

    internal void Register(Rigidbody b) => _bodies.Add(b);

    internal void Unregister(Rigidbody b) => _bodies.Remove(b);

    /// <summary>Whether the two volumes are in contact now.</summary>
    public bool AreTouching(Collider a, Collider b) => _contactKeys.Contains(PairKey(a, b));

    private static long PairKey(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    // ---- the step ----

    public void FixedStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].Integrate(dt, Gravity);
        FindContacts();
        DeliverContactChanges();
    }

    private void FindContacts()
    {
        int n = _colliders.Count;
        if (_boxes.Length < n)
        {
            int cap = Math.Max(n, _boxes.Length * 2);
            _boxes = new OrientedBox[cap];
            _min = new Vector3[cap];
            _max = new Vector3[cap];
            _aligned = new bool[cap];
            _sortKeys = new float[cap];
            _order = new int[cap];
        }

        var sum = Vector3.Zero;
        var sumSq = Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            var box = _colliders[i].WorldBox;
            _boxes[i] = box;
            _aligned[i] = box.IsAxisAligned;
            box.GetBounds(out _min[i], out _max[i]);
            sum += box.Center;
            sumSq += box.Center * box.Center;
        }

        // Sweep along the axis where the centres spread most, so the fewest pairs share a range.
        var spread = n > 0 ? sumSq - sum * sum / n : Vector3.Zero;
        int axis = spread.X >= spread.Y && spread.X >= spread.Z ? 0 : spread.Y >= spread.Z ? 1 : 2;
        for (int i = 0; i < n; i++)
        {
            _order[i] = i;
            _sortKeys[i] = Component(_min[i], axis);
        }
        Array.Sort(_sortKeys, _order, 0, n);

        _nextContacts.Clear();
        _nextKeys.Clear();
        _enters.Clear();
        _exits.Clear();
        for (int a = 0; a < n; a++)
        {
            int i = _order[a];
            float reach = Component(_max[i], axis);
            var ci = _colliders[i];
            for (int b = a + 1; b < n; b++)
            {
                if (_sortKeys[b] > reach) break;
                int j = _order[b];
                if (!BoundsOverlap(i, j)) continue;
                var cj = _colliders[j];
                if (!ci.IsTrigger && !cj.IsTrigger) continue;
                if (ci.Owner == cj.Owner) continue;
                // Most volumes stand square to the world; for those the bounds test is the whole answer.
                bool overlap = _aligned[i] && _aligned[j]
                    ? OrientedBox.AlignedOverlap(_boxes[i], _boxes[j])
                    : _boxes[i].Overlaps(_boxes[j]);
                if (!overlap) continue;
                long key = PairKey(ci, cj);
                _nextKeys.Add(key);
                // Keep the older volume first so the order of a pair's calls does not depend on the sort.
                if (!_contactKeys.Contains(key)) _enters.Add(ci.Id < cj.Id ? new Pair(ci, cj, key) : new Pair(cj, ci, key));
            }
        }

        // Ongoing contacts keep their place; new ones follow in the order found.
        foreach (var p in _contacts)
        {
            if (_nextKeys.Contains(p.Key)) _nextContacts.Add(p);
            else _exits.Add(p);
        }
        _nextContacts.AddRange(_enters);
        (_contacts, _nextContacts) = (_nextContacts, _contacts);
        (_contactKeys, _nextKeys) = (_nextKeys, _contactKeys);
    }

    private bool BoundsOverlap(int i, int j)
    {
        var a0 = _min[i]; var a1 = _max[i]; var b0 = _min[j]; var b1 = _max[j];
        return a0.X <= b1.X && b0.X <= a1.X && a0.Y <= b1.Y && b0.Y <= a1.Y && a0.Z <= b1.Z && b0.Z <= a1.Z;
    }

    /// <summary>
    /// Pair keys are two small ids side by side; the default hash of a long folds them together
    /// with xor, so neighbouring volumes would pile into a handful of buckets. Mix the bits instead.
    /// </summary>
    private sealed class PairKeyComparer : IEqualityComparer<long>
    {
        public static readonly PairKeyComparer Instance = new();
        public bool Equals(long a, long b) => a == b;
        public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private void DeliverContactChanges()
    {
        if (_exits.Count == 0 && _enters.Count == 0) return;
        // Handlers may switch volumes off or on; walk copies and tell only what still holds.
        var exits = _exits.ToArray();
        var enters = _enters.ToArray();
        foreach (var p in exits) TellExit(p);
        foreach (var p in enters)
        {
            if (!_contactKeys.Contains(p.Key)) continue;
            p.ATold = true;
            Tell(p.A, p.B, enter: true);
            if (!_contactKeys.Contains(p.Key)) continue; // ended by A's handler: B never hears of it
            p.BTold = true;
            Tell(p.B, p.A, enter: true);
        }
    }

    private static void TellExit(Pair p)
    {
        if (p.ATold) Tell(p.A, p.B, enter: false);
        if (p.BTold) Tell(p.B, p.A, enter: false);
    }

    private static void Tell(Collider self, Collider other, bool enter)
    {
        var owner = self.Owner;
        if (owner is null || owner.IsDestroyed) return;
        foreach (var h in owner.GetComponents<ITriggerHandler>())
        {
            if (h is Component { IsDestroyed: true }) continue;
            if (enter) World.Guard(() => h.OnTriggerEnter(other), h, "OnTriggerEnter");
            else World.Guard(() => h.OnTriggerExit(other), h, "OnTriggerExit");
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
