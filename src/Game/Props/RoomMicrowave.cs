/*
 * Swaps the window's shared material on the player's collision enter and exit, and puts the unlit
 * one back on disable, so a microwave switched off while lit does not stay lit.
 */
namespace Upright.Game.Props;

/// <summary>A microwave whose window lights up while the bottle stands on it.</summary>
public sealed class RoomMicrowave : Component
{
    public MeshRenderer? microwaveMesh;
    public Material? microwaveOffMat;
    public Material? microwaveOnMat;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.CompareTag("Player")) SetLook(microwaveOnMat);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        if (collision.GameObject.CompareTag("Player")) SetLook(microwaveOffMat);
    }

    protected override void OnDisable() => SetLook(microwaveOffMat);

    private void SetLook(Material? look)
    {
        // A missing material leaves the current look in place instead of clearing the renderer's
        // material.
        if (microwaveMesh != null && look != null) microwaveMesh.sharedMaterial = look;
    }
}
