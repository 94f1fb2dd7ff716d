namespace Upright.Game.Props;

/// <summary>On the bottle: a toaster's trigger launches it like a tap, counted as a first kick.</summary>
public sealed class ToasterKick : Component
{
    public BottleControl? bottle;

    protected override void Awake() => bottle ??= GetComponentInParent<BottleControl>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (bottle == null || !other.GameObject.CompareTag("Toaster")) return;
        bottle.ResetJumps();
        bottle.Kick();
    }
}
