/*
 * Feeds SlidingMover the y range and timing, so the base class can run the slide through localY.
 */
using System.Numerics;

namespace Upright.Game.Props;

/// <summary>A shelf that slides up and down, carrying what stands on it.</summary>
public sealed class VerticalMover : SlidingMover
{
    public readonly Mode mode = Mode.VerticalMove;

    public float minY = -0.5f;
    public float maxY = 0.5f;
    public float timeAnim = 3f;
    public float timeAnimRndBias = 0.5f;

    public float localY;

    protected override float From => minY;
    protected override float To => maxY;
    protected override float Duration => timeAnim;
    protected override float Bias => timeAnimRndBias;
    protected override float Local { get => localY; set => localY = value; }
    /// <summary>
    /// Added to the parent's position: a localY of -0.5 puts the body half a unit below it.
    /// </summary>
    protected override Vector3 Offset(float local) => new(0, local, 0);
}
