using System.Globalization;
using Keyfall.Core;
using Keyfall.Engine.Logging;

namespace Keyfall.Level;

/// <summary>The box pile of a new level: a generated pyramid or a pile template, and its colours.</summary>
public sealed partial class LevelMgr
{
    /// <summary>Target row width grows by one small box per pyramid layer.</summary>
    public const float WidthStep = 0.59f;
    /// <summary>How far a row may run past its target width.</summary>
    public const float OvershootAllowance = 0.59f;
    public const float RowPitch = 0.64f;
    public const float BoxSpacing = 0.02f;
    public const float XOffset = -0.4f;
    public const float YOffset = -0.3f;
    /// <summary>The second level is the first on a template; it keeps at most this many layers.</summary>
    public const int LevelTwoTemplateCut = 7;

    /// <summary>Pyramid layers: 3 on level 1, then one more every third level, up to 6.</summary>
    public static int GetNumberOfLayers(int level) => level == 1 ? 3 : Math.Clamp(level / 3 + 3, 3, 6);

    /// <summary>Colours in play: 3 at first, one more every few levels; above 9 means all nine.</summary>
    public static int GetColorCount(int level)
    {
        if (level < 4) return 3;
        if (level < 6) return 4;
        if (level < 8) return 5;
        return (level - 8) / 3 + 6;
    }

    public int SpecialTemplateCount => LayerTypeData?.SpecialBasketLayerTypeList?.Count ?? 0;

    /// <summary>The pile kind of the level after one of <paramref name="lastStackType"/>: the next template, or a pyramid after the last.</summary>
    public int NextStackType(int lastStackType) => lastStackType < SpecialTemplateCount - 1 ? lastStackType + 1 : -1;

    /// <summary>
    /// The record of <paramref name="level"/>: the saved one when the player left in the middle of
    /// it, otherwise a new one. <paramref name="lastStackType"/> is the previous record's pile kind,
    /// −2 when there is none.
    /// </summary>
    public LevelData GenerateRandomLevel(int level, int lastStackType)
    {
        saveKey = RecordKey(level);
        lvDataStr = LocalSave.GetString(saveKey, string.Empty);
        if (LocalSave.HasKey(saveKey))
        {
            // A value of another type reads as empty text, and is refused with it.
            string? problem;
            if (lvDataStr.Length == 0) problem = "it is empty or not text";
            else if (LevelDataJson.TryRead(lvDataStr, level, out var saved, out problem))
            {
                curData = saved!;
                return curData;
            }
            Log.Warning($"Saved level {saveKey} could not be read ({problem}); the level is made afresh");
        }

        curData = new LevelData { LevelID = level };
        NumberOfLayers = GetNumberOfLayers(level);
        TotalLockCount = 0;

        int stackType = NextStackType(lastStackType);
        curData.StackType = stackType;

        var colors = new List<ColorType>(ColorData.SortColor);
        ToolMgr.Instance.ShuffleArray(colors);
        colors = ToolMgr.Instance.GetArrByCount(colors, GetColorCount(level));

        CreateBoxStack(curData, stackType, colors);
        CreateLocks(curData, true);
        if (stackType == -1) ShuffleBoxesInLayers(curData);
        curData.LockCount = TotalLockCount;
        Send.SendMsg(SendType.RefreshLockCount, false);
        SaveData();
        return curData;
    }

    /// <summary>
    /// Leaves out each template of a damaged file, with a warning: a missing template, layer or
    /// box would stop the game the moment a level is built on it, an empty template or layer
    /// makes a record that is refused when it is read back, and sizes, places or box counts the
    /// level cannot hold would make locks without end, a negative lock count or a record too big
    /// to keep. The cycle goes on with the sound ones.
    /// </summary>
    internal static void DropBrokenTemplates(LayerTypeData data)
    {
        var templates = data.SpecialBasketLayerTypeList;
        if (templates is null) return;
        var sound = new List<List<List<BoxData>>>(templates.Count);
        for (int i = 0; i < templates.Count; i++)
        {
            var problem = TemplateProblem(templates[i]);
            if (problem is null) sound.Add(templates[i]);
            else Log.Warning($"Pile template {i} of {SaveKey} is left out: {problem}");
            if (problem is not null) continue;
            // The model drawn is chosen by the id, and a model holds its own number of keys: a box
            // whose id is not its size's (or has none) would bring more or fewer keys than the
            // locks made for it. The size decides, as it decides the locks.
            int mismatched = 0;
            foreach (var box in templates[i].SelectMany(layer => layer))
            {
                int id = BoxTypeTable.GetBoxID(box.BoxType);
                if (box.BoxID != id) { box.BoxID = id; mismatched++; }
            }
            if (mismatched > 0) Log.Warning($"Pile template {i} of {SaveKey}: {mismatched} box(es) had the model of another size; each is drawn as its size");
        }
        data.SpecialBasketLayerTypeList = sound;
    }

    /// <summary>
    /// The most boxes one pile template may hold. The shipped ones hold under seventy; a level of
    /// thousands would take minutes to play and bury the store under its record.
    /// </summary>
    public const int MaxBoxesPerTemplate = 300;

    /// <summary>How far from the pile's centre a template box may lie, in world units (the shipped ones stay within 2.5).</summary>
    public const float MaxTemplateReach = 10f;

