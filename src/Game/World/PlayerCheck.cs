
namespace Upright.Game.World;

internal static class PlayerCheck
{
    public const string PlayerTag = "Player";

    /// <summary>The bottle's collider, or a collider on one of its children (the skin model's).</summary>
    public static bool IsPlayer(Collider other) =>
        other.GameObject.CompareTag(PlayerTag) || (other.AttachedRigidbody?.GameObject.CompareTag(PlayerTag) ?? false);
}
