namespace Upright.Game.Props;

/// <summary>
/// Base of the shelf movers and the cleaner. A shelf group calls <see cref="Init"/> on the one it picks; the
/// activation hooks are the kinds' own.
/// </summary>
public abstract class GenericInteractive : Component
{
    public enum Mode { Static = 0, HorizontalMove = 1, VerticalMove = 2, BreakRight = 3 }

    public virtual void Init() { }

    protected override void OnEnable() { }

    protected override void OnDisable() { }

    /// <summary>The mover's own body, which must be there for it to move.</summary>
    protected Rigidbody FindBody() =>
        GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{this}: a mover needs a Rigidbody on its object");

    /// <summary>Where the mover's parent is in the world (the room for a mover at its root).</summary>
    protected System.Numerics.Vector3 ParentPosition => Transform.Parent?.Position ?? System.Numerics.Vector3.Zero;
}
