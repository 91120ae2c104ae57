using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// Maps world space to screen pixels for an orthographic camera: the camera's position lands on the screen's
/// centre, its local x axis points right and its y axis up, and one world unit spans
/// screen height / (2 × orthographic size) pixels. Screen y grows downwards; screen z is the distance in front of
/// the camera along its forward (z) axis.
/// </summary>
internal readonly struct OrthographicProjection
{
    private readonly Vector3 _eye;
    private readonly Quaternion _rotation;
    private readonly Quaternion _inverseRotation;
    private readonly Vector2 _centre;

    public OrthographicProjection(Vector3 eye, Quaternion rotation, float orthographicSize, int screenWidth, int screenHeight)
    {
        _eye = eye;
        _rotation = Quaternion.Normalize(rotation);
        _inverseRotation = Quaternion.Inverse(_rotation);
        _centre = new Vector2(screenWidth * 0.5f, screenHeight * 0.5f);
        PixelsPerUnit = screenHeight / (2f * orthographicSize);
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public float PixelsPerUnit { get; }

    public int ScreenWidth { get; }

    public int ScreenHeight { get; }

    public Vector3 ToScreen(Vector3 world)
    {
        var local = Vector3.Transform(world - _eye, _inverseRotation);
        return new Vector3(_centre.X + local.X * PixelsPerUnit, _centre.Y - local.Y * PixelsPerUnit, local.Z);
    }

    public Vector3 ToWorld(Vector3 screen)
    {
        var local = new Vector3((screen.X - _centre.X) / PixelsPerUnit, (_centre.Y - screen.Y) / PixelsPerUnit, screen.Z);
        return _eye + Vector3.Transform(local, _rotation);
    }
}
