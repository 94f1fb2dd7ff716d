/*
 * Relays the player's collisions and its own switching off to an animator as named triggers,
 * keeping no state of its own.
 */
namespace Upright.Game.Props;

/// <summary>Plays animation triggers when the bottle touches the object and when it leaves it.</summary>
public sealed class ColliderAnimator : Component
{
    public Animator? animator;
    public string animTrigOnCollide = "onCollide";
    public string animTrigOnLeave = "onLeave";
    public string animTrigOnDisable = "onDisable";

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("Player")) animator?.SetTrigger(animTrigOnCollide);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject.CompareTag("Player")) animator?.SetTrigger(animTrigOnLeave);
    }

    protected override void OnDisable()
    {
        // An animator destroyed before this hook runs is skipped; a plain ?. would only catch a
        // null reference.
        if (animator is { IsDestroyed: false } a) a.SetTrigger(animTrigOnDisable);
    }
}
