
namespace Upright.Game.Shop;

/// <summary>One row of the bottle catalogue: which skin, its model, its shop group.</summary>
public sealed class BottleData
{
    public EBottleType bottleType;

    /// <summary>The 3D model, cloned wherever the bottle is drawn. The catalogue refuses a row without one.</summary>
    public ObjectTemplate bottleTemplate = null!;

    public EBottleGroupType groupType;

    /// <summary>Never won by a random unlock; the game offers no way to unlock it.</summary>
    public bool isInstagram;

    public override string ToString() => $"{bottleType} ({groupType}{(isInstagram ? ", Instagram" : "")})";
}
