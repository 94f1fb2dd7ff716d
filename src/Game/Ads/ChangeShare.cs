
namespace Upright.Game.Ads;

/// <summary>Keeps the buy-no-ads button off every screen: it is removed as soon as it appears.</summary>
public sealed class ChangeShare : Component
{
    public GameObject? NoAdsButton;

    protected override void Update()
    {
        NoAdsButton = Scene.Find("NoAdsButton");
        if (NoAdsButton != null) Scene.Destroy(NoAdsButton);
    }
}
