using System.Text.Json;

namespace Keyfall.Level;

/// <summary>
/// The saved form of a level record: indented JSON, fields in declaration order, enumerations as
/// integers. Reading checks the shape and the values, because a record we cannot trust is better
/// made again than played with missing planks or boxes, or with keys that open nothing.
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

    private static bool IsColour(int id) => id >= 1 && id <= ColorData.SortColor.Count;

    private static string? ShapeProblem(LevelData? d, int level)
    {
        if (d is null) return "the record is null";
        if (d.LevelID != level) return $"the record belongs to level {d.LevelID}";
        if (d.LayerTypeList is null || d.LockColorList is null || d.boxStack is null) return "a list is missing";
        if (d.LayerTypeList.Count != d.LockColorList.Count) return "plank layers and layer types differ in number";
        // A patterned layer is drawn from its ready-made shape, so there must be one (−1 lays the planks one by one).
        int patterns = LevelMgr.Instance.shapeLockList.Count;
        for (int i = 0; i < d.LayerTypeList.Count; i++)
            if (d.LayerTypeList[i] is var t && t != -1 && (t < 0 || t >= patterns)) return $"plank layer {i} has the pattern {t}";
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
            if (layer.boxDatas[0].Count == 0) return "a pile layer is empty";
        }
        return ContentProblem(d);
    }

    /// <summary>
    /// Values the level cannot be played with: sizes, colours and states outside their ranges, and
    /// keys and locks that do not balance (every key was made with a lock of its colour, and
    /// neither is ever removed from the record while the level is played).
    /// </summary>
    private static string? ContentProblem(LevelData d)
    {
        var keys = new int[ColorData.SortColor.Count + 1];
        foreach (var box in d.boxStack.SelectMany(l => l.boxDatas).SelectMany(list => list))
        {
            if (!Enum.IsDefined(box.BoxType)) return $"a box has the size {(int)box.BoxType}";
            if (!IsColour(box.ColorID)) return $"a box has the colour {box.ColorID}";
            if (box.remainKey < -1 || box.remainKey > (int)box.BoxType) return $"a box has {box.remainKey} keys left";
            // The model drawn is chosen by the id and holds its own number of keys.
            if (box.BoxID != BoxTypeTable.GetBoxID(box.BoxType)) return $"a box of size {(int)box.BoxType} has the model {box.BoxID}";
            // A place, turn or size that is not a finite number cannot be drawn, hit or saved again.
            if (!float.IsFinite(box.Pos.x) || !float.IsFinite(box.Pos.y) || !float.IsFinite(box.Pos.z)
                || !float.IsFinite(box.localScale) || !float.IsFinite(box.RotationZ) || !float.IsFinite(box.length))
                return "a box has a place, turn or size that is no finite number";
            keys[box.ColorID] += (int)box.BoxType;
        }
        var locks = new int[keys.Length];
        int lockCount = 0;
        foreach (var l in d.LockColorList.SelectMany(layer => layer).SelectMany(plank => plank))
        {
            if (!IsColour(l.ColorID)) return $"a lock has the colour {l.ColorID}";
            if (l.lockState is not (0 or 1)) return $"a lock is in the state {l.lockState}";
            locks[l.ColorID]++;
            lockCount++;
        }
        for (int c = 1; c < keys.Length; c++)
        {
            if (keys[c] != locks[c]) return $"colour {c} has {keys[c]} keys but {locks[c]} locks";
        }
        if (d.LockCount != lockCount) return $"the record counts {d.LockCount} locks but holds {lockCount}";
        return null;
    }
}
