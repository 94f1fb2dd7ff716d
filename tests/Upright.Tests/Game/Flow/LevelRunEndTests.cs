using Upright.Tests.Game.Shop;

namespace Upright.Tests.Game.Flow;

/// <summary>How a run ends: what a win counts, which view it opens, and which sound each outcome plays.</summary>
[Collection("GameStatics")]
public class LevelRunEndTests : ProfileTestBase
{
    [Theory]
    // limit, stored keys, stored plays → plays, keys after the win, what follows
    [InlineData(false, 0, 0, 1, 1, "result")] // the play count turns odd: no egg
    [InlineData(false, 0, 1, 2, 1, "egg")]
    [InlineData(false, 2, 1, 2, 3, "box")] // the third key wins over an even play count
    [InlineData(true, 2, 1, 1, 2, "result")] // limit mode counts nothing and opens nothing
    public void A_win_counts_the_play_and_a_key_then_opens_the_view_that_is_due(
        bool limit, int keys, int plays, int playsAfter, int keysAfter, string next)
    {
        Store.SetInt(BoxRewardManager.KeyCountKey, keys);
        Store.SetInt(GameManager.PlayCountKey, plays);
        using var s = new RewardsScene(Store);
        GameManager.Instance!.isLimit = limit;

        s.GamePlay.FinishLevel();

        Assert.True(s.GamePlay.IsWon);
        Assert.Equal(playsAfter, Store.GetInt(GameManager.PlayCountKey));
        Assert.Equal(keysAfter, Store.GetInt(BoxRewardManager.KeyCountKey));
        Assert.Equal(next == "box", s.Box.IsOpen);
        Assert.Equal(next == "egg", s.Egg.IsOpen);
        Assert.Equal(next == "result", s.GamePlay.CurrentState == GamePlayControl.State.Finish);
        Assert.Equal(1, s.Audio.Played.Count(p => p == "level_done"));
        Assert.DoesNotContain("level_lose", s.Audio.Played);
    }

    [Fact]
    public void A_crash_ends_the_run_lost_with_the_lose_sound_and_counts_nothing()
    {
        Store.SetInt(BoxRewardManager.KeyCountKey, 2);
        Store.SetInt(GameManager.PlayCountKey, 1);
        using var s = new RewardsScene(Store);

        s.GamePlay.OnBottleCrashed();

        Assert.False(s.GamePlay.IsWon);
        Assert.Equal(GamePlayControl.State.Finish, s.GamePlay.CurrentState);
        Assert.Equal(["level_lose"], s.Audio.Played.Where(p => p.StartsWith("level_", StringComparison.Ordinal)));
        Assert.Equal(1, Store.GetInt(GameManager.PlayCountKey));
        Assert.Equal(2, Store.GetInt(BoxRewardManager.KeyCountKey));
        Assert.False(s.Box.IsOpen || s.Egg.IsOpen);
    }
}
