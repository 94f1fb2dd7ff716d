namespace Upright.Game.Props;

/// <summary>A loose object's sound when it first hits the floor; once until the object is switched off and on.</summary>
public sealed class GroundCollisionSound : Component
{
    public string soundName = "";
    public bool collided;

    private int groundLayer;

    protected override void Awake() => groundLayer = Layers.NameToLayer("Ground");

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collided || collision.GameObject.Layer != groundLayer) return;
        Scene.Audio.PlayAt(soundName, Transform);
        collided = true;
    }

    protected override void OnDisable() => collided = false;
}
