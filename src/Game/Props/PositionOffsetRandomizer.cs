using System.Numerics;

namespace Upright.Game.Props;

/// <summary>Moves a piece by a random offset when the room is made, so that repeated rooms differ.</summary>
public sealed class PositionOffsetRandomizer : Component
{
    public Vector3 offsetFrom;
    public Vector3 offsetTo;

    protected override void Awake()
    {
        var r = Scene.Random;
        var offset = new Vector3(
            r.Range(offsetFrom.X, offsetTo.X),
            r.Range(offsetFrom.Y, offsetTo.Y),
            r.Range(offsetFrom.Z, offsetTo.Z));
        Transform.Position += offset;
    }
}
