namespace Upright.Game.Props;

/// <summary>A lamp that switches on when the bottle touches it, and off again with the room.</summary>
public sealed class RoomLamp : Component
{
    public const string LightOnSound = "light_on";

    public Light? lampLight;
    public MeshRenderer? lampMesh;
    public Material? lampOffMat;
    public Material? lampOnMat;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("Player") || lampLight == null || lampLight.Enabled) return;
        lampLight.Enabled = true;
        if (lampMesh != null) lampMesh.sharedMaterial = lampOnMat;
        Scene.Audio.Play(LightOnSound);
    }

    protected override void OnDisable()
    {
        if (lampLight != null) lampLight.Enabled = false;
        if (lampMesh != null) lampMesh.sharedMaterial = lampOffMat;
    }
}
