using System.Text.Json;

namespace Keyfall.Level;

/// <summary>
/// The saved form of a level record: indented JSON, fields in declaration order, enumerations as
/// integers. Reading checks the shape, because a record we cannot trust is better made again than
/// played with missing planks or boxes.
/// </summary>
public static class LevelDataJson
{
    public static string Write(LevelData data) => JsonSerializer.Serialize(data, LevelDataJsonContext.Default.LevelData);

    /// <summary>Reads a saved record of <paramref name="level"/>; on failure says why.</summary>
    public static bool TryRead(string text, int level, out LevelData? data, out string problem)
    {
        data = null;
        LevelData? read;
        try
        {
            read = JsonSerializer.Deserialize(text, LevelDataJsonContext.Default.LevelData);
        }
        catch (Exception ex) when (ex is JsonException or NotSupportedException or ArgumentException)
        {
            problem = ex.Message;
            return false;
        }
        problem = ShapeProblem(read, level) ?? string.Empty;
        if (problem.Length > 0) return false;
        data = read;
        return true;
    }

    private static string? ShapeProblem(LevelData? d, int level)
    {
        if (d is null) return "the record is null";
        if (d.LevelID != level) return $"the record belongs to level {d.LevelID}";
        if (d.LayerTypeList is null || d.LockColorList is null || d.boxStack is null) return "a list is missing";
        if (d.LayerTypeList.Count != d.LockColorList.Count) return "plank layers and layer types differ in number";
        foreach (var layer in d.LockColorList)
        {
            if (layer is null) return "a plank layer is missing";
            foreach (var plank in layer)
            {
                if (plank is null) return "a plank is missing";
                if (plank.Any(l => l is null)) return "a lock is missing";
            }
        }
        if (d.boxStack.Count == 0) return "the pile has no layers";
        foreach (var layer in d.boxStack)
        {
            if (layer?.boxDatas is null || layer.boxDatas.Count == 0 || layer.boxDatas[0] is null) return "a pile layer is missing";
            if (layer.boxDatas.Any(list => list is null || list.Any(b => b is null))) return "a box is missing";
        }
        return null;
    }
}
