/*
 * Tests the boot driver against a really booted game, both where it must succeed and where it must
 * refuse. Boot brings the game to the point where the loading window is gone, and Target places a
 * collider with a tap counter relative to the main camera. Each refusal is caught as an
 * XunitException and its message compared, since that text is what a failing game test shows. The
 * counters then tell whether input reached an object before the failure.
 */
using System.Numerics;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Level;
using Keyfall.UI;
using Xunit.Sdk;

namespace Keyfall.Tests;

/// <summary>The test boot as a driver: what it taps and presses must be what a player could, and a failed step must say where it stood.</summary>
[Collection(GameCollection.Name)]
public sealed class GameBootTests
{
    /// <summary>
    /// Sits on the same object as the collider and counts the taps delivered to it, so a test can
    /// tell no tap from one or several.
    /// </summary>
    private sealed class Tapped : Component, ITapHandler
    {
        public int Taps;
        public void OnTap() => Taps++;
    }

    private static GameBoot Boot()
    {
        var game = GameBoot.Start();
        // Tap and Press both refuse a point covered by another UI element, so the tests wait until
        // the loading window is inactive.
        game.WaitUntil(() => !LoadingWindow.Instance!.Owner.ActiveSelf, "the loading window to fade out");
        return game;
    }

    /// <summary>A tap target this far in front of the main camera, shifted sideways by <paramref name="side"/>.</summary>
    private static (SceneObject Go, Tapped Taps) Target(string name, float distance, float side = 0f)
    {
        var cam = Camera.Main!;
        var go = new SceneObject(name);
        // A negative distance puts the target behind the camera, which the off-screen test uses.
        go.Node.Position = cam.Node.Position + cam.Node.Forward * distance + cam.Node.Right * side;
        go.AddComponent<BoxCollider>();
        return (go, go.AddComponent<Tapped>());
    }

    [Fact]
    public void A_tap_reaches_the_object_through_the_camera_and_the_pointer()
    {
        using var game = Boot();
        var (go, taps) = Target("Target", 8f, side: 0.5f);
        long frame = game.World.Time.FrameCount;

        game.Tap(go);

        Assert.Equal(1, taps.Taps);
        Assert.True(game.World.Time.FrameCount > frame, "a tap takes frames: a press and a release");
    }

    [Fact]
    public void A_tap_on_an_object_hidden_behind_another_fails_naming_the_one_in_front()
    {
        using var game = Boot();
        // Both targets lie on the camera's forward axis, so they share one screen point and the
        // nearer one, at 6, is picked before the one at 12.
        var (behind, behindTaps) = Target("Behind", 12f);
        var (_, frontTaps) = Target("Front", 6f);

        var failure = Assert.Throws<XunitException>(() => game.Tap(behind));

        Assert.Contains("Behind is hidden behind Front", failure.Message);
        Assert.Equal((0, 0), (behindTaps.Taps, frontTaps.Taps));
    }

    [Fact]
    public void A_tap_on_an_object_off_screen_or_without_a_volume_fails_before_any_input()
    {
        using var game = Boot();
        var (behindCamera, taps) = Target("Behind the camera", -5f);
        // The missing collider is noticed before any position is looked at, so it does not matter
        // where this object stands.
        var bare = new SceneObject("Bare");

        Assert.Contains("Behind the camera is not on screen", Assert.Throws<XunitException>(() => game.Tap(behindCamera)).Message);
        Assert.Contains("Bare has no collision volume", Assert.Throws<XunitException>(() => game.Tap(bare)).Message);
        Assert.Equal(0, taps.Taps);
    }

    [Fact]
    public void A_press_by_path_goes_through_the_UI_hit_test_and_a_missing_or_hidden_control_fails()
    {
        using var game = Boot();
        var hud = BattleWindow.Instance!;
        // Press starts its search at a root object, so the path is built from the HUD's topmost
        // parent down.
        string path = PathOf(hud.Node) + "/Root/Prop/btnTool";
        int pressed = 0;
        hud.btnTool!.onClick.AddListener(() => pressed++);
        var before = LevelMgr.Instance.levelInfo!.ToolUseTimes;

        game.Press(path);

        Assert.Equal(1, pressed);
        // On level 1 the tool is still locked: nothing is used up.
        Assert.Equal(before, LevelMgr.Instance.levelInfo!.ToolUseTimes);

        Assert.Contains("no UI control at " + path + "/Nothing",
            Assert.Throws<XunitException>(() => game.Press(path + "/Nothing")).Message);
        // The control still exists while inactive, so Press must report it as hidden rather than
        // missing.
        hud.Node.Find("Root/Prop/btnTool")!.Owner.SetActive(false);
        Assert.Contains(path + " is hidden", Assert.Throws<XunitException>(() => game.Press(path)).Message);
    }

    [Fact]
    public void A_wait_that_never_ends_fails_with_its_description_the_frame_and_the_last_log_lines()
    {
        using var game = Boot();
        for (int i = 0; i < GameBoot.LogLinesShown + 5; i++) Log.Info("line " + i);

        var failure = Assert.Throws<XunitException>(() => game.WaitUntil(() => false, "the sky to fall", 0.25f));

        // No frame runs between the failure and this read, so the count equals the one in the
        // message.
        long frame = game.World.Time.FrameCount;
        Assert.StartsWith($"At frame {frame}: waited 0.25 s for the sky to fall", failure.Message);
        Assert.Contains($"Info: line {GameBoot.LogLinesShown + 4}", failure.Message);
        Assert.DoesNotContain("line 4\n", failure.Message + "\n");
        Assert.Equal(GameBoot.LogLinesShown, failure.Message.Split('\n').Count(l => l.StartsWith("  [", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_registered_check_fails_the_step_that_broke_it_with_its_name()
    {
        using var game = Boot();
        var (go, taps) = Target("Target", 8f);
        // The check answers null until a tap arrives, so the three plain steps pass. The tap
        // itself then succeeds, and the failure comes from the checks that run after it.
        game.AddCheck("the tap count", () => taps.Taps > 0 ? $"{taps.Taps} tap(s) seen" : null);
        game.Step(3);

        var failure = Assert.Throws<XunitException>(() => game.Tap(go));

        Assert.Contains("the tap count broke tapping Target: 1 tap(s) seen", failure.Message);
    }

    private static string PathOf(Node node) => node.Parent is null ? node.Owner.Name : PathOf(node.Parent) + "/" + node.Owner.Name;
}
