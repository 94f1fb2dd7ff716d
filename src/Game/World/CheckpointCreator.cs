
namespace Upright.Game.World;

/// <summary>Puts the checkpoint marker into its room as the room is cloned, before the builder places it.</summary>
public sealed class CheckpointCreator : Component
{
    public RoomDef? room;

    protected override void Awake()
    {
        var template = WorldControl.Instance?.CheckpointTemplate;
        if (room == null || template == null) return;
        room.AddCheckpoint(template);
    }
}
