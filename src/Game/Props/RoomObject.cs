namespace Upright.Game.Props;

/// <summary>Marks a piece of furniture with its start, end and top; for the designers, nothing reads it at run time.</summary>
public sealed class RoomObject : Component
{
    public Transform? startPoint;
    public Transform? endPoint;
    public Transform? topPoint;
}
