using Keyfall.Engine.Hosting;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;
using Keyfall.UI;

namespace Keyfall.Tests.UI.Windows;

/// <summary>Pressing a window's controls the way a player does (a tap through the UI's hit test) and reading its labels.</summary>
internal static class WindowKit
{
    public static void Press(HeadlessHost host, BaseWindow window, string path) =>
        PressNode(host, window.Node.Find(path) ?? throw new InvalidOperationException("no control at " + path));

    public static void PressNode(HeadlessHost host, Node node)
    {
        Assert.True(node.Owner.ActiveInHierarchy, node.Owner.Name + " is not shown, so it cannot be pressed");
        var rect = node.Owner.GetComponent<UIRect>() ?? throw new InvalidOperationException(node.Owner.Name + " has no rectangle");
        host.Tap(rect.ScreenRect.Center);
    }

    public static string Text(BaseWindow window, string path) =>
        window.Node.Find(path)?.Owner.GetComponent<UIText>()?.Text ?? throw new InvalidOperationException("no text at " + path);

    public static int Sounds(HeadlessHost host, string clip) =>
        host.Backend.HeadlessAudio.History.Count(v => v.Clip.Name == clip);

    /// <summary>How loud the last playing of the clip was (0 when switched off).</summary>
    public static float LastVolume(HeadlessHost host, string clip) =>
        host.Backend.HeadlessAudio.History.Last(v => v.Clip.Name == clip).Volume;
}
