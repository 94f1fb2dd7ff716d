
/*
 * Checks the gem reward against the level and VIP flag that GameManager reads from the shared
 * GameData.
 */
namespace Upright.Tests.Game.Flow;

[Collection("GameStatics")]
public class GameManagerRewardTests : ProfileTestBase
{
    /// <summary>
    /// Rows sit on both sides of each step at 5, 30 and 60; VIP triples the amount, so level 5
    /// gives 150, not 50.
    /// </summary>
    [Theory]
    [InlineData(0, false, 25)]
    [InlineData(4, false, 25)]
    [InlineData(5, false, 50)]
    [InlineData(29, false, 50)]
    [InlineData(30, false, 75)]
    [InlineData(59, false, 75)]
    [InlineData(60, false, 100)]
    [InlineData(299, false, 100)]
    [InlineData(4, true, 75)]
    [InlineData(5, true, 150)]
    [InlineData(29, true, 150)]
    [InlineData(30, true, 225)]
    [InlineData(59, true, 225)]
    [InlineData(60, true, 300)]
    public void GemsRewardGrowsWithTheLevelAndTriplesForVip(int level, bool vip, int expected)
    {
        GameData.Instance.CurrentLevel = level;
        GameData.Instance.IsVip = vip;
        var gm = new GameManager();
        Assert.Equal(expected, gm.GemsReward);
    }
}
