using System.Numerics;

namespace Brim.Engine;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas's scale factor.</summary>
public enum ScaleMode
{
    /// <summary>A fixed scale factor: UI units stay the same number of pixels whatever the screen size.</summary>
    ConstantPixelSize,
    /// <summary>The scale follows the screen's size relative to a reference resolution.</summary>
    ScaleWithScreenSize,
}

/// <summary>How a screen whose aspect differs from the reference resolution is matched.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width and matching the height (logarithmically) by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The canvas is never smaller than the reference resolution.</summary>
    Expand,
    /// <summary>The canvas is never larger than the reference resolution.</summary>
    Shrink,
}

/// <summary>Sets the scale factor of the canvas on the same object from the screen size.</summary>
public sealed class CanvasScaler : UIBehaviour
{
    [SerializeField] private ScaleMode uiScaleMode = ScaleMode.ConstantPixelSize;
    [SerializeField] private Vector2 referenceResolution = new(800f, 600f);
    [SerializeField] private ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SerializeField] private float matchWidthOrHeight;
    [SerializeField] private float scaleFactor = 1f;

    public ScaleMode UiScaleMode { get => uiScaleMode; set => Set(ref uiScaleMode, value); }

    public Vector2 ReferenceResolution { get => referenceResolution; set => Set(ref referenceResolution, value); }

    public ScreenMatchMode ScreenMatchMode { get => screenMatchMode; set => Set(ref screenMatchMode, value); }

    /// <summary>0 matches the width, 1 the height; in between blends the two.</summary>
    public float MatchWidthOrHeight { get => matchWidthOrHeight; set => Set(ref matchWidthOrHeight, Math.Clamp(value, 0f, 1f)); }

    /// <summary>The scale factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get => scaleFactor; set => Set(ref scaleFactor, value); }

    /// <summary>The canvas's scale factor for a screen of the given size in pixels.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        var widthRatio = screenWidth / referenceResolution.X;
        var heightRatio = screenHeight / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(widthRatio, heightRatio),
            ScreenMatchMode.Shrink => MathF.Max(widthRatio, heightRatio),
            // Blending the logarithms keeps a screen twice as wide and half as high at a scale of 1 when matched halfway.
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(widthRatio), MathF.Log2(heightRatio), Math.Clamp(matchWidthOrHeight, 0f, 1f))),
        };
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void OnDisable() => Refresh();

    // Being destroyed it still counts until it is removed, so the canvas cannot fit itself now: its kept rectangle is
    // dropped instead, and the next read fits it without this scaler.
    protected internal override void OnDestroy() => RectTransform.InvalidateWorld();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Refresh();
    }

    private void Refresh()
    {
        if (!IsAlive(this) || GetComponent<Canvas>() is not { } canvas) return;
        canvas.SyncWithScreen();
    }
}
