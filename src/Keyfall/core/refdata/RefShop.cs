using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;

namespace Keyfall.Core;

/// <summary>A shop item and how it is unlocked (table "shop").</summary>
public sealed class RefShop : RefBase
{
    static RefShop()
    {
        ProcessReset.Register(typeof(RefShop), () => cacheMap.Clear());
    }

    /// <summary>Every row of the table by key, filled once at start-up.</summary>
    public static readonly Dictionary<int, RefShop> cacheMap = new();

    public int ItemId;
    public UnLockType UnLockType;
    public int Param;
    public string Desc = string.Empty;

    public override string GetFirstKeyName() => "ItemId";

    public override void LoadByLine(Dictionary<string, string> _value, int _line)
    {
        base.LoadByLine(_value, _line);
        ItemId = GetInt("ItemId");
        UnLockType = GetEnum<UnLockType>("UnLockType");
        Param = GetInt("Param");
        Desc = GetString("Desc");
    }

    public static RefShop? GetRef(int id)
    {
        if (cacheMap.TryGetValue(id, out var row)) return row;
        Log.Error("error RefShop key:" + id);
        return null;
    }
}
