namespace Keyfall.Field;

/// <summary>
/// A player that thinks one or two taps ahead. Before a tap it copies the books of the field into
/// a small model (the cache slots and the keys they hold, the standing layers, planks and locks,
/// and which pile boxes cover which) and plays each free box there: its keys go to closed locks of
/// their colour in reach, a plank whose last lock opens falls, a layer with no planks left goes and
/// the ones behind come forward, and a box whose keys are all used frees its slot again. It picks
/// the box after which, with the best second tap, the most slots stay free and the most locks are
/// open. The greedy bot only asks whether some lock of the colour is in reach, so it happily fills
/// a slot with a box that uses one key of five; the model sees the four left behind.
/// </summary>
/// <remarks>
/// A lock of the second layer is counted on when it is in reach now, or once the front planks and
/// locks the field says hide it are gone. Any other (one on a layer that moves up into second
/// place, one held back for a reason the model cannot see) only once it reaches the front. That is
/// the careful side: the model never counts on a lock it cannot see, so it may foretell less than
/// a tap gives, never more.
/// </remarks>
public sealed class FieldLookahead
{
    // Every lock known: its colour, plank, whether it is open, and (for second-layer locks) the
    // planks and locks in front that hide it.
    private readonly List<int> _lockColor = new(), _lockPlank = new();
    private readonly List<bool> _lockOpen = new();
    private readonly List<int[]> _lockHiddenByPlanks = new(), _lockHiddenByLocks = new();
    private readonly List<bool> _lockBlockersKnown = new();
    private readonly List<int> _plankLayer = new();
    // Layers front first; the place a shown one stands in (0 front, 1, 2) or −1 not shown yet.
    private readonly List<int> _layerPlace = new();
    private readonly List<(int Color, int Keys)> _held = new();
    private readonly List<Box> _boxes = new();

    /// <summary>
    /// The box of <paramref name="tappable"/> the lookahead picks on the field in play now (the
    /// greedy bot's pick when there is no field to read).
    /// </summary>
    public static TappableBox? Choose(IReadOnlyList<TappableBox> tappable)
    {
        if (tappable.Count == 0) return null;
        if (FieldPlayer.View is not { } view || FromField(view, tappable, out var ids) is not { } model) return FieldBot.Choose(tappable);
        return model.Choose() is { } id ? tappable.First(t => ids[t.Box] == id) : FieldBot.Choose(tappable);
    }

    /// <summary>
    /// The model of the field as it stands: the shown layers with their standing planks and locks
    /// (a lock already given a key counts as open), the layers still to come from the level record,
    /// the held boxes and the pile boxes not yet tapped. <paramref name="ids"/> gives each pile box
    /// its id in the model.
    /// </summary>
    public static FieldLookahead? FromField(WorldView view, IReadOnlyList<TappableBox> tappable, out Dictionary<BoxView, int> ids)
    {
        var boxIds = new Dictionary<BoxView, int>();
        ids = boxIds;
        if (view.info.levelData is not { } data || view.boxPileProxy is not { } pile || view.boxCacheProxy is not { } cache) return null;
        var m = new FieldLookahead { FreeSlots = Level.LevelMgr.CurRemainCache };
        var planks = new Dictionary<WoodView, int>();
        var locks = new Dictionary<LockView, int>();
        var second = new List<(LockView View, int Plank)>();
        foreach (var layer in view.inUseLayer)
        {
            int l = m.AddLayer(layer.LayerIndex);
            foreach (var wood in layer.StandingWoods)
            {
                int p = m.AddPlank(l);
                planks[wood] = p;
                foreach (var lk in wood.lockList)
                {
                    if (layer.LayerIndex == 1) second.Add((lk, p));
                    else locks[lk] = m.AddLock(p, lk.ColorID, open: !lk.CanUnlock(false));
                }
            }
        }
        // Second-layer locks last, so the front locks that hide them already have their ids.
        foreach (var (lk, p) in second)
        {
            var frontLocks = lk.fowardLockList.Select(n => n.Parent?.Owner.GetComponent<LockView>()).ToList();
            // A lock in reach now stays so. One out of reach is counted on only when what hides
            // it is known: planks and locks of the front that the model can take away (their
            // leaving is what lets a key through). Anything else (a plank still falling, a lock
            // held back for a reason the front does not show) and it waits for the front.
            bool reachable = lk.CanUnlock(true);
            bool known = reachable || (lk.fowardWoodList.Count + frontLocks.Count > 0 &&
                lk.fowardWoodList.All(planks.ContainsKey) && frontLocks.All(f => f is not null && locks.ContainsKey(f)));
            bool open = !lk.CanUnlock(false);
            locks[lk] = reachable ? m.AddLock(p, lk.ColorID, open, Array.Empty<int>(), Array.Empty<int>())
                : known ? m.AddLock(p, lk.ColorID, open, lk.fowardWoodList.Select(w => planks[w]).ToArray(), frontLocks.Select(f => locks[f!]).ToArray())
                : m.AddLock(p, lk.ColorID, open);
        }
        for (int k = view.completeLayer + view.inUseLayer.Count; k < data.LockColorList.Count; k++)
        {
            int l = m.AddLayer(-1);
            foreach (var plank in data.LockColorList[k])
            {
                int p = m.AddPlank(l);
                foreach (var lk in plank) m.AddLock(p, lk.ColorID, open: lk.lockState == 1);
            }
        }
        foreach (var slot in cache.cacheList)
            if (slot.BoxView is { } held && held.keyList.Count > 0) m.Hold(held.ColorID, held.keyList.Count);
        var inPile = new List<BoxView>();
        foreach (var layer in pile.layerList)
            foreach (var box in layer.basketList)
                if (box.targetCache is null && box.boxData.remainKey < 0 && box.boxTr is { } tr && tr.Owner.ActiveInHierarchy)
                {
                    ids[box] = inPile.Count;
                    inPile.Add(box);
                }
        var canTap = new HashSet<BoxView>(tappable.Select(t => t.Box));
        foreach (var box in inPile)
        {
            var over = box.upBoxList.Where(boxIds.ContainsKey).Select(u => boxIds[u]).ToArray();
            m.AddBox(ids[box], box.ColorID, box.KeyCount, canTap.Contains(box), over);
        }
        // A tappable box the pile lists do not hold (none should) is still offered.
        foreach (var t in tappable)
            if (!ids.ContainsKey(t.Box))
            {
                ids[t.Box] = ids.Count + 1000;
                m.AddBox(ids[t.Box], t.ColorID, t.Box.KeyCount, true);
            }
        return m;
    }

