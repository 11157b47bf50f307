using System.Collections;
using Keyfall.Engine.Logging;

namespace Keyfall.Core;

/// <summary>Loads the tables the game needs at start-up, one after the other.</summary>
public sealed class RefDataMgr : BaseRefDataMgr<RefDataMgr>
{
    /// <summary>
    /// The start-up table load. The sign-in and task tables are not needed by the level flow.
    /// Every load is asked for at once and waited for together: waiting for each in turn cost a
    /// frame a table, and the tables come in within the frame they are asked for.
    /// </summary>
    public IEnumerator Init()
    {
        Log.Info("RefDataMgr Init Start!!!");
        StartLoad(RefUnits.cacheMap);
        StartLoad(RefShop.cacheMap);
        StartLoad(RefLanguage.cacheMap);
        while (pendings > 0) yield return null;
        Log.Info("RefDataMgr Init End!!!");
    }

    public void InitBasic() { }
}
