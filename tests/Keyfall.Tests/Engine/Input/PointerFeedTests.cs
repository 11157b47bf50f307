using System.Numerics;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Input;
using Keyfall.Engine.Physics;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Engine.UI;

namespace Keyfall.Tests.Engine.Input;

[Collection(GameCollection.Name)]
public sealed class PointerFeedTests
{
    private sealed class TapLog : Component, ITapHandler
    {
        public int Taps;
        public void OnTap() => Taps++;
    }

    [Fact]
    public void A_scripted_pointer_goes_the_players_way_ui_first_then_the_scene_and_then_hands_back_the_device()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        camera.Node.Position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var box = new SceneObject("Box");
        box.AddComponent<BoxCollider>();
        var taps = box.AddComponent<TapLog>();

        // A button over the top of the screen; the box sits in the middle, clear of it.
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var buttonObject = new SceneObject("Button", canvas.Node);
        var rect = buttonObject.AddComponent<UIRect>().Place(new Vector2(0.5f, 1f), new Vector2(400, 200), new Vector2(0, -150));
        buttonObject.AddComponent<UIImage>();
        int clicks = 0;
        buttonObject.AddComponent<UIButton>().onClick.AddListener(() => clicks++);
        // A button over the box takes the press, so the scene never sees it.
        var cover = new SceneObject("Cover", canvas.Node);
        cover.AddComponent<UIRect>().Place(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(0, 0));
        cover.AddComponent<UIImage>();
        cover.SetActive(false);
        host.Step();

        // The player's own pointer rests on the box, held down, the whole time the script plays.
        host.Backend.PointerPosition = new Vector2(540, 960);
        host.Backend.PointerDown = true;
        host.Step();
        host.Backend.PointerDown = false;
        host.Step();
        Assert.Equal(1, taps.Taps);

        var feed = new PointerFeed();
        host.World.Input.Script = feed;
        host.Backend.PointerDown = true;
        feed.Tap(rect.ScreenRect.Center).Tap(new Vector2(540, 960));
        host.Step(4);
        Assert.Equal(1, clicks);
        Assert.Equal(2, taps.Taps);
        Assert.True(feed.IsIdle);

        cover.SetActive(true);
        feed.Tap(new Vector2(540, 960));
        host.Step(2);
        Assert.Equal(2, taps.Taps);

        // Idle, the script hands back the device: the held button is a press again.
        host.Step();
        Assert.True(host.World.Input.IsDown);
        Assert.True(host.World.Input.PressedThisFrame);
    }
}