    /// <summary>Free unlocked cache slots.</summary>
    public int FreeSlots { get; set; }

    private sealed record Box(int Id, int Color, int Keys, int[] CoveredBy, bool Tappable);

    /// <summary>A plank layer; <paramref name="place"/> 0 is the front, 1 and 2 behind it, −1 not on screen yet.</summary>
    public int AddLayer(int place)
    {
        _layerPlace.Add(place);
        return _layerPlace.Count - 1;
    }

    public int AddPlank(int layer)
    {
        _plankLayer.Add(layer);
        return _plankLayer.Count - 1;
    }

    /// <summary>
    /// A lock on a plank. For a lock of the second layer, <paramref name="hiddenByPlanks"/> and
    /// <paramref name="hiddenByLocks"/> are what in front of it keeps a key away; leave both null when
    /// that is not known, and the lock waits for the front.
    /// </summary>
    public int AddLock(int plank, int color, bool open = false, int[]? hiddenByPlanks = null, int[]? hiddenByLocks = null)
    {
        _lockPlank.Add(plank);
        _lockColor.Add(color);
        _lockOpen.Add(open);
        _lockBlockersKnown.Add(hiddenByPlanks is not null || hiddenByLocks is not null);
        _lockHiddenByPlanks.Add(hiddenByPlanks ?? Array.Empty<int>());
        _lockHiddenByLocks.Add(hiddenByLocks ?? Array.Empty<int>());
        return _lockColor.Count - 1;
    }

    /// <summary>A box in a cache slot with keys still in it.</summary>
    public void Hold(int color, int keys) => _held.Add((color, keys));

    /// <summary>A pile box not yet tapped: tappable now, or waiting for the boxes that cover it.</summary>
    public void AddBox(int id, int color, int keys, bool tappable, params int[] coveredBy) =>
        _boxes.Add(new Box(id, color, keys, coveredBy, tappable));

    /// <summary>What the field would look like once everything a tap sets moving has come to rest.</summary>
    public readonly record struct Outcome(bool Won, bool Lost, int FreeSlots, int LocksOpen, int KeysHeld);

    /// <summary>The id of the box to tap, or null when none can be tapped.</summary>
    public int? Choose(bool twoSteps = true)
    {
        var start = new State(this);
        start.Settle();
        int? best = null;
        double bestScore = double.NegativeInfinity;
        foreach (var box in _boxes)
        {
            if (!box.Tappable || start.FreeSlots < 1) continue;
            var after = start.Copy();
            after.Tap(box);
            double score = Score(after.Result());
            if (twoSteps && after.FreeSlots > 0 && !after.Won)
            {
                // The best tap that would follow, among the boxes free then (one of each colour and size).
                double next = double.NegativeInfinity;
                var tried = new HashSet<(int, int)>();
                foreach (var second in FreeAfter(box.Id))
                {
                    if (!tried.Add((second.Color, second.Keys))) continue;
                    var then = after.Copy();
                    then.Tap(second);
                    next = Math.Max(next, Score(then.Result()));
                }
                // The first tap's own outcome breaks ties between equal follow-ups.
                if (!double.IsNegativeInfinity(next)) score = next + score * 1e-3;
            }
            if (score > bestScore)
            {
                bestScore = score;
                best = box.Id;
            }
        }
        return best;
    }

    /// <summary>What tapping this box would leave (for tests and for a player who wants to know).</summary>
    public Outcome Predict(int id)
    {
        var s = new State(this);
        s.Settle();
        s.Tap(_boxes.First(b => b.Id == id));
        return s.Result();
    }

