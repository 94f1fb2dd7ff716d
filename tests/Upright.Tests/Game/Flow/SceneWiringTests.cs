/*
 * Checks objects that several parts of the scene must share or agree on. The first test sends a
 * bottle status in through the run and reads the progress out through the screens. The second
 * reads the settings components through their static instances, which exist once MenuHudGame has
 * built the scene.
 */
using Upright.Tests.Game.Screens;

namespace Upright.Tests.Game.Flow;

/// <summary>What the shipped scene carries beside the game manager: the installer's bindings and the two settings components.</summary>
[Collection("GameStatics")]
public class SceneWiringTests : ProfileTestBase
{
    [Fact]
    public void The_run_and_the_screens_share_the_one_level_progress()
    {
        using var game = new MenuHudGame(Store);
        var run = game.Game.gamePlay;
        var bound = game.Scene.Container.Resolve<LevelProgressControl>();
        Assert.Same(bound, run.ProgressControl);
        Assert.Same(bound, game.Screens.ProgressControl);

        game.Play();
        var required = run.ProgressControl.DistanceRequired;
        Assert.True(required > 0, "level 0 has a length to cover");
        // A quarter of the required distance must read as 0.25 on the screens' side, so the shared
        // object carries live values.
        run.BottleStatusUpdate(new BottleControl.BottleStatus(required / 4, true));

        Assert.Equal(0.25f, game.Screens.ProgressControl.CurrentProgressNormalized, 4);
    }

    [Fact]
    public void The_switches_are_on_and_the_ad_delay_is_fixed_whatever_the_defaults_hold()
    {
        using var game = new MenuHudGame(Store);
        var settings = GameSettings.Instance!;
        Assert.True(settings is
        {
            ReviveEnabled: true, LevelOverRewardEnabled: true, BannerEnabled: true, InterstitialEnabled: true,
            RewardedEnabled: true, VipReminderEnabled: true, NoAdsEnabled: true, UserReturnIntersitital: true,
            VipModeEnabled: true,
        });

        var remote = RemoteConfig.Instance!;
        Assert.Empty(remote.defaults);
        // A default of 3 is planted under the delay's own key; AdDelay must still answer 10000.
        remote.defaults[RemoteConfig.AD_DELAY_KEY] = 3;
        Assert.Equal("int_ad_delay", RemoteConfig.AD_DELAY_KEY);
        Assert.Equal(10000, remote.AdDelay);
    }
}
