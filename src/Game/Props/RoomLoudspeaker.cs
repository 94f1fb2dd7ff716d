namespace Upright.Game.Props;

/// <summary>A loudspeaker that thumps and plays one of the game's loudspeaker tunes when the bottle touches it.</summary>
public sealed class RoomLoudspeaker : Component
{
    public const string Trigger = "Loudspeaker";

    public Animator? thisAnimator;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Player")) return;
        thisAnimator?.SetTrigger(Trigger);
        GameManager.Instance?.PlayLoudspeaker();
    }
}
