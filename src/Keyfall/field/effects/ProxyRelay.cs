using Keyfall.Engine.Scene;

namespace Keyfall.Field;

/// <summary>
/// Calls each subscriber of a relay action on its own, so one subscriber that fails (logged by the
/// engine) does not keep the others from hearing about a tap or a contact.
/// </summary>
internal static class ProxyRelay
{
    public static void Each<T>(T action, Action<T> call) where T : Delegate
    {
        foreach (var d in action.GetInvocationList())
            World.Guard(() => call((T)d), d.Target, d.Method.Name);
    }
}
