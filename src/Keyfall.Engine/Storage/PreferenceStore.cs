using System.Globalization;
using System.Text.Json;
using Keyfall.Engine.Logging;

namespace Keyfall.Engine.Storage;

/// <summary>
/// The key-value preference store: typed values (int, float, string) by key, kept in memory and
/// written to one file. A write goes to a temporary file that is flushed to disk and renamed over
/// the old one, which is kept as a backup. A file that cannot be read falls back to the backup,
/// else to an empty store, with a warning. Changes are also written behind about a second after
/// they happen, so a crash loses at most that much.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    public const double WriteBehindSeconds = 1.0;

    private enum Kind : byte { Int, Float, String }
    private readonly record struct Value(Kind Kind, int I, float F, string? S);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private double? _dirtySince;
    private double _lastTick;

    /// <summary>A store on <paramref name="directory"/>, or in memory only when null.</summary>
    public PreferenceStore(string? directory)
    {
        Directory = directory;
        if (directory is not null) LoadFromDisk();
    }

    public string? Directory { get; }
    public string? FilePath => Directory is null ? null : System.IO.Path.Combine(Directory, FileName);
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";
    public bool IsDirty => _dirtySince is not null;
    public int Count => _values.Count;
    public IEnumerable<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>The int under key, or null when absent or stored with another type.</summary>
    public int? GetInt(string key) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : null;
    public float? GetFloat(string key) => _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : null;
    public string? GetString(string key) => _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S : null;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? string.Empty));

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

    private void Set(string key, Value v)
    {
        if (_values.TryGetValue(key, out var old) && old == v) return;
        _values[key] = v;
        MarkDirty();
    }

    private void MarkDirty() => _dirtySince ??= _lastTick;

    /// <summary>Called every frame with the unscaled clock; writes behind once a change is a second old.</summary>
    public void Tick(double now)
    {
        _lastTick = now;
        if (_dirtySince is double since && now - since >= WriteBehindSeconds) Flush();
    }

    /// <summary>Writes the store to disk now, if it has changed.</summary>
    public void Flush()
    {
        if (_dirtySince is null) return;
        _dirtySince = null;
        if (Directory is null) return;
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var tmp = FilePath + ".tmp";
            var bytes = Serialize();
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            if (File.Exists(FilePath!))
                File.Replace(tmp, FilePath!, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(tmp, FilePath!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _dirtySince = _lastTick; // try again on the next write-behind
            Log.Warning($"Preferences could not be written to {FilePath}: {ex.Message}");
        }
    }

    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (key, v) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case Kind.Int: w.WriteNumber("i", v.I); break;
                    case Kind.Float: w.WriteString("f", v.F.ToString("R", CultureInfo.InvariantCulture)); break;
                    default: w.WriteString("s", v.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void LoadFromDisk()
    {
        foreach (var (path, label) in new[] { (FilePath!, "preference file"), (BackupPath!, "backup preference file") })
        {
            if (!File.Exists(path)) continue;
            try
            {
                var parsed = Parse(File.ReadAllBytes(path));
                _values.Clear();
                foreach (var (k, v) in parsed) _values[k] = v;
                if (label != "preference file")
                {
                    Log.Warning($"Preferences restored from the backup {path}");
                    MarkDirty();
                }
                return;
            }
            catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException)
            {
                Log.Warning($"The {label} {path} is damaged and was not used: {ex.Message}");
            }
        }
    }

    private static Dictionary<string, Value> Parse(byte[] bytes)
    {
        var result = new Dictionary<string, Value>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
        foreach (var prop in doc.RootElement.EnumerateObject())
        {
            var e = prop.Value;
            if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"entry {prop.Name} is not an object");
            if (e.TryGetProperty("i", out var i)) result[prop.Name] = new Value(Kind.Int, i.GetInt32(), 0, null);
            else if (e.TryGetProperty("f", out var f))
                result[prop.Name] = new Value(Kind.Float, 0, float.Parse(f.GetString() ?? "", NumberStyles.Float, CultureInfo.InvariantCulture), null);
            else if (e.TryGetProperty("s", out var s)) result[prop.Name] = new Value(Kind.String, 0, 0, s.GetString() ?? "");
            else throw new FormatException($"entry {prop.Name} has no value");
        }
        return result;
    }
}
