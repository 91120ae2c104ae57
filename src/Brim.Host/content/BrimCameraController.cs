using Brim.Engine;

namespace Brim.Host.Content;

/// <summary>
/// Sizes the game's orthographic camera when created, so that one world unit spans 100 screen pixels vertically,
/// and publishes the camera and the view's size in world units. The latest controller created wins; a later change
/// of the screen size is not followed.
/// </summary>
public class BrimCameraController : ScriptComponent
{
    private const float PixelsPerUnit = 100f;

    public static Camera? gameCamera { get; private set; }

    /// <summary>The view's full height in world units.</summary>
    public static float cameraHeightSize { get; private set; }

    /// <summary>The view's full width in world units.</summary>
    public static float cameraWidthSize { get; private set; }

    public static void EnableCamera() => SetCameraOn(true);

    public static void DisableCamera() => SetCameraOn(false);

    protected override void Awake()
    {
        gameCamera = SceneObject.GetComponent<Camera>();
        if (gameCamera is null)
        {
            EngineLog.Error($"BrimCameraController on '{Name}' needs a camera on the same object; nothing is sized.");
            return;
        }
        SetCameraSize(gameCamera);
    }

    private static void SetCameraSize(Camera camera)
    {
        float height = Screen.Height;
        float width = Screen.Width;
        cameraHeightSize = height / PixelsPerUnit;
        camera.OrthographicSize = cameraHeightSize * 0.5f;
        cameraWidthSize = cameraHeightSize / (height / width);
    }

    private static void SetCameraOn(bool on)
    {
        if (gameCamera is not null) gameCamera.Enabled = on;
    }
}
