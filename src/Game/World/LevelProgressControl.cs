namespace Upright.Game.World;

/// <summary>How much of the level the bottle has covered, from 0 to 1; shared by the run and the screens.</summary>
public sealed class LevelProgressControl
{
    public int CurrentLevel;
    public float CurrentProgressNormalized;
    public float DistanceRequired;

    /// <summary>Called when a run starts, after the world is built.</summary>
    public void Init()
    {
        CurrentLevel = GameData.Instance.CurrentLevel;
        var rooms = WorldControl.Instance?.Rooms;
        DistanceRequired = rooms != null && rooms.Count >= 3
            ? rooms[^2].EndPointPos.X - rooms[1].SpawnPointPos.X
            : 0f;
        CurrentProgressNormalized = 0f;
    }

    public void UpdateDistance(float distanceNow)
    {
        // A level with no length counts as covered rather than dividing by zero.
        var p = DistanceRequired > 0 ? distanceNow / DistanceRequired : distanceNow > 0 ? 1f : 0f;
        CurrentProgressNormalized = Math.Clamp(p, 0f, 1f);
    }

    /// <summary>Whole percent as the result screens show it (0.999 reads 99).</summary>
    public int Percent => (int)(CurrentProgressNormalized * 100f);
}
