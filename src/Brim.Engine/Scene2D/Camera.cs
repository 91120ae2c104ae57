using System.Numerics;
using Brim.Engine.Rendering;

namespace Brim.Engine;

/// <summary>
/// An orthographic camera centred on its transform. While it is enabled on an active object it draws each frame:
/// first its background over the whole screen, then every active sprite renderer (see <see cref="SpriteRenderer"/>
/// for their order). Cameras draw below every canvas, in order of <see cref="Depth"/> (see <see cref="DrawOrders"/>).
/// </summary>
public sealed class Camera : ScriptComponent, IDrawContributor
{
    [SerializeField] private float orthographicSize = 5f;
    [SerializeField] private Color backgroundColor = Color.Black;
    [SerializeField] private float depth;

    /// <summary>Cameras of this engine only project orthographically.</summary>
    public bool Orthographic => true;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The orthographic size must be a positive, finite number of world units.");
            orthographicSize = value;
        }
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>Cameras with a higher depth draw over those with a lower one.</summary>
    public float Depth
    {
        get => depth;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "The depth must be a finite number.");
            if (depth == value) return;
            depth = value;
            EngineRuntime.Current.Rendering.OrderChanged();
        }
    }

    int IDrawContributor.DrawOrder => DrawOrders.ForCamera(depth);

    /// <summary>A world point's screen position in pixels (top-left origin, y down); z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Projection().ToScreen(world);

    /// <summary>The world point at a screen position (pixels, top-left origin, y down), <c>screen.Z</c> in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => Projection().ToWorld(screen);

    void IDrawContributor.Contribute(DrawList list)
    {
        var projection = Projection();
        var screen = new ScreenRect(0f, 0f, projection.ScreenWidth, projection.ScreenHeight);
        list.Sprite(Quad.FromRect(screen), null, default, backgroundColor);
        foreach (var renderer in EngineRuntime.Current.Sprites.InDrawOrder()) renderer.Draw(list, projection);
    }

    protected internal override void OnEnable() => EngineRuntime.Current.Rendering.Register(this);

    protected internal override void OnDisable() => EngineRuntime.Current.Rendering.Unregister(this);

    private OrthographicProjection Projection() =>
        new(Transform.Position, Transform.Rotation, orthographicSize, Screen.Width, Screen.Height);
}
