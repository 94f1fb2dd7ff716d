using System.Numerics;

namespace Upright.Game.World;

/// <summary>
/// The root of a room block: the marker points the world builder lines rooms up by, where the bottle may start
/// or be revived, and where the finish goes. Room roots stay unrotated and unscaled, and the start and end points
/// are direct children of the root, so local offsets of those points are world offsets.
/// </summary>
public sealed class RoomDef : Component
{
    public Transform startPoint = null!;
    public Transform endPoint = null!;
    public Transform? spawnPoint;
    public Transform? finishPos;
    public Transform[]? savePoints;
    public bool canBeSpawnRoom;
    public bool canBeLastRoom;

    [NonSerialized] public Transform? checkpoint;

    /// <summary>World position of the spawn point; a room without one answers with its start point.</summary>
    public Vector3 SpawnPointPos => spawnPoint != null ? spawnPoint.Position : Transform.Position + startPoint.LocalPosition;

    public Vector3 EndPointPos => Transform.Position + endPoint.LocalPosition;

    public Vector3 EndPointLocalPos => endPoint.LocalPosition;

    public Vector3 StartPointLocalPos => startPoint.LocalPosition;

    /// <summary>Moves the root so that the start point lands on <paramref name="stickPosition"/>; rotation stays.</summary>
    public void PlaceOnPosition(Vector3 stickPosition) => Transform.Position = stickPosition - startPoint.LocalPosition;

    public void ShowSpawnPoint() => spawnPoint?.GameObject.SetActive(true);

    public void HideSpawnPoint() => spawnPoint?.GameObject.SetActive(false);

    /// <summary>Clones the marker under the spawn point once; it stands at the spawn x on the room's y = 0, z = 0 line.</summary>
    public void AddCheckpoint(ObjectTemplate checkpointTemplate)
    {
        if (checkpoint != null || spawnPoint == null) return;
        var marker = Scene.Instantiate(checkpointTemplate, spawnPoint).Transform;
        var s = spawnPoint.LocalPosition;
        marker.LocalPosition = new Vector3(0, -s.Y, -s.Z);
        checkpoint = marker;
    }
}
