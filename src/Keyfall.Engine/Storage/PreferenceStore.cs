using Keyfall.Engine.Logging;

namespace Keyfall.Engine.Storage;

/// <summary>
/// The key-value preference store: typed values (int, float, string) by key, kept in memory and
/// written to one file. A write goes to a temporary file that is flushed to disk and renamed over
/// the old one, which is kept as a backup. Changes are also written behind about a second after
/// they happen, so a crash loses at most that much.
/// <para>
/// The frame only copies the entries; the file is made and written on a worker thread
/// (<see cref="PreferenceWriter"/>), so a large store never stalls a frame. <see cref="Flush"/>
/// waits for the write, so a flush on quit is complete when it returns.
/// </para>
/// <para>
/// A damaged file loses only its damaged entries: the rest are kept, the backup is taken instead
/// when it is whole, and the damaged file is renamed aside before anything is written over it.
/// </para>
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const double WriteBehindSeconds = 1.0;

    /// <summary>The longest string (or key) a store keeps; a longer one is refused when it is set.</summary>
    public const int MaxStringLength = PreferenceFile.MaxStringLength;

    /// <summary>How many dropped entries a damage warning names before it only counts them.</summary>
    private const int NamedDropsInWarning = 20;

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly PreferenceWriter? _writer;
    private double? _dirtySince;
    private double _lastTick;
    private bool _writeFailing;
    private bool _backupFailing;

    /// <summary>Keys already warned about, so a value refused every frame is told once.</summary>
    private readonly HashSet<string> _refusedKeys = new(StringComparer.Ordinal);

    /// <summary>A store on <paramref name="directory"/>, or in memory only when null.</summary>
    public PreferenceStore(string? directory)
    {
        Directory = directory;
        if (directory is null) return;
        _writer = new PreferenceWriter(directory, FilePath!);
        LoadFromDisk();
    }

    public string? Directory { get; }
    public string? FilePath => Directory is null ? null : System.IO.Path.Combine(Directory, FileName);
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";
    public bool IsDirty => _dirtySince is not null;

    /// <summary>A write handed to the worker is not on disk yet.</summary>
    public bool IsWriting => _writer?.IsBusy ?? false;

    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The int under key, or null when absent or stored with another type.</summary>
    public int? GetInt(string key) => _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.I : null;
    public float? GetFloat(string key) => _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.F : null;
    public string? GetString(string key) => _values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.S : null;

    public void SetInt(string key, int value) => Set(key, new PreferenceValue(PreferenceKind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new PreferenceValue(PreferenceKind.Float, 0, value, null));

    /// <summary>
    /// Stores a string. One longer than <see cref="MaxStringLength"/> is refused here, with a
    /// warning (once a key), and the old value stays: taken in, it would make every later write of the file fail.
    /// </summary>
    public void SetString(string key, string value)
    {
        value ??= string.Empty;
        if (value.Length > MaxStringLength)
        {
            if (_refusedKeys.Add(key))
                Log.Warning($"Preference {Shorten(key)} is not kept: a string of {value.Length} characters is longer than the store keeps ({MaxStringLength})");
            return;
        }
        Set(key, new PreferenceValue(PreferenceKind.String, 0, 0, value));
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) MarkDirty();
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        MarkDirty();
    }

    private void Set(string key, PreferenceValue v)
    {
        if (key.Length > MaxStringLength)
        {
            if (_refusedKeys.Add(key))
                Log.Warning($"Preference {Shorten(key)} is not kept: its key of {key.Length} characters is longer than the store keeps ({MaxStringLength})");
            return;
        }
        if (_values.TryGetValue(key, out var old) && old == v) return;
        _values[key] = v;
        MarkDirty();
    }

    private void MarkDirty() => _dirtySince ??= _lastTick;

    /// <summary>Called every frame with the unscaled clock; hands a write to the worker once a change is a second old.</summary>
    public void Tick(double now)
    {
        _lastTick = now;
        Report();
        if (_dirtySince is double since && now - since >= WriteBehindSeconds) BeginWrite();
    }

    /// <summary>Writes the store to disk now, if it has changed, and returns once it is there (or has failed).</summary>
    public void Flush()
    {
        BeginWrite();
        WaitForPendingWrite();
    }

    /// <summary>Returns once every write handed to the worker so far is done, and reports how it went.</summary>
    public void WaitForPendingWrite()
    {
        _writer?.WaitUntilIdle();
        Report();
    }

    /// <summary>Hands a copy of the entries to the worker; the only cost to the frame is the copy.</summary>
    private void BeginWrite()
    {
        if (_dirtySince is null) return;
        _dirtySince = null;
        _writer?.Enqueue(_values.ToArray());
    }

    /// <summary>Says, on the main thread, what the worker did: a failure once until a write works again.</summary>
    private void Report()
    {
        if (_writer is null) return;
        var outcomes = _writer.TakeOutcomes();
        if (outcomes.Count == 0) return;
        foreach (var o in outcomes)
        {
            foreach (var (from, to) in o.SetAside)
                Log.Warning($"The damaged preference file {from} is kept aside as {to}");
            if (o.Written)
            {
                if (_writeFailing) Log.Info($"Preferences are written to {FilePath} again");
                _writeFailing = false;
                if (o.BackupError is null) _backupFailing = false;
                else if (!_backupFailing)
                {
                    _backupFailing = true;
                    Log.Warning($"Preferences were written to {FilePath}, but the previous version could not be kept as {BackupPath}: {o.BackupError}");
                }
            }
            else if (!_writeFailing)
            {
                _writeFailing = true;
                Log.Warning($"Preferences could not be written to {FilePath}; the last good file is kept: {o.Error}");
            }
        }
        if (!outcomes[^1].Written) MarkDirty(); // try again at the next write-behind
    }

    private void LoadFromDisk()
    {
        var main = ReadFile(FilePath!, "preference file");
        if (main is { IsDamaged: false })
        {
            Take(main);
            return;
        }
        var backup = ReadFile(BackupPath!, "backup preference file");
        if (backup is { IsDamaged: false })
        {
            if (main is not null) Log.Warning($"The preference file {FilePath} is damaged and was not used: {Describe(main)}");
            Take(backup);
            Log.Warning($"Preferences restored from the backup {BackupPath}");
            MarkDirty();
        }
        else if (main is not null || backup is not null)
        {
            // No whole file: keep what the better damaged one still holds, say what was lost.
            bool useMain = main is not null && (backup is null || main.Values.Count >= backup.Values.Count);
            var (used, usedPath) = useMain ? (main!, FilePath!) : (backup!, BackupPath!);
            var (other, otherPath) = useMain ? (backup, BackupPath!) : (main, FilePath!);
            if (other is not null) Log.Warning($"The {(useMain ? "backup preference file" : "preference file")} {otherPath} is damaged and was not used: {Describe(other)}");
            if (used.Values.Count == 0)
                Log.Warning($"The {(useMain ? "preference file" : "backup preference file")} {usedPath} is damaged and was not used: {Describe(used)}");
            else
            {
                Log.Warning($"The {(useMain ? "preference file" : "backup preference file")} {usedPath} is damaged: {used.Values.Count} {(used.Values.Count == 1 ? "entry" : "entries")} kept; {Describe(used)}");
                Take(used);
                MarkDirty();
            }
        }
        if (main is { IsDamaged: true }) _writer!.SetAsideBeforeWriting(FilePath!);
        if (backup is { IsDamaged: true }) _writer!.SetAsideBeforeWriting(BackupPath!);
    }

    private void Take(PreferenceFileContents contents)
    {
        _values.Clear();
        foreach (var (k, v) in contents.Values) _values[k] = v;
    }

    /// <summary>The file's entries, or null when there is no file or it cannot be read at all.</summary>
    private static PreferenceFileContents? ReadFile(string path, string label)
    {
        if (!File.Exists(path)) return null;
        try
        {
            return PreferenceFile.Read(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            Log.Warning($"The {label} {path} could not be read and was not used: {ex.Message}");
            return null;
        }
    }

    private static string Describe(PreferenceFileContents c)
    {
        if (c.Dropped.Count == 0) return c.BrokenFrame ? "it is not a whole preference file" : "nothing was left out";
        var named = string.Join(", ", c.Dropped.Take(NamedDropsInWarning));
        var more = c.Dropped.Count > NamedDropsInWarning ? $" and {c.Dropped.Count - NamedDropsInWarning} more" : "";
        return $"left out {named}{more}";
    }

    private static string Shorten(string key) => key.Length <= 80 ? key : key[..80] + "…";
}
