/*
 * Checks that the on-screen notice follows the store's SaveProblem in both directions while the
 * game runs. A store whose problem can be switched stands in for a failing disk, and the ordinary
 * memory store gives the case without a notice.
 */
using Upright.Tests.Game.Screens;

namespace Upright.Tests.Game.Flow;

[Collection("GameStatics")]
public sealed class SaveProblemNoticeTests : ProfileTestBase
{
    private const string Notice = "Game/Canvas/SaveProblem/Notice";

    /// <summary>A store that can be told it cannot save, as a read-only folder's would.</summary>
    private sealed class TroubledStore : SettingsStoreBase
    {
        /// <summary>
        /// A plain field, so a test can change the answer while the game is running.
        /// </summary>
        public string? Problem;
        public override string? SaveProblem => Problem;
        public override void Flush() { }
    }

    [Theory]
    [InlineData("cn", "进度无法保存")]
    [InlineData("en", "Progress is not being saved")]
    public void The_notice_shows_while_the_store_cannot_save_and_goes_once_it_can(string lang, string text)
    {
        var store = new TroubledStore { Problem = "cannot write in /proc/self" };
        using var game = new MenuHudGame(store, lang: lang);

        Assert.True(game.Visible(Notice));
        Assert.Equal(text, game.Component<Text>(Notice + "/Label").text);
        // The notice must not catch touches meant for what lies beneath it.
        Assert.False(game.Component<Image>(Notice).raycastTarget);

        store.Problem = null;
        // The notice changes as the game steps, not at the moment the store's answer does.
        game.StepSeconds(1);
        Assert.False(game.Visible(Notice));
        store.Problem = "could not save";
        game.StepSeconds(1);
        Assert.True(game.Visible(Notice));
    }

    [Fact]
    public void A_store_that_saves_shows_no_notice()
    {
        using var game = new MenuHudGame(Store);
        game.StepSeconds(1);
        Assert.False(game.Visible(Notice));
    }
}
