/*
 * Exercises WindowMgr and UIRootTwoD on a headless host, using small windows that record their
 * lifecycle hooks. A test registers a template with chosen settings, opens or closes the window
 * through the manager, advances the host clock and compares the recorded calls with the node, mask
 * and list state. The manager updates its open list and hasOpen at once, while OnOpen and OnClose
 * wait for any animation, so many checks come in pairs: right after the call and again after time
 * has passed. Later tests cover the canvases, the frame rate and the loading window.
 */
using System.Numerics;
using Keyfall.App;
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;
using Keyfall.UI;
using Keyfall.Tests.Support;

namespace Keyfall.Tests.UI;

/// <summary>
/// The windows, manager and UI root are reached through static instances. Sharing one collection
/// keeps xUnit from running these tests in parallel with others that use the same statics.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class WindowMgrTests
{
    /// <summary>
    /// Turns the lifecycle into a list of strings that a test can compare in one go. An entry also
    /// holds the state seen at the moment of the hook, which would be lost if it were read after
    /// the call returned. T is the concrete window, so Instance comes back typed with its Calls.
    /// </summary>
    public abstract class RecordingWindow<T> : BaseWindowWrapper<T> where T : RecordingWindow<T>
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// The catcher suffix shows that the object which takes taps outside the content already
        /// exists when InitCtrl runs.
        /// </summary>
        public override void InitCtrl() => Calls.Add(emptyClose is null ? "InitCtrl" : "InitCtrl(catcher)");
        public override void OnPreOpen() => Calls.Add($"OnPreOpen(shown={Owner.ActiveSelf},scale={Node.LocalScale.X},alpha={canvasGroup.Alpha})");
        public override void InitMsg() => Calls.Add($"InitMsg(shown={Owner.ActiveSelf})");
        public override void OnOpen() => Calls.Add($"OnOpen(mask={mask is not null})");
        public override void ClearMsg() => Calls.Add("ClearMsg");
        public override void OnPreClose()
        {
            // Recorded before the base call, so the entry shows the mask as the window has it on
            // entering the hook.
            Calls.Add($"OnPreClose(mask={mask is not null})");
            base.OnPreClose();
        }
        public override void OnClose()
        {
            Calls.Add("OnClose");
            base.OnClose();
        }
    }

    /// <summary>
    /// The manager keys windows by type name and keeps one instance per type, so a test that needs
    /// several windows at once needs several types.
    /// </summary>
    public sealed class FadeWin : RecordingWindow<FadeWin> { }
    public sealed class PlainWin : RecordingWindow<PlainWin> { }
    public sealed class ScaleWin : RecordingWindow<ScaleWin> { }
    public sealed class SlideWin : RecordingWindow<SlideWin> { }
    public sealed class GroupAWin : RecordingWindow<GroupAWin> { }
    public sealed class GroupBWin : RecordingWindow<GroupBWin> { }
    public sealed class MaskAWin : RecordingWindow<MaskAWin> { }
    public sealed class MaskBWin : RecordingWindow<MaskBWin> { }
    public sealed class MaskCWin : RecordingWindow<MaskCWin> { }
    public sealed class PopupWin : RecordingWindow<PopupWin> { }

    private static readonly Vector2 ContentSize = new(600, 400);

    /// <summary>
    /// Registers a template for T whose only content is a centred white image named Root, a name
    /// the tap test looks up again. Without a callback the window keeps the default settings, which
    /// leave it in group 0.
    /// </summary>
    private static void Register<T>(HeadlessHost host, Action<WindowInfo>? info = null) where T : BaseWindow, new() =>
        UIBuild.RegisterWindow<T>(host.World.Resources, i => info?.Invoke(i), root =>
        {
            var content = UIBuild.Rect(root, "Root", UIBuild.Centre, ContentSize);
            UIBuild.Image(content, ColorF.White);
        });

    private static WindowMgr Mgr => WindowMgr.Instance;

    [Fact]
    public void Opening_and_closing_run_the_lifecycle_in_order_on_unscaled_time()
    {
        using var host = GameHost.New();
        Register<FadeWin>(host, i =>
        {
            i.windowType = WindowType.Modal;
            i.openAnimType = OpenAnimType.Alpha;
            i.closeAnimType = OpenAnimType.Alpha;
            i.mask = true;
            i.closeOnEmpty = true;
        });
        host.World.Time.TimeScale = 0f; // a paused game still animates its windows

        Mgr.OpenWindow<FadeWin>();
        var w = FadeWin.Instance!;
        // These three hooks run inside OpenWindow, before any time passes. The window is still
        // hidden and at full opacity in OnPreOpen, because the fade sets its starting alpha only
        // afterwards.
        Assert.Equal(new[] { "InitCtrl(catcher)", "OnPreOpen(shown=False,scale=1,alpha=1)", "InitMsg(shown=False)" }, w.Calls);
        Assert.True(w.Owner.ActiveSelf);
        Assert.NotNull(w.mask);
        // As the first child the catcher lies behind the content, so a tap on the content does not
        // reach it.
        Assert.Equal("EmptyClose", w.Node.GetChild(0).Name);
        Assert.Equal("ModalPanel", w.Node.Parent!.Name);
        Assert.Equal("Win_FadeWin", w.Owner.Name);
        Assert.Equal(new[] { "FadeWin" }, Mgr.openList);

        // No animTime is set, so the default applies: a quarter of a second lands inside the fade,
        // and 0.55 in total lies past its end.
        host.Advance(0.25f);
        Assert.InRange(w.canvasGroup.Alpha, 0.05f, 0.95f);
        Assert.Equal(3, w.Calls.Count);
        host.Advance(0.3f);
        Assert.Equal("OnOpen(mask=True)", w.Calls[^1]);
        Assert.Equal(1f, w.canvasGroup.Alpha);
        Assert.Null(w.tweener);

        w.Calls.Clear();
        Mgr.CloseWindow<FadeWin>();
        // The mask is still attached when OnPreClose starts but is gone once CloseWindow returns.
        // The window leaves the open list at the same time, although its object stays active until
        // the fade ends.
        Assert.Equal(new[] { "ClearMsg", "OnPreClose(mask=True)" }, w.Calls);
        Assert.Null(w.mask);
        Assert.False(w.hasOpen);
        Assert.True(w.Owner.ActiveSelf); // still fading out
        Assert.Empty(Mgr.openList);
        host.Advance(0.55f);
        Assert.Equal("OnClose", w.Calls[^1]);
        Assert.False(w.Owner.ActiveSelf);
        Assert.Equal(0f, w.canvasGroup.Alpha);

        // Opened again: same object, no second creation, reset to full opacity before OnPreOpen.
        w.Calls.Clear();
        Mgr.OpenWindow<FadeWin>();
        Assert.Same(w, FadeWin.Instance);
        Assert.Equal(new[] { "OnPreOpen(shown=False,scale=1,alpha=1)", "InitMsg(shown=False)" }, w.Calls);
        Assert.Equal(new[] { "FadeWin" }, Mgr.openList);
        Mgr.OpenWindow<FadeWin>(); // already open: not opened a second time, still listed once
        Assert.Equal(2, w.Calls.Count);
        Assert.Equal(new[] { "FadeWin" }, Mgr.openList);
    }

    [Fact]
    public void Opening_an_open_window_lists_it_once_and_brings_it_with_its_mask_to_the_front()
    {
        using var host = GameHost.New();
        Register<MaskAWin>(host, i => i.mask = true);
        Register<MaskBWin>(host, i => i.mask = true);
        Mgr.OpenWindow<MaskAWin>();
        Mgr.OpenWindow<MaskBWin>();
        var a = MaskAWin.Instance!;
        var b = MaskBWin.Instance!;
        host.Advance(0.55f);
        Assert.True(b.Node.SiblingIndex > a.Node.SiblingIndex);
        // Cleared so that any hook run by the second OpenWindow would show up below.
        a.Calls.Clear();

        Mgr.OpenWindow<MaskAWin>();

        Assert.Equal(new[] { "MaskBWin", "MaskAWin" }, Mgr.openList);
        Assert.Empty(a.Calls); // no second opening: no animation, no second set of handlers
        var parent = a.Node.Parent!;
        Assert.Equal(parent.ChildCount - 1, a.Node.SiblingIndex);
        // A mask must move together with its window. If only these four nodes are on the panel,
        // the order after the call is mask of B at 0, B at 1, mask of A at 2 and A at 3.
        foreach (var w in new BaseWindow[] { a, b })
            Assert.Equal(w.Node.SiblingIndex - 1, w.mask!.ItemGO.Node.SiblingIndex);
        Assert.True(b.Node.SiblingIndex < a.mask!.ItemGO.Node.SiblingIndex);
        // Still one mask per window: bringing A forward moved its mask and did not take another.
        Assert.Equal(2, Mgr.maskItemViewList.Count);

        // Closed from the front, the other is still open and listed.
        Mgr.CloseWindow<MaskAWin>();
        Assert.Equal(new[] { "MaskBWin" }, Mgr.openList);

        // Brought behind the other, then opened afresh: an opening always comes to the front.
        Mgr.OpenWindow<MaskBWin>();
        host.Advance(0.55f);
        Mgr.OpenWindow<MaskAWin>();
        Assert.Equal(new[] { "MaskBWin", "MaskAWin" }, Mgr.openList);
        Assert.Equal(parent.ChildCount - 1, a.Node.SiblingIndex);
    }

    /// <summary>
    /// With no animation the whole opening happens inside OpenWindow, and OnOpen runs before the
    /// mask is attached, hence mask=False here where the fading window saw mask=True. Custom
    /// behaves like None but logs an error, once for the opening and once for the closing, which
    /// gives the count of 2.
    /// </summary>
    [Theory]
    [InlineData(OpenAnimType.None, false)]
    [InlineData(OpenAnimType.Custom, true)]
    [ExpectsErrors("未实现")]
    public void Without_an_animation_a_window_opens_and_closes_at_once_and_gets_its_mask_after_OnOpen(OpenAnimType type, bool logsUnsupported)
    {
        using var host = GameHost.New();
        Register<PlainWin>(host, i => { i.openAnimType = type; i.closeAnimType = type; i.mask = true; });
        Mgr.OpenWindow<PlainWin>();
        var w = PlainWin.Instance!;
        Assert.Equal(new[] { "InitCtrl", "OnPreOpen(shown=False,scale=1,alpha=1)", "InitMsg(shown=False)", "OnOpen(mask=False)" }, w.Calls);
        Assert.NotNull(w.mask);
        Mgr.CloseWindow("PlainWin");
        // Skips the four opening entries and leaves only those of the close.
        Assert.Equal(new[] { "ClearMsg", "OnPreClose(mask=True)", "OnClose" }, w.Calls.Skip(4));
        Assert.False(w.Owner.ActiveSelf);
        Assert.Equal(logsUnsupported ? 2 : 0, Log.Messages(LogLevel.Error).Count(m => m.Contains("未实现")));
    }

    [Fact]
    public void Scale_opening_overshoots_to_one_point_one_then_settles_before_OnOpen()
    {
        using var host = GameHost.New();
        Register<ScaleWin>(host, i => { i.openAnimType = OpenAnimType.Scale; i.closeAnimType = OpenAnimType.Scale; i.animTime = 0.5f; });
        Mgr.OpenWindow<ScaleWin>();
        var w = ScaleWin.Instance!;
        Assert.Equal(Vector3.Zero, w.Node.LocalScale);
        // The growth to 1.1 takes the full animTime of 0.5 seconds. The settling back to 1 comes
        // on top of it and is over within another 0.1, so OnOpen fires later than animTime alone
        // suggests.
        host.Advance(0.5f);
        Assert.Equal(1.1f, w.Node.LocalScale.X, 3);
        Assert.DoesNotContain(w.Calls, c => c.StartsWith("OnOpen", StringComparison.Ordinal));
        host.Advance(0.1f);
        Assert.Equal(Vector3.One, w.Node.LocalScale);
        Assert.Equal("OnOpen(mask=False)", w.Calls[^1]);

        Mgr.CloseWindow<ScaleWin>();
        host.Advance(0.25f);
        Assert.InRange(w.Node.LocalScale.X, 0.01f, 0.99f);
        // Brings the total to 0.55 seconds, past the 0.5 of the shrink, which ends at zero with
        // the object hidden.
        host.Advance(0.3f);
        Assert.Equal(Vector3.Zero, w.Node.LocalScale);
        Assert.False(w.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(OpenAnimType.Scale)]
    [InlineData(OpenAnimType.Position)]
    [InlineData(OpenAnimType.Alpha)]
    [InlineData(OpenAnimType.ScaleAndAlpha)]
    public void A_close_during_the_open_animation_stops_it_so_OnOpen_never_runs_after_the_close(OpenAnimType type)
    {
        using var host = GameHost.New();
        // Closing without an animation makes OnClose run at once, so anything recorded after it
        // can only come from a leftover opening.
        Register<ScaleWin>(host, i => { i.openAnimType = type; i.closeAnimType = OpenAnimType.None; i.animTime = 0.5f; });
        Mgr.OpenWindow<ScaleWin>();
        var w = ScaleWin.Instance!;
        host.Advance(0.2f);
        Assert.NotNull(w.tweener); // the opening is the window's tween, whatever its kind

        Mgr.CloseWindow<ScaleWin>();
        // The opening was stopped 0.2 seconds in. One more second is well past the point where it
        // would have finished, so a tween left alive would have called OnOpen by now.
        host.Advance(1f);

        Assert.DoesNotContain(w.Calls, c => c.StartsWith("OnOpen", StringComparison.Ordinal));
        Assert.Equal("OnClose", w.Calls[^1]);
        Assert.False(w.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(OpenAnimType.Position)]
    [InlineData(OpenAnimType.Alpha)]
    [InlineData(OpenAnimType.ScaleAndAlpha)]
    public void Each_animation_runs_from_its_own_start_to_its_end_and_only_then_calls_OnOpen_or_OnClose(OpenAnimType type)
    {
        using var host = GameHost.New();
        var off = new Vector3(0, -2000, 0);
        var on = new Vector3(0, 50, 0);
        Register<PlainWin>(host, i => { i.openAnimType = type; i.closeAnimType = type; i.animTime = 0.4f; i.defaultPos = off; i.openPos = on; });
        host.World.Time.TimeScale = 0f; // window animations ignore a paused game
        // Tells which properties the animation may touch; the others must keep their resting
        // values. Alpha, for example, fades from 0 to 1 while position stays at zero and scale at
        // one, even though defaultPos and openPos are set.
        bool slides = type == OpenAnimType.Position;
        bool fades = type != OpenAnimType.Position;
        bool scales = type == OpenAnimType.ScaleAndAlpha;

        Mgr.OpenWindow<PlainWin>();
        var w = PlainWin.Instance!;
        Assert.Equal(slides ? off : Vector3.Zero, w.Node.LocalPosition);
        Assert.Equal(scales ? Vector3.Zero : Vector3.One, w.Node.LocalScale);
        Assert.Equal(fades ? 0f : 1f, w.canvasGroup.Alpha);
        host.Advance(0.2f);
        Assert.DoesNotContain(w.Calls, c => c.StartsWith("OnOpen", StringComparison.Ordinal));
        // Makes 0.45 seconds in total against an animTime of 0.4. Unlike the plain Scale opening,
        // the combined one has no settling phase that runs beyond this.
        host.Advance(0.25f);
        Assert.Equal("OnOpen(mask=False)", w.Calls[^1]);
        Assert.Equal(slides ? on : Vector3.Zero, w.Node.LocalPosition);
        Assert.Equal(Vector3.One, w.Node.LocalScale);
        Assert.Equal(1f, w.canvasGroup.Alpha);

        // The close runs the same path backwards: a slide returns to defaultPos, a fade to 0 and a
        // combined one to zero scale, and OnClose waits for the end.
        Mgr.CloseWindow<PlainWin>();
        host.Advance(0.2f);
        Assert.DoesNotContain("OnClose", w.Calls);
        Assert.True(w.Owner.ActiveSelf);
        host.Advance(0.25f);
        Assert.Equal("OnClose", w.Calls[^1]);
        Assert.False(w.Owner.ActiveSelf);
        Assert.Equal(slides ? off : Vector3.Zero, w.Node.LocalPosition);
        Assert.Equal(scales ? Vector3.Zero : Vector3.One, w.Node.LocalScale);
        Assert.Equal(fades ? 0f : 1f, w.canvasGroup.Alpha);
    }

    [Fact]
    public void Reopening_while_the_close_animation_runs_cancels_that_close()
    {
        using var host = GameHost.New();
        // Opening and closing use different kinds on purpose. The slide does not touch scale or
        // alpha, so the reopening itself has to restore what the interrupted close had already
        // changed.
        Register<SlideWin>(host, i =>
        {
            i.openAnimType = OpenAnimType.Position;
            i.closeAnimType = OpenAnimType.ScaleAndAlpha;
            i.defaultPos = new Vector3(0, -2000, 0);
            i.openPos = new Vector3(0, 50, 0);
        });
        Mgr.OpenWindow<SlideWin>();
        var w = SlideWin.Instance!;
        host.Step();
        Assert.True(w.Node.LocalPosition.Y < 0);
        host.Advance(0.5f);
        Assert.Equal(new Vector3(0, 50, 0), w.Node.LocalPosition);

        Mgr.CloseWindow<SlideWin>();
        host.Advance(0.2f);
        Assert.True(w.canvasGroup.Alpha < 1f && w.Node.LocalScale.X < 1f);
        Mgr.OpenWindow<SlideWin>();
        // Long enough for the cancelled close to have ended, so an OnClose from it would be
        // recorded and the object hidden.
        host.Advance(1f);
        Assert.DoesNotContain("OnClose", w.Calls);
        Assert.True(w.Owner.ActiveSelf);
        Assert.Equal(Vector3.One, w.Node.LocalScale);
        Assert.Equal(1f, w.canvasGroup.Alpha); // the fade that ran beside the scale died with it
        Assert.Equal(new Vector3(0, 50, 0), w.Node.LocalPosition);
    }

    [Fact]
    public void Opening_a_window_closes_the_open_windows_of_its_group_only()
    {
        using var host = GameHost.New();
        // Only A closes with an animation, which lets the test tell closed for the manager
        // (hasOpen is false at once) from hidden on screen (after the shrink).
        Register<GroupAWin>(host, i => { i.group = 2; i.closeAnimType = OpenAnimType.Scale; });
        Register<GroupBWin>(host, i => i.group = 2);
        Register<PlainWin>(host);
        Mgr.OpenWindow<GroupAWin>();
        Mgr.OpenWindow<PlainWin>();
        var a = GroupAWin.Instance!;

        Mgr.OpenWindow<GroupBWin>();
        var b = GroupBWin.Instance!;
        Assert.False(a.hasOpen);
        Assert.Contains("ClearMsg", a.Calls);
        Assert.True(a.Owner.ActiveSelf); // closing with its animation
        Assert.True(b.hasOpen);
        Assert.Equal(new[] { "PlainWin", "GroupBWin" }, Mgr.openList);
        host.Advance(0.55f);
        Assert.False(a.Owner.ActiveSelf);

        // PlainWin was registered without a group and therefore belongs to group 0. GroupBWin is
        // in group 2 and has to survive this call.
        Mgr.CloseGroupWindow(0);
        Assert.False(PlainWin.Instance!.hasOpen);
        Assert.True(b.hasOpen);
        Assert.Equal(new[] { "GroupBWin" }, Mgr.openList);
    }

    [Fact]
    [ExpectsErrors("NoSuchWindow", "预制上没有挂对应的脚本:Bare")]
    public void Closing_an_unknown_window_creates_it_hidden_and_missing_templates_are_logged_once()
    {
        using var host = GameHost.New();
        Register<PlainWin>(host);
        // The window was never created, so looking it up builds it. Since it is not open, no close
        // hook runs: InitCtrl stays the only entry and the object remains hidden.
        Mgr.CloseWindow("PlainWin");
        var w = Assert.IsType<PlainWin>(Mgr.allList["PlainWin"]);
        Assert.False(w.Owner.ActiveSelf);
        Assert.Equal(new[] { "InitCtrl" }, w.Calls);
        Assert.Empty(Mgr.openList);

        // The failed lookup is stored as a null entry in allList, so the missing resource is
        // reported only the first time. The failure line is logged twice over the two calls.
        Mgr.OpenWindow("NoSuchWindow");
        Mgr.CloseWindow("NoSuchWindow");
        Assert.True(Mgr.allList.ContainsKey("NoSuchWindow"));
        Assert.Null(Mgr.allList["NoSuchWindow"]);
        Assert.Equal(1, Log.Messages(LogLevel.Error).Count(m => m == "无法获得窗口NoSuchWindow资源！"));
        Assert.Equal(2, Log.Messages(LogLevel.Error).Count(m => m == "open window fail window is null NoSuchWindow"));

        // The template exists but carries no window component, which is a different failure from a
        // missing template: GetWindow returns null and logs its own message.
        host.World.Resources.Register("ui/Win_Bare", new ObjectTemplate("Bare", () => new SceneObject("Bare")));
        Assert.Null(Mgr.GetWindow("Bare"));
        Assert.Contains("预制上没有挂对应的脚本:Bare", Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Masks_are_drawn_right_behind_their_windows_and_reused_once_returned()
    {
        using var host = GameHost.New();
        foreach (var reg in new Action[] { () => Register<MaskAWin>(host, i => i.mask = true), () => Register<MaskBWin>(host, i => i.mask = true), () => Register<MaskCWin>(host, i => i.mask = true) })
            reg();
        Mgr.OpenWindow<MaskAWin>();
        Mgr.OpenWindow<MaskBWin>();
        var a = MaskAWin.Instance!;
        var b = MaskBWin.Instance!;
        Assert.Equal(2, Mgr.maskItemViewList.Count);
        foreach (var w in new BaseWindow[] { a, b })
        {
            var m = w.mask!.ItemGO.Node;
            Assert.Same(w.Node.Parent, m.Parent);
            Assert.Equal(w.Node.SiblingIndex - 1, m.SiblingIndex);
            Assert.Equal("Mask", m.Name);
        }
        host.Advance(0.55f);
        // After the fade-in the mask rests at an alpha of 0.3.
        Assert.Equal(0.3f, a.mask!.mask!.Color.A, 4);

        var returned = a.mask!;
        Mgr.CloseWindow<MaskAWin>();
        // The mask counts as free as soon as its window closes, while its object stays visible
        // until the fade-out has finished.
        Assert.Equal(UIMaskState.None, returned.State);
        host.Advance(0.55f);
        Assert.False(returned.ItemGO.ActiveSelf);

        Mgr.OpenWindow<MaskCWin>();
        // B still holds the other mask, so C gets the one A gave back and the list stays at two.
        Assert.Same(returned, MaskCWin.Instance!.mask);
        Assert.Equal(2, Mgr.maskItemViewList.Count);

        // Taken while it fades out: the fade-out stops, so it stays shown and darkens again.
        Mgr.CloseWindow<MaskCWin>();
        host.Advance(0.2f);
        Mgr.OpenWindow<MaskAWin>();
        Assert.Same(returned, a.mask);
        // A full second passes the end of the interrupted fade-out. Had it kept running, it would
        // have hidden the mask under the newly opened window.
        host.Advance(1f);
        Assert.True(returned.ItemGO.ActiveSelf);
        Assert.Equal(0.3f, returned.mask!.Color.A, 4);
        Assert.Equal(2, Mgr.maskItemViewList.Count);
    }

    [Fact]
    public void A_tap_outside_the_content_of_a_close_on_empty_window_closes_it()
    {
        using var host = GameHost.New(width: 540, height: 960);
        Register<PopupWin>(host, i => { i.closeOnEmpty = true; i.mask = true; });
        Mgr.OpenWindow<PopupWin>();
        var w = PopupWin.Instance!;
        host.Step();
        var content = w.Node.Find("Root")!.Owner.GetComponent<UIRect>()!;

        // A tap on the content keeps the window open, yet the press still counts as taken by the
        // UI and does not go on to the game.
        host.Tap(content.ScreenRect.Center);
        Assert.True(w.hasOpen);
        Assert.True(host.World.Input.PressTakenByUi);

        // A point near the corner, outside the content, hits the catcher. The tap that closes the
        // window is also taken by the UI.
        host.Tap(new Vector2(20, 20));
        Assert.False(w.hasOpen);
        Assert.True(host.World.Input.PressTakenByUi);
    }

    /// <summary>
    /// The expected values fit (width / height - 0.56) * 5, limited to 0 to 1. For 1080 by 1920 the
    /// ratio 0.5625 gives 0.0125, and for 1440 by 1920 the ratio 0.75 gives 0.95. The landscape row
    /// ends at the upper limit and the narrow 0.45 one at the lower.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.0125f)]
    [InlineData(1440, 1920, 0.95f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(900, 2000, 0f)]
    public void The_screen_match_factor_follows_the_screen_shape(int w, int h, float m)
    {
        using var host = GameHost.New(width: 1080, height: 1920);
        var root = UIRootTwoD.Instance;
        host.Backend.ScreenWidth = w;
        host.Backend.ScreenHeight = h;
        host.Step(); // a resized window refreshes the factor
        foreach (var c in new[] { root.normalCanvas, root.modalCanvas, root.tipCanvas, root.systemCanvas })
            Assert.Equal(m, c!.MatchWidthOrHeight, 4);
        Assert.True(root.normalCanvas!.SortOrder < root.modalCanvas!.SortOrder);
        Assert.True(root.tipCanvas!.SortOrder < root.systemCanvas!.SortOrder);
        Assert.Equal(new[] { "NormalPanel", "ModalPanel", "TipsPanel", "SystemPanel" }, root.Node.Children.Select(n => n.Name));
    }

    /// <summary>
    /// The panel is chosen when the window is created, so GetWindow is enough and nothing needs to
    /// be opened. The value 7 matches no panel, and such a window is still returned but has no
    /// parent.
    /// </summary>
    [Theory]
    [InlineData(WindowType.Normal, "NormalPanel")]
    [InlineData(WindowType.Modal, "ModalPanel")]
    [InlineData(WindowType.Tips, "TipsPanel")]
    [InlineData(WindowType.System, "SystemPanel")]
    [InlineData((WindowType)7, null)]
    public void A_window_goes_onto_the_canvas_of_its_type_and_an_unknown_type_stays_unparented(WindowType type, string? panel)
    {
        using var host = GameHost.New();
        Register<PlainWin>(host, i => i.windowType = type);
        var w = Mgr.GetWindow("PlainWin")!;
        Assert.Equal(panel, w.Node.Parent?.Name);
    }

    /// <summary>
    /// The target is the smaller of MaxRate and the refresh rate of the display: 60 on a 120 Hz
    /// display stays 60, 60 on a 50 Hz one drops to 50, and 30 on a 60 Hz one stays 30.
    /// </summary>
    [Theory]
    [InlineData(60, 120, 60)]
    [InlineData(60, 50, 50)]
    [InlineData(30, 60, 30)]
    public void The_frame_rate_is_capped_by_the_display(int maxRate, int display, int expected)
    {
        using var host = GameHost.New();
        AppInfo.DisplayRefreshRate = display; // the next host puts it back
        var root = UIRootTwoD.Instance;
        root.MaxRate = maxRate;
        // Called again by hand, since the root was set up before the two rates were changed.
        root.InitCanvas();
        Assert.Equal(expected, AppInfo.TargetFrameRate);
        Assert.True(root.Owner.DontDestroy);
    }

    [Fact]
    public void The_loading_window_opens_for_the_loading_state_and_hears_progress_while_open()
    {
        using var host = GameHost.New();
        GameStateMgr.Instance.SwitchState(GameState.Loading);
        var w = LoadingWindow.Instance!;
        Assert.True(w.hasOpen);
        Assert.Equal("SystemPanel", w.Node.Parent!.Name);
        // Produces a frame, whose UI draw list is read below in drawing order.
        host.Step();

        var ui = host.Backend.LastFrame.UI;
        Assert.Equal(new RectF(0, 0, 1080, 1920), ui[0].Rect); // the room's wall behind everything
        Assert.Contains(ui, d => d.Text == "Keyfall");
        Assert.Contains(ui, d => d.Text == "Loading...");
        var fill = w.Node.Find("Progress/Fill")!.Owner.GetComponent<UIImage>()!;
        float before = fill.FillAmount;
        // No progress message has been sent yet, so the bar has to move with time alone.
        host.Advance(0.3f);
        Assert.NotEqual(before, fill.FillAmount);

        Send.SendMsg(SendType.LoadingProgress, 0.5f);
        Assert.Equal(0.5f, w.LastProgress);

        GameStateMgr.Instance.SwitchState(GameState.Battle); // closes every group, the loading window too
        Assert.False(w.hasOpen);
        host.Advance(0.35f);
        Assert.False(w.Owner.ActiveSelf);
        // A message sent after the close must not reach the window, so LastProgress keeps the 0.5
        // it heard while open.
        Send.SendMsg(SendType.LoadingProgress, 0.9f);
        Assert.Equal(0.5f, w.LastProgress);
    }
}
