using System.Collections;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;

namespace Keyfall.Core;

/// <summary>Loads reference tables into their row caches.</summary>
public class BaseRefDataMgr<T> : Singleton<T> where T : class, new()
{
    static BaseRefDataMgr()
    {
        ProcessReset.Register(typeof(BaseRefDataMgr<T>), () => pendings = 0);
    }

    /// <summary>Table loads asked for and not finished yet.</summary>
    public static int pendings;

    /// <summary>Loads the table of row class TValue into the cache and waits until it is in.</summary>
    public IEnumerator Co_LoadGeneric<TKey, TValue>(Dictionary<TKey, TValue> _table)
        where TKey : notnull
        where TValue : RefBase, new()
    {
        StartLoad(_table);
        while (pendings > 0) yield return null;
    }

    /// <summary>The same without waiting.</summary>
    public void LoadGeneric<TKey, TValue>(Dictionary<TKey, TValue> _table)
        where TKey : notnull
        where TValue : RefBase, new()
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "LoadTable:<{0}> start ...", D2TableMgr.TableName<TValue>()));
        StartLoad(_table);
    }

    /// <summary>Asks for the table; <see cref="pendings"/> counts it until it is in.</summary>
    protected static void StartLoad<TKey, TValue>(Dictionary<TKey, TValue> _table)
        where TKey : notnull
        where TValue : RefBase, new()
    {
        pendings++;
        // A missing table comes back as null (already logged by the asset layer) and parses to
        // no rows, so the table stays empty and start-up goes on.
        LocalAssetMgr.Instance.Load_RefData(D2TableMgr.TableName<TValue>(), asset =>
        {
            var parsed = D2TableMgr.LoadTable(asset, 2, 3);
            if (D2TableMgr.LoadByTable(_table, parsed)) pendings--;
        });
    }
}
