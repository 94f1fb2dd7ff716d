namespace Upright.Game.World;

/// <summary>One random level: indices into the pool of random rooms, first room first.</summary>
public sealed class RandomLevel
{
    public int[] roomsIndexes = [];

    public RandomLevel() { }

    public RandomLevel(params int[] indexes) => roomsIndexes = indexes;
}
