namespace Upright.Game.Props;

/// <summary>A sound when the bottle comes into the object's trigger.</summary>
public sealed class TriggerSound : Component
{
    public string soundOnTrigger = "";

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Player") && soundOnTrigger.Length > 0) Scene.Audio.Play(soundOnTrigger);
    }
}
