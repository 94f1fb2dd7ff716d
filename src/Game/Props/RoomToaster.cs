using System.Collections;
using System.Numerics;

namespace Upright.Game.Props;

/// <summary>A toaster that pops its two toasts when the bottle comes in; the bottle's own kick does the launch.</summary>
public sealed class RoomToaster : Component
{
    public Rigidbody? firstToast;
    public Rigidbody? secondToast;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.GameObject.CompareTag("Player")) return;
        // Every entry pops again, even while the last pop is in the air.
        StartCoroutine(Pop());
    }

    private IEnumerator Pop()
    {
        foreach (var toast in Toasts())
        {
            toast.IsKinematic = false;
            toast.AddForce(new Vector3(0, 5, 0), ForceMode.Impulse);
            toast.AddTorque(new Vector3(-0.01f, 0, 0), ForceMode.Impulse);
        }
        yield return null;
        var layer = Layers.NameToLayer("Default");
        foreach (var toast in Toasts()) toast.GameObject.Layer = layer;
    }

    protected override void OnDisable()
    {
        var layer = Layers.NameToLayer("IgnoreCollision");
        foreach (var toast in Toasts())
        {
            toast.IsKinematic = true;
            toast.GameObject.Layer = layer;
        }
    }

    private IEnumerable<Rigidbody> Toasts()
    {
        if (firstToast is { IsDestroyed: false } a) yield return a;
        if (secondToast is { IsDestroyed: false } b) yield return b;
    }
}
