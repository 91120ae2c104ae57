namespace Brim.Engine;

/// <summary>The properties a clip's curves can drive on an object.</summary>
public enum AnimatedProperty
{
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,

    /// <summary>The rotation about z, in degrees; x and y are left at zero.</summary>
    LocalEulerZ,

    /// <summary>A channel of the colour of the object's graphic.</summary>
    ColorR,
    ColorG,
    ColorB,
    ColorA,

    CanvasGroupAlpha,
    AnchoredPositionX,
    AnchoredPositionY,
}
