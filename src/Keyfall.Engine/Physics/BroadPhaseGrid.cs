using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Keyfall.Engine.Physics;

/// <summary>
/// Finds the pairs of volumes whose world bounds overlap with a uniform grid, so the cost grows
/// with the number of volumes and not with how many share a height or a row (a pile is layer upon
/// layer of boxes at the same heights, which sends a one-axis sweep quadratic). A cell is about
/// as big as an average volume along each axis; each volume is filed under every cell its bounds
/// touch, and a pair is reported only by the cell that holds the low corner of its overlap, so it
/// comes out once. The few volumes far bigger than a cell are tested against everyone instead.
/// Every buffer is kept from step to step.
/// </summary>
internal sealed class BroadPhaseGrid
{
    // A volume spanning more cells than this along an axis would be filed too many times.
    private const int MaxSpan = 4;

    // Per volume: its bounds as vectors (one compare tests all three axes) and its cell range.
    private Vector128<float>[] _lo = Array.Empty<Vector128<float>>();
    private Vector128<float>[] _hi = Array.Empty<Vector128<float>>();
    private (int X, int Y, int Z)[] _lowCell = Array.Empty<(int, int, int)>();
    private (int X, int Y, int Z)[] _highCell = Array.Empty<(int, int, int)>();
    private bool[] _isOversized = Array.Empty<bool>();
    private readonly List<int> _oversized = new();

    // The filed entries, then the same sorted by bucket.
    private int[] _entryBucket = Array.Empty<int>();
    private long[] _entryKey = Array.Empty<long>(); // the cell itself, needed only when cells are hashed
    private long[] _sortedKey = Array.Empty<long>();
    private int[] _entryVolume = Array.Empty<int>();
    private int[] _sortedVolume = Array.Empty<int>();
    private int[] _bucketStart = Array.Empty<int>();

    private bool[] _moved = Array.Empty<bool>();
    private Vector3 _inverseCell;
    private (int X, int Y, int Z) _origin, _dims;
    private bool _dense;
    private int _mask;

    // The last full filing stays as a snapshot while the set of volumes is the same: a step where
    // a few volumes move asks it about those alone instead of filing every volume again. Volumes
    // that moved since the snapshot are stale there and are tested against the few moved ones
    // directly; when too many are stale, the next step files everything again.
    private bool _snapshotValid;
    private int _snapshotSet, _snapshotN;
    private bool[] _stale = Array.Empty<bool>();
    private readonly List<int> _staleList = new();
    private static readonly Comparison<(int A, int B)> ByPair = static (x, y) => x.A != y.A ? x.A.CompareTo(y.A) : x.B.CompareTo(y.B);

