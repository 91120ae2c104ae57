using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// Hit-tests the graphics of the canvas on its object for the event system, topmost first. A graphic counts when
/// <see cref="Graphic.Raycast"/> accepts the point: it is a raycast target, inside every mask above it, and under
/// no canvas group that stops raycasts. A canvas nested in this one is left to its own raycaster.
/// </summary>
public sealed class GraphicRaycaster : UIBehaviour
{
    private static readonly List<GraphicRaycaster> Live = new();

    [SerializeField] private bool ignoreReversedGraphics = true;

    /// <summary>Graphics seen from behind (mirrored by a negative scale or turned around) cannot be hit.</summary>
    public bool IgnoreReversedGraphics { get => ignoreReversedGraphics; set => ignoreReversedGraphics = value; }

    internal static IReadOnlyList<GraphicRaycaster> All => Live;

    /// <summary>The topmost graphic of this raycaster's canvas under the screen point (bottom-left origin, y up).</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is null || !canvas.IsActiveAndEnabled) return default;
        var root = canvas.RootCanvas;
        var graphics = root.GraphicsInDrawOrder;
        for (var i = graphics.Count - 1; i >= 0; i--)
        {
            var g = graphics[i];
            if (!ReferenceEquals(g.Canvas, canvas)) continue;
            if (ignoreReversedGraphics && IsReversed(g)) continue;
            if (g.Raycast(screenPoint)) return new RaycastResult(g, this, screenPoint, root.DrawOrder, g.Depth);
        }
        return default;
    }

    protected internal override void OnEnable()
    {
        Live.Add(this);
        if (started) _ = EventSystem.Current;
    }

    // Not at the first enabling: an event system placed in the same scene may be enabled after this raycaster.
    protected internal override void Start() => _ = EventSystem.Current;

    protected internal override void OnDisable() => Live.Remove(this);

    private static bool IsReversed(Graphic g)
    {
        var m = g.Transform.LocalToWorldMatrix;
        // The rectangle's normal in world space: its facing is the sign of the z of x-axis × y-axis.
        return m.M11 * m.M22 - m.M12 * m.M21 < 0f;
    }
}
