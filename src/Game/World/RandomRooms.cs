
namespace Upright.Game.World;

/// <summary>The pool of room templates that random levels and limit mode draw from.</summary>
public sealed class RandomRooms : DataAsset
{
    public List<ObjectTemplate> rooms = [];
}
