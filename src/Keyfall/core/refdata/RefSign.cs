using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;

namespace Keyfall.Core;

/// <summary>A day of the sign-in calendar (table "sign"; not loaded at start-up).</summary>
public sealed class RefSign : RefBase
{
    static RefSign()
    {
        ProcessReset.Register(typeof(RefSign), () => cacheMap.Clear());
    }

    /// <summary>Every row of the table by key, filled once at start-up.</summary>
    public static readonly Dictionary<int, RefSign> cacheMap = new();

    public int Day;
    public RewardType RewardType;
    public int RewardNum;

    public override string GetFirstKeyName() => "Day";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        Day = GetInt("Day");
        RewardType = GetEnum<RewardType>("RewardType");
        RewardNum = GetInt("RewardNum");
    }

    public static RefSign? GetRef(int id)
    {
        if (cacheMap.TryGetValue(id, out var row)) return row;
        Log.Error("error RefSign key:" + id);
        return null;
    }
}
