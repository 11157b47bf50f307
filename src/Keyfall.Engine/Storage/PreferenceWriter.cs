namespace Keyfall.Engine.Storage;

/// <summary>
/// Writes snapshots of the store to its file on a worker thread, so a write costs the frame only
/// the copy of the entries, however large the store has grown.
/// <para>
/// This is the one place the engine leaves the main thread, and it shares nothing mutable with
/// it: the main thread hands over a finished snapshot (immutable values) and reads back the
/// outcomes, both under one lock. Snapshots are written in the order they were handed over; one
/// that is still waiting when a newer one arrives is replaced by it, as the newer one holds
/// everything the older did. The worker never logs (the log belongs to the main thread); the store
/// reports what it did.
/// </para>
/// </summary>
internal sealed class PreferenceWriter
{
    private readonly object _gate = new();
    private readonly string _directory;
    private readonly string _path;
    private KeyValuePair<string, PreferenceValue>[]? _waiting;
    private bool _running;
    private readonly List<PreferenceWriteOutcome> _outcomes = new();
    private readonly List<string> _setAside = new();

    public PreferenceWriter(string directory, string path)
    {
        _directory = directory;
        _path = path;
    }

    public string BackupPath => _path + ".bak";

    /// <summary>Paths tried in turn for the new file, so one path that cannot be written does not stop every save.</summary>
    public string[] TemporaryPaths => new[] { _path + ".tmp", _path + ".new" };

    /// <summary>Damaged files to move out of the way (kept, renamed) before the first write replaces them.</summary>
    public void SetAsideBeforeWriting(string path)
    {
        lock (_gate) _setAside.Add(path);
    }

    /// <summary>Hands a snapshot to the worker and returns at once.</summary>
    public void Enqueue(KeyValuePair<string, PreferenceValue>[] snapshot)
    {
        lock (_gate)
        {
            _waiting = snapshot;
            if (_running) return;
            _running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static w => w.Run(), this, preferLocal: false);
    }

    /// <summary>Blocks until every snapshot handed over so far is on disk (or has failed).</summary>
    public void WaitUntilIdle()
    {
        lock (_gate)
            while (_running) Monitor.Wait(_gate);
    }

    public bool IsBusy
    {
        get { lock (_gate) return _running; }
    }

    /// <summary>What the worker did since the last call, oldest first.</summary>
    public List<PreferenceWriteOutcome> TakeOutcomes()
    {
        lock (_gate)
        {
            if (_outcomes.Count == 0) return s_none;
            var list = new List<PreferenceWriteOutcome>(_outcomes);
            _outcomes.Clear();
            return list;
        }
    }

    private static readonly List<PreferenceWriteOutcome> s_none = new();

    private void Run()
    {
        while (true)
        {
            KeyValuePair<string, PreferenceValue>[] snapshot;
            string[] setAside;
            lock (_gate)
            {
                if (_waiting is null)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                snapshot = _waiting;
                _waiting = null;
                setAside = _setAside.ToArray();
            }
            var outcome = Write(snapshot, setAside);
            lock (_gate)
            {
                _outcomes.Add(outcome);
                foreach (var p in outcome.SetAside) _setAside.Remove(p.From);
            }
        }
    }

    private PreferenceWriteOutcome Write(KeyValuePair<string, PreferenceValue>[] snapshot, string[] setAside)
    {
        var outcome = new PreferenceWriteOutcome();
        string? tmp = null;
        try
        {
            Directory.CreateDirectory(_directory);
            tmp = WriteTemporary(snapshot, outcome);
            if (tmp is null) return outcome;

            foreach (var damaged in setAside)
            {
                // The damaged file is never written over: it is renamed aside, whole, for a person to look at.
                if (!File.Exists(damaged)) continue;
                var aside = AsidePath(damaged);
                File.Move(damaged, aside);
                outcome.SetAside.Add((damaged, aside));
            }

            if (File.Exists(_path))
            {
                try
                {
                    File.Replace(tmp, _path, BackupPath, ignoreMetadataErrors: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // The backup cannot be kept (its path is a folder, say); the new file still
                    // goes in by rename, which replaces the old one in one step.
                    outcome.BackupError = ex.Message;
                    File.Move(tmp, _path, overwrite: true);
                }
            }
            else File.Move(tmp, _path);
            tmp = null;
            outcome.Written = true;
        }
        catch (Exception ex)
        {
            // Every failure, not only the disk's: the last good file stays as it was.
            outcome.Error = ex.Message;
        }
        finally
        {
            if (tmp is not null) TryDelete(tmp);
        }
        return outcome;
    }

    /// <summary>
    /// Writes the file to the first temporary path that takes it and flushes it to the disk. A
    /// failure that is not the path's (the entries cannot be written at all) leaves no temporary
    /// file behind and is passed on.
    /// </summary>
    private string? WriteTemporary(KeyValuePair<string, PreferenceValue>[] snapshot, PreferenceWriteOutcome outcome)
    {
        var errors = new List<string>();
        foreach (var tmp in TemporaryPaths)
        {
            try
            {
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024))
                {
                    PreferenceFile.Serialize(snapshot, fs);
                    fs.Flush(flushToDisk: true);
                }
                return tmp;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                errors.Add(ex.Message);
                TryDelete(tmp);
            }
            catch
            {
                TryDelete(tmp);
                throw;
            }
        }
        outcome.Error = string.Join("; ", errors);
        return null;
    }

    private static string AsidePath(string damaged)
    {
#pragma warning disable RS0030 // the name records when the damaged file was found; no game logic reads it
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var aside = $"{damaged}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{damaged}.damaged-{stamp}-{n}";
        return aside;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
