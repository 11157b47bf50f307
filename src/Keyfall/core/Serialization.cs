using System.Text.Json;
using System.Text.Json.Serialization;

namespace Keyfall.Core;

/// <summary>Wraps a list for storage as {"target":[...]}.</summary>
public sealed class Serialization<T>
{
    // Required: a stored object without its list is a damaged value, not an empty list.
    [JsonInclude, JsonRequired, JsonPropertyName("target")]
    private List<T> target;

    public Serialization() { target = new List<T>(); }
    public Serialization(List<T> target) { this.target = target; }

    public List<T> ToList() => target ?? new List<T>();

    internal string ToJson() => JsonSerializer.Serialize(this, SerializationOptions.Compact);

    internal static Serialization<T> FromJson(string text)
    {
        var s = JsonSerializer.Deserialize<Serialization<T>>(text, SerializationOptions.Stored)
            ?? throw new JsonException("null");
        s.target ??= new List<T>();
        return s;
    }
}

/// <summary>Wraps a map for storage as {"keys":[...],"values":[...]}.</summary>
public sealed class Serialization<TKey, TValue> where TKey : notnull
{
    [JsonInclude, JsonPropertyName("keys")]
    private List<TKey> keys = new();
    [JsonInclude, JsonPropertyName("values")]
    private List<TValue> values = new();
    [JsonIgnore]
    private Dictionary<TKey, TValue> target = new();

    public Serialization() { }
    public Serialization(Dictionary<TKey, TValue> target) { this.target = target; }

    public Dictionary<TKey, TValue> ToDictionary() => target;

    internal string ToJson()
    {
        keys = new List<TKey>(target.Keys);
        values = new List<TValue>(target.Values);
        return JsonSerializer.Serialize(this, SerializationOptions.Compact);
    }

    internal static Serialization<TKey, TValue> FromJson(string text)
    {
        var s = JsonSerializer.Deserialize<Serialization<TKey, TValue>>(text, SerializationOptions.Stored)
            ?? throw new JsonException("null");
        s.keys ??= new List<TKey>();
        s.values ??= new List<TValue>();
        int n = Math.Min(s.keys.Count, s.values.Count);
        s.target = new Dictionary<TKey, TValue>();
        for (int i = 0; i < n; i++) s.target[s.keys[i]] = s.values[i];
        return s;
    }
}

internal static class SerializationOptions
{
    public static readonly JsonSerializerOptions Compact = new() { WriteIndented = false, IncludeFields = true };

    /// <summary>
    /// The same for reading stored values back: a key written twice is a damaged value (a
    /// botched edit or merge), told and read as empty rather than quietly taking either copy.
    /// </summary>
    public static readonly JsonSerializerOptions Stored = new() { WriteIndented = false, IncludeFields = true, AllowDuplicateProperties = false };
}
