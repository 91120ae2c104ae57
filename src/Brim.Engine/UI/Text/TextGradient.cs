using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// A colour gradient over the text on the same object: each glyph is tinted by its place along the gradient's
/// direction, from <see cref="Color1"/> where the text begins in that direction to <see cref="Color2"/> where it ends.
/// The tint multiplies the glyph's own colour (white text shows the gradient's colours as they are).
/// </summary>
public sealed class TextGradient : UIBehaviour
{
    [SerializeField] private Color color1 = Color.White;
    [SerializeField] private Color color2 = Color.Black;
    [SerializeField] private float angle = -90f;

    public Color Color1 { get => color1; set => Set(ref color1, value); }

    public Color Color2 { get => color2; set => Set(ref color2, value); }

    /// <summary>
    /// The direction from <see cref="Color1"/> to <see cref="Color2"/> in degrees, counter-clockwise from the right:
    /// 0 runs left to right, 90 bottom to top, -90 (the default) top to bottom.
    /// </summary>
    public float Angle { get => angle; set => Set(ref angle, value); }

    internal Vector2 Direction
    {
        get
        {
            var radians = angle * MathF.PI / 180f;
            return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        }
    }

    /// <summary>The gradient's colour at a place from 0 (<see cref="Color1"/>) to 1 (<see cref="Color2"/>).</summary>
    public Color Evaluate(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(
            float.Lerp(color1.R, color2.R, t), float.Lerp(color1.G, color2.G, t),
            float.Lerp(color1.B, color2.B, t), float.Lerp(color1.A, color2.A, t));
    }

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        if (IsAlive(this)) RectTransform.MarkCanvasesDirty();
    }
}
