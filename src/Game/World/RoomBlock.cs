
namespace Upright.Game.World;

/// <summary>Tints its room's wall and floor with the current level's colours.</summary>
public sealed class RoomBlock : Component
{
    public MeshRenderer? wallRender;
    public MeshRenderer? floorRender;

    [NonSerialized] public GameManager? manager;

    protected override void Start()
    {
        manager = GameManager.Instance;
        ApplyRoomColors();
    }

    // The first activation comes before the first frame, while the manager is still unknown.
    protected override void OnEnable() => ApplyRoomColors();

    public void ApplyRoomColors()
    {
        if (manager == null) return;
        var table = manager.levelColors;
        if (table == null || table.configColors.Length == 0) return;
        var colors = table.ForLevel(GameData.Instance.CurrentLevel);
        // Each renderer carries its own colour, so tinting one clone leaves the template and the other rooms alone.
        if (wallRender != null) wallRender.color = colors.wallColor;
        if (floorRender != null) floorRender.color = colors.floorColor;
    }
}
