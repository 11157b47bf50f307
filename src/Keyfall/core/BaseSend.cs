namespace Keyfall.Core;

/// <summary>
/// A synchronous message bus keyed by an enum. Handlers run in registration order; a send walks
/// a snapshot of the list, so handlers added during a send first hear the next one, and handlers
/// removed during a send are still called if not yet reached. A failing handler stops the send
/// and its failure reaches the sender.
/// </summary>
public class BaseSend<T, K> : Singleton<K> where T : struct, Enum where K : class, new()
{
    public readonly Dictionary<T, List<BroadcastCallBack>> broadcastTable = new();

    public void BaseRegisterMsg(T _type, BroadcastCallBack _callback)
    {
        if (!broadcastTable.TryGetValue(_type, out var list))
        {
            list = new List<BroadcastCallBack>();
            broadcastTable[_type] = list;
        }
        if (list.Contains(_callback)) return;
        list.Add(_callback);
    }

    public void BaseUnregisterMsg(T _type, BroadcastCallBack _callback)
    {
        if (broadcastTable.TryGetValue(_type, out var list)) list.Remove(_callback);
    }

    public void BaseSendMsg(T _type, object[] _objs)
    {
        if (!broadcastTable.TryGetValue(_type, out var list)) return;
        var snapshot = list.ToArray();
        foreach (var cb in snapshot) cb(_objs);
    }
}