    /// <summary>
    /// The overlapping pairs as indices into <paramref name="min"/>/<paramref name="max"/>, lower
    /// index first, leaving out pairs where neither side has <paramref name="moved"/>.
    /// <paramref name="setVersion"/> changes whenever a volume joins or leaves (indices move then).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FindPairs(Vector3[] min, Vector3[] max, bool[] moved, int n, List<(int A, int B)> pairs, int setVersion = 0)
    {
        _moved = moved;
        pairs.Clear();
        if (n < 2) return;
        // A pair is wanted only when a side moved: a field standing still costs nothing more.
        int movedCount = 0;
        for (int i = 0; i < n; i++) if (moved[i]) movedCount++;
        if (movedCount == 0) return;
        if (_snapshotValid && setVersion == _snapshotSet && n == _snapshotN && AskSnapshot(min, max, n, pairs)) return;

        _oversized.Clear();
        Grow(n);
        ChooseCellSize(min, max, n);

        // Place every volume and count its entries; the oversized ones are kept aside.
        int entries = 0;
        var lowest = (X: int.MaxValue, Y: int.MaxValue, Z: int.MaxValue);
        var highest = (X: int.MinValue, Y: int.MinValue, Z: int.MinValue);
        for (int i = 0; i < n; i++)
        {
            _lo[i] = min[i].AsVector128();
            _hi[i] = max[i].AsVector128();
            var lo = _lowCell[i] = CellOf(min[i]);
            var hi = _highCell[i] = CellOf(max[i]);
            int sx = hi.X - lo.X + 1, sy = hi.Y - lo.Y + 1, sz = hi.Z - lo.Z + 1;
            bool big = sx > MaxSpan || sy > MaxSpan || sz > MaxSpan;
            _isOversized[i] = big;
            if (big) { _oversized.Add(i); continue; }
            entries += sx * sy * sz;
            lowest = (Math.Min(lowest.X, lo.X), Math.Min(lowest.Y, lo.Y), Math.Min(lowest.Z, lo.Z));
            highest = (Math.Max(highest.X, hi.X), Math.Max(highest.Y, hi.Y), Math.Max(highest.Z, hi.Z));
        }
        if (entries > 0)
        {
            ChooseBuckets(lowest, highest, entries);
            File(n, entries);
            SortByBucket(entries);
            PairsInBuckets(pairs);
        }

        foreach (int i in _oversized)
            for (int j = 0; j < n; j++)
            {
                if (j == i || (_isOversized[j] && j < i) || (!_moved[i] && !_moved[j])) continue;
                if (Overlap(i, j)) pairs.Add(i < j ? (i, j) : (j, i));
            }

        // Everything was filed where it is now: the snapshot is fresh.
        _snapshotValid = entries > 0;
        _snapshotSet = setVersion;
        _snapshotN = n;
        if (_stale.Length < n) _stale = new bool[Math.Max(n, _stale.Length * 2)];
        Array.Clear(_stale, 0, n);
        _staleList.Clear();
    }

