using System.Text.Json;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.Storage;

namespace Keyfall.Core;

/// <summary>
/// The game's typed access to the preference store. Booleans are kept as 1 or 0; lists as the
/// compact JSON of <see cref="Serialization{T}"/>. A value stored with another type reads as absent.
/// </summary>
public static class LocalSave
{
    // Used only while no world runs (a tool, a unit test without a host); in memory, never written.
    private static PreferenceStore s_detached = new(null);

    // Keys already warned about, so a damaged value read every frame is told once.
    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);

    static LocalSave()
    {
        ProcessReset.Register(typeof(LocalSave), () =>
        {
            s_detached = new PreferenceStore(null);
            s_warned.Clear();
        });
    }

    private static PreferenceStore Store => World.Current?.Prefs ?? s_detached;

    // A value stored with another type is no value of this one: the default is used, and a
    // damaged or hand-edited store is told once rather than read silently as a fresh start.
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key) ?? OtherType(key, "a whole number", defaultValue);
    public static int GetInt(object obj, int defaultValue) => GetInt(KeyOf(obj), defaultValue);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key) ?? OtherType(key, "a number", defaultValue);
    public static string GetString(string key, string defaultValue) => Store.GetString(key) ?? OtherType(key, "text", defaultValue);

    /// <summary>
    /// The int under key, kept within <paramref name="min"/>..<paramref name="max"/>: a counter
    /// the game could never have stored (a negative level, eight cache slots) comes from a
    /// damaged or edited store; the nearest bound is used, with one warning.
    /// </summary>
    public static int GetInt(string key, int defaultValue, int min, int max)
    {
        int v = GetInt(key, defaultValue);
        if (v >= min && v <= max) return v;
        int used = Math.Clamp(v, min, max);
        WarnOnce(key, string.Format(System.Globalization.CultureInfo.InvariantCulture, "Stored {0} = {1} is outside {2}..{3}; {4} is used", key, v, min, max, used));
        return used;
    }

    private static T OtherType<T>(string key, string wanted, T defaultValue)
    {
        if (Store.HasKey(key)) WarnOnce(key, $"Stored {key} is not {wanted}; {Convert.ToString(defaultValue, System.Globalization.CultureInfo.InvariantCulture)} is used");
        return defaultValue;
    }

    private static void WarnOnce(string key, string text)
    {
        if (s_warned.Add(key)) Log.Warning(text);
    }
    public static bool GetBool(string key, bool defaultValue) => GetInt(key, defaultValue ? 1 : 0) == 1;
    public static bool HasKey(string key) => Store.HasKey(key);
    public static IEnumerable<string> Keys => Store.Keys;

    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetInt(object obj, int value) => SetInt(KeyOf(obj), value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    public static void SetList<T>(string key, List<T> list) =>
        SetString(key, new Serialization<T>(list).ToJson());

    /// <summary>
    /// The list stored under key; empty when absent or empty. Text that is not the wrapper's JSON
    /// is logged as a warning and read as an empty list, so a damaged value never stops the game.
    /// </summary>
    public static List<T> GetList<T>(string key)
    {
        var text = Store.GetString(key);
        if (text is null) OtherType(key, "a list", 0);
        if (string.IsNullOrEmpty(text)) return new List<T>();
        try
        {
            return Serialization<T>.FromJson(text).ToList();
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning($"Stored list {key} could not be read and is treated as empty: {ex.Message}");
            return new List<T>();
        }
    }

    public static void SaveAll() => Store.Flush();
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    private static string KeyOf(object obj) => obj is Enum e ? e.ToString() : Convert.ToString(obj, System.Globalization.CultureInfo.InvariantCulture) ?? string.Empty;
}
