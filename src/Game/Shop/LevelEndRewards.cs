namespace Upright.Game.Shop;

/// <summary>
/// The rule a won level and a declined second chance share: count the play and a key, then open the box
/// reward at the third key, else the egg reward on an even play count. Limit mode counts nothing.
/// </summary>
public static class LevelEndRewards
{
    /// <summary>True when a reward view opened; it hands over to the result when it closes.</summary>
    public static bool Open()
    {
        var gm = GameManager.Instance;
        if (gm is { isLimit: true }) return false;
        gm?.SetPlayCounts(1);
        var box = BoxRewardManager.instance;
        box?.ReviseKeyCount(1);
        if (box != null && box.keyTotalCount == 3)
        {
            box.ShowBegin();
            return true;
        }
        // Without an egg view nothing would ever close it and move on: go straight to the result instead.
        if (EggRewardManager.instance is { } egg && AdsManagerInfo.Instance?.PlayGoldEggVideo(null) == true)
        {
            egg.ShowScreen();
            return true;
        }
        return false;
    }
}
