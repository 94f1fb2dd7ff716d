namespace Upright.Engine;

/// <summary>The scene's rigid-body world.</summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(Scene scene) => Scene = scene;
    public Scene Scene { get; }

    /// <summary>Advance one fixed step; poses are copied to transforms and callbacks delivered afterwards.</summary>
    internal void Step(float dt) { }
    internal void DispatchCallbacks() { }
    internal void OnObjectDestroyed(GameObject go) { }
}
