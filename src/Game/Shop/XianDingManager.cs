namespace Upright.Game.Shop;

/// <summary>
/// The limited-skin panel of the main menu: shows the offered locked bottle each time it is switched on; its button
/// plays a rewarded video, dresses the playing bottle in that skin and starts the level at once.
/// </summary>
public sealed class XianDingManager : Component
{
    public const float PreviewScale = 0.9f;

    public Transform? parentRoot;
    public BottlesSettings? bottlesSettings;

    /// <summary>Authored with the panel; nothing reads them.</summary>
    public Image? image;
    public List<Sprite> skinSprites = [];

    [NonSerialized] public GameObject? modelObj;
    [NonSerialized] public BottleData? tryBottle;
    [NonSerialized] public System.Numerics.Vector3 tempScale;

    protected override void OnEnable() => SetSkinInfo();

    public void SetSkinInfo()
    {
        if (parentRoot == null) return;
        SkinOffer.Clear(Scene, parentRoot);
        if (SkinOffer.Choose(bottlesSettings, GameData.Instance) is not { } row) return;
        tryBottle = row;
        (modelObj, tempScale) = SkinOffer.Show(Scene, parentRoot, row);
        modelObj.Transform.LocalScale = tempScale * PreviewScale;
    }

    public void UseXianDingPiFu()
    {
        Log.Error("使用了限定皮肤：         " + tryBottle);
        AdsManagerInfo.Instance?.PlayAdsVideo(() =>
        {
            // No offer to wear: the video changes nothing rather than start a run in a skin that is not there.
            if (tryBottle == null) return;
            BottleControl.Instance?.TryBottleSkin(tryBottle);
            GameManager.Instance?.StartGame();
        });
    }
}