    private static string? TemplateProblem(List<List<BoxData>>? template)
    {
        if (template is null) return "the template is missing";
        if (template.Count == 0) return "the template has no layers";
        long boxes = 0;
        foreach (var layer in template)
        {
            if (layer is null || layer.Count == 0) return "a layer is missing or empty";
            if (layer.Any(b => b is null)) return "a box is missing";
            boxes += layer.Count;
        }
        if (boxes > MaxBoxesPerTemplate) return $"it holds {boxes} boxes, more than the {MaxBoxesPerTemplate} a template may hold";
        foreach (var box in template.SelectMany(layer => layer))
        {
            // The size is the number of keys and locks the box brings; only the three sizes have a model.
            if (!Enum.IsDefined(box.BoxType)) return $"a box has the size {(int)box.BoxType}";
            if (box.remainKey != -1) return $"a box has keys already taken (remainKey {box.remainKey})";
            if (!Within(box.Pos.x) || !Within(box.Pos.y) || !Within(box.Pos.z))
                return $"a box lies at {box.Pos}, outside the pile";
            if (!float.IsFinite(box.RotationZ) || !float.IsFinite(box.localScale)) return "a box has an unusable turn or scale";
            // The length is carried into every record made on the template, and no record holds an infinity.
            if (!float.IsFinite(box.length)) return "a box has an unusable length";

        }
        return null;
    }

    private static bool Within(float v) => float.IsFinite(v) && Math.Abs(v) <= MaxTemplateReach;

    public void CreateBoxStack(LevelData levelDate, int StackType, List<ColorType> sortColor)
    {
        if (StackType < 0 || StackType >= SpecialTemplateCount)
        {
            CreatePyramid(levelDate, sortColor);
            return;
        }

        // The template's own lists and boxes become the level's: the level writes its state into
        // them, so a later level on the same template starts from the places this one left.
        var layers = new List<List<BoxData>>(LayerTypeData!.SpecialBasketLayerTypeList[StackType]);
        if (levelDate.LevelID == 2 && layers.Count > LevelTwoTemplateCut)
            layers.RemoveRange(LevelTwoTemplateCut, layers.Count - LevelTwoTemplateCut);

        var made = new List<LayerData>(layers.Count);
        foreach (var boxes in layers)
        {
            foreach (var box in boxes)
            {
                box.ColorID = GetRandomColorID(sortColor);
                TotalLockCount += (int)box.BoxType;
            }
            var layer = new LayerData();
            layer.boxDatas.Add(boxes);
            made.Add(layer);
        }
        levelDate.boxStack.AddRange(made);
    }

    private void CreatePyramid(LevelData levelDate, List<ColorType> sortColor)
    {
        float width = WidthStep;
        for (int i = 0; i < NumberOfLayers; i++)
        {
            var rows = new List<List<BoxData>>(i + 1);
            for (int r = 0; r <= i; r++) rows.Add(GetRandomBoxArrangement(width, sortColor));

            float y = rows.Count * RowPitch * -0.5f;
            var all = new List<BoxData>();
            foreach (var row in rows)
            {
                y += RowPitch;
                all.AddRange(row);
                CenterBoxDataHorizontally(row, y, BoxSpacing);
            }
            var layer = new LayerData();
            layer.boxDatas.Add(all);
            levelDate.boxStack.Add(layer);
            width += WidthStep;
        }
    }

    /// <summary>One row of new boxes, ending between its target width and the allowance beyond it.</summary>
    public List<BoxData> GetRandomBoxArrangement(float totalWidth, List<ColorType> sortColor)
    {
        var row = new List<BoxData>();
        if (totalWidth <= 0f) return row;
        float limit = totalWidth + OvershootAllowance;
        float filled = 0f;
        do
        {
            BoxType size;
            float candidate;
            do
            {
                size = ToolMgr.Instance.GetRandomEnumValue<BoxType>();
                candidate = filled + GetBoxLength(size);
            } while (candidate > limit);

            var box = new BoxData
            {
                remainKey = -1,
                BoxType = size,
                BoxID = BoxTypeTable.GetBoxID(size),
                localScale = 1f,
            };
            box.ColorID = GetRandomColorID(sortColor);
            TotalLockCount += (int)size;
            row.Add(box);
            filled = candidate;
        } while (filled < totalWidth);
        return row;
    }

    /// <summary>Places a row's boxes side by side, centred on the pile's axis.</summary>
    public void CenterBoxDataHorizontally(List<BoxData> baskets, float y, float spacing)
    {
        float total = 0f;
        foreach (var b in baskets) total += GetBoxLength(b.BoxType);
        float x = (total + (baskets.Count - 1) * spacing) * -0.5f;
        foreach (var b in baskets)
        {
            float h = BoxTypeTable.GetHalfLength(b.BoxType);
            b.Pos = new SerializableVector3(x + h + XOffset, y + YOffset, 0f);
            x += 2f * h + spacing;
        }
    }

    public float GetBoxLength(BoxType type) => BoxTypeTable.GetLength(type);

    public int GetRandomColorID(List<ColorType> sortColor)
    {
        if (sortColor.Count == 0)
        {
            Log.Error("GetRandomColorID without colours");
            return (int)ColorType.Green;
        }
        return (int)sortColor[GameRandom.Range(0, sortColor.Count)];
    }

    /// <summary>Shuffles the saved order of each layer's boxes; their places stay.</summary>
    public void ShuffleBoxesInLayers(LevelData data)
    {
        foreach (var layer in data.boxStack)
            foreach (var boxes in layer.boxDatas)
                ToolMgr.Instance.ShuffleArray(boxes);
    }
}
