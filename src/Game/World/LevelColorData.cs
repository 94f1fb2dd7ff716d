
namespace Upright.Game.World;

/// <summary>The colour table: level n is tinted with entry n mod its length.</summary>
public sealed class LevelColorData : DataAsset
{
    public LevelColor[] configColors = [new()];

    /// <summary>The entry for a level; negative numbers wrap the same way.</summary>
    public LevelColor ForLevel(int level)
    {
        var n = configColors.Length;
        return configColors[((level % n) + n) % n];
    }
}
