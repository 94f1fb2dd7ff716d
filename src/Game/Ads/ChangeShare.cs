
namespace Upright.Game.Ads;

/// <summary>Keeps the buy-no-ads button off every screen: it is removed as soon as it appears.</summary>
public sealed class ChangeShare : Component
{
    public GameObject? NoAdsButton;

    // The scene's names as last seen with no button among them: nothing to look for until they change.
    private int clearAt = -1;

    protected override void Update()
    {
        if (Scene.NamesVersion == clearAt) return;
        NoAdsButton = Scene.Find("NoAdsButton");
        if (NoAdsButton != null) Scene.Destroy(NoAdsButton);
        else clearAt = Scene.NamesVersion;
    }
}
