namespace Upright.Game.Props;

/// <summary>A sound when the bottle touches the object (a landing on furniture).</summary>
public sealed class ColliderSound : Component
{
    public string soundOnCollide = "";

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("Player") && soundOnCollide.Length > 0) Scene.Audio.Play(soundOnCollide);
    }
}
