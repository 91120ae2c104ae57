using System.Numerics;
using Brim.Engine;

namespace Brim.Host.Content;

/// <summary>A spinning loader: turns about its own z axis by <see cref="rotateSpeed"/> degrees per second.</summary>
public class LoaderRotation : ScriptComponent
{
    public float rotateSpeed;

    // Adding to the z angle of the (z, then x, then y) angles is a turn about the local z axis applied first.
    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotateSpeed * Time.DeltaTime * (MathF.PI / 180f));
}
