
namespace Upright.Game.World;

/// <summary>The wall and floor tint of one level.</summary>
public sealed class LevelColor
{
    public Color wallColor = new(0, 0, 1, 1);
    public Color floorColor = new(1, 1, 1, 1);
}
