namespace Upright.Game.Shop;

/// <summary>
/// The skin-trial panel: shows the offered locked bottle, twice its size, each time it is switched on; its button
/// plays a rewarded video, dresses the playing bottle in that skin for the run and closes the panel.
/// </summary>
public sealed class SkinTryManager : Component
{
    public const float PreviewScale = 2f;

    public Transform? parentRoot;
    public BottlesSettings? bottlesSettings;

    [NonSerialized] public GameObject? modelObj;
    [NonSerialized] public BottleData? tryBottle;
    [NonSerialized] public System.Numerics.Vector3 tempScale;

    protected override void OnEnable()
    {
        if (parentRoot == null) return;
        SkinOffer.Clear(Scene, parentRoot);
        // With nothing left to offer the panel shows no preview and keeps its last offer.
        if (SkinOffer.Choose(bottlesSettings, GameData.Instance) is not { } row) return;
        tryBottle = row;
        (modelObj, tempScale) = SkinOffer.Show(Scene, parentRoot, row);
        modelObj.Transform.LocalScale = tempScale * PreviewScale;
    }

    public void TryCurrentBottle()
    {
        AdsManagerInfo.Instance?.PlayAdsVideo(() =>
        {
            if (tryBottle == null) return;
            BottleControl.Instance?.TryBottleSkin(tryBottle);
            GameObject.SetActive(false);
        });
    }
}
