using System.Collections;
using Keyfall.Engine.Logging;

namespace Keyfall.Core;

/// <summary>Loads the tables the game needs at start-up, one after the other.</summary>
public sealed class RefDataMgr : BaseRefDataMgr<RefDataMgr>
{
    /// <summary>The start-up table load. The sign-in and task tables are not needed by the level flow.</summary>
    public IEnumerator Init()
    {
        Log.Info("RefDataMgr Init Start!!!");
        var loads = new List<IEnumerator>
        {
            Co_LoadGeneric(RefUnits.cacheMap),
            Co_LoadGeneric(RefShop.cacheMap),
            Co_LoadGeneric(RefLanguage.cacheMap),
        };
        foreach (var load in loads)
            yield return CoDelegator.Coroutine(load);
        Log.Info("RefDataMgr Init End!!!");
    }

    public void InitBasic() { }
}
