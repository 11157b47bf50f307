using System.Collections;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;

namespace Keyfall.Engine.Timing;

/// <summary>A running routine; stop it through its host or the runner.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(Component host, IEnumerator root, string name)
    {
        Host = host;
        Root = root;
        Name = name;
        Stack.Push(root);
    }

    public Component Host { get; }
    public string Name { get; }
    internal IEnumerator Root { get; }
    internal readonly Stack<IEnumerator> Stack = new();
    internal object? Waiting;
    internal double WaitUntilTime;
    internal long ReadyFrame;
    public bool IsDone { get; internal set; }
}

/// <summary>
/// Runs routines: a routine runs to its first yield when started, then resumes after the
/// frame's updates when its wait is over. Yield null (one frame), WaitSeconds (scaled),
/// WaitSecondsRealtime, WaitUntil, WaitWhile, another routine (runs nested), or a handle (waits for it).
/// </summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<RoutineHandle> _running = new();
    private RoutineHandle[] _walk = Array.Empty<RoutineHandle>();

    internal RoutineRunner(World world) { _world = world; }

    public int Count => _running.Count;

    public RoutineHandle Start(Component host, IEnumerator routine)
    {
        var h = new RoutineHandle(host, routine, NameOf(routine));
        if (host.IsDestroyed || !host.Owner.ActiveInHierarchy)
        {
            Log.Error($"Routine {h.Name} could not start because {host.Name} is inactive");
            h.IsDone = true;
            return h;
        }
        _running.Add(h);
        Advance(h);
        return h;
    }

    /// <summary>The method name of a compiler-made iterator ("&lt;Name&gt;d__3" → "Name").</summary>
    internal static string NameOf(IEnumerator e)
    {
        var n = e.GetType().Name;
        if (n.StartsWith('<'))
        {
            int end = n.IndexOf('>');
            if (end > 1) return n.Substring(1, end - 1);
        }
        return n;
    }

    public void Stop(RoutineHandle? h)
    {
        if (h is null) return;
        h.IsDone = true;
        _running.Remove(h);
    }

    public void Stop(Component host, IEnumerator routine)
    {
        foreach (var h in _running.ToArray())
            if (h.Host == host && h.Root == routine) Stop(h);
    }

    public void Stop(Component host, string name)
    {
        foreach (var h in _running.ToArray())
            if (h.Host == host && h.Name == name) Stop(h);
    }

    public void StopAll(Component host)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
            if (_running[i].Host == host)
            {
                _running[i].IsDone = true;
                _running.RemoveAt(i);
            }
    }

    internal void Step()
    {
        // Routines may start or stop routines as they run, so the frame walks a copy; the copy's
        // buffer is kept, as routines waiting on timers run every frame.
        int n = _running.Count;
        if (n == 0) return;
        if (_walk.Length < n) _walk = new RoutineHandle[Math.Max(n, _walk.Length * 2)];
        _running.CopyTo(_walk);
        for (int i = 0; i < n; i++)
        {
            var h = _walk[i];
            _walk[i] = null!;
            if (h.IsDone || !Ready(h)) continue;
            Advance(h);
        }
    }

    private bool Ready(RoutineHandle h)
    {
        if (h.ReadyFrame > _world.Time.FrameCount) return false;
        switch (h.Waiting)
        {
            case null: return true;
            case WaitSeconds: return _world.Time.Time >= h.WaitUntilTime - 1e-9;
            case WaitSecondsRealtime: return _world.Time.UnscaledTime >= h.WaitUntilTime - 1e-9;
            case WaitUntil u: return Safe(u.Condition, h);
            case WaitWhile w: return !Safe(w.Condition, h);
            case RoutineHandle other: return other.IsDone;
            default: return true;
        }
    }

    private bool Safe(Func<bool> f, RoutineHandle h)
    {
        try { return f(); }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Routine {h.Name} wait condition");
            Stop(h);
            return false;
        }
    }

    private void Advance(RoutineHandle h)
    {
        while (!h.IsDone)
        {
            var top = h.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Routine {h.Name} on {h.Host}");
                Finish(h);
                return;
            }
            if (h.IsDone) return; // stopped from inside
            if (!moved)
            {
                h.Stack.Pop();
                if (h.Stack.Count == 0) { Finish(h); return; }
                continue; // resume the outer routine at once
            }
            var y = top.Current;
            h.Waiting = y;
            h.ReadyFrame = _world.Time.FrameCount + 1;
            switch (y)
            {
                case IEnumerator nested:
                    h.Stack.Push(nested);
                    h.Waiting = null;
                    continue;
                case WaitSeconds ws:
                    h.WaitUntilTime = _world.Time.Time + ws.Seconds;
                    return;
                case WaitSecondsRealtime wr:
                    h.WaitUntilTime = _world.Time.UnscaledTime + wr.Seconds;
                    return;
                case WaitUntil:
                case WaitWhile:
                    // Checked from the next frame's routine phase on.
                    return;
                default:
                    return;
            }
        }
    }

    private void Finish(RoutineHandle h)
    {
        h.IsDone = true;
        _running.Remove(h);
    }
}
