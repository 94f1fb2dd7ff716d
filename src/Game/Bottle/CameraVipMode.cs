
namespace Upright.Game.Bottle;

/// <summary>Switches between the standard and the VIP camera object; for a scene binding.</summary>
public sealed class CameraVipMode : Component
{
    public GameObject? standardCamera;
    public GameObject? vipCamera;

    public void UpdateCameraSettings(bool vipModeEnabled)
    {
        standardCamera?.SetActive(!vipModeEnabled);
        vipCamera?.SetActive(vipModeEnabled);
    }
}
