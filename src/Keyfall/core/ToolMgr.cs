using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Keyfall.Engine.Logging;

namespace Keyfall.Core;

/// <summary>Small tools: delayed calls, list shuffles and copies, random draws, number texts.</summary>
public sealed partial class ToolMgr : Singleton<ToolMgr>
{
    public void DelayCallBack(Action? callBack, float delayTime) =>
        CoDelegator.Coroutine(CoDelayCallBack(callBack, delayTime));

    /// <summary>Waits one frame for 0 s, else the scaled seconds, then calls back.</summary>
    public System.Collections.IEnumerator CoDelayCallBack(Action? callBack, float delayTime)
    {
        if (delayTime == 0f) yield return null;
        else yield return new Engine.Timing.WaitSeconds(delayTime);
        callBack?.Invoke();
    }

    /// <summary>Fisher–Yates, in place.</summary>
    public void ShuffleArray<T>(List<T> array)
    {
        for (int i = array.Count - 1; i >= 1; i--)
        {
            int j = GameRandom.Range(0, i + 1);
            (array[i], array[j]) = (array[j], array[i]);
        }
    }

    public List<T> GetArrByCount<T>(List<T> t, int count) => t.Take(Math.Max(0, Math.Min(count, t.Count))).ToList();

    /// <summary>A new list with the same elements; nested lists of the same type are copied too.</summary>
    public List<T> DeepCopyList<T>(List<T> list)
    {
        var result = new List<T>(list.Count);
        foreach (var e in list)
        {
            // Only possible when T itself can hold a List<T> (T = object, say).
            if (e is List<T> inner) result.Add((T)(object)DeepCopyList(inner));
            else result.Add(e);
        }
        return result;
    }

    public T GetRandomEnumValue<T>() where T : struct, Enum
    {
        var values = EnumValues<T>.All;
        return values[GameRandom.Range(0, values.Length)];
    }

    // The pile draws a box size for every box it tries; the members are listed once per enum, not per draw.
    private static class EnumValues<T> where T : struct, Enum
    {
        public static readonly T[] All = Enum.GetValues<T>();
    }

    /// <summary>Reads a JSON object from the preference store (false) or a JSON text asset (true).</summary>
    public T? Loader<T>(string configKey, bool isTextAsset) where T : class =>
        Loader(configKey, isTextAsset, text => JsonSerializer.Deserialize<T>(text, SerializationOptions.Compact));

    /// <summary>The same, read by compiled JSON code instead of by reflection.</summary>
    public T? Loader<T>(string configKey, bool isTextAsset, JsonTypeInfo<T> type) where T : class =>
        Loader(configKey, isTextAsset, text => JsonSerializer.Deserialize(text, type));

    private static T? Loader<T>(string configKey, bool isTextAsset, Func<string, T?> read) where T : class
    {
        string? text;
        if (!isTextAsset)
        {
            text = LocalSave.GetString(configKey, string.Empty);
            if (string.IsNullOrEmpty(text)) return null;
        }
        else
        {
            var asset = LocalAssetMgr.Instance.Load_RefJson(configKey);
            if (asset is null) return null;
            text = asset.Text;
        }
        try
        {
            return read(text);
        }
        catch (JsonException ex)
        {
            Log.Warning($"JSON {configKey} could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Uniform integer in min..max, both inclusive.</summary>
    public int RangeWithMax(int min, int max) => GameRandom.Range(min, max + 1);

    /// <summary>Uniform integer in min..max − 1.</summary>
    public int Range(int min, int max) => GameRandom.Range(min, max);

    /// <summary>Uniform integer from list[0] to list[1] inclusive; the one value of a one-element list.</summary>
    public int RandomRange(List<int> list)
    {
        if (list is null || list.Count == 0)
        {
            Log.Error("getrandom list is null");
            return 0;
        }
        if (list.Count == 1) return list[0];
        return RangeWithMax(list[0], list[1]);
    }

    public bool RangeTrueOrFalse() => GameRandom.Value01() >= 0.5f;

    public int FloorToPrevious5(float number) => (int)(MathF.Floor(number / 5f) * 5f);
}
