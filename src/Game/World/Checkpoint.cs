
namespace Upright.Game.World;

/// <summary>The marker at a room's spawn point: plays its "Use" animation when the bottle passes.</summary>
public sealed class Checkpoint : Component
{
    public const string UseTrigger = "Use";

    public Animator? thisAnimator;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerCheck.IsPlayer(other)) return;
        thisAnimator?.SetTrigger(UseTrigger);
    }
}
