using Keyfall.Engine.Logging;
using Keyfall.Engine.Resources;
using Keyfall.UI;

namespace Keyfall.Tests.Support;

/// <summary>
/// A real window, opened and closed by the window manager, that writes its opening and closing into
/// the log so they sit in order among the game's own lines. It stands in for any window a test wants
/// to watch.
/// </summary>
public abstract class LoggingWindow<T> : BaseWindowWrapper<T> where T : LoggingWindow<T>, new()
{
    public override void OnPreOpen() => Log.Info("window: open " + typeof(T).Name);

    public override void OnPreClose()
    {
        Log.Info("window: close " + typeof(T).Name);
        base.OnPreClose();
    }

    /// <summary>Registers this window's template, in <paramref name="group"/>, with no animation.</summary>
    public static void Register(ResourceStore store, int group = 0) =>
        UIBuild.RegisterWindow<T>(store, i => i.group = group, _ => { });
}

public sealed class PopupWindow : LoggingWindow<PopupWindow> { }