    // Free slots weigh most (a full cache loses), then locks opened, then keys left stuck in slots.
    private static double Score(Outcome o) =>
        o.Won ? 1e9 : o.Lost ? -1e9 : o.FreeSlots * 1000.0 + o.LocksOpen * 10.0 - o.KeysHeld;

    private IEnumerable<Box> FreeAfter(int tapped)
    {
        foreach (var b in _boxes)
        {
            if (b.Id == tapped) continue;
            if (b.Tappable || (b.CoveredBy.Length > 0 && b.CoveredBy.All(c => c == tapped))) yield return b;
        }
    }

    /// <summary>The mutable part of the model, copied for each line of play tried.</summary>
    private sealed class State
    {
        private readonly FieldLookahead _m;
        private bool[] _open;
        private int[] _closedOnPlank, _planksOnLayer, _place;
        private bool[] _fallen;
        private List<(int Color, int Keys)> _held;
        public int FreeSlots;
        private int _opened;

        public State(FieldLookahead m)
        {
            _m = m;
            _open = m._lockOpen.ToArray();
            _closedOnPlank = new int[m._plankLayer.Count];
            _fallen = new bool[m._plankLayer.Count];
            _planksOnLayer = new int[m._layerPlace.Count];
            _place = m._layerPlace.ToArray();
            for (int l = 0; l < _open.Length; l++)
                if (!_open[l]) _closedOnPlank[m._lockPlank[l]]++;
            for (int p = 0; p < _fallen.Length; p++)
            {
                // A plank with every lock open has already fallen (or is falling).
                if (_closedOnPlank[p] == 0) _fallen[p] = true;
                else _planksOnLayer[m._plankLayer[p]]++;
            }
            _held = new List<(int, int)>(m._held);
            FreeSlots = m.FreeSlots;
            for (int layer = 0; layer < _place.Length; layer++)
                if (_planksOnLayer[layer] == 0 && _place[layer] >= 0) RemoveLayer(layer);
        }

        private State(State s)
        {
            _m = s._m;
            _open = (bool[])s._open.Clone();
            _closedOnPlank = (int[])s._closedOnPlank.Clone();
            _fallen = (bool[])s._fallen.Clone();
            _planksOnLayer = (int[])s._planksOnLayer.Clone();
            _place = (int[])s._place.Clone();
            _held = new List<(int, int)>(s._held);
            FreeSlots = s.FreeSlots;
            _opened = s._opened;
        }

        public State Copy() => new(this);

        public bool Won => _place.All(p => p == Gone);

        private const int Gone = -2;

        public void Tap(Box box)
        {
            FreeSlots--;
            _held.Add((box.Color, box.Keys));
            Settle();
        }

        public Outcome Result()
        {
            bool won = Won;
            return new Outcome(won, !won && FreeSlots < 1, FreeSlots, _opened, _held.Sum(h => h.Keys));
        }

        /// <summary>Keys go to locks in reach until none can move; spent boxes free their slots.</summary>
        public void Settle()
        {
            bool moved = true;
            while (moved)
            {
                moved = false;
                for (int i = 0; i < _held.Count; i++)
                {
                    var (color, keys) = _held[i];
                    while (keys > 0 && Reachable(color) is { } l)
                    {
                        keys--;
                        Open(l);
                        moved = true;
                    }
                    _held[i] = (color, keys);
                }
                int spent = _held.RemoveAll(h => h.Keys == 0);
                FreeSlots += spent;
            }
        }

        private int? Reachable(int color)
        {
            var m = _m;
            for (int l = 0; l < _open.Length; l++)
            {
                if (_open[l] || m._lockColor[l] != color) continue;
                int place = _place[m._plankLayer[m._lockPlank[l]]];
                if (place == 0) return l;
                if (place != 1 || !m._lockBlockersKnown[l]) continue;
                bool hidden = false;
                foreach (int p in m._lockHiddenByPlanks[l]) hidden |= !_fallen[p];
                foreach (int b in m._lockHiddenByLocks[l]) hidden |= !_open[b];
                if (!hidden) return l;
            }
            return null;
        }

        private void Open(int l)
        {
            _open[l] = true;
            _opened++;
            int plank = _m._lockPlank[l];
            if (--_closedOnPlank[plank] > 0) return;
            _fallen[plank] = true;
            int layer = _m._plankLayer[plank];
            if (--_planksOnLayer[layer] == 0) RemoveLayer(layer);
        }

        /// <summary>
        /// A layer with no planks goes. When it was the front one, the shown layers behind come
        /// forward one place each and layers not yet shown fill up to three; a second or third
        /// layer that goes leaves the others where they stand.
        /// </summary>
        private void RemoveLayer(int layer)
        {
            int was = _place[layer];
            _place[layer] = Gone;
            if (was > 0) return;
            int shown = 0;
            for (int i = 0; i < _place.Length; i++)
                if (_place[i] >= 0) _place[i] = shown++;
            for (int i = 0; i < _place.Length && shown < WorldView.MaxLayersShown; i++)
                if (_place[i] == -1)
                    // A newcomer with nothing closed on it is done at once.
                    _place[i] = _planksOnLayer[i] == 0 ? Gone : shown++;
        }
    }
}
