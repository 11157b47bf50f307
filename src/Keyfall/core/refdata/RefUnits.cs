using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;

namespace Keyfall.Core;

/// <summary>A unit suffix for short numbers (table "units"): row 0 is thousands, row 1 millions, ...</summary>
public sealed class RefUnits : RefBase
{
    static RefUnits()
    {
        ProcessReset.Register(typeof(RefUnits), () => cacheMap.Clear());
    }

    /// <summary>Every row of the table by key, filled once at start-up.</summary>
    public static readonly Dictionary<int, RefUnits> cacheMap = new();

    public int UnitsID;
    public string Part = string.Empty;

    public override string GetFirstKeyName() => "UnitsID";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        UnitsID = GetInt("UnitsID");
        Part = GetString("Part");
    }

    public static RefUnits? GetRef(int id)
    {
        if (cacheMap.TryGetValue(id, out var row)) return row;
        Log.Error("error RefUnits key:" + id);
        return null;
    }
}