    /// <summary>
    /// The pairs of this step's moved volumes, from the snapshot and the stale list; false (and
    /// nothing found) when so many volumes are stale that filing everything again is cheaper.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool AskSnapshot(Vector3[] min, Vector3[] max, int n, List<(int A, int B)> pairs)
    {
        for (int i = 0; i < n; i++)
            if (_moved[i] && !_stale[i])
            {
                _stale[i] = true;
                _staleList.Add(i);
            }
        if (_staleList.Count > Math.Max(32, n / 8)) return false;

        // Stale volumes take their bounds and cells as they are now; the rest are as filed.
        foreach (int s in _staleList)
        {
            _lo[s] = min[s].AsVector128();
            _hi[s] = max[s].AsVector128();
            _lowCell[s] = CellOf(min[s]);
            _highCell[s] = CellOf(max[s]);
        }

        foreach (int i in _staleList)
        {
            if (!_moved[i]) continue;
            var lo = _lowCell[i];
            var hi = _highCell[i];
            bool big = hi.X - lo.X + 1 > MaxSpan || hi.Y - lo.Y + 1 > MaxSpan || hi.Z - lo.Z + 1 > MaxSpan;
            if (big)
            {
                for (int j = 0; j < n; j++)
                    if (j != i && !_stale[j] && Overlap(i, j)) pairs.Add(i < j ? (i, j) : (j, i));
            }
            else
            {
                // Only cells inside the filed box hold anything.
                if (_dense)
                {
                    lo = (Math.Max(lo.X, _origin.X), Math.Max(lo.Y, _origin.Y), Math.Max(lo.Z, _origin.Z));
                    hi = (Math.Min(hi.X, _origin.X + _dims.X - 1), Math.Min(hi.Y, _origin.Y + _dims.Y - 1), Math.Min(hi.Z, _origin.Z + _dims.Z - 1));
                }
                for (int z = lo.Z; z <= hi.Z; z++)
                    for (int y = lo.Y; y <= hi.Y; y++)
                        for (int x = lo.X; x <= hi.X; x++)
                        {
                            int bucket = BucketOf((x, y, z));
                            long key = _dense ? 0 : KeyOf((x, y, z));
                            for (int e = _bucketStart[bucket], end = _bucketStart[bucket + 1]; e < end; e++)
                            {
                                int j = _sortedVolume[e];
                                if (_stale[j] || (!_dense && _sortedKey[e] != key)) continue;
                                if (Overlap(i, j)) pairs.Add(i < j ? (i, j) : (j, i));
                            }
                        }
                foreach (int j in _oversized)
                    if (!_stale[j] && Overlap(i, j)) pairs.Add(i < j ? (i, j) : (j, i));
            }
            foreach (int j in _staleList)
                if (j != i && Overlap(i, j)) pairs.Add(i < j ? (i, j) : (j, i));
        }

        // A pair met in several cells, or from both of its moved sides, is kept once.
        if (pairs.Count > 1)
        {
            var span = CollectionsMarshal.AsSpan(pairs);
            span.Sort(ByPair);
            int kept = 1;
            for (int k = 1; k < span.Length; k++)
                if (span[k] != span[kept - 1]) span[kept++] = span[k];
            pairs.RemoveRange(kept, pairs.Count - kept);
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PairsInBuckets(List<(int A, int B)> pairs)
    {
        int buckets = _mask + 1;
        for (int bucket = 0; bucket < buckets; bucket++)
        {
            int start = _bucketStart[bucket], end = _bucketStart[bucket + 1];
            // Each pair with a moved side is met from a moved entry: from the first of the two
            // when both moved, so it is met once. Most entries stood still and lead nowhere.
            for (int a = start; a < end; a++)
            {
                int i = _sortedVolume[a];
                if (!_moved[i]) continue;
                for (int b = start; b < end; b++)
                {
                    int j = _sortedVolume[b];
                    if (b == a || (b < a && _moved[j])) continue;
                    if (!Overlap(i, j)) continue;
                    // Only the cell of the overlap's low corner reports the pair. Hashed buckets
                    // hold several cells, so there both entries must be that very cell.
                    if (_dense ? BucketOf(OwnerCell(i, j)) != bucket
                        : _sortedKey[a] != _sortedKey[b] || _sortedKey[a] != KeyOf(OwnerCell(i, j))) continue;
                    pairs.Add(i < j ? (i, j) : (j, i));
                }
            }
        }
    }

    private void Grow(int n)
    {
        if (_lo.Length >= n) return;
        int cap = Math.Max(n, _lo.Length * 2);
        _lo = new Vector128<float>[cap];
        _hi = new Vector128<float>[cap];
        _lowCell = new (int, int, int)[cap];
        _highCell = new (int, int, int)[cap];
        _isOversized = new bool[cap];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ChooseCellSize(Vector3[] min, Vector3[] max, int n)
    {
        var sum = Vector3.Zero;
        for (int i = 0; i < n; i++) sum += max[i] - min[i];
        var mean = sum / n;
        // A flat volume must not make cells paper-thin: no axis below a quarter of the widest.
        float floor = MathF.Max(1e-3f, MathF.Max(mean.X, MathF.Max(mean.Y, mean.Z)) * 0.25f);
        _inverseCell = Vector3.One / Vector3.Max(mean, new Vector3(floor));
    }

    /// <summary>
    /// One bucket a cell over the box the volumes fill when that box is small (a play field always
    /// is), so no two cells ever share a bucket; otherwise cells are hashed into buckets.
    /// </summary>
    private void ChooseBuckets((int X, int Y, int Z) lowest, (int X, int Y, int Z) highest, int entries)
    {
        _origin = lowest;
        _dims = (highest.X - lowest.X + 1, highest.Y - lowest.Y + 1, highest.Z - lowest.Z + 1);
        long cells = (long)_dims.X * _dims.Y * _dims.Z;
        // A floor on the count would make every step of a small field walk thousands of empty cells.
        _dense = cells <= 4L * entries;
        int buckets;
        if (_dense) buckets = (int)cells;
        else
        {
            buckets = 16;
            while (buckets < entries * 2) buckets <<= 1;
        }
        _mask = buckets - 1; // in the dense case only the count is used, never as a mask
        if (_bucketStart.Length < buckets + 1) _bucketStart = new int[Math.Max(buckets + 1, _bucketStart.Length * 2)];
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void File(int n, int entries)
    {
        if (_entryBucket.Length < entries)
        {
            int cap = Math.Max(entries, _entryBucket.Length * 2);
            _entryBucket = new int[cap];
            _entryKey = new long[cap];
            _sortedKey = new long[cap];
            _entryVolume = new int[cap];
            _sortedVolume = new int[cap];
        }
        int e = 0;
        for (int i = 0; i < n; i++)
        {
            if (_isOversized[i]) continue;
            var lo = _lowCell[i];
            var hi = _highCell[i];
            for (int z = lo.Z; z <= hi.Z; z++)
                for (int y = lo.Y; y <= hi.Y; y++)
                    for (int x = lo.X; x <= hi.X; x++)
                    {
                        _entryBucket[e] = BucketOf((x, y, z));
                        if (!_dense) _entryKey[e] = KeyOf((x, y, z));
                        _entryVolume[e] = i;
                        e++;
                    }
        }
    }

    /// <summary>A counting sort of the entries into their buckets: linear, and no allocation once the buffers have grown.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortByBucket(int entries)
    {
        int buckets = _mask + 1;
        Array.Clear(_bucketStart, 0, buckets + 1);
        for (int e = 0; e < entries; e++) _bucketStart[_entryBucket[e] + 1]++;
        for (int b = 0; b < buckets; b++) _bucketStart[b + 1] += _bucketStart[b];
        // Fill each bucket from its start; afterwards each start has moved to the next one's, so shift back.
        for (int e = 0; e < entries; e++)
        {
            int at = _bucketStart[_entryBucket[e]]++;
            _sortedKey[at] = _entryKey[e];
            _sortedVolume[at] = _entryVolume[e];
        }
        for (int b = buckets; b > 0; b--) _bucketStart[b] = _bucketStart[b - 1];
        _bucketStart[0] = 0;
    }

    private (int X, int Y, int Z) CellOf(Vector3 p)
    {
        var c = p * _inverseCell;
        return (Floor(c.X), Floor(c.Y), Floor(c.Z));
    }

    // Cells far out of the play field fold together, which only costs a few more bounds tests.
    private static int Floor(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f));

    private int BucketOf((int X, int Y, int Z) c) => _dense
        ? (c.X - _origin.X) + _dims.X * ((c.Y - _origin.Y) + _dims.Y * (c.Z - _origin.Z))
        : (int)(((ulong)KeyOf(c) * 0x9E3779B97F4A7C15UL) >> 40) & _mask;

    private static long KeyOf((int X, int Y, int Z) c) =>
        ((long)(c.X & 0x1FFFFF) << 42) | ((long)(c.Y & 0x1FFFFF) << 21) | (long)(c.Z & 0x1FFFFF);

    /// <summary>The cell of the low corner of two volumes' overlap: the higher of their lowest cells on each axis.</summary>
    private (int X, int Y, int Z) OwnerCell(int i, int j)
    {
        var a = _lowCell[i];
        var b = _lowCell[j];
        return (Math.Max(a.X, b.X), Math.Max(a.Y, b.Y), Math.Max(a.Z, b.Z));
    }

    // Branch-free on the axes: in a pile most candidates are near misses, which a chain of
    // comparisons would keep mispredicting.
    private bool Overlap(int i, int j) =>
        Vector128.LessThanOrEqualAll(_lo[i], _hi[j]) & Vector128.LessThanOrEqualAll(_lo[j], _hi[i]);
}
