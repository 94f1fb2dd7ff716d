/*
 * Supplies the x range, timing and offset to SlidingMover, whose yoyo tween writes localX and
 * moves the body.
 */
using System.Numerics;

namespace Upright.Game.Props;

/// <summary>A shelf that slides from side to side, carrying what stands on it.</summary>
public sealed class HorizontalMover : SlidingMover
{
    public readonly Mode mode = Mode.HorizontalMove;

    public float minX = -0.5f;
    public float maxX = 0.5f;
    public float timeAnim = 3f;
    /// <summary>
    /// Half-width of the random spread around timeAnim: with 3 and 1, each run draws a leg of 2 to
    /// 4 seconds.
    /// </summary>
    public float timeAnimRndBias = 1f;

    public float localX;

    protected override float From => minX;
    protected override float To => maxX;
    protected override float Duration => timeAnim;
    protected override float Bias => timeAnimRndBias;
    protected override float Local { get => localX; set => localX = value; }
    protected override Vector3 Offset(float local) => new(local, 0, 0);
}
