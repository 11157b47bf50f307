using System.Text.Json;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;
using Keyfall.Platform;
using Keyfall.UI;

namespace Keyfall.Tests.UI;

/// <summary>
/// Driving the screens as a player does: press a button by its path (a tap at its centre, through
/// the UI's hit test), read what a text or node shows, and read back what was reported and heard.
/// </summary>
internal static class ScreenKit
{
    /// <summary>Boots the game with these stored values written first (a level, tickets, props).</summary>
    /// <summary>
    /// Boots the game with these stored values written first (a level, tickets, props), and waits
    /// for the loading screen to have faded out, as a player does before the first tap.
    /// </summary>
    public static GameBoot Boot(Action? prefs = null)
    {
        var boot = GameBoot.Start(_ => prefs?.Invoke());
        if (!boot.Host.RunUntil(() => LoadingWindow.Instance is not { } w || !w.Owner.ActiveSelf, 2f))
        {
            boot.Dispose();
            throw new InvalidOperationException("the loading screen did not go away");
        }
        return boot;
    }

    /// <summary>Taps the middle of the control at <paramref name="path"/> under the window.</summary>
    public static void Press(HeadlessHost host, BaseWindow window, string path)
    {
        var node = window.Node.Find(path) ?? throw new InvalidOperationException("no control at " + path);
        Assert.True(node.Owner.ActiveInHierarchy, path + " is not shown, so it cannot be pressed");
        var rect = node.Owner.GetComponent<UIRect>() ?? throw new InvalidOperationException(path + " has no rectangle");
        host.Tap(rect.ScreenRect.Center);
    }

    public static string Text(BaseWindow window, string path) =>
        window.Node.Find(path)?.Owner.GetComponent<UIText>()?.Text ?? throw new InvalidOperationException("no text at " + path);

    /// <summary>Shown on screen: the node and every parent up to the window are active.</summary>
    public static bool Shown(BaseWindow window, string path) =>
        window.Node.Find(path)?.Owner.ActiveInHierarchy ?? throw new InvalidOperationException("no node at " + path);

    public static bool ShownSelf(BaseWindow window, string path) =>
        window.Node.Find(path)?.Owner.ActiveSelf ?? throw new InvalidOperationException("no node at " + path);

    /// <summary>Identifiers of the analytics events appended so far, in order.</summary>
    public static List<string> Events(HeadlessHost host)
    {
        var path = Path.Combine(host.DataDir, AnalyticsLog.FileName);
        if (!File.Exists(path)) return new List<string>();
        return File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("identifier").GetString()!).ToList();
    }

    /// <summary>The analytics events of the ad network only.</summary>
    public static List<string> AdEvents(HeadlessHost host) => Events(host).Where(e => e.StartsWith("AD_", StringComparison.Ordinal)).ToList();

    public static int Sounds(HeadlessHost host, string clip) =>
        host.Backend.HeadlessAudio.History.Count(v => v.Clip.Name == clip);

    /// <summary>Counts the sends of a message from now on.</summary>
    public static Func<int> Count(SendType type)
    {
        int n = 0;
        Send.RegisterMsg(type, _ => n++);
        return () => n;
    }

    /// <summary>Records the payloads of a message from now on.</summary>
    public static List<object[]> Record(SendType type)
    {
        var list = new List<object[]>();
        Send.RegisterMsg(type, objs => list.Add(objs));
        return list;
    }

    /// <summary>Nothing so far logged an error (a missing picture, control or template would).</summary>
    public static void NoErrors() => Assert.Empty(Log.Messages(LogLevel.Error));

    public static bool IsOpen(string windowName) =>
        WindowMgr.Instance.allList.TryGetValue(windowName, out var w) && w is { hasOpen: true };
}
