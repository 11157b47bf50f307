using Keyfall.Engine.Logging;

namespace Keyfall.Engine.Resources;

/// <summary>
/// Assets by relative path ("refdata/language", "Prefab/Prop/Lock", "Atlas/UI/btn", "Sound/bgm").
/// Templates, sprites and clips are registered by code; text assets are also found as files
/// under the game's assets folder (.txt, .json or .bytes). A missing path answers null.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] s_textExtensions = { ".txt", ".json", ".bytes", "" };
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object?>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextAsset?> _textCache = new(StringComparer.Ordinal);

    /// <summary>Folder holding shipped text assets; defaults to "assets" beside the program.</summary>
    public string AssetRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public void Register(string path, object asset) => _assets[Normalize(path)] = asset;

    /// <summary>Registers an asset made on first load (sprites and sounds are drawn or synthesised once).</summary>
    public void RegisterFactory(string path, Func<object?> factory) => _factories[Normalize(path)] = factory;

    public bool Unregister(string path)
    {
        var p = Normalize(path);
        _textCache.Remove(p);
        return _assets.Remove(p) | _factories.Remove(p);
    }

    public bool Contains(string path)
    {
        var p = Normalize(path);
        return _assets.ContainsKey(p) || _factories.ContainsKey(p) || FindTextFile(p) is not null;
    }

    public T? Load<T>(string path) where T : class
    {
        var p = Normalize(path);
        if (_assets.TryGetValue(p, out var a)) return a as T;
        if (_factories.TryGetValue(p, out var f))
        {
            object? made = null;
            try { made = f(); }
            catch (Exception ex) { Log.Exception(ex, "Making asset " + p); }
            if (made is not null) _assets[p] = made;
            _factories.Remove(p);
            return made as T;
        }
        if (typeof(T).IsAssignableFrom(typeof(TextAsset))) return LoadText(p) as T;
        return null;
    }

    public IEnumerable<string> Paths => _assets.Keys.Concat(_factories.Keys);

    private TextAsset? LoadText(string p)
    {
        if (_textCache.TryGetValue(p, out var cached)) return cached;
        TextAsset? asset = null;
        var file = FindTextFile(p);
        if (file is not null)
        {
            try { asset = new TextAsset(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file)); }
            catch (IOException ex) { Log.Warning($"Could not read {file}: {ex.Message}"); }
            catch (UnauthorizedAccessException ex) { Log.Warning($"Could not read {file}: {ex.Message}"); }
        }
        _textCache[p] = asset;
        return asset;
    }

    private string? FindTextFile(string p)
    {
        if (p.Contains("..", StringComparison.Ordinal)) return null; // asset paths never leave the folder
        foreach (var ext in s_textExtensions)
        {
            var f = Path.Combine(AssetRoot, p + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private static string Normalize(string path) => path.Replace('\\', '/').TrimStart('/');
}
