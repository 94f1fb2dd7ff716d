namespace Upright.Game.Props;

/// <summary>Plays animation triggers when anything at all comes into the object's trigger or leaves it.</summary>
public sealed class TriggerAnimator : Component
{
    public Animator? animator;
    public string animTrigOnCollide = "onCollide";
    public string animTrigOnLeave = "onLeave";
    public string animTrigOnDisable = "onDisable";

    protected override void OnTriggerEnter(Collider other) => animator?.SetTrigger(animTrigOnCollide);

    protected override void OnTriggerExit(Collider other) => animator?.SetTrigger(animTrigOnLeave);

    protected override void OnDisable()
    {
        if (animator is { IsDestroyed: false } a) a.SetTrigger(animTrigOnDisable);
    }
}
