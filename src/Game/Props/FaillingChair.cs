/*
 * Tweens the chair's body to a tipped pose on the first touch by the player, then turns kinematic
 * off so that physics takes over. The inRotate flag blocks further touches, even after the tween
 * has ended, until OnDisable clears it and makes the body kinematic again.
 */
using System.Numerics;

namespace Upright.Game.Props;

/// <summary>A chair that tips over when the bottle lands on it, then falls under gravity.</summary>
public sealed class FaillingChair : Component
{
    /// <summary>Degrees about z.</summary>
    public float rotation = 45f;
    public float time = 1f;

    public Rigidbody? rBody;
    public bool inRotate;
    public Tween? tweener;

    protected override void Awake() =>
        rBody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"{this}: the chair needs a Rigidbody");

    protected override void OnCollisionEnter(Collision collision)
    {
        if (inRotate || !collision.GameObject.CompareTag("Player")) return;
        inRotate = true;
        var body = rBody!;
        // An absolute rotation, not a turn added to the current one: 45 degrees becomes about
        // 0.785 radians about z.
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rotation * MathF.PI / 180f);
        tweener = Scene.Tweens.To(() => body.Rotation, body.MoveRotation, target, time)
            .SetLink(GameObject)
            .OnComplete(() =>
            {
                tweener = null;
                body.IsKinematic = false;
            });
    }

    protected override void OnDisable()
    {
        tweener?.Kill();
        tweener = null;
        inRotate = false;
        if (rBody != null) rBody.IsKinematic = true;
    }
}
