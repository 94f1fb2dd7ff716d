
namespace Upright.Game.Bottle;

public sealed partial class BottleControl
{
    /// <summary>The fish of Bottle18's model, until that model is gone.</summary>
    private bool FishAnimPresent => fishAnim is { IsDestroyed: false };

    /// <summary>Rebuilds the visual model from the profile's selected skin; a skin without a row keeps the model there is.</summary>
    public void UpdateModel()
    {
        var row = bottlesSettings?.GetBottleData(GameData.Instance.CurrentBottle);
        if (row == null) return;
        for (var i = modelRoot.ChildCount - 1; i >= 0; i--) Scene.Destroy(modelRoot.GetChild(i).GameObject);
        var clone = Scene.Instantiate(row.bottleTemplate, modelRoot);
        if (row.bottleType == EBottleType.Bottle18) fishAnim = clone.GetComponentInChildren<Animator>();
    }

    /// <summary>Shows a skin for one run without selecting it; the next <see cref="UpdateModel"/> restores the selected one.</summary>
    public void TryBottleSkin(BottleData row)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (GameManager.Instance is { } gm) gm.isTry = true;
        if (modelRoot.ChildCount > 0) Scene.Destroy(modelRoot.GetChild(0).GameObject);
        Scene.Instantiate(row.bottleTemplate, modelRoot);
    }

    /// <summary>Whether a limited skin is still to be had: Bottle18, or one of the first nine NewBottle rows.</summary>
    public bool HaveXianDingSkin() => HaveXianDingSkin(GameData.Instance);

    internal bool HaveXianDingSkin(GameData profile)
    {
        if (!profile.IsBottleUnlocked(EBottleType.Bottle18)) return true;
        var seen = 0;
        foreach (var row in bottlesSettings.bottleList)
        {
            if (row.groupType != EBottleGroupType.NewBottle) continue;
            if (!profile.IsBottleUnlocked(row.bottleType) && !row.isInstagram) return true;
            if (++seen == BottlesSettings.LimitedSkinRows) break;
        }
        return false;
    }
}
