using System.Numerics;

namespace Upright.Game.Props;

/// <summary>Spins the object about its own forward (z) axis, <see cref="angle"/> degrees a second of game time.</summary>
public sealed class ObjectRotate : Component
{
    public float angle;

    protected override void Update()
    {
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Time.DeltaTime * MathF.PI / 180f);
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * step);
    }
}
