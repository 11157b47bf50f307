using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Tweening;

/// <summary>
/// Tweens and calls laid out on one timeline. <see cref="Append"/> places a tween after
/// everything so far has ended, <see cref="Join"/> runs a tween alongside the one placed last,
/// <see cref="AppendInterval"/> waits, <see cref="AppendCallback"/> calls at that point. A tween
/// in a sequence starts (reads its start value, runs its start action) when the sequence reaches
/// it, so it starts from where the tween before it left off. Within a frame the items run in the
/// order they were placed. The sequence's own time is linear; each tween keeps its own ease.
/// The sequence's delay, time mode and target are its own; its tweens' time modes are ignored.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private float _lastStart;

    private sealed class Item(float start, Tween? tween, Action? callback)
    {
        public float Start { get; } = start;
        public Tween? Tween { get; } = tween;
        public Action? Callback { get; } = callback;
        public bool Fired { get; set; }
    }

    /// <summary>Made by <see cref="Tween.NewSequence"/>.</summary>
    internal Sequence() : base(0f) { }

    /// <summary>Places <paramref name="tween"/> after everything placed so far.</summary>
    public Sequence Append(Tween tween) => Place(tween, Duration, "Append");

    /// <summary>Runs <paramref name="tween"/> from the same moment as the tween placed last.</summary>
    public Sequence Join(Tween tween) => Place(tween, _lastStart, "Join");

    /// <summary>Waits <paramref name="seconds"/> after everything placed so far.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (!CanChange("AppendInterval")) return this;
        if (seconds > 0f) Duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> once everything placed so far has ended.</summary>
    public Sequence AppendCallback(Action callback)
    {
        if (!CanChange("AppendCallback") || callback is null) return this;
        Insert(new Item(Duration, null, callback));
        return this;
    }

    private Sequence Place(Tween tween, float start, string what)
    {
        if (!CanChange(what) || tween is null) return this;
        if (tween == this || tween.Sequence is not null || tween.IsStarted || !tween.IsActive)
        {
            Log.Warning($"{what}: {tween} cannot go into a sequence once it has started, ended or joined another");
            return this;
        }
        tween.Sequence = this;
        Insert(new Item(start, tween, null));
        _lastStart = start;
        Duration = Math.Max(Duration, start + tween.FullLength);
        return this;
    }

    // Items stay in time order, those at the same time in the order they were placed, so one walk
    // runs every end before any later start (a Join after a callback can land before it).
    private void Insert(Item item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start) i--;
        _items.Insert(i, item);
    }

    private bool CanChange(string what)
    {
        if (!IsStarted && IsActive) return true;
        Log.Warning($"{what}: {this} has already started; it is laid out before it runs");
        return false;
    }

    private protected override void OnKilled()
    {
        // Its tweens cannot run without it; they end with it, without their completion actions.
        foreach (var item in _items)
            if (item.Tween is { IsActive: true } t) t.Abandon();
    }

    protected override void Advance(float run, bool done)
    {
        float now = done ? Duration : run;
        // Walking the items in time order runs each tween's end before the next one's start.
        foreach (var item in _items)
        {
            if (!IsActive) return;
            if (item.Start > now + TimeEpsilon) continue;
            if (item.Tween is { } t)
            {
                float local = now - item.Start;
                t.GoTo(local, done || local >= t.FullLength - TimeEpsilon);
            }
            else if (item.Callback is { } call && !item.Fired)
            {
                item.Fired = true;
                World.Guard(call, this, "sequence callback");
            }
        }
    }
}
