using System.Numerics;

namespace Keyfall.Engine.Input;

/// <summary>
/// A queue of pointer frames: each queued frame replaces the device's pointer for one frame, and
/// once the queue is empty the device's pointer passes through again. A tap is a press and a
/// release at one point on two frames, as a player's quickest tap reaches the game.
/// </summary>
public sealed class PointerFeed : IPointerScript
{
    private readonly Queue<PointerSample> _frames = new();

    /// <summary>Whether every queued frame has been used.</summary>
    public bool IsIdle => _frames.Count == 0;

    /// <summary>Queues the pointer at <paramref name="at"/>, held or not, for <paramref name="frames"/> frames.</summary>
    public PointerFeed Hold(Vector2 at, bool down, int frames = 1)
    {
        for (int i = 0; i < frames; i++) _frames.Enqueue(new PointerSample(at, down));
        return this;
    }

    /// <summary>Queues a press and, a frame later, a release at a screen point.</summary>
    public PointerFeed Tap(Vector2 at) => Hold(at, true).Hold(at, false);

    public PointerSample Next(PointerSample device) => _frames.TryDequeue(out var s) ? s : device;
}
