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
            Between(r, offsetFrom.X, offsetTo.X),
            Between(r, offsetFrom.Y, offsetTo.Y),
            Between(r, offsetFrom.Z, offsetTo.Z));
        Transform.Position += offset;
    }

    // Either end may be the larger one; the generator's range wants the smaller first.
    private static float Between(GameRandom r, float a, float b) => a <= b ? r.Range(a, b) : r.Range(b, a);
}
