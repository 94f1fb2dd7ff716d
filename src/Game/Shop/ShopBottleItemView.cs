using System.Globalization;
using System.Numerics;

namespace Upright.Game.Shop;

/// <summary>
/// One bottle tile of the shop: its model, the selection border, the lock, the Instagram and VIP icons and, for a
/// video bottle, the videos still to watch. A tap on it goes to the page that made it.
/// </summary>
public sealed class ShopBottleItemView : Component, IPointerClickHandler
{
    public Image? borderImage;
    public Image? instaIconImage;
    public Image? vipIconImage;
    public GameObject? adsCountRoot;
    public Text? adsCountText;
    public Transform? modelRoot;
    public BottlesSettings? bottlesSettings;
    public GameObject? lockImage;

    [NonSerialized] public Action<BottleData>? onClick;

    private BottleData? bottleData;
    private GameObject? modelObj;
    private EBottleType modelType;

    public BottleData? BottleData => bottleData;

    /// <summary>The tile's clone of its bottle, or null.</summary>
    public GameObject? Model => modelObj;

    /// <summary>Shows a row; the model is made again only for another bottle, or when there is none yet.</summary>
    public void Init(BottleData row)
    {
        var rebuild = modelObj == null || modelType != row.bottleType;
        bottleData = row;
        UpdateView(rebuild);
    }

    /// <summary>Every mark of the tile from the profile; the model too when asked.</summary>
    public void UpdateView(bool createModel)
    {
        var row = bottleData;
        if (row == null) return;
        if (createModel) CreateModel(row.bottleType);
        var profile = GameData.Instance;
        if (row.groupType == EBottleGroupType.Premium) vipIconImage?.GameObject.SetActive(true);
        var unlocked = profile.IsBottleUnlocked(row.bottleType);
        if (row.groupType == EBottleGroupType.ForAds)
        {
            adsCountRoot?.SetActive(!unlocked);
            if (adsCountText != null)
            {
                var left = Constants.SHP_ADS_COUNT_FOR_UNLOCK - (profile.GetBottleStateData(row.bottleType)?.adsShowed ?? 0);
                adsCountText.text = "x" + left.ToString(CultureInfo.InvariantCulture);
            }
        }
        borderImage?.GameObject.SetActive(row.bottleType == profile.CurrentBottle);
        instaIconImage?.GameObject.SetActive(row.isInstagram && !unlocked);
        SetIsUnlocked(unlocked);
    }

    /// <summary>Replaces the model with a clone of that bottle on the layer the tile's view draws; none without a row.</summary>
    public void CreateModel(EBottleType type)
    {
        if (modelObj != null)
        {
            modelObj.SetActive(false);
            Scene.Destroy(modelObj);
            modelObj = null;
        }
        var row = bottlesSettings?.GetBottleData(type);
        if (row == null || modelRoot == null) return;
        modelObj = Scene.Instantiate(row.bottleTemplate, modelRoot);
        modelObj.Transform.LocalPosition = Vector3.Zero;
        modelType = type;
        TreeWalk.SetLayerRecursively(modelObj, Layers.UI);
    }

    /// <summary>The lock shows on a locked bottle, never on the default one nor on a VIP one.</summary>
    public void SetIsUnlocked(bool isUnlocked)
    {
        var row = bottleData;
        if (row == null || row.bottleType == EBottleType.BottleDefault) return;
        lockImage?.SetActive(!isUnlocked && row.groupType != EBottleGroupType.Premium);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (bottleData != null) onClick?.Invoke(bottleData);
    }
}
