/*
 * Checks how CameraMgr finds the main camera, sets its field of view from the screen's width
 * divided by its height, and switches it on or off by message. Each test builds a HeadlessHost
 * first, then a tagged camera if it needs one, then calls Init, which looks the camera up.
 */
using Keyfall.Core;
using Keyfall.Engine.Hosting;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Scene;
using Keyfall.Field;

namespace Keyfall.Tests.Field;

[Collection(GameCollection.Name)]
public sealed class CameraTests
{
    /// <summary>
    /// Must be called before CameraMgr.Init, which finds the camera by this tag.
    /// </summary>
    private static Camera SceneCamera()
    {
        var go = new SceneObject("Main Camera") { Tag = Camera.MainTag };
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// Width over height picks the angle: above 0.7 gives 25, above 0.5 gives 26, the rest 32. For
    /// example 1536 / 2048 = 0.75 gives 25, and 1080 / 1920 = 0.5625 gives 26.
    /// </summary>
    [Theory]
    [InlineData(1080, 1080, 25f)] // square
    [InlineData(1536, 2048, 25f)] // 3:4 tablet
    [InlineData(701, 1000, 25f)]
    [InlineData(700, 1000, 26f)]  // exactly 0.7 is not above it
    [InlineData(1080, 1920, 26f)] // 9:16 phone
    [InlineData(501, 1000, 26f)]
    [InlineData(500, 1000, 32f)]  // exactly 0.5 is not above it
    [InlineData(1080, 2340, 32f)] // 9:19.5 phone
    public void The_field_of_view_follows_the_screen_shape(int width, int height, float degrees)
    {
        using var host = new HeadlessHost(width: width, height: height);
        var cam = SceneCamera();
        CameraMgr.Instance.Init();
        Assert.Same(cam, CameraMgr.Instance.m_camera);
        Assert.Equal(degrees, cam.FieldOfView);
    }

    [Fact]
    public void The_shop_switches_the_field_off_and_back_on_until_the_manager_stops_listening()
    {
        using var host = new HeadlessHost();
        var cam = SceneCamera();
        CameraMgr.Instance.Init();
        host.Step();
        Assert.True(host.Backend.LastFrame.CameraEnabled);

        Send.SendMsg(SendType.ChangeMainCameraState, false);
        host.Step();
        Assert.False(cam.Enabled);
        Assert.False(host.Backend.LastFrame.CameraEnabled); // the 3D field is not drawn

        Send.SendMsg(SendType.ChangeMainCameraState, true);
        Assert.True(cam.Enabled);

        Send.SendMsg(SendType.ChangeMainCameraState); // no payload: nothing happens
        Assert.True(cam.Enabled);

        CameraMgr.Instance.Clear();
        // After Clear the message has no listener, so the camera stays as it was.
        Send.SendMsg(SendType.ChangeMainCameraState, false);
        Assert.True(cam.Enabled);
    }

    [Fact]
    public void Without_a_camera_the_manager_warns_and_ignores_the_shop()
    {
        using var host = new HeadlessHost();
        CameraMgr.Instance.Init();
        Assert.Null(CameraMgr.Instance.m_camera);
        // With m_camera null the message must pass without an exception.
        Send.SendMsg(SendType.ChangeMainCameraState, false);
        Assert.Contains(Keyfall.Engine.Logging.Log.Entries, e => e.Message == "CameraMgr found no main camera");
    }
}
