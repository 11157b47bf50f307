using Keyfall.Engine.Hosting;

namespace Keyfall.UI;

/// <summary>Gives a window class its single live instance, fetched (and made hidden if needed) through WindowMgr.</summary>
public class BaseWindowWrapper<T> : BaseWindow where T : BaseWindowWrapper<T>
{
    public static T? instance_;

    static BaseWindowWrapper()
    {
        ProcessReset.Register(typeof(BaseWindowWrapper<T>), () => instance_ = null);
    }

    public static T? Instance
    {
        get
        {
            if (instance_ is null || instance_.IsDestroyed)
                instance_ = WindowMgr.Instance.GetWindow(typeof(T).Name) as T;
            return instance_;
        }
    }
}
