using Keyfall.Engine.Input;

namespace Keyfall.Desktop.Hosting;

/// <summary>
/// The pointer as the window saw it at each refresh, handed to the game's steps one change at a
/// time. A refresh may run no game step (a display faster than the game), so a quick click whose
/// press and release fell between two steps would otherwise never reach the game: every press
/// and every release is kept until a step has seen it.
/// </summary>
internal sealed class PointerLatch
{
    private readonly List<PointerSample> _waiting = new();
    private PointerSample _current;

    /// <summary>The pointer at this refresh.</summary>
    public void Sample(PointerSample sample)
    {
        var latest = _waiting.Count > 0 ? _waiting[^1] : _current;
        if (Held(latest) != Held(sample)) _waiting.Add(sample);
        // No change: only the position moves, on the change still waiting or on the current pointer.
        else if (_waiting.Count > 0) _waiting[^1] = sample;
        else _current = sample;
    }

    /// <summary>The pointer for one game step: the oldest change no step has seen yet, else the latest.</summary>
    public PointerSample Next()
    {
        if (_waiting.Count > 0)
        {
            _current = _waiting[0];
            _waiting.RemoveAt(0);
        }
        return _current;
    }

    /// <summary>Presses and releases still waiting for a step.</summary>
    public int Waiting => _waiting.Count;

    private static bool Held(PointerSample s) => s.Down && s.Present;
}
