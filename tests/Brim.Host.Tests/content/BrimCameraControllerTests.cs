/*
 * Checks how a controller sizes the camera beside it, and how its static members then stand for
 * the one current camera. The screen size is read when the controller is added, so the tests set
 * Screen before that. The controller added last owns the static state, which EnableCamera and
 * DisableCamera act on.
 */
using Brim.Engine;
using Brim.Host.Content;

namespace Brim.Host.Tests.Content;

/// <summary>The orthographic camera sized from the screen height, one world unit to 100 pixels, and switched on and off.</summary>
public sealed class BrimCameraControllerTests : HostTest
{
    private static Camera NewControlledCamera(string name)
    {
        // The camera goes on first, because the controller looks for one as it is added and logs
        // an error if it finds none.
        var o = new SceneObject(name);
        var camera = o.AddComponent<Camera>();
        o.AddComponent<BrimCameraController>();
        return camera;
    }

    /// <summary>
    /// First row: 1920 / 100 = 19.2 units high, half of which, 9.6, is the orthographic size; the
    /// width is 19.2 × 1080 / 1920 = 10.8.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 19.2f, 9.6f, 10.8f)]
    [InlineData(750, 1334, 13.34f, 6.67f, 7.5f)]
    public void The_camera_is_sized_from_the_screen_height_when_the_controller_is_created(
        int width, int height, float heightSize, float orthographicSize, float widthSize)
    {
        Screen.SetSize(width, height);

        var camera = NewControlledCamera("Main Camera");

        Assert.Same(camera, BrimCameraController.gameCamera);
        Assert.Equal(heightSize, BrimCameraController.cameraHeightSize);
        Assert.Equal(orthographicSize, camera.OrthographicSize);
        Assert.Equal(widthSize, BrimCameraController.cameraWidthSize, 5);
    }

    [Fact]
    public void A_later_controller_takes_over_and_a_change_of_screen_is_not_followed()
    {
        Screen.SetSize(1080, 1920);
        var first = NewControlledCamera("first");
        Screen.SetSize(750, 1334);
        var second = NewControlledCamera("second");
        Screen.SetSize(400, 300);

        Assert.Same(second, BrimCameraController.gameCamera);
        Assert.Equal(13.34f, BrimCameraController.cameraHeightSize);
        Assert.Equal(9.6f, first.OrthographicSize);

        // Acts on the static camera, the second one, and leaves the first enabled.
        BrimCameraController.DisableCamera();
        Assert.Equal((true, false), (first.Enabled, second.Enabled));
        BrimCameraController.EnableCamera();
        Assert.True(second.Enabled);
    }

    [Fact]
    public void A_controller_without_a_camera_says_so_and_leaves_no_camera_to_switch()
    {
        new SceneObject("no camera").AddComponent<BrimCameraController>();

        Assert.Null(BrimCameraController.gameCamera);
        Assert.Contains("needs a camera", Assert.Single(Engine.Log.Errors));
        // The test passes only if this call does not throw while no camera is recorded.
        BrimCameraController.EnableCamera();
    }
}
