using Keyfall.Engine.Logging;

namespace Keyfall.Core;

/// <summary>
/// The one way a bus handler reads its message's values. A message's values are loosely typed,
/// so a sender that passes too few or the wrong kind is answered with one warning naming the
/// message and the place, and the handler does nothing, rather than failing mid-send and taking
/// the handlers after it down too.
/// </summary>
public static class Payload
{
    /// <summary>Reads value <paramref name="index"/> of a <paramref name="message"/> payload as a <typeparamref name="T"/>.</summary>
    public static bool TryGet<T>(object[]? objs, int index, SendType message, out T value)
    {
        if (objs is not null && index < objs.Length && objs[index] is T v)
        {
            value = v;
            return true;
        }
        value = default!;
        string found = objs is null || index >= objs.Length ? "nothing" : objs[index]?.GetType().Name ?? "null";
        Log.Warning($"Message {message} expects a {typeof(T).Name} at [{index}], got {found}; ignored");
        return false;
    }
}
