namespace Upright.Engine;

public sealed class Rigidbody : Component
{
}
