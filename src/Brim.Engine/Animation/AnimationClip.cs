using System.Numerics;

namespace Brim.Engine;

/// <summary>
/// Curves over time, each bound to a property of the animated object or of a descendant named by a relative path
/// ("" for the object itself, "Panel/Icon" for a grandchild).
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly List<AnimationBinding> _bindings = new();

    public AnimationClip(string name = "Clip") => Name = name;

    /// <summary>Whether playing the clip past its end starts it again.</summary>
    public bool IsLooping { get; set; }

    /// <summary>The time of the latest key of any curve.</summary>
    public float Length { get; private set; }

    public IReadOnlyList<AnimationBinding> Bindings => _bindings;

    /// <summary>Drives a property with a curve, replacing a curve bound to the same path and property.</summary>
    public void SetCurve(string relativePath, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        ArgumentNullException.ThrowIfNull(curve);
        _bindings.RemoveAll(b => b.Path == relativePath && b.Property == property);
        _bindings.Add(new AnimationBinding(relativePath, property, curve));
        Length = _bindings.Max(b => b.Curve.Length);
    }

    /// <summary>Sets every bound property under <paramref name="root"/> to its curve's value at <paramref name="time"/>; missing objects are skipped.</summary>
    public void SampleAnimation(Transform root, float time)
    {
        foreach (var binding in _bindings)
        {
            var target = binding.Path.Length == 0 ? root : root.Find(binding.Path);
            if (target is not null) Apply(target, binding.Property, binding.Curve.Evaluate(time));
        }
    }

    private static void Apply(Transform target, AnimatedProperty property, float value)
    {
        switch (property)
        {
            case AnimatedProperty.LocalPositionX: target.LocalPosition = target.LocalPosition with { X = value }; break;
            case AnimatedProperty.LocalPositionY: target.LocalPosition = target.LocalPosition with { Y = value }; break;
            case AnimatedProperty.LocalPositionZ: target.LocalPosition = target.LocalPosition with { Z = value }; break;
            case AnimatedProperty.LocalScaleX: target.LocalScale = target.LocalScale with { X = value }; break;
            case AnimatedProperty.LocalScaleY: target.LocalScale = target.LocalScale with { Y = value }; break;
            case AnimatedProperty.LocalScaleZ: target.LocalScale = target.LocalScale with { Z = value }; break;
            case AnimatedProperty.LocalEulerZ:
                target.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
                break;
            case AnimatedProperty.ColorR or AnimatedProperty.ColorG or AnimatedProperty.ColorB or AnimatedProperty.ColorA:
                if (target.SceneObject.GetComponent<Graphic>() is { } graphic) graphic.Color = WithChannel(graphic.Color, property, value);
                break;
            case AnimatedProperty.CanvasGroupAlpha:
                if (target.SceneObject.GetComponent<CanvasGroup>() is { } group) group.Alpha = value;
                break;
            case AnimatedProperty.AnchoredPositionX or AnimatedProperty.AnchoredPositionY:
                if (target is RectTransform rect)
                {
                    rect.AnchoredPosition = property == AnimatedProperty.AnchoredPositionX
                        ? rect.AnchoredPosition with { X = value }
                        : rect.AnchoredPosition with { Y = value };
                }
                break;
        }
    }

    private static Color WithChannel(Color c, AnimatedProperty channel, float value) => channel switch
    {
        AnimatedProperty.ColorR => c with { R = value },
        AnimatedProperty.ColorG => c with { G = value },
        AnimatedProperty.ColorB => c with { B = value },
        _ => c with { A = value },
    };
}

/// <summary>One curve of a clip and the property it drives.</summary>
public sealed record AnimationBinding(string Path, AnimatedProperty Property, AnimationCurve Curve);
